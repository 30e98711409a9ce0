using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>Makes the source attack the target until one of them has no health left; leaves no record.</summary>
public partial class ChallengeEffect : BaseTraitEffect
{
    /// <summary>Rounds in a row that may pass with neither card worn down before the duel is called off.</summary>
    public const int MaxStalledRounds = 10;

    /// <summary>
    /// A source on a stack attacks the target again and again while both have health. Two cards that cannot
    /// wear each other down (no attack, immunities) would fight forever: the duel stops, with a warning,
    /// once <see cref="MaxStalledRounds"/> rounds in a row changed neither card's health nor armour.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (game.FindFirstStack(source) is not { } stack)
            return;
        var stalled = 0;
        while (card.GetCurrentHealth(false) > 0 && source.GetCurrentHealth(false) > 0)
        {
            var before = Standing(card, source);
            source.Attack(stack, card);
            stalled = Standing(card, source) == before ? stalled + 1 : 0;
            if (stalled >= MaxStalledRounds)
            {
                GameDebug.Warning("Trait {0}.{1}: {2} and {3} cannot wear each other down; the duel stops", traitParentID, effectTraitID,
                    source.instanceId, card.instanceId);
                return;
            }
        }
    }

    private static (int, int, int, int) Standing(Card target, Card source) =>
        (target.GetCurrentHealth(false), target.GetCurrentDefense(false), source.GetCurrentHealth(false), source.GetCurrentDefense(false));
}
