/*
 * Checks the steps before a local server is started: reading the address file, probing the address
 * and choosing what to do. The decision is tested with a fake probe that records its calls, the
 * address reader with files written to a temporary folder, and the real probe against a listener
 * in the test. One test goes through LocalServerLaunch.Begin to see that a failed read ends as a
 * choice and a log line.
 */
using System.Net;
using System.Net.Sockets;
using CardClient.Launch;
using CardClient.Tests.Support;

namespace CardClient.Tests.Launch;

public sealed class LocalServerDecisionTests : ClientTest
{
    [Theory]
    [InlineData(false, "http://127.0.0.1:5080/", false, LocalServerChoice.Start, true)]
    [InlineData(false, "http://localhost:5080/", false, LocalServerChoice.Start, true)]
    [InlineData(false, "http://127.0.0.1:5080/", true, LocalServerChoice.AlreadyAnswering, true)]
    [InlineData(false, "http://games.example.com/", false, LocalServerChoice.NotLoopback, false)]
    [InlineData(false, "http://10.1.2.3:5080/", false, LocalServerChoice.NotLoopback, false)]
    [InlineData(true, "http://127.0.0.1:5080/", false, LocalServerChoice.SwitchedOff, false)]
    [InlineData(false, null, false, LocalServerChoice.NoAddress, false)]
    public void The_client_starts_a_server_only_when_nothing_answers_at_a_loopback_address_and_the_switch_allows(
        bool switchedOff, string? address, bool answering, LocalServerChoice expected, bool probed)
    {
        var probes = new List<Uri>();

        // The probe is passed in, so no row touches the network and the answer comes from the row
        // itself.
        var choice = LocalServerDecision.Decide(switchedOff, address is null ? null : new Uri(address), uri =>
        {
            probes.Add(uri);
            return answering;
        });

        Assert.Equal(expected, choice);
        // Where a probe is expected it must happen exactly once: a second call would make the
        // count 2 and fail the row.
        Assert.Equal(probed, probes.Count == 1);
    }

    /// <summary>
    /// Three ways to get no address, with two reasons: an empty list and an ftp address both parse
    /// but name no http server, while the cut-off JSON does not parse at all.
    /// </summary>
    [Theory]
    [InlineData("{\"addresses\":[{\"serverAddress\":\"http://127.0.0.1:6123/\"}]}", "http://127.0.0.1:6123/", "")]
    [InlineData("{\"addresses\":[]}", null, "names no http game server")]
    [InlineData("{\"addresses\":[{\"serverAddress\":\"ftp://127.0.0.1/\"}]}", null, "names no http game server")]
    [InlineData("{\"addresses\": [", null, "is not valid")]
    public void The_address_and_its_port_come_from_the_server_address_file(string file, string? expected, string reason)
    {
        var folder = LaunchFixtures.TempFolder("addresses");
        try
        {
            File.WriteAllText(Path.Combine(folder, "serverAddresses.json"), file);

            var address = LocalServerAddress.Read(folder, out var why);

            Assert.Equal(expected, address?.ToString());
            Assert.Contains(reason, why);
        }
        finally
        {
            LaunchFixtures.Delete(folder);
        }
    }

    [Fact]
    public void A_missing_address_file_starts_nothing_and_says_why()
    {
        var folder = LaunchFixtures.TempFolder("addresses");
        try
        {
            // The empty folder stands in for all three folders, so there is no
            // serverAddresses.json to read.
            using var launch = LocalServerLaunch.Begin(false, folder, folder, folder);

            Assert.Equal(LocalServerChoice.NoAddress, launch.Choice);
            // Ready is already completed although nothing was started, so a caller that awaits it
            // is not left hanging.
            Assert.True(launch.Ready.IsCompleted);
            Assert.Contains(PlatformLogs.Records, r => r.Message.StartsWith("No local server started:", StringComparison.Ordinal) && r.Message.Contains("could not be read"));
        }
        finally
        {
            LaunchFixtures.Delete(folder);
        }
    }

    [Fact]
    public void The_probe_finds_a_listener_and_finds_nothing_on_a_closed_port()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            // The listener accepts no connection and sends nothing, so a true result needs only a
            // listening port, not an HTTP reply.
            var open = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            Assert.True(LocalServerProbe.Answers(open));
        }
        finally
        {
            listener.Stop();
        }
        Assert.False(LocalServerProbe.Answers(new Uri($"http://127.0.0.1:{LaunchFixtures.FreePort()}/")));
    }
}
