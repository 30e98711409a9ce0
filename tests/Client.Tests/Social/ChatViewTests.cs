/*
 * Pins how the chat views translate stanza text into enum values, times and strings. Received
 * builds each stanza, and the tests read one or two properties of the view around it, without a
 * chat manager or a server.
 */
using CardClient.Social;

namespace CardClient.Tests.Social;

public sealed class ChatViewTests
{
    /// <summary>
    /// An empty type counts as normal, as XMPP does for a missing one, but an unknown word such as
    /// "shout" becomes Invalid.
    /// </summary>
    [Theory]
    [InlineData("chat", ChatMessageType.Chat)]
    [InlineData("error", ChatMessageType.Error)]
    [InlineData("groupchat", ChatMessageType.Groupchat)]
    [InlineData("headline", ChatMessageType.Headline)]
    [InlineData("normal", ChatMessageType.Normal)]
    [InlineData("", ChatMessageType.Normal)]
    [InlineData("shout", ChatMessageType.Invalid)]
    public void Message_types_map_to_their_kind(string type, ChatMessageType expected) =>
        Assert.Equal(expected, Received.Message("42@localhost/r", "x", type: type).Subtype);

    /// <summary>
    /// Show is consulted in the rows that have no type. A subscription request and an unknown word
    /// both end as Unknown.
    /// </summary>
    [Theory]
    [InlineData(null, null, ChatPresenceType.Available)]
    [InlineData(null, "away", ChatPresenceType.Away)]
    [InlineData(null, "chat", ChatPresenceType.Chat)]
    [InlineData(null, "dnd", ChatPresenceType.DND)]
    [InlineData(null, "xa", ChatPresenceType.XA)]
    [InlineData("unavailable", null, ChatPresenceType.Unavailable)]
    [InlineData("probe", null, ChatPresenceType.Probe)]
    [InlineData("error", null, ChatPresenceType.Error)]
    [InlineData("subscribe", null, ChatPresenceType.Unknown)]
    [InlineData("invisible", null, ChatPresenceType.Unknown)]
    public void Presence_types_map_by_type_and_then_by_show(string? type, string? show, ChatPresenceType expected) =>
        Assert.Equal(expected, Received.Presence("42@localhost/r", type, show).Type);

    /// <summary>
    /// An unrecognised ask such as "maybe" reads as None, the same as an empty one.
    /// </summary>
    [Theory]
    [InlineData("to", "subscribe", ChatSubscriptionType.To, ChatAskType.Subscribe)]
    [InlineData("from", "unsubscribe", ChatSubscriptionType.From, ChatAskType.Unsubscribe)]
    [InlineData("both", "", ChatSubscriptionType.Both, ChatAskType.None)]
    [InlineData("remove", "", ChatSubscriptionType.Remove, ChatAskType.None)]
    [InlineData("none", "maybe", ChatSubscriptionType.None, ChatAskType.None)]
    public void Roster_subscriptions_and_asks_map_to_their_kind(string subscription, string ask, ChatSubscriptionType s, ChatAskType a)
    {
        var item = Received.RosterItem("43@localhost", "Carol", subscription, ask);

        Assert.Equal((s, a), (item.Subscription, item.Ask));
    }

    [Fact]
    public void A_message_is_timed_by_its_delay_stamp_in_utc_else_by_its_receipt()
    {
        // 12:00 at +02:00 is 10:00 UTC. DateTime equality compares ticks and ignores Kind, so it
        // is the hour that is checked here.
        Assert.Equal(new DateTime(2025, 5, 1, 10, 0, 0, DateTimeKind.Utc),
            Received.Message("a@b/c", "x", delay: "2025-05-01T12:00:00+02:00").Time);
        Assert.Equal(Received.Now, Received.Message("a@b/c", "x").Time);
    }

    [Fact]
    public void A_missing_body_reads_as_empty_and_the_nick_element_as_the_presence_nick()
    {
        // The body element is absent here, not blank; the view still gives an empty string and not
        // null.
        Assert.Equal("", Received.Message("a@b/c", null, subject: ":::CHALLENGED:::").Body);
        Assert.Equal("Carol", Received.Presence("a@b/c", nick: "Carol").Nick);
        Assert.Equal("", Received.Presence("a@b/c").Nick);
    }
}
