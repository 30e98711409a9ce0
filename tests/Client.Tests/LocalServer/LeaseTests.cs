/*
 * Tests leases at two levels: LeaseBook alone on a hand-moved clock, and whole servers in real
 * time. Clients hold, renew and release a lease by POST and DELETE on "local/lease/" plus a holder
 * name, and the answer gives the number of holders. When that number falls to zero, a server given
 * StopAfterLastLease shuts down after that delay, which the tests observe through
 * WaitForShutdownAsync. Times in the server tests are short but real, so their values depend on
 * one another.
 */
using System.Diagnostics;
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Leases;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The clients' leases on the local server, and the life of a server that clients started.</summary>
public sealed class LeaseTests
{
    /// <summary>
    /// Upper limit for waits on a shutdown that should come much sooner; it turns a server that
    /// never stops into a failure instead of a hang.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>A clock that moves only when told.</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks = 1;

        /// <summary>
        /// With this frequency one timestamp unit equals one TimeSpan tick, so Advance(6) is
        /// measured as exactly six seconds.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(double seconds) => _ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    /// <summary>
    /// Hold returns true for a new lease and false for a renewal. "a" starts at second 0 and is
    /// renewed at 6, when "b" starts, so both would end at 16. At 15 both count and "b" is
    /// released; at 17 "a" has been over for one second. Releasing an unknown holder does not
    /// restart the empty time, but a new hold and release at 17 does, giving three seconds at 20.
    /// </summary>
    [Fact]
    public void A_lease_holds_for_its_life_from_the_last_renewal_and_the_book_is_empty_since_the_last_lease_ended()
    {
        var time = new ManualTime();
        var book = new LeaseBook(TimeSpan.FromSeconds(10), time);

        Assert.True(book.Hold("a", out var holding));
        Assert.Equal(1, holding);
        time.Advance(6);
        Assert.False(book.Hold("a", out _));
        Assert.True(book.Hold("b", out holding));
        Assert.Equal(2, holding);
        Assert.Equal(TimeSpan.Zero, book.EmptyFor);

        time.Advance(9);
        Assert.Equal(2, book.Count);
        Assert.Equal(1, book.Release("b"));
        time.Advance(2);
        // "a" ended one second ago (ten seconds after its renewal); nothing held since.
        Assert.Equal(0, book.Count);
        Assert.Equal(TimeSpan.FromSeconds(1), book.EmptyFor);
        Assert.Equal(0, book.Release("nobody"));
        Assert.Equal(TimeSpan.FromSeconds(1), book.EmptyFor);

        Assert.True(book.Hold("a", out _));
        Assert.Equal(0, book.Release("a"));
        time.Advance(3);
        Assert.Equal(TimeSpan.FromSeconds(3), book.EmptyFor);
    }

    [Fact]
    public async Task A_server_on_leases_goes_on_while_a_lease_is_renewed_and_stops_a_short_while_after_the_last_one_is_let_go()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            LeaseLife = TimeSpan.FromSeconds(2),
            StopAfterLastLease = TimeSpan.FromMilliseconds(600),
        });
        using var http = new HttpClient();
        // Taken before any lease exists, so that the same task can be sampled while the server
        // should live and awaited once it should stop.
        var stopped = server.WaitForShutdownAsync();

        Assert.Equal(1, await Holders(await http.PostAsync(server.BaseAddress + "local/lease/first", null)));
        Assert.Equal(2, await Holders(await http.PostAsync(server.BaseAddress + "local/lease/second", null)));
        // Eight renewals 200 ms apart take at least 1.6 seconds, well over the 600 ms stop delay,
        // so a server that counted the delay while leases were held would already be down.
        for (var i = 0; i < 8; i++)
        {
            await Task.Delay(200);
            await http.PostAsync(server.BaseAddress + "local/lease/first", null);
        }
        Assert.Equal(1, await Holders(await http.DeleteAsync(server.BaseAddress + "local/lease/second")));
        Assert.False(stopped.IsCompleted, "a renewed lease keeps the server");

        // The watch starts before the DELETE is sent, so the measured time includes the request as
        // well as the delay. The lower bound of 550 ms leaves 50 ms of slack under the configured
        // 600 for timer precision.
        var watch = Stopwatch.StartNew();
        Assert.Equal(0, await Holders(await http.DeleteAsync(server.BaseAddress + "local/lease/first")));
        await stopped.WaitAsync(Bound);
        Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(550), Bound);
    }

    [Fact]
    public async Task A_lease_that_is_not_renewed_ends_by_itself_and_the_server_stops_after_it()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            LeaseLife = TimeSpan.FromMilliseconds(500),
            StopAfterLastLease = TimeSpan.FromMilliseconds(300),
            StarterLease = "starter",
        });

        // The starter's lease is held from the start, without a request. Nothing renews it, so it
        // runs out after about 500 ms and the server stops some 300 ms later.
        Assert.Equal(1, server.Leases.Count);
        await server.WaitForShutdownAsync().WaitAsync(Bound);
        Assert.Equal(0, server.Leases.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task When_its_starter_has_gone_the_server_stops_at_once_unless_another_client_holds_a_lease(bool another)
    {
        // The one-hour delay rules out an ordinary stop during the test: a shutdown within the
        // bound can only come from StarterGone.
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            StopAfterLastLease = TimeSpan.FromHours(1),
            StarterLease = "starter",
        });
        if (another)
            server.Leases.Hold("other", out _);

        server.StarterGone();

        var stopped = server.WaitForShutdownAsync();
        if (another)
        {
            await Task.Delay(500);
            Assert.False(stopped.IsCompleted);
            // One lease left, not two, shows that StarterGone dropped the starter's lease and kept
            // the other client's.
            Assert.Equal(1, server.Leases.Count);
        }
        else
        {
            await stopped.WaitAsync(Bound);
        }
    }

    [Fact]
    public async Task A_server_without_a_life_of_leases_stays_when_the_last_lease_goes()
    {
        // Only LeaseLife is set here, not StopAfterLastLease. The 400 ms wait below outlasts the
        // lease life four times, and the ping then confirms that the server still answers.
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { LeaseLife = TimeSpan.FromMilliseconds(100) });
        using var http = new HttpClient();

        await http.PostAsync(server.BaseAddress + "local/lease/only", null);
        await http.DeleteAsync(server.BaseAddress + "local/lease/only");
        await Task.Delay(400);

        Assert.False(server.WaitForShutdownAsync().IsCompleted);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseAddress + "session/ping")).StatusCode);
    }

    /// <summary>
    /// The rows give a space, dots with an escaped slash, an underscore, and a name of allowed
    /// digits that fails by its length alone. POST and DELETE must refuse them with the same
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("a%20b")]
    [InlineData("..%2Fx")]
    [InlineData("holder_1")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789")]
    public async Task A_holder_that_is_no_plain_name_is_refused(string holder)
    {
        await using var server = await LocalGameServer.StartAsync();
        using var http = new HttpClient();

        foreach (var answer in new[] { await http.PostAsync(server.BaseAddress + "local/lease/" + holder, null), await http.DeleteAsync(server.BaseAddress + "local/lease/" + holder) })
        {
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Equal("A lease holder is 1 to 64 letters, digits or '-'", await answer.Content.ReadAsStringAsync());
        }
        Assert.Equal(0, server.Leases.Count);
    }

    /// <summary>
    /// Also asserts the OK status, so each use checks that the request was accepted before its
    /// count is compared.
    /// </summary>
    private static async Task<int> Holders(HttpResponseMessage answer)
    {
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (int)JObject.Parse(await answer.Content.ReadAsStringAsync())["holders"]!;
    }
}
