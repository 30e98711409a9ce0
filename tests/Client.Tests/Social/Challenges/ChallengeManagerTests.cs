/*
 * Drives one player's ChallengeManager over a scripted chat client and checks what it sends, which
 * events it raises and what it puts in the inbox. Incoming traffic is queued on ChatClient.Records
 * and handled during a host step, while outgoing calls are read back as text from ChatClient.Calls
 * through Sent(). Many tests clear Calls and _events once their set-up is done, so that the
 * assertions cover just the action under test. Expiry is reached by running frames, counted at 60
 * to the second, against a challenge lifetime of 25 seconds.
 */
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Social;
using static CardClient.Social.ChallengeManager;

namespace CardClient.Tests.Social.Challenges;

/// <summary>The challenge protocol of one player's manager against players scripted over chat.</summary>
public sealed class ChallengeManagerTests : SocialTest
{
    private readonly ChallengeManager _challenges;
    private readonly MessagesManager _inbox;
    /// <summary>
    /// Filled by the constructor's subscriptions in the order the events are raised, so one
    /// comparison checks kind, player, order and count together.
    /// </summary>
    private readonly List<string> _events = new();

    public ChallengeManagerTests()
    {
        _inbox = new Node("inbox", Host.World.ActiveScene).AddComponent<MessagesManager>();
        _challenges = new Node("challenges", Host.World.ActiveScene).AddComponent<ChallengeManager>();
        _challenges.onChallengeIssuedEvent.Subscribe(c => _events.Add("issued " + c.profileId));
        _challenges.onChallengeReceivedEvent.Subscribe(c => _events.Add("received " + c.profileId));
        _challenges.onChallengeRejectedEvent.Subscribe(c => _events.Add("rejected " + c.profileId));
        _challenges.onChallengeAcceptedEvent.Subscribe(c => _events.Add("accepted " + c.profileId));
        // The new nodes get a frame before a test acts, and whatever the chat client recorded
        // during it is dropped, so that Sent() starts out empty.
        Host.Step();
        ChatClient.Calls.Clear();
    }

    /// <summary>
    /// A sender's address with a resource behind it, as an incoming chat message carries it.
    /// Answers to a received challenge go back to this full address, whereas a challenge to
    /// somebody not yet heard from goes to the bare GetUserURI address; the expected lines depend
    /// on the difference.
    /// </summary>
    private static string Full(string userId) => ChatUtility.GetUserURI(userId) + "/res";

    /// <summary>What the player's chat sent, as "to [subject] body" lines.</summary>
    private List<string> Sent() => ChatClient.Calls.Where(c => c.StartsWith("SendToSession ", StringComparison.Ordinal))
        .Select(c => c["SendToSession ".Length..c.IndexOf(" nck=", StringComparison.Ordinal)].TrimEnd()).ToList();

