/*
 * Checks that DataFolder reads, writes and lists files under one folder and refuses paths that
 * lead out of it. Failures come back as false, null or an empty list, never as an exception, and
 * the log sink shared by the tests tells a refusal, which is logged, from a file that is merely
 * missing, which is not. The test class is constructed anew for each case, so every case has its
 * own folder on disk, and Dispose removes it.
 */
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Services;

namespace Frostpeak.Platform.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "frostpeak-data-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly DataFolder _folder;

    public DataFolderTests()
    {
        // The folder under test sits one level below _parent. A path that escapes by one level
        // thus lands where the tests can look for it and Dispose can delete it.
        Directory.CreateDirectory(Path.Combine(_parent, "data"));
        _folder = new DataFolder(Path.Combine(_parent, "data"), new Log(_sink));
    }

    public void Dispose()
    {
        Directory.Delete(_parent, recursive: true);
    }

    [Fact]
    public void Files_and_folders_round_trip_inside_the_folder()
    {
        Assert.True(_folder.WriteText(".KelpTemp/ad.json", "{\"a\":1}"));
        // A leading slash means the data folder itself, not the root of the disk: the file is read
        // back below without the slash and found on disk under "data".
        Assert.True(_folder.WriteBytes("/screenshot.png", new byte[] { 1, 2, 3 }));
        Assert.True(_folder.CreateFolder("empty"));

        Assert.Equal("{\"a\":1}", _folder.ReadText(".KelpTemp/ad.json"));
        Assert.Equal(new byte[] { 1, 2, 3 }, _folder.ReadBytes("screenshot.png"));
        Assert.True(File.Exists(Path.Combine(_parent, "data", "screenshot.png")));
        Assert.True(_folder.Exists(".KelpTemp"));
        // The list holds names of files and folders of one level, in sorted order; ad.json shows
        // up only when its own folder is listed.
        Assert.Equal(new[] { ".KelpTemp", "empty", "screenshot.png" }, _folder.List());
        Assert.Equal(new[] { "ad.json" }, _folder.List(".KelpTemp"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Overwriting_replaces_the_whole_file_and_leaves_no_temporary()
    {
        _folder.WriteText("a.txt", "a much longer first version");
        // The second text is shorter on purpose: writing over the old bytes without cutting the
        // file would leave the tail of the first version.
        _folder.WriteText("a.txt", "short");

        Assert.Equal("short", _folder.ReadText("a.txt"));
        Assert.Equal(new[] { "a.txt" }, _folder.List());
    }

    [Fact]
    public void Missing_files_read_as_none_without_a_log_line()
    {
        Assert.Null(_folder.ReadBytes("nothing.bin"));
        Assert.Null(_folder.ReadText("no/such/dir/x.txt"));
        Assert.False(_folder.Exists("nothing.bin"));
        Assert.Empty(_folder.List("no/such/dir"));
        Assert.Empty(_sink.Entries);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData(".KelpTemp/../../outside.txt")]
    [InlineData("..")]
    [InlineData("bad\0name")]
    public void Paths_that_lead_outside_are_refused(string path)
    {
        Assert.False(_folder.WriteText(path, "x"));
        Assert.Null(_folder.ReadText(path));
        Assert.False(_folder.CreateFolder(path));
        Assert.Null(_folder.Resolve(path));

        Assert.False(File.Exists(Path.Combine(_parent, "outside.txt")));
        Assert.Contains(_sink.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void A_link_that_leads_outside_is_refused()
    {
        string outside = Path.Combine(_parent, "elsewhere");
        Directory.CreateDirectory(outside);
        Directory.CreateSymbolicLink(Path.Combine(_parent, "data", "link"), outside);

        // The path has no ".." and looks as if it stayed inside, so the refusal has to come from
        // following the link to where it points.
        Assert.False(_folder.WriteText("link/planted.txt", "x"));
        Assert.False(File.Exists(Path.Combine(outside, "planted.txt")));
    }

    [Fact]
    public void Without_a_folder_every_call_refuses_quietly_but_says_why()
    {
        // A null folder is a valid state for a host without storage; callers get the same answers
        // as for a refused or missing file, and the log gives the reason.
        var none = new DataFolder(null, new Log(_sink));

        Assert.False(none.WriteText("a.txt", "x"));
        Assert.Null(none.ReadBytes("a.txt"));
        Assert.Empty(none.List());
        Assert.Contains(_sink.Lines, l => l.Contains("no data folder"));
    }
}
