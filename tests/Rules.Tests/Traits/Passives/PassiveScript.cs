using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>Steps the passive tests share: a rule-set effect acting for a card, and a card given its actions back.</summary>
internal static class PassiveScript
{
    /// <summary>The first effect of the test rule set's trait.</summary>
    public static BaseTraitEffect Effect(this MatchScript play, int traitId) =>
        play.Run(m => m.GetCardRule()!.GetTraitEffectsList(traitId)![0]);

    /// <summary>The trait's first effect acts for the card on its own stack, as one step whose records are kept.</summary>
    public static void Give(this MatchScript play, int owner, int id, int traitId)
    {
        var card = play.Card<Card>(owner, id);
        var region = play.Run(m => m.GetTraitActorRegion(owner, id));
        play.Activate(play.Effect(traitId), card, play.StackOf(owner, id), region);
    }

    /// <summary>The application of the trait on the card, if it has one.</summary>
    public static ActiveTrait? Record(this MatchScript play, int owner, int id, int traitId) =>
        play.Card<Card>(owner, id).activeData?.activeTraits?.FirstOrDefault(a => a.traitSourceId == traitId);

    /// <summary>A new turn for the unit alone: every action is its own again.</summary>
    public static void Refresh(this MatchScript play, int owner, int id) => play.Card<EntityCard>(owner, id).ClearActed();
}
