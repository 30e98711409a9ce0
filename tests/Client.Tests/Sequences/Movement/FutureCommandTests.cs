/*
 * Puts active traits straight onto a loose card and asks
 * NonFieldDeploySequence.FutureCommandPoints for the gain, with no match or sequence running.
 */
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Tests.Sequences.Bling;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>A burnt-out card shows its command change as the next turn's gain only when the change comes with a trigger.</summary>
public sealed class FutureCommandTests : ClientTest
{
    /// <summary>
    /// A change of 2 with a trigger gives 2; either one alone gives null, not 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, null)]
    [InlineData(false, true, null)]
    public void The_next_turns_gain_is_the_command_change_of_a_card_that_also_has_a_trigger(bool command, bool trigger, int? gain)
    {
        var board = new BoardCards();
        var card = board.Loose(200);
        if (command)
            Apply(card, new CommandModEffect { points = 2, traitParentID = 9901, effectTraitID = 1 });
        // Its parent id differs from the command change's, so sharing the card is enough to pair
        // them.
        if (trigger)
            Apply(card, new TraitTrigger { traitParentID = 9902, effectTraitID = 1 });

        Assert.Equal(gain, NonFieldDeploySequence.FutureCommandPoints(card));
    }

    /// <summary>
    /// The card must already have activeData with a trait list.
    /// </summary>
    private static void Apply(Card card, BaseTraitEffect effect)
    {
        var active = new ActiveTrait();
        active.Init(effect, card, card, new TraitDuration { type = TraitDurationType.Permanent });
        card.activeData!.activeTraits!.Add(active);
    }
}
