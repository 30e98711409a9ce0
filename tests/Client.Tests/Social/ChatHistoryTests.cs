/*
 * Checks the two rules of ChatHistory: it holds no more than its maximum, dropping the oldest
 * first, and Contains recognises another copy of a message it already holds. Stamps are set
 * relative to Received.Now, so the gaps between messages are exact and do not depend on how fast
 * the test runs.
 */
using CardClient.Social;

namespace CardClient.Tests.Social;

public sealed class ChatHistoryTests
{
    private const string Sender = "worldwide@conference.localhost/42";

    [Fact]
    public void The_hundred_and_first_message_drops_the_oldest()
    {
        var history = new ChatHistory();
        // One message more than the default maximum of 100, so m1 is dropped. Enumeration runs
        // from oldest to newest.
        for (var i = 1; i <= 101; i++)
            history.Log(Received.Message(Sender, "m" + i, receivedUtc: Received.Now.AddSeconds(i)));

        Assert.Equal(100, history.Count);
        Assert.Equal("m2", history.First().Body);
        Assert.Equal("m101", history.Last().Body);
    }

    [Fact]
    public void Lowering_the_maximum_trims_at_once_and_clear_empties()
    {
        var history = new ChatHistory();
        for (var i = 1; i <= 5; i++)
            history.Log(Received.Message(Sender, "m" + i, receivedUtc: Received.Now.AddSeconds(i)));

        // The surplus goes during this call, without waiting for another Log: of m1 to m5 the two
        // newest remain.
        history.SetMaxHistory(2);

        Assert.Equal(new[] { "m4", "m5" }, history.Select(m => m.Body));
        history.Clear();
        Assert.Equal(0, history.Count);
        Assert.False(history.Contains(Received.Message(Sender, "m5")));
    }

    /// <summary>
    /// Each row gives the candidate's sender, the held message's id, the seconds by which the
    /// candidate is later, its body, its id, and whether it counts as held. The 0.1 row shows that
    /// the limit is exclusive. Two ids decide the matter whatever the time: equal ones match 0.7
    /// seconds apart, different ones do not match even at 0.01. If either id is missing, the time
    /// decides.
    /// </summary>
    public static TheoryData<string, string?, double, string, string?, bool> Duplicates => new()
    {
        // Without ids: the same sender and body less than 100 ms apart, in either direction.
        { Sender, null, 0.05, "hello", null, true },
        { Sender, null, -0.05, "hello", null, true },
        { Sender, null, 3.05, "hello", null, false },
        { Sender, null, 0.1, "hello", null, false },
        { "worldwide@conference.localhost/43", null, 0.0, "hello", null, false },
        { Sender, null, 0.0, "hello again", null, false },
        // With ids on both: a replayed copy keeps its id while its stamp is cut to whole seconds.
        { Sender, "a1", 0.7, "hello", "a1", true },
        { Sender, "a1", 0.01, "hello", "a2", false },
        { Sender, "a1", 0.01, "hello", null, true },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_message_is_held_when_one_of_the_same_sender_and_body_is_the_same_stanza(
        string sender, string? heldId, double secondsLater, string body, string? newId, bool contained)
    {
        var history = new ChatHistory();
        history.Log(Received.Message(Sender, "hello", id: heldId, receivedUtc: Received.Now));

        var candidate = Received.Message(sender, body, id: newId, receivedUtc: Received.Now.AddSeconds(secondsLater));

        Assert.Equal(contained, history.Contains(candidate));
    }
}
