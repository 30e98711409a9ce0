using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Triggers;

/// <summary>Steps and records the trigger tests share, played on the board fixture.</summary>
internal static class TriggerTestKit
{
    /// <summary>The board fixture with one deck draw revealed for each seat's next turn start.</summary>
    public static MatchScript Load(Action<Newtonsoft.Json.Linq.JObject>? mutate = null) =>
        MatchScript.Load("match-board.json", mutate).RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    /// <summary>Arms the rule set's trigger <paramref name="traitId"/>.<paramref name="effectId"/> on a card, as its activation would.</summary>
    public static ActiveTrait Arm(this MatchScript play, int traitId, int effectId, (int Owner, int Id) bearer, (int Owner, int Id)? source = null)
    {
        var effect = play.Run(m => m.GetCardRule()!.GetTraitEffectsList(traitId)!.Single(e => e.effectTraitID == effectId));
        var from = source ?? bearer;
        return play.Card<Card>(bearer.Owner, bearer.Id).Place(effect, play.Card<Card>(from.Owner, from.Id));
    }

    /// <summary>One card deals plain damage to another through an effect of its own.</summary>
    public static void Strike(this MatchScript play, (int Owner, int Id) from, (int Owner, int Id) to, sbyte damage = 1) =>
        play.Activate(new ApplyDamage { damage = damage }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC)),
            play.Card<Card>(from.Owner, from.Id), play.StackOf(to.Owner, to.Id), (RegionEnum)to.Owner);

    /// <summary>The match tells every card of an event, as its action would after the fact.</summary>
    public static void Announce(this MatchScript play, Action<CCG, Func<int, int, Card>> fanOut) =>
        play.Apply(m =>
        {
            fanOut(m, (owner, id) => m.FindTraitActor(owner, id)!);
            return true;
        });

    /// <summary>Makes the effect one of trait <paramref name="traitId"/>.</summary>
    public static T WithTrait<T>(this T effect, int traitId) where T : BaseTraitEffect
    {
        effect.traitParentID = traitId;
        return effect;
    }

    /// <summary>The records a trigger case states: trait records, reveals, damage, heals, deaths and turn starts.</summary>
    public static List<string> TriggerLines(this MatchScript play) =>
        play.TakeLog().Where(l => Kept.Any(k => l.StartsWith(k, StringComparison.Ordinal))).ToList();

    /// <summary>A secret negation of trait 963 with so many uses on the card, among the match's battle effects.</summary>
    public static ActiveTrait NegateSecrets(this MatchScript play, Card card, sbyte charges)
    {
        var negation = new NegateActivationEffect
        {
            effectType = NegateActivationEffect.secret,
            traitParentID = 963,
            effectTraitID = 1,
            durationData = Lasting(TraitDurationType.EndOfTurn, 0, charges),
        };
        var active = card.Place(negation, card);
        play.Match.GetBattleEffects().Add(active);
        return active;
    }

    private static readonly string[] Kept = { "Trait", "SecretTriggered", "CardDamage", "CardHeal", "CardDeath", "NewTurn" };
}
