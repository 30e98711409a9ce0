/*
 * Tests EngineWebRequest against real loopback servers, from sending through frames to the final
 * status, body and error. A test starts a server with a handler, sends through Send and steps the
 * host with RunUntilDone, because a request's visible state changes only while frames run.
 * Handlers run on other threads, so tests that need a certain moment hold the answer back with a
 * semaphore or event. Failures without a usable answer show as status 0 with an error text, while
 * an HTTP error status keeps its code and body.
 */
using System.Net;
using System.Text;
using CardClient.Engine.Web;

namespace CardClient.Engine.Tests.Web;

public sealed class EngineWebRequestTests : HostedWebTest
{
    /// <summary>
    /// The request is registered for disposal before it is sent, so teardown reaches it even if
    /// sending throws.
    /// </summary>
    private EngineWebRequest Send(EngineWebRequest request)
    {
        Own(request).Send(Host.Runtime);
        return request;
    }

    /// <summary>
    /// Steps frames until the request ends. The time limit turns a request that hangs into a failed
    /// test instead of a stuck run.
    /// </summary>
    private void RunUntilDone(EngineWebRequest request) => Assert.True(Host.RunUntil(() => request.IsDone, Patience), "the request never ended");

    [Fact]
    public void An_answer_becomes_visible_only_when_a_frame_is_stepped()
    {
        var answered = new ManualResetEventSlim();
        var server = Serve(async c =>
        {
            await TestHttpServer.Answer(c, 200, "hello", ("X-Test", "yes"));
            answered.Set();
        });
        var request = Send(new EngineWebRequest(server.BaseAddress + "greeting"));

        Assert.True(answered.Wait(Patience));
        // No frame is stepped here. The server has already answered, and the pause gives the
        // client time to receive it, so a request still not done shows that arrival alone changes
        // nothing.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);

        RunUntilDone(request);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello", request.Text);
        Assert.Equal(5ul, request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
        // Looked up in another case than the server sent, since header names ignore case.
        Assert.Equal("yes", request.GetResponseHeader("x-test"));
    }

    [Theory]
    [InlineData(WebMethod.Get, "GET", null)]
    [InlineData(WebMethod.Post, "POST", "param=%7B%7D")]
    [InlineData(WebMethod.Put, "PUT", "{\"a\":1}")]
    [InlineData(WebMethod.Delete, "DELETE", null)]
    public void Method_headers_and_body_reach_the_server_as_set(WebMethod method, string verb, string? body)
    {
        var server = Serve(c => TestHttpServer.Answer(c, 200, "ok"));
        var request = new EngineWebRequest(server.BaseAddress + "things/1?x=2", method);
        request.SetRequestHeader("sessionId", "S-1");
        request.SetRequestHeader("Cookie", "q=1");
        if (body is not null)
            request.SetBody(body, "application/x-www-form-urlencoded");
        RunUntilDone(Send(request));

        var received = Assert.Single(server.Requests);
        Assert.Equal(verb, received.Method);
        Assert.Equal("/things/1?x=2", received.RawUrl);
        Assert.Equal("S-1", received.Headers["sessionId"]);
        Assert.Equal("q=1", received.Headers["Cookie"]);
        // The server records a missing body as an empty string, which is what the rows without a
        // body expect.
        Assert.Equal(body ?? "", received.Body);
        if (body is not null)
            Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
    }

    [Theory]
    [InlineData(404, "missing")]
    [InlineData(500, "boom")]
    public void A_status_outside_2xx_sets_the_error_and_keeps_the_body(int status, string body)
    {
        var server = Serve(c => TestHttpServer.Answer(c, status, body));
        var request = Send(new EngineWebRequest(server.BaseAddress));
        RunUntilDone(request);

        Assert.Equal(status, request.ResponseCode);
        Assert.Contains(status.ToString(), request.Error);
        Assert.Equal(body, request.Text);
        // Headers remain readable on an error status, unlike when no server answered.
        Assert.NotEmpty(request.ResponseHeaders);
    }

    [Fact]
    public void A_server_that_is_down_gives_status_0_and_an_error_text()
    {
        // FreePort has closed its probe before returning, so nothing should be listening on this
        // port and the connection is refused.
        var request = Send(new EngineWebRequest($"http://127.0.0.1:{TestHttpServer.FreePort()}/"));
        RunUntilDone(request);

        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.ResponseHeaders);
        Assert.Equal(0ul, request.DownloadedBytes);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("session/info")]
    [InlineData("http://127.0.0.1:notaport/")]
    public void A_malformed_address_fails_like_any_request_at_the_next_frame(string url)
    {
        // Neither the constructor nor Send throws for a bad address. The failure arrives through a
        // frame, so callers need only one path for errors.
        var request = Send(new EngineWebRequest(url));
        Assert.False(request.IsDone);

        RunUntilDone(request);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void Progress_and_bytes_follow_a_body_that_arrives_in_parts()
    {
        // Holds back the second half of the body until the test has looked at the request halfway
        // through.
        var rest = new SemaphoreSlim(0);
        var server = Serve(async c =>
        {
            // The announced length is what progress is measured against: 5 of 10 bytes gives 0.5.
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("01234"));
            // Without the flush the first five bytes could stay in the server's buffer and the
            // wait for them would time out.
            await c.Response.OutputStream.FlushAsync();
            await rest.WaitAsync();
            await c.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("56789"));
            c.Response.Close();
        });
        var request = Send(new EngineWebRequest(server.BaseAddress));

