/*
 * Sends RestOperation subclasses to a local HTTP server and checks both the request that arrives
 * and the callbacks that follow. A test starts a server through Serve, points an operation at it,
 * sends it through Host.Runtime and then runs the host's frames until a callback or condition
 * shows up. Send records callbacks as text, so one list comparison checks their order, number and
 * status. Most error cases end in a failure followed by a completion, with status 0 when no HTTP
 * answer was received.
 */
using System.Net;
using CardClient.Engine.Rest;
using CardClient.Engine.Tests.Web;

namespace CardClient.Engine.Tests.Rest;

public sealed class RestOperationTests : HostedWebTest
{
    /// <summary>The server answers the "store" base address, and "pve" under its "missions" path.</summary>
    protected override TestHttpServer Serve(Func<HttpListenerContext, Task> handler)
    {
        // BaseAddress ends in a slash while "missions" does not. With the paths "/product" and
        // "startmission" this covers both joins, and each must give exactly one slash.
        var server = base.Serve(handler);
        Host.Runtime.RestAddresses = key => key switch
        {
            "store" => server.BaseAddress,
            "pve" => server.BaseAddress + "missions",
            _ => null,
        };
        return server;
    }

    /// <summary>Sends the operation and records every callback as "success 200", "failure 404", "complete 404".</summary>
    private List<string> Send(RestOperation op)
    {
        var calls = new List<string>();
        op.Send((o, r) => calls.Add("success " + r.StatusCode), (o, r) => calls.Add("failure " + r.StatusCode),
            (o, r) => calls.Add("complete " + r.StatusCode), Host.Runtime);
        return calls;
    }

    /// <summary>
    /// Completion is recorded last, so once it is in the list the success or failure entry is there
    /// too.
    /// </summary>
    private void RunUntilComplete(List<string> calls) =>
        Assert.True(Host.RunUntil(() => calls.Any(c => c.StartsWith("complete", StringComparison.Ordinal)), Patience), "the operation never completed");

    /// <summary>One operation and the request the server must see: verb, raw target, headers (null: absent) and body.</summary>
    public sealed record WireCase(string Name, Func<string, RestOperation> Make, string Method, string Target,
        (string Name, string? Value)[] Headers, string Body)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected targets are raw, still escaped text. In the second case the id "a b/../c?d#e"
    /// must arrive as one segment, a%20b%2F..%2Fc%3Fd%23e, so that its slashes and dots cannot
    /// change the path. A null query field is still sent as "Empty=", whereas a null header is left
    /// out and an empty header is sent empty.
    /// </summary>
    public static TheoryData<WireCase> WireCases() => new()
    {
        new("base-address key, query fields and Accept", _ => new ProductsOp(), "GET", "/product?Game=CCG&Player=1234",
            new (string, string?)[] { ("Accept", "application/json"), ("Content-Type", null) }, ""),
        new("escaped segments and query values after the template's own query",
            b => new SegmentsOp { ServerAddress = b }, "POST",
            "/things/a%20b%2F..%2Fc%3Fd%23e/?param=%7B%22gameType%22%3A%22PVP_RANKED%22%2C%22opponentId%22%3A0%7D&Note=x%26y%3Dz%2Bw%25&Empty=",
            new[] { ("Accept", (string?)null) }, ""),
        new("headers from fields and a JSON body", b => new ProfilePutOp { ServerAddress = b }, "PUT", "/profiles/77/private/",
            new (string, string?)[] { ("SessionID", "S-1"), ("Custom", "v 1"), ("Missing", null), ("Content-Type", "application/json") },
            "{\"displayName\":\"A&B +\"}"),
        new("an empty header is sent empty", b => new CancelOp { ServerAddress = b }, "DELETE", "/session/game/",
            new[] { ("Cookie", (string?)"") }, ""),
        new("what a base class declares, its fields first", _ => new StartMissionOp(), "POST",
            "/missions/startmission?Game=1&Player=5&Key=%7B%22Region%22%3A%22Velmora%22%7D&Big=-9000000000",
            new (string, string?)[] { ("SessionId", "S-2"), ("Accept", "application/json") }, ""),
    };

    [Theory]
    [MemberData(nameof(WireCases))]
    public void An_operation_puts_exactly_its_declared_request_on_the_wire(WireCase c) => AssertOnTheWire(c, readAhead: false);

