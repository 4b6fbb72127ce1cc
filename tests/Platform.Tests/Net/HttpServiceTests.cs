/*
 * Checks HttpService from the outside: a request is started, its Completion awaited, and the
 * handle's status, error and body compared with what was served. Most tests talk to a
 * LoopbackServer, which records the requests it gets. Those about refused redirects and network
 * failures pass in a ScriptedHandler instead, so no connection is made and the calls can be
 * counted. Failures are reported through Succeeded and Error on the handle and not thrown at the
 * awaiting caller. The last test steps a headless host to see a routine pick up the result on its
 * own thread.
 */
using System.Collections;
using System.Net;
using System.Text;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Platform.Tests.Net;

public sealed class HttpServiceTests
{
    /// <summary>
    /// Longer than the timeouts set in these tests but shorter than the 30 s a stalling server
    /// waits, so a request that fails to time out breaks its test first.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Get_returns_status_text_bytes_and_response_headers()
    {
        using var server = LoopbackServer.Start(async c =>
        {
            // Set before Respond, because headers go out ahead of the body.
            c.Response.Headers["Last-Modified"] = "Tue, 15 Nov 2022 12:45:26 GMT";
            await LoopbackServer.Respond(c, 200, "grüße ❄", "application/json; charset=utf-8");
        });
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("config.json"));
        await request.Completion.WaitAsync(s_wait);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("grüße ❄", request.Text);
        // The text has 7 characters but 11 bytes in UTF-8 (ü and ß take two each, ❄ takes three),
        // so a wrong charset or a character count used as a length would show.
        Assert.Equal(Encoding.UTF8.GetBytes("grüße ❄"), request.Bytes);
        // Asked for in lower case on purpose, as header names do not depend on case.
        Assert.Equal("Tue, 15 Nov 2022 12:45:26 GMT", request.GetResponseHeader("last-modified"));
        Assert.Equal("GET", server.Requests.Single().Method);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task Error_status_is_reported_as_an_error_with_its_body(int status)
    {
        using var server = LoopbackServer.Start(c => LoopbackServer.Respond(c, status, "nope"));
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("x"));
        await request.Completion.WaitAsync(s_wait);

        Assert.False(request.Succeeded);
        // The status makes it an error, but the body is still readable, so a caller can see what
        // the server had to say.
        Assert.Contains($"HTTP {status}", request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("nope", request.Text);
    }