        Assert.True(Host.RunUntil(() => request.DownloadedBytes == 5, Patience));
        Assert.False(request.IsDone);
        Assert.Equal(0.5f, request.Progress);
        // A partial body is not exposed as text; it appears once the request has ended.
        Assert.Null(request.Text);

        rest.Release();
        RunUntilDone(request);
        Assert.Equal("0123456789", request.Text);
        Assert.Equal(10ul, request.DownloadedBytes);
    }

    [Theory]
    [InlineData(true, 100_000)]
    [InlineData(false, 100_000)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_body_arrives_byte_for_byte_whether_its_length_is_announced_or_not(bool announced, int length)
    {
        // The second term shifts the pattern every 251 bytes, so it does not simply repeat every
        // 256: index 0 gives 0, while index 256 gives 1792 + 1, which is 1 as a byte. Lost or
        // swapped blocks would therefore show.
        var sent = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + i / 251)).ToArray();
        var server = Serve(async c =>
        {
            // Chunked sending carries no length up front, so the client has to find the end of the
            // body from the stream itself.
            if (announced)
                c.Response.ContentLength64 = sent.Length;
            else
                c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(sent);
            c.Response.Close();
        });
        var request = Send(new EngineWebRequest(server.BaseAddress));
        RunUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(sent, request.Data);
        Assert.Equal((ulong)length, request.DownloadedBytes);
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 200)]
    [InlineData(false, 500)]
    public void An_answer_past_the_limit_fails_with_status_0_having_read_no_more_than_the_limit(bool announced, int status)
    {
        var sent = 0L;
        var server = Serve(async c =>
        {
            c.Response.StatusCode = status;
            if (announced)
                c.Response.ContentLength64 = 1_000_000;
            else
                c.Response.SendChunked = true;
            // A hundred chunks of 10,000 bytes make exactly the 1,000,000 announced. The limit of
            // 64,000 falls inside the seventh chunk.
            var chunk = new byte[10_000];
            try
            {
                for (var i = 0; i < 100; i++)
                {
                    await c.Response.OutputStream.WriteAsync(chunk);
                    Interlocked.Add(ref sent, chunk.Length);
                }
                c.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The client hung up once it had seen enough.
            }
        });
        var request = new EngineWebRequest(server.BaseAddress) { MaxResponseBytes = 64_000 };
        // Sampled after each frame, so a count that went past the limit while reading is noticed
        // even if the final value no longer shows it.
        var peak = 0ul;
        Send(request);

        Assert.True(Host.RunUntil(() =>
        {
            peak = Math.Max(peak, request.DownloadedBytes);
            return request.IsDone;
        }, Patience), "the request never ended");

        // Holds for the row answering 500 too: breaking the limit replaces the server's status
        // with 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("The answer is larger than the 64,000 bytes allowed", request.Error);
        Assert.Null(request.Text);
        Assert.True(peak <= 64_000, $"read {peak} bytes");
    }

    [Fact]
    public void A_disposed_request_never_changes_again()
    {
        var release = new SemaphoreSlim(0);
        var server = Serve(async c =>
        {
            await release.WaitAsync();
            await TestHttpServer.Answer(c, 200, "late");
        });
        var request = Send(new EngineWebRequest(server.BaseAddress));
        // Waits until the server has recorded the request, so that it is disposed while in flight
        // and not before it was sent.
        Assert.True(Host.RunUntil(() => !server.Requests.IsEmpty, Patience));

        request.Dispose();
        release.Release();
        // The condition is never true, so this just steps frames for 300 ms, giving the late
        // answer its chance to change the request. Teardown later disposes the request a second
        // time, which must be harmless.
        Host.RunUntil(() => false, TimeSpan.FromMilliseconds(300));

        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_request_that_outlasts_its_timeout_fails_with_status_0()
    {
        var release = new SemaphoreSlim(0);
        var server = Serve(async c =>
        {
            // The handler gives up waiting after 5 seconds, well past the 100 ms timeout, so it
            // cannot hang if the test fails before the release.
            await release.WaitAsync(TimeSpan.FromSeconds(5));
            await TestHttpServer.Answer(c, 200, "late");
        });
        var request = new EngineWebRequest(server.BaseAddress) { Timeout = TimeSpan.FromMilliseconds(100) };
        RunUntilDone(Send(request));
        release.Release();

        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_request_cannot_be_changed_or_sent_twice_once_sent()
    {
        var server = Serve(c => TestHttpServer.Answer(c, 200, ""));
        var request = Send(new EngineWebRequest(server.BaseAddress));

        // Both calls are refused straight after Send, before a frame has run.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("a", "b"));
        Assert.Throws<InvalidOperationException>(() => request.Send(Host.Runtime));
    }

    [Theory]
    [InlineData("a+b&c%d", "a%2Bb%26c%25d")]
    [InlineData("x@y.io/../?q=1#f", "x%40y.io%2F..%2F%3Fq%3D1%23f")]
    [InlineData("{\"n\":\"é ü\"}", "%7B%22n%22%3A%22%C3%A9%20%C3%BC%22%7D")]
    [InlineData("", "")]
    public void Escaping_leaves_no_character_that_a_url_or_form_decoder_would_read_as_syntax(string value, string escaped)
    {
        Assert.Equal(escaped, WebEscape.Escape(value));
        Assert.Equal(value, WebEscape.Unescape(escaped));
        // A form decoder reads a bare plus as a space, so a plus must be escaped as %2B and a
        // space as %20 to come back unchanged. Characters outside ASCII are escaped byte by byte
        // in UTF-8, as in %C3%A9 for é.
        Assert.Equal(value, WebUtility.UrlDecode(escaped));
    }
}