    /// <summary>
    /// Reading the shape on a pool thread beforehand must not change field order, escaping or
    /// headers, so the same cases run again.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireCases))]
    public void An_operation_whose_shape_was_read_ahead_on_another_thread_puts_the_same_request_on_the_wire(WireCase c) =>
        AssertOnTheWire(c, readAhead: true);

    /// <summary>
    /// A string is no operation, and MissionOp is abstract and declares no RestMethod, so neither
    /// could be sent.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(RestOperation))]
    [InlineData(typeof(MissionOp))]
    public void Only_an_operation_that_can_be_sent_has_its_shape_read_ahead(Type type) =>
        Assert.Throws<ArgumentException>(() => RestOperation.PrepareShape(type));

    private void AssertOnTheWire(WireCase c, bool readAhead)
    {
        var server = Serve(ctx => TestHttpServer.Answer(ctx, 200, "ok"));
        var op = c.Make(server.BaseAddress);
        // Waits for the reading to finish, so Send starts with the shape already prepared instead
        // of racing with it.
        if (readAhead)
            Task.Run(() => RestOperation.PrepareShape(op.GetType())).Wait();
        var calls = Send(op);
        RunUntilComplete(calls);

        Assert.Equal(new[] { "success 200", "complete 200" }, calls);
        var received = Assert.Single(server.Requests);
        Assert.Equal(c.Method, received.Method);
        Assert.Equal(c.Target, received.RawUrl);
        // GetValueOrDefault gives null for a header that was not received, so an expected null
        // asserts absence while "" asserts a header that is present but empty.
        foreach (var (name, value) in c.Headers)
            Assert.Equal(value, received.Headers.GetValueOrDefault(name));
        Assert.Equal(c.Body, received.Body);
    }

    /// <summary>
    /// Steps collects entries from both the operation's own OnRequestComplete and the callbacks,
    /// which fixes their relative order. The success entry includes op.Text to prove that the
    /// response field is filled by then.
    /// </summary>
    [Fact]
    public void A_success_fills_the_response_field_and_reads_the_answer_before_success_and_then_completion()
    {
        var server = Serve(ctx => TestHttpServer.Answer(ctx, 200, "{\"a\":1}", ("Set-Cookie", "mm=abc; Path=/")));
        var op = new PingOp { ServerAddress = server.BaseAddress };
        op.Send((o, r) => op.Steps.Add("success " + op.Text), (o, r) => op.Steps.Add("failure"), (o, r) => op.Steps.Add("complete"), Host.Runtime);

        Assert.True(op.IsPending);
        Assert.True(Host.RunUntil(() => !op.IsPending, Patience));
        // Extra frames after the end give a repeated callback the chance to appear in the list.
        Host.RunFrames(3);

        Assert.Equal(new[] { "OnRequestComplete 200", "success {\"a\":1}", "complete" }, op.Steps);
        Assert.Equal(200, op.StatusCode);
        Assert.True(op.Response!.IsSuccess);
        // The server sends "Set-Cookie" and the lookup uses lower case, so header names must match
        // without regard to case.
        Assert.Equal("mm=abc; Path=/", op.Response.GetHeader("set-cookie"));
    }

    /// <summary>
    /// The response body field is filled on failure as well, so callers can read the server's error
    /// text. For 401 the body is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(400, "bad")]
    [InlineData(401, "")]
    [InlineData(404, "Not here")]
    [InlineData(500, "boom")]
    [InlineData(503, "later")]
    public void A_status_outside_2xx_fails_once_with_the_status_and_the_body(int status, string body)
    {
        var server = Serve(ctx => TestHttpServer.Answer(ctx, status, body));
        var op = new ProfilePutOp { ServerAddress = server.BaseAddress };
        var calls = Send(op);
        RunUntilComplete(calls);
        Host.RunFrames(3);

        Assert.Equal(new[] { "failure " + status, "complete " + status }, calls);
        Assert.Equal(body, op.ResultAsJson);
        Assert.NotNull(op.Response!.Error);
    }

