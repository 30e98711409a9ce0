/*
 * Drives the chat manager over a loopback socket against a scripted peer that completes each
 * sign-in, then sends XML that cannot be parsed, and measures the gaps between the reconnections.
 * ChatAt points the server address data at the peer's port before it creates the chat node. The
 * test then steps Host frames until the peer has counted five connections.
 */
using CardClient.Engine;
using CardClient.Engine.Platform;
using CardClient.Net;
using CardClient.Social;
using CardClient.Tests.Support;
using CardClient.Tests.Xmpp;

namespace CardClient.Tests.Social;

/// <summary>The chat client against a scripted chat server at the port the server-address file names.</summary>
public sealed class ChatReconnectionTests : ClientTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public ChatReconnectionTests() => new Node("timers", Host.World.ActiveScene).AddComponent<TimerStepper>();

    private ChatManager ChatAt(ScriptedXmppPeer peer)
    {
        ServerInterfaceSource.Get().SetServerAddressData(
            "{\"addresses\":[{\"chatAddress\":\"127.0.0.1\",\"chatPort\":" + peer.Port + "}]}", ClientPlatform.Linux, ClientLanguage.English, null);
        var chat = new Node("chat", Host.World.ActiveScene).AddComponent<ChatManager>();
        chat.CredentialsProvider = () => new ChatCredentials("42", "session-42");
        Host.Step();
        return chat;
    }

    [Fact]
    public async Task A_server_that_breaks_the_stream_after_every_sign_in_is_signed_into_again_after_growing_waits()
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            // The entity is declared nowhere, so the XML is not well formed and parsing fails only
            // after the sign-in has succeeded.
            await c.SendAsync("<message><body>&broken;</body></message>");
            await c.DrainAsync();
        });
        var chat = ChatAt(peer);
        var errors = new List<ChatErrorType>();
        chat.onChatErrorEvent.Subscribe((kind, _) => errors.Add(kind));

        chat.Connect();
        var connections = new List<double>();
        while (connections.Count < 5)
        {
            Assert.True(Host.RunUntil(() => peer.Connections > connections.Count, Patience), $"connection {connections.Count + 1}");
            connections.Add(Host.Clock.RealtimeSinceStartup);
        }
        chat.Disconnect();

        // The waits are 1, 2, 4 and 8 s, each plus the sign-in's own time.
        var waits = connections.Zip(connections.Skip(1), (a, b) => b - a).ToArray();
        var shown = string.Join(", ", waits.Select(w => w.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(waits[0] >= 1, shown);
        Assert.All(waits.Zip(waits.Skip(1)), w => Assert.True(w.Second > w.First, shown));
        // Nominally the ratio is 8; asking for 4 tolerates a steady sign-in overhead t while 8 + t
        // >= 4 * (1 + t), so up to about 1.3 s.
        Assert.True(waits[^1] >= 4 * waits[0], shown);
        Assert.All(errors, e => Assert.Contains(e, new[] { ChatErrorType.StreamError, ChatErrorType.ParseError }));
        // Four broken streams must precede the fifth connection; the fifth break may or may not be
        // reported before Disconnect.
        Assert.InRange(errors.Count, 4, 5);
    }
}
