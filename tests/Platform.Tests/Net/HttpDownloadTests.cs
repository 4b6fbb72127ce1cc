/*
 * Downloads from a local server into a file and checks what is on disk afterwards: the new file
 * after a success, the old one after a failure or a 304. WriteOld puts known bytes at Target
 * before the request, so a test can tell a kept file from a replaced one. The last test goes
 * through a DataFolder and checks that a path leading out of it is refused before anything is
 * sent.
 */
using System.Net;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Services;

namespace Frostpeak.Platform.Tests.Net;

public sealed class HttpDownloadTests : IDisposable
{
    /// <summary>
    /// Caps each wait, so a request that never completes fails its test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    private static readonly byte[] s_old = "old creative"u8.ToArray();

    /// <summary>
    /// The random name gives each test a folder of its own, since xUnit makes a new instance of the
    /// class per test and calls Dispose after it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "frostpeak-dl-" + Guid.NewGuid().ToString("N"));

    public HttpDownloadTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private string Target => Path.Combine(_folder, ".KelpTemp", "video.mp4");

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Complete_download_replaces_the_file_and_leaves_no_part_file()
    {
        // The cast wraps round, so the bytes run from 0 to 255 over and over, and 200,000 of them
        // are too many to arrive in one small read.
        byte[] body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        using var server = LoopbackServer.Start(async c =>
        {
            c.Response.ContentLength64 = body.Length;
            c.Response.Headers["Last-Modified"] = "Mon, 01 Jan 2024 00:00:00 GMT";
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        });
        WriteOld();
        using var http = new HttpService();

        HttpRequest request = http.Download(server.Url("video.mp4"), Target);
        await request.Completion.WaitAsync(s_wait);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(Target, request.FilePath);
        Assert.Equal(body, File.ReadAllBytes(Target));
        Assert.Equal("Mon, 01 Jan 2024 00:00:00 GMT", request.GetResponseHeader("Last-Modified"));
        // The body went to the file, so the handle holds no copy of it in memory.
        Assert.Empty(request.Bytes);
        // Lists the whole folder, so a temporary file left beside the target would fail the test
        // under whatever name it has.
        Assert.Equal(new[] { "video.mp4" }, Directory.GetFiles(Path.GetDirectoryName(Target)!).Select(Path.GetFileName));
    }

    public static TheoryData<string, Func<HttpListenerContext, Task>> FailedDownloads => new()
    {
        {
            "cut off", async c =>
            {
                c.Response.ContentLength64 = 10_000;
                await c.Response.OutputStream.WriteAsync(new byte[4_000]);
                await c.Response.OutputStream.FlushAsync();
                c.Response.Abort();
            }
        },
        {
            "over the cap", async c =>
            {
                // Chunked, so no length is declared and the cap of 1,000 bytes has to be noticed
                // while the 2,000 are being read.
                c.Response.SendChunked = true;
                await c.Response.OutputStream.WriteAsync(new byte[2_000]);
                c.Response.Close();
            }
        },
        { "server error", c => LoopbackServer.Respond(c, 500, "broken") },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public async Task A_failed_download_leaves_the_old_file_untouched(string why, Func<HttpListenerContext, Task> answer)
    {
        using var server = LoopbackServer.Start(answer);
        WriteOld();
        using var http = new HttpService(maxResponseBytes: 1_000);

        HttpRequest request = http.Download(server.Url("video.mp4"), Target);
        await request.Completion.WaitAsync(s_wait);

        Assert.False(request.Succeeded, why);
        Assert.Null(request.FilePath);
        Assert.Equal(s_old, File.ReadAllBytes(Target));
        // The old file is the single entry, so a failure has cleared away its partial data too.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    [Fact]
    public async Task Not_modified_keeps_the_file_and_succeeds()
    {
        using var server = LoopbackServer.Start(c =>
        {
            c.Response.StatusCode = 304;
            c.Response.Close();
            return Task.CompletedTask;
        });
        WriteOld();
        using var http = new HttpService();

        HttpRequest request = http.Download(server.Url("video.mp4"), Target, new Dictionary<string, string>
        {
            ["If-Modified-Since"] = "Mon, 01 Jan 2024 00:00:00 GMT",
        });
        await request.Completion.WaitAsync(s_wait);

        // A 304 brings no body, yet it counts as a success: the file the caller already has is
        // still good.
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(304, request.StatusCode);
        Assert.Equal(s_old, File.ReadAllBytes(Target));
    }

    /// <summary>
    /// Both refused paths resolve to escaped.mp4 beside the data folder. The second one first steps
    /// into .KelpTemp, so looking at the start of the path would not be enough to catch it.
    /// </summary>
    [Theory]
    [InlineData("../escaped.mp4", false)]
    [InlineData(".KelpTemp/../../escaped.mp4", false)]
    [InlineData(".KelpTemp/video.mp4", true)]
    public async Task A_download_into_the_data_folder_refuses_paths_that_leave_it(string relativePath, bool allowed)
    {
        using var server = LoopbackServer.Start(c => LoopbackServer.Respond(c, 200, "creative"));
        string data = Path.Combine(_folder, "data");
        // Collects the log lines in memory, so the refusal can be looked up below.
        var sink = new MemoryLogSink();
        var folder = new DataFolder(data, new Log(sink));
        using var http = new HttpService();

        HttpRequest request = http.Download(server.Url("v.mp4"), folder, relativePath);
        await request.Completion.WaitAsync(s_wait);

        Assert.Equal(allowed, request.Succeeded);
        // This is where either bad path would have landed.
        Assert.False(File.Exists(Path.Combine(_folder, "escaped.mp4")));
        // No request at all for a refused path: the check comes before the network.
        Assert.Equal(allowed ? 1 : 0, server.Requests.Count);
        if (allowed)
        {
            // The test makes no .KelpTemp inside the data folder, so it has to be created on the
            // way.
            Assert.Equal("creative", File.ReadAllText(Path.Combine(data, relativePath)));
        }
        else
        {
            Assert.Contains(sink.Lines, l => l.Contains("refused"));
        }
    }

    private void WriteOld()
    {
        // The directory has to exist before the bytes can be written; creating it again does no
        // harm.
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, s_old);
    }
}
