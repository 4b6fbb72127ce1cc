using System.Net;
using Frostpeak.Platform.Net;

namespace Frostpeak.Platform.Tests.Net;

public sealed class HttpDownloadTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    private static readonly byte[] s_old = "old creative"u8.ToArray();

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
        Assert.Empty(request.Bytes);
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

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(304, request.StatusCode);
        Assert.Equal(s_old, File.ReadAllBytes(Target));
    }

    private void WriteOld()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, s_old);
    }
}
