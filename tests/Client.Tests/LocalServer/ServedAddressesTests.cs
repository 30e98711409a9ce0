/*
 * Reads the mission address from the server's own serverAddresses.json and calls servertime there
 * as a signed-in player, so a file that points where the service does not answer fails the test.
 */
using System.Net;
using CardClient.LocalServer;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>The address file the local server serves about itself, which the client takes over its shipped one.</summary>
public sealed class ServedAddressesTests
{
    [Fact]
    public async Task The_served_mission_address_is_where_the_mission_service_answers()
    {
        await using var server = await LocalGameServer.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false });
        var player = await PlayerCalls.SignIn(http, server.BaseAddress, "member-1", "token");
        var entry = JObject.Parse(await http.GetStringAsync(server.BaseAddress + "serverAddresses.json"))["addresses"]![0]!;

        // Only the first entry of the list is checked; its address is repeated in the failure
        // message.
        var missions = (string)entry["missionAddress"]!;
        var answer = await player.At(missions).Get("servertime?Game=1&Player=" + player.UserId);

        Assert.True(answer.Status == HttpStatusCode.OK, $"{missions}servertime answered {answer.Status}");
    }
}
