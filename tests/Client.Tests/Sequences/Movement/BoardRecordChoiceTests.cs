/*
 * Checks which kind of sequence the manager makes of each board record. A test hands records to
 * StartSequence() and then looks at the queue without running frames, so the choice is judged by
 * type before anything plays. The Records table covers one record at a time, and a separate test
 * covers the mass summon, where several records end in one sequence.
 */
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Tests.Sequences.Bling;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>The sequence each of the board's own records becomes, and the mass summon's summons sharing one.</summary>
public sealed class BoardRecordChoiceTests : ClientTest
{
    private static SequenceManager Manager => SequenceManager.Instance;

    /// <summary>
    /// The object is not kept; what counts is what its constructor sets up before a record is
    /// handed over.
    /// </summary>
    public BoardRecordChoiceTests() => _ = new BoardCards();

    /// <summary>
    /// With the trait left at 0 a CardSummon becomes a plain summon; with
    /// JudgmentDaySequence.TRAIT_ID the same record goes to the mass summon.
    /// </summary>
    private static CardTransitionCCGEvent Transition(CCGEventType kind, int traitId = 0) =>
        new() { transition = kind, cardId = 900, playerOwner = 0, targetRegion = RegionEnum.Player0, targetSlot = 1, traitID = traitId };

    /// <summary>
    /// The last value is the expected type name; null means the queue must stay empty, as for the
    /// redraw draw of player 1, where player 0's becomes a MulliganDrawSequence.
    /// </summary>
    public static TheoryData<string, CCGEventData, string?> Records => new()
    {
        { "a deploy from the hand", Transition(CCGEventType.DeployUnit), nameof(FieldDeploySequence) },
        { "a burn card", Transition(CCGEventType.DeployBurn), nameof(NonFieldDeploySequence) },
        { "a secret", Transition(CCGEventType.DeploySecret), nameof(SecretDeploySequence) },
        { "a move", Transition(CCGEventType.Move), nameof(MoveSequence) },
        { "a plain disembark", Transition(CCGEventType.Disembark), nameof(DisembarkSequence) },
        { "a summon", Transition(CCGEventType.CardSummon), nameof(SummonSequence) },
        { "a card back to the hand", Transition(CCGEventType.CardUnsummon), nameof(DrawSequence) },
        { "a deck draw", new CardDrawCCGEvent(CCGEventType.DeckDraw, 900, 200, 1, 0), nameof(DrawSequence) },
        { "a support draw", new CardDrawCCGEvent(CCGEventType.SupportDraw, 900, 200, 1, 0), nameof(DrawSequence) },
        { "a discard", new DiscardEffectCCGEvent(0, new[] { new MulliganDrawCCGEventCardData { InstanceId = 900 } }, 1, 1), nameof(DiscardSequence) },
        { "the player's redraw draw", new MulliganDrawCCGEvent(0), nameof(MulliganDrawSequence) },
        { "the opponent's redraw draw", new MulliganDrawCCGEvent(1), null },
        { "a secret set off", new TraitInfoCCGEvent { infoType = CCGEventType.SecretTriggered, sourceCardID = 900 }, nameof(SecretTriggeredSequence) },
        { "experience", new CardInfoCCGEvent(CCGEventType.CardXPEarned, 900, 0, 3, "kill"), nameof(XPSequence) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_board_record_becomes_its_own_kind_of_sequence(string what, CCGEventData record, string? sequence)
    {
        Manager.StartSequence(record);

        var queued = Manager.GetQueuedSequences().Select(s => s.GetType().Name).ToArray();
        // The whole queue is compared, so an extra sequence fails the case as well as a wrong one.
        Assert.True((sequence is null ? Array.Empty<string>() : new[] { sequence }).SequenceEqual(queued), $"{what}: {string.Join(",", queued)}");
    }

    [Fact]
    public void The_summons_of_the_mass_summon_trait_in_one_log_share_one_mass_summon()
    {
        var first = Transition(CCGEventType.CardSummon, JudgmentDaySequence.TRAIT_ID);
        var second = Transition(CCGEventType.CardSummon, JudgmentDaySequence.TRAIT_ID);

        Manager.StartSequence(first);
        Manager.StartSequence(second);

        var mass = Assert.IsType<JudgmentDaySequence>(Assert.Single(Manager.GetQueuedSequences()));
        // Both records must be kept, in the order they were handed over.
        Assert.Equal(new[] { first, second }, mass.CCGEvents);
    }
}