    [Fact]
    public void An_operation_that_outlasts_its_time_out_fails_once_with_status_0()
    {
        // Holds the answer back until the test releases it. The five-second limit lets the handler
        // finish even if the test fails first.
        var release = new SemaphoreSlim(0);
        var server = Serve(async ctx =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(5));
            await TestHttpServer.Answer(ctx, 200, "late");
        });
        var op = new SlowOp { ServerAddress = server.BaseAddress };
        var calls = Send(op);
        RunUntilComplete(calls);
        release.Release();
        // The condition is never true, so this keeps running frames for the whole 400 ms. The late
        // answer thus has time to arrive and must not add a second set of callbacks.
        Host.RunUntil(() => false, TimeSpan.FromMilliseconds(400));

        Assert.Equal(new[] { "failure 0", "complete 0" }, calls);
        Assert.Equal("Request timeout", op.Response!.Error);
    }

    [Fact]
    public void A_server_that_is_down_fails_with_status_0_and_an_error_text()
    {
        // Nothing is started on the free port, so the connection itself fails and no HTTP status
        // exists.
        var op = new PingOp { ServerAddress = $"http://127.0.0.1:{TestHttpServer.FreePort()}/" };
        var calls = Send(op);
        RunUntilComplete(calls);

        Assert.Equal(new[] { "failure 0", "complete 0" }, calls);
        Assert.False(string.IsNullOrEmpty(op.Response!.Error));
        Assert.Null(op.Text);
    }

    /// <summary>
    /// Each entry holds a description, a factory and a part of the expected error text. The first
    /// operation finds no base address because this test never calls Serve, which is what sets
    /// RestAddresses.
    /// </summary>
    public static TheoryData<string, Func<RestOperation>, string> RefusedCases() => new()
    {
        { "no base address for its key", () => new ProductsOp(), "no base address is set for the key \"store\"" },
        { "a placeholder without its field", () => new UndeclaredSegmentOp { ServerAddress = "http://127.0.0.1:1/" },
            "the placeholder {$userId} has no URI-segment field" },
    };

    /// <summary>
    /// Even an error known at once is reported from a later frame. Callers can therefore rely on
    /// Send returning before any callback runs, and on IsPending being true in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_request_that_cannot_be_made_fails_on_the_next_frame_and_sends_nothing(string why, Func<RestOperation> make, string error)
    {
        var op = make();
        var calls = Send(op);

        Assert.True(op.IsPending, why);
        Assert.Empty(calls);
        Host.Step();
        Assert.Equal(new[] { "failure 0", "complete 0" }, calls);
        Assert.Contains(error, op.Response!.Error);
    }

    [Fact]
    public void A_cancelled_operation_never_calls_back()
    {
        var release = new SemaphoreSlim(0);
        var server = Serve(async ctx =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(5));
            await TestHttpServer.Answer(ctx, 200, "late");
        });
        var op = new PingOp { ServerAddress = server.BaseAddress };
        var calls = Send(op);
        // Waits until the server has the request, so the cancellation hits an exchange in progress
        // and not one that was never sent.
        Assert.True(Host.RunUntil(() => !server.Requests.IsEmpty, Patience));

        op.CancelRequest();
        release.Release();
        // Runs frames for 300 ms after the answer is released, so a callback that slipped through
        // would be recorded.
        Host.RunUntil(() => false, TimeSpan.FromMilliseconds(300));

        Assert.False(op.IsPending);
        Assert.Empty(calls);
        Assert.Null(op.Response);
    }

    /// <summary>
    /// The failure callback is null here, so callbacks are optional. The count must be exactly 1:
    /// the exception may neither suppress completion nor cause it to run again.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_does_not_keep_completion_from_running()
    {
        var server = Serve(ctx => TestHttpServer.Answer(ctx, 200, "ok"));
        var op = new PingOp { ServerAddress = server.BaseAddress };
        var completed = 0;
        op.Send((o, r) => throw new InvalidOperationException("listener"), null, (o, r) => completed++, Host.Runtime);

        Assert.True(Host.RunUntil(() => completed > 0, Patience));
        Host.RunFrames(2);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The second Send is ignored without an exception: its callbacks never run, and the first call
    /// keeps its own.
    /// </summary>
    [Fact]
    public void A_pending_operation_is_not_sent_a_second_time()
    {
        var server = Serve(ctx => TestHttpServer.Answer(ctx, 200, "ok"));
        var op = new PingOp { ServerAddress = server.BaseAddress };
        var first = Send(op);
        var second = Send(op);
        RunUntilComplete(first);
        // Leaves time for a second request to reach the server before the requests are counted.
        Host.RunUntil(() => false, TimeSpan.FromMilliseconds(200));

        Assert.Single(server.Requests);
        Assert.Empty(second);
        Assert.Equal(new[] { "success 200", "complete 200" }, first);
    }
}
