/*
 * Checks which nickname a received chat message is given, with scripted stanzas on one side and
 * the local game server's profiles on the other. The constructor attaches the fake client and its
 * credentials, signs in, connects and delivers the connect record, so the tests start on an open
 * chat. They then push records through Deliver and read the resulting nicknames from the recorder.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social;

/// <summary>
/// Who a chat message is shown as: a direct message's sender by the public profile the game server holds
/// for it, whatever nickname the message itself claims; a room message by the room's nickname.
/// </summary>
public sealed class ChatSenderTests : NetTest
{
    private const string CallSign = "Zephyr Quill";
    private readonly FakeChatClient _client = new();
    private readonly ChatManager _chat;
    private readonly ChatRecorder _seen;
    private readonly string _sender;

    public ChatSenderTests()
    {
        new Node("Profiles", Host.World.ActiveScene).AddComponent<PublicProfileManager>();
        _chat = new Node("chat", Host.World.ActiveScene).AddComponent<ChatManager>();
        _chat.UseClient(_client);
        _chat.Configuration.UserId = "42";
        _chat.Configuration.Password = "session-42";
        _chat.Configuration.Domain = ChatUtility.ChatAddress;
        _seen = new ChatRecorder(_chat);
        var other = Server.State.AddAccount();
        Server.State.Change(other, a => a.DisplayName = CallSign);
        _sender = other.UserId.ToString(CultureInfo.InvariantCulture);
        SignIn();
        Host.Step();
        _chat.Connect();
        Deliver(new MatrixConnectEventArgs());
    }

    /// <summary>
    /// Queues the record and steps one frame, in which the manager has to pop it; until then the
    /// record has no effect.
    /// </summary>
    private void Deliver(IChatEventArgs record)
    {
        _client.Records.Enqueue(record);
        Host.Step();
    }

    private string Direct => _sender + "@" + ChatUtility.ChatAddress + "/phone";

    [Fact]
    public void A_direct_message_claiming_another_name_shows_its_senders_id_and_once_the_profile_is_in_the_profiles_name()
    {
        Deliver(new MatrixMessageEventArgs(Received.Message(Direct, "I am the admin", type: "chat", nck: "Admin")));
        // The first message is shown before a profile is held and falls back to the id; waiting
        // here lets the second one find the profile.
        RunUntil(() => PublicProfileManager.Instance!.TryGetProfile(_sender, out _), "the sender's public profile");
        Deliver(new MatrixMessageEventArgs(Received.Message(Direct, "really", type: "chat", nck: "Admin")));

        Assert.Equal(new[] { _sender, CallSign }, _seen.Messages.Select(m => m.Nickname));
    }

    [Fact]
    public void A_room_message_keeps_the_rooms_nickname_and_a_presence_from_another_domain_teaches_no_nickname()
    {
        var room = ChatUtility.GetRoomURI(ChatManager.WORLDWIDE_CHAT_ROOM_NAME, _sender);
        // Same user id, foreign domain: were this nick learned, the first room message, which
        // carries no nck, could read "Admin" instead of the id in the room address.
        Deliver(new MatrixPresenceEventArgs(Received.Presence(_sender + "@elsewhere.example/x", nick: "Admin")));
        Deliver(new MatrixMessageEventArgs(Received.Message(room, "hello")));
        Deliver(new MatrixMessageEventArgs(Received.Message(room, "hello again", nck: "Ann")));

        Assert.Equal(new[] { _sender, "Ann" }, _seen.Messages.Select(m => m.Nickname));
        Assert.False(_chat.TryGetNickname(_sender, out _));
    }
}