    [Fact]
    public async Task One_redirect_is_followed()
    {
        // Task.Run wraps the Redirect call in the Task that the handler has to return. Any path
        // other than /old gets the final answer.
        using var server = LoopbackServer.Start(c => c.Request.Url!.AbsolutePath == "/old"
            ? Task.Run(() => LoopbackServer.Redirect(c, "/new"))
            : LoopbackServer.Respond(c, 200, "moved here"));
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("old"));
        await request.Completion.WaitAsync(s_wait);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("moved here", request.Text);
        Assert.Equal("/new", request.FinalUrl!.AbsolutePath);
        // Both hops reach the server in this order, and FinalUrl names the second one.
        Assert.Equal(new[] { "/old", "/new" }, server.Requests.Select(r => r.Path));
    }

    [Fact]
    public async Task A_second_redirect_is_an_error_and_is_not_followed()
    {
        // /a leads to /b and /b to /c. One hop is allowed, so the redirect answered by /b has to
        // end the request, whichever redirect status it uses.
        using var server = LoopbackServer.Start(c => c.Request.Url!.AbsolutePath switch
        {
            "/a" => Task.Run(() => LoopbackServer.Redirect(c, "/b", 301)),
            "/b" => Task.Run(() => LoopbackServer.Redirect(c, "/c", 307)),
            _ => LoopbackServer.Respond(c, 200, "too far"),
        });
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("a"));
        await request.Completion.WaitAsync(s_wait);

        Assert.False(request.Succeeded);
        Assert.Contains("redirect", request.Error);
        Assert.Empty(request.Bytes);
        // The error alone would not prove this: /c must not have been asked for at all.
        Assert.DoesNotContain(server.Requests, r => r.Path == "/c");
    }

    [Theory]
    [InlineData(true)]   // the server declares the length: refused before reading
    [InlineData(false)]  // chunked, no length: refused while reading
    public async Task Body_over_the_size_cap_is_an_error_not_a_truncated_success(bool declareLength)
    {
        byte[] body = new byte[5000];
        using var server = LoopbackServer.Start(async c =>
        {
            if (declareLength)
            {
                c.Response.ContentLength64 = body.Length;
            }
            else
            {
                c.Response.SendChunked = true;
            }

            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        });
        using var http = new HttpService(maxResponseBytes: 100_000);

        // The limits sit on both sides of the 5,000 byte body: 4,999 is one too few, while exactly
        // 5,000 still passes. Both are below the service's own 100,000, so the limit given with
        // the request decides.
        HttpRequest capped = http.Get(server.Url("big"), maxBytes: 4999);
        HttpRequest fits = http.Get(server.Url("big"), maxBytes: 5000);
        await Task.WhenAll(capped.Completion, fits.Completion).WaitAsync(s_wait);

        Assert.False(capped.Succeeded);
        Assert.Contains("limit", capped.Error);
        // The bytes read before the limit was hit are not handed out, so nobody can take them for
        // a whole body.
        Assert.Empty(capped.Bytes);
        Assert.True(fits.Succeeded, fits.Error);
        Assert.Equal(5000, fits.Bytes.Length);
    }

    [Fact]
    public async Task If_modified_since_is_sent_and_304_is_a_success_without_a_body()
    {
        const string stamp = "Wed, 21 Oct 2015 07:28:00 GMT";
        using var server = LoopbackServer.Start(c =>
        {
            // The server answers 304 when the header arrives unchanged and 200 otherwise, so the
            // status also tells whether it was sent properly.
            c.Response.StatusCode = c.Request.Headers["If-Modified-Since"] == stamp ? 304 : 200;
            c.Response.Close();
            return Task.CompletedTask;
        });
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("icon.png"), new Dictionary<string, string> { ["If-Modified-Since"] = stamp });
        await request.Completion.WaitAsync(s_wait);

        // 304 is outside the 2xx range but is the answer a conditional request hopes for, so it is
        // no error.
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(304, request.StatusCode);
        Assert.Empty(request.Bytes);
        Assert.Equal(stamp, server.Requests.Single().Headers["If-Modified-Since"]);
    }

    [Fact]
    public async Task Form_post_is_urlencoded_with_a_content_length()
    {
        using var server = LoopbackServer.Start(c => LoopbackServer.Respond(c, 200, "{}"));
        using var http = new HttpService();

        // The second value holds a space and an ampersand. Unescaped, the ampersand would start a
        // new pair; encoded, the value reads "en+%26+fr".
        HttpRequest request = http.PostForm(server.Url("api/v2/campaigns/placements"), new Dictionary<string, string>
        {
            ["udid"] = "abc",
            ["lang"] = "en & fr",
        });
        await request.Completion.WaitAsync(s_wait);

        Assert.True(request.Succeeded, request.Error);
        LoopbackServer.Recorded seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("udid=abc&lang=en+%26+fr", seen.Body);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // The encoded body is plain ASCII, so its length in characters is also its length in
        // bytes.
        Assert.Equal(seen.Body.Length.ToString(), seen.Headers["Content-Length"]);
        // A length and chunked transfer exclude each other, so the form has to be sent with its
        // size known beforehand.
        Assert.False(seen.Headers.ContainsKey("Transfer-Encoding"));
    }

    [Fact]
    public async Task See_other_after_a_post_continues_as_a_get()
    {
        // The answer depends on the method, not the path. A client that repeated the POST at /done
        // would be redirected once more and fail.
        using var server = LoopbackServer.Start(c => c.Request.HttpMethod == "POST"
            ? Task.Run(() => LoopbackServer.Redirect(c, "/done", 303))
            : LoopbackServer.Respond(c, 200, "done"));
        using var http = new HttpService();

        HttpRequest request = http.PostForm(server.Url("submit"), new Dictionary<string, string> { ["a"] = "1" });
        await request.Completion.WaitAsync(s_wait);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(new[] { "POST", "GET" }, server.Requests.Select(r => r.Method));
    }

    [Fact]
    public async Task A_hanging_server_times_out()
    {
        // The handler sends nothing for 30 s, so with a timeout of 300 ms the request has to give
        // up while waiting for the headers.
        using var server = LoopbackServer.Start(c => Task.Delay(TimeSpan.FromSeconds(30)));
        using var http = new HttpService(timeout: TimeSpan.FromMilliseconds(300));

        HttpRequest request = http.Get(server.Url("slow"));
        await request.Completion.WaitAsync(s_wait);

        Assert.False(request.Succeeded);
        Assert.Contains("timed out", request.Error);
    }

    [Fact]
    public async Task A_body_that_stalls_half_way_times_out_too()
    {
        using var server = LoopbackServer.Start(async c =>
        {
            // Promises 100 bytes and sends 10. The flush gets the headers and those bytes out, so
            // the wait that follows falls into reading the body, which the timeout must cover as
            // well.
            c.Response.ContentLength64 = 100;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
            await c.Response.OutputStream.FlushAsync();
            await Task.Delay(TimeSpan.FromSeconds(30));
        });
        using var http = new HttpService(timeout: TimeSpan.FromMilliseconds(500));

        HttpRequest request = http.Get(server.Url("stall"));
        await request.Completion.WaitAsync(s_wait);

        Assert.Contains("timed out", request.Error);
        // The ten bytes that did arrive are dropped with the failed request.
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// Covers text that is no address, empty text, other schemes and a path without a host. On
    /// Unix, .NET reads a path with a leading slash as an absolute file address, so parsing alone
    /// would let it through and the scheme has to be checked.
    /// </summary>
    [Theory]
    [InlineData("YOUR_JSON_URL")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    public void Addresses_that_are_not_http_fail_at_once(string url)
    {
        using var http = new HttpService();

        HttpRequest request = http.Get(url);

        // Checked without awaiting: the handle is already finished when Get returns, and the
        // status stays 0 because no server answered.
        Assert.True(request.IsDone);
        Assert.Equal("not an http or https address", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_header_with_a_line_break_is_refused()
    {
        using var http = new HttpService();

        // Sent as it stands, the value would end its line and add a second header of its own. The
        // request is already done on return, so nothing has to listen at this address.
        HttpRequest request = http.Get("http://127.0.0.1:1/", new Dictionary<string, string> { ["X-A"] = "1\r\nX-Injected: 2" });

        Assert.True(request.IsDone);
        Assert.Contains("line break", request.Error);
    }

    // where the redirect leads, whether the caller's check lets it go
    [Theory]
    [InlineData("http://127.0.0.1:5/b", true)]
    [InlineData("http://example.test/b", false)]
    public async Task A_callers_redirect_check_stops_the_request_before_it_is_sent(string to, bool followed)
    {
        // Answers /b with 200 and any other path with a 302 to the address under test, so a
        // followed redirect makes two calls and a refused one makes one.
        var handler = new ScriptedHandler(request =>
        {
            if (request.RequestUri!.AbsolutePath == "/b")
            {
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("there") };
            }

            var response = new HttpResponseMessage(HttpStatusCode.Found);
            response.Headers.Location = new Uri(to);
            return response;
        });
        using var http = new HttpService(handler);

        // The check gets the next address and returns null to let it pass or a reason to stop it.
        // That reason ends up in the error after "redirect refused: ".
        HttpRequest request = http.Get("http://127.0.0.1:5/a", redirectCheck: next => next.IsLoopback ? null : "not this machine");
        await request.Completion.WaitAsync(s_wait);

        Assert.Equal(followed ? 2 : 1, handler.Calls);
        Assert.Equal(followed ? null : "redirect refused: not this machine", request.Error);
    }

    /// <summary>
    /// The first row would go from an encrypted connection to a plain one, the second to a local
    /// file. No caller's check is passed here, so the service refuses both by itself.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/a", "http://example.test/b", "https to http")]
    [InlineData("https://example.test/a", "file:///etc/passwd", "not http or https")]
    public async Task Unsafe_redirects_are_refused(string from, string to, string error)
    {
        var handler = new ScriptedHandler(_ =>
        {
            var response = new HttpResponseMessage(HttpStatusCode.Found);
            response.Headers.Location = new Uri(to);
            return response;
        });
        using var http = new HttpService(handler);

        HttpRequest request = http.Get(from);
        await request.Completion.WaitAsync(s_wait);

        Assert.Contains(error, request.Error);
        // One call is the first request alone; the redirect's target was never sent for.
        Assert.Equal(1, handler.Calls);
    }

    [Fact]
    public async Task A_network_failure_is_reported_on_the_handle()
    {
        // The exception is thrown inside the service's send. Awaiting Completion below must still
        // end normally, with the message found in Error.
        using var http = new HttpService(new ScriptedHandler(_ => throw new HttpRequestException("connection refused")));

        HttpRequest request = http.Get("http://config.example.test/c.json");
        await request.Completion.WaitAsync(s_wait);

        Assert.False(request.Succeeded);
        Assert.Contains("connection refused", request.Error);
    }

    [Fact]
    public async Task A_cancelled_request_finishes_with_an_error()
    {
        // The server holds its answer back, so the request cannot finish on its own before Cancel
        // is called.
        using var server = LoopbackServer.Start(c => Task.Delay(TimeSpan.FromSeconds(30)));
        using var http = new HttpService();

        HttpRequest request = http.Get(server.Url("slow"));
        request.Cancel();
        await request.Completion.WaitAsync(s_wait);

        // Compared in full, so that a cancelled request cannot be mistaken for one that timed out.
        Assert.Equal("cancelled", request.Error);
    }

    [Fact]
    public void A_routine_waiting_on_the_request_resumes_on_the_main_thread()
    {
        using var server = LoopbackServer.Start(c => LoopbackServer.Respond(c, 200, "hello"));
        using var http = new HttpService();
        using var host = HeadlessHost.Start();
        var probe = new GameObject(host.Engine, "probe").AddComponent<RequestProbe>();
        // The test is not async, so it stays on one thread from here to the end, and that thread
        // is the one stepping the host.
        int mainThread = Environment.CurrentManagedThreadId;

        probe.Begin(http.Get(server.Url("hi")));
        DateTime deadline = DateTime.UtcNow + s_wait;
        // The routine moves on when the host steps, so the test has to keep stepping while the
        // request runs on other threads. The short sleep leaves them time, and if the deadline
        // passes Text is still null and the first check fails.
        while (probe.Text == null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }

        Assert.Equal("hello", probe.Text);
        Assert.Equal(mainThread, probe.ResumedOnThread);
    }

    /// <summary>
    /// Waits for a request inside a routine and notes the result together with the thread it
    /// resumed on.
    /// </summary>
    private sealed class RequestProbe : Component
    {
        public string? Text { get; private set; }

        public int ResumedOnThread { get; private set; }

        public void Begin(HttpRequest request) => StartRoutine(Wait(request));

        private IEnumerator Wait(HttpRequest request)
        {
            // The condition is looked at again as the engine steps, so what follows runs on the
            // stepping thread and not on the one that completed the request.
            yield return new WaitUntil(() => request.IsDone);
            ResumedOnThread = Environment.CurrentManagedThreadId;
            // Set last, because a Text that is no longer null is what ends the test's loop.
            Text = request.Text;
        }
    }
}
