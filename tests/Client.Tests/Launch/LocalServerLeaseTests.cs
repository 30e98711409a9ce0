/*
 * Runs a LocalServerLease against game servers hosted in the test process, so that the server's
 * own lease count can be read directly. Start begins renewing in the background, a callback is
 * asked to start a server when none answers, and Release gives the lease up and returns how many
 * others remain. The tests depend on the renewal interval being well below the lease life.
 */
using CardClient.Launch;
using CardClient.LocalServer;
using CardClient.Tests.Support;

namespace CardClient.Tests.Launch;

/// <summary>A client's lease on the local server, against servers in the test's own process.</summary>
public sealed class LocalServerLeaseTests : ClientTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    /// <summary>
    /// The renewal interval. Against the 400 ms lease life of the first test it leaves room for
    /// about four renewals in each life.
    /// </summary>
    private static readonly TimeSpan Often = TimeSpan.FromMilliseconds(100);

    [Fact]
    public async Task The_lease_is_renewed_until_it_is_let_go_and_letting_go_answers_the_leases_of_the_other_clients()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { LeaseLife = TimeSpan.FromMilliseconds(400) });
        // A second holder that nothing renews: it lapses 400 ms after each Hold unless it is held
        // again.
        server.Leases.Hold("other", out _);
        using var lease = new LocalServerLease(new Uri(server.BaseAddress), LocalServerLease.NewHolder(), _ => Task.FromResult(false), Often);

        lease.Start();
        Assert.True(LaunchFixtures.Eventually(() => server.Leases.Count == 2, Bound));
        // Well past the lease's life: only the renewals keep it.
        await Task.Delay(1000);
        // After 1000 ms the other lease has run out, so it is held again. A count of 2 then shows
        // that the client's own lease was kept alive by its renewals.
        server.Leases.Hold("other", out _);
        Assert.Equal(2, server.Leases.Count);

        // The answer is the number of leases left: here 1, the other holder's.
        Assert.Equal(1, lease.Release());
        Assert.Equal(1, server.Leases.Count);
        // Long enough for about three renewals, yet shorter than the 400 ms the other lease has
        // left. The count would go back to 2 if renewing went on after the release.
        await Task.Delay(300);
        Assert.Equal(1, server.Leases.Count);
        Assert.Equal(0, lease.Restarts);
    }

    [Fact]
    public async Task A_server_that_stops_answering_is_started_again_and_the_lease_goes_on_with_the_new_one()
    {
        var first = await LocalGameServer.StartAsync();
        var port = first.Port;
        LocalGameServer? second = null;
        // Stands in for starting the server process. The new server takes the same port because
        // the lease keeps the address it was given, and ??= keeps a repeated call from starting
        // another one on it.
        using var lease = new LocalServerLease(new Uri(first.BaseAddress), LocalServerLease.NewHolder(), async _ =>
        {
            second ??= await LocalGameServer.StartAsync(new LocalServerOptions { Port = port });
            return true;
        }, Often);
        try
        {
            lease.Start();
            Assert.True(LaunchFixtures.Eventually(() => first.Leases.Count == 1, Bound));

            await first.DisposeAsync();

            // The variable stays null until the callback has run, and a null count is not equal to
            // 1, so the wait covers both the restart and the renewed lease.
            Assert.True(LaunchFixtures.Eventually(() => second?.Leases.Count == 1, Bound));
            Assert.Equal(1, lease.Restarts);
            Assert.Contains(PlatformLogs.Records, r => r.Message == $"The local server at http://127.0.0.1:{port}/ stopped answering: starting it again");
            // Zero means that a server answered and no other lease is left; the test without a
            // server gets null instead.
            Assert.Equal(0, lease.Release());
        }
        finally
        {
            if (second is not null)
                await second.DisposeAsync();
        }
    }

    [Fact]
    public void Without_any_server_letting_the_lease_go_answers_nothing()
    {
        var attempts = 0;
        using var lease = new LocalServerLease(new Uri($"http://127.0.0.1:{LaunchFixtures.FreePort()}/"), LocalServerLease.NewHolder(), _ =>
        {
            // The callback may run on another thread than the test, hence the interlocked write
            // and the volatile read.
            Interlocked.Increment(ref attempts);
            return Task.FromResult(false);
        }, Often);

        lease.Start();
        // Waits for a failed renewal to ask for a restart, so that the release comes after the
        // lease has found no server.
        Assert.True(LaunchFixtures.Eventually(() => Volatile.Read(ref attempts) > 0, Bound));

        Assert.Null(lease.Release());
    }
}