    private void ChallengeFrom(string userId, string? delay = null)
    {
        // The challenge is carried by the subject alone, with a null body. A delay stamp gives the
        // time it was sent; without one it counts from its receipt, which is now.
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(Full(userId), null, CHALLENGE_STRING, type: "chat", delay: delay, receivedUtc: SocialTime.UtcNow)));
        Host.Step();
    }

    /// <summary>
    /// The subject of an answer ends in the id of the player it is addressed to, here this player's
    /// own. The manager's answers have the same form: a rejection sent to 44 ends in 44.
    /// </summary>
    private void AnswerFrom(string userId, string subject) => DirectSystemMessage(userId, subject + UserId);

    /// <summary>
    /// The extra challengeUpdateFrequency frames give the manager one more update interval in which
    /// to notice an expiry that falls at the end of the span. RunSeconds(24f) therefore runs 1440
    /// frames plus that margin.
    /// </summary>
    private void RunSeconds(float seconds) => Host.RunFrames((int)Math.Ceiling(seconds * 60f) + _challenges.challengeUpdateFrequency);

    /// <summary>
    /// While the challenge to 43 waits, the one to 44 is refused without a trace: the only message
    /// and the only event belong to 43.
    /// </summary>
    [Fact]
    public void Issuing_sends_one_challenge_to_the_players_address_and_waits_for_its_answer()
    {
        Assert.True(_challenges.IssueChallengeToProfileId("43"));
        Assert.False(_challenges.IssueChallengeToProfileId("44"));

        Assert.Equal(new[] { $"{ChatUtility.GetUserURI("43")} [{CHALLENGE_STRING}]" }, Sent());
        Assert.Equal(new[] { "issued 43" }, _events);
        var own = _challenges.OutgoingChallenge!;
        // In the player's own challenge, profileId names the challenged player, but from and name
        // describe the challenger.
        Assert.Equal(("43", ChatUtility.GetUserURI(UserId), "Pilot"), (own.profileId, own.from, own.name));
        Assert.InRange(own.timeRemaining, 24.9f, 25f);
    }

    /// <summary>
    /// Null and empty ids are refused just like the player's own id: nothing is sent and no
    /// challenge is held.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Nobody_and_oneself_cannot_be_challenged(string? who)
    {
        Assert.False(_challenges.IssueChallengeToProfileId(who));
        Assert.False(_challenges.IssueChallengeToProfileId(UserId));
        Assert.Empty(Sent());
        Assert.Null(_challenges.OutgoingChallenge);
    }

    [Fact]
    public void A_challenge_while_chat_is_offline_is_not_kept()
    {
        Chat.Disconnect();

        Assert.False(_challenges.IssueChallengeToProfileId("43"));
        Assert.Null(_challenges.OutgoingChallenge);
        Assert.Empty(_events);
        // A challenge that could not be sent must not leave the player waiting for an answer that
        // cannot come, so the next attempt stays open.
        Assert.True(_challenges.CanChallenge());
    }

    [Fact]
    public void A_received_challenge_is_listed_once_and_told_to_the_inbox()
    {
        ChallengeFrom("43");
        // The first challenge from 43 is still open, so the second adds no list entry, no event
        // and no inbox notice.
        ChallengeFrom("43");

        Assert.Equal(new[] { "received 43" }, _events);
        var challenge = Assert.Single(_challenges.GetRecentIncomingChallenges());
        // The challenge keeps the full address in from, which is where an answer will go, but to
        // and profileId are bare ids.
        Assert.Equal((Full("43"), UserId, "43"), (challenge.from, challenge.to, challenge.profileId));
        var notice = Assert.Single(_inbox.GetMsgList());
        Assert.Equal(InboxType, notice.Type);
        Assert.Equal(0, notice.ListPriority);
        var payload = JsonMapper.Read<ChallengeInfo>(notice.Payload)!;
        Assert.Equal("43", payload.profileId);
        // Searches the raw text, because an object read back from the JSON would not show that
        // extra fields had been written.
        Assert.DoesNotContain("token", notice.Payload, StringComparison.Ordinal);
        Assert.DoesNotContain("isExpired", notice.Payload, StringComparison.Ordinal);
    }

    [Fact]
    public void Accepting_one_declines_the_others_first_and_withdraws_the_own_challenge_to_a_third()
    {
        ChallengeFrom("43");
        ChallengeFrom("44");
        Assert.True(_challenges.IssueChallengeToProfileId("45"));
        ChatClient.Calls.Clear();
        _events.Clear();
        var fromA = _challenges.GetRecentIncomingChallenges().Single(c => c.profileId == "43");

        // Two incoming challenges and one outgoing are open here. The call spares only the
        // challenge it is given, and it comes before the acceptance so that the others have been
        // turned down by the time the match with 43 is agreed.
        _challenges.RejectAllOtherChallenges(fromA);
        Assert.True(_challenges.AcceptOrRejectChallenge(fromA, true));

        // 44 is answered at the full address its challenge came from. 45 was never heard from, so
        // the withdrawal goes to its bare address, with the same code that declines an incoming
        // challenge.
        Assert.Equal(new[]
        {
            $"{Full("44")} [{CHALLENGE_REJECTED}44]",
            $"{ChatUtility.GetUserURI("45")} [{CHALLENGE_REJECTED}45]",
            $"{Full("43")} [{CHALLENGE_ACCEPTED}43]",
        }, Sent());
        Assert.Equal(new[] { "rejected 44", "rejected 45", "accepted 43" }, _events);
        Assert.False(_challenges.HasAvailableChallenges);
        Assert.Null(_challenges.OutgoingChallenge);
    }

    [Theory]
    [InlineData(CHALLENGE_ACCEPTED, "accepted 43")]
    [InlineData(CHALLENGE_REJECTED, "rejected 43")]
    public void The_challenged_players_answer_ends_the_own_challenge(string answer, string heard)
    {
        _challenges.IssueChallengeToProfileId("43");
        _events.Clear();

        // 44 was never challenged, so its answer must neither end the challenge to 43 nor raise an
        // event; the single entry expected below covers both.
        AnswerFrom("44", answer);
        Assert.NotNull(_challenges.OutgoingChallenge);
        AnswerFrom("43", answer);

        Assert.Equal(new[] { heard }, _events);
        Assert.Null(_challenges.OutgoingChallenge);
    }

    [Fact]
    public void A_challenge_withdrawn_by_its_challenger_leaves_the_list()
    {
        ChallengeFrom("43");
        _events.Clear();

        // The rejection code works in both directions: coming from a player whose challenge is
        // listed, it means that the challenge is withdrawn.
        AnswerFrom("43", CHALLENGE_REJECTED);

        Assert.Equal(new[] { "rejected 43" }, _events);
        Assert.False(_challenges.HasAvailableChallenges);
    }

    [Fact]
    public void Answers_from_a_room_count_for_nothing()
    {
        _challenges.IssueChallengeToProfileId("43");
        _events.Clear();

        // Both records carry subjects that would count if sent directly, an acceptance from the
        // very player challenged and a new challenge. They are ignored because they come from room
        // addresses.
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(ChatUtility.GetRoomURI("worldwide", "43"), null, CHALLENGE_ACCEPTED + UserId)));
        ChatClient.Records.Enqueue(new MatrixMessageEventArgs(Received.Message(ChatUtility.GetRoomURI("worldwide", "44"), null, CHALLENGE_STRING)));
        Host.Step();

        Assert.Empty(_events);
        Assert.NotNull(_challenges.OutgoingChallenge);
        Assert.False(_challenges.HasAvailableChallenges);
    }

    [Fact]
    public void An_unanswered_challenge_of_the_players_own_times_out_without_a_message()
    {
        _challenges.IssueChallengeToProfileId("43");
        ChatClient.Calls.Clear();
        _events.Clear();

        // With its margin this must still end inside the 25 second lifetime, which holds as long
        // as challengeUpdateFrequency stays below 60 frames. The further 1.2 seconds then pass the
        // limit.
        RunSeconds(24f);
        Assert.Empty(_events);
        RunSeconds(1.2f);

        Assert.Equal(new[] { "rejected 43" }, _events);
        Assert.Null(_challenges.OutgoingChallenge);
        // The timeout is settled locally: it raises the rejected event, but the challenged player
        // is told nothing.
        Assert.Empty(Sent());
    }

    [Fact]
    public void Unanswered_incoming_challenges_expire_to_a_list_of_the_newest_thirty()
    {
        // Players 100 to 130 challenge about a second apart, one more than the list keeps. The 25
        // seconds after the loop let even the last of them expire.
        for (var i = 0; i < 31; i++)
        {
            ChallengeFrom((100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            RunSeconds(1f);
        }
        RunSeconds(25f);

        var recent = _challenges.GetRecentIncomingChallenges();
        // Expired challenges no longer count as available but stay in the recent list, newest
        // first. With 31 received, 100 is dropped and 101 becomes the last entry.
        Assert.False(_challenges.HasAvailableChallenges);
        Assert.Equal(30, recent.Count);
        Assert.Equal("130", recent[0].profileId);
        Assert.Equal("101", recent[^1].profileId);
        // An incoming challenge runs out silently, unlike the player's own, whose timeout is
        // raised as a rejection.
        Assert.DoesNotContain(_events, e => e.StartsWith("rejected", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sixth_challenge_within_25_seconds_is_refused_until_the_first_is_25_seconds_old()
    {
        for (var i = 0; i < 5; i++)
        {
            Assert.True(_challenges.IssueChallengeToProfileId("43"));
            // Ending each challenge at once keeps an open one from blocking the next, so that only
            // the number issued within the window can refuse the sixth.
            AnswerFrom("43", CHALLENGE_REJECTED);
            Host.RunFrames(60);
        }
        ChatClient.Calls.Clear();

        Assert.False(_challenges.CanChallenge());
        Assert.False(_challenges.IssueChallengeToProfileId("43"));
        Assert.Empty(Sent());

        // The five rounds took about 5 seconds, so after 21 more the first challenge is about 26
        // seconds old and has left the window.
        RunSeconds(21f);
        Assert.True(_challenges.CanChallenge());
        Assert.True(_challenges.IssueChallengeToProfileId("43"));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(30, false)]
    public void A_challenge_the_server_kept_while_the_player_was_away_is_aged_by_when_it_was_sent(int secondsAgo, bool listed)
    {
        // The age counts from this stamp, not from arrival. Sent 10 seconds ago, a challenge has
        // about 15 of its 25 seconds left; sent 30 seconds ago, it has run out and reaches neither
        // the available challenges nor the inbox.
        var sent = SocialTime.UtcNow.AddSeconds(-secondsAgo).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);

        ChallengeFrom("43", delay: sent);

        Assert.Equal(listed, _challenges.HasAvailableChallenges);
        Assert.Equal(listed ? 1 : 0, _inbox.GetMsgList().Count);
        if (listed)
            Assert.InRange(_challenges.GetRecentIncomingChallenges()[0].timeRemaining, 14f, 15.5f);
    }

    [Fact]
    public void Sign_out_withdraws_the_own_challenge_and_declines_the_rest_while_chat_is_there()
    {
        ChallengeFrom("43");
        _challenges.IssueChallengeToProfileId("44");
        ChatClient.Calls.Clear();
        _events.Clear();

        _challenges.Logout();

        // The player's own challenge is withdrawn first, then the incoming one is declined, and
        // the events follow the same order.
        Assert.Equal(new[] { $"{ChatUtility.GetUserURI("44")} [{CHALLENGE_REJECTED}44]", $"{Full("43")} [{CHALLENGE_REJECTED}43]" }, Sent());
        Assert.Equal(new[] { "rejected 44", "rejected 43" }, _events);
        Assert.Null(_challenges.OutgoingChallenge);
        Assert.Empty(_challenges.GetRecentIncomingChallenges());
    }

    [Fact]
    public void Sign_out_without_chat_still_leaves_nothing_for_the_next_player()
    {
        _challenges.IssueChallengeToProfileId("44");
        Chat.Disconnect();
        _events.Clear();

        _challenges.Logout();

        Assert.Null(_challenges.OutgoingChallenge);
        // The rejected event is raised although no message can go out, so listeners also learn
        // that the challenge is over when chat is down.
        Assert.Equal(new[] { "rejected 44" }, _events);
    }
}
