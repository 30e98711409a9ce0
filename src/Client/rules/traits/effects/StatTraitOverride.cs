namespace CardClient.Rules;

/// <summary>
/// Captures one statistic as the value that later effects of its trait use in place of their own numbers.
/// Its record lives only until the end of the trait's activation.
/// </summary>
public partial class StatTraitOverride : BaseTraitEffect
{
    public const int fromTarget = 0;
    public const int fromSource = 1;
    public const int fromTraitTarget = 2;

    /// <summary>One of the source constants.</summary>
    public int statSource;

    public bool attack;
    public bool bypassDefense;
    public bool defense;
    public bool health;
    public bool command;

    /// <summary>
    /// Reads the statistic from the card the source constant names and keeps it as the record's value; the
    /// record is recorded on the card and captured, so the activation's end removes it. A record that took
    /// a value over from another override already on the card does nothing.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (active.dataValue != 0)
            return;
        active.dataValue = Read(StatCard(card, source, game));
        game.CaptureTemporaryEffect(active);
        base.Apply(card, source, active, game);
    }

    public override int GetOverrideData(ActiveTrait active) => active.dataValue;

    /// <summary>The first flag set, in the order attack, armour-piercing, armour, health, cost; 0 when none is.</summary>
    private sbyte Read(Card statCard)
    {
        if (attack)
            return statCard.GetCurrentAttack(null, false);
        if (bypassDefense)
            return statCard.GetCurrentBypassDefense(null, false);
        if (defense)
            return statCard.GetCurrentDefense(false);
        if (health)
            return statCard.GetCurrentHealth(false);
        return command ? statCard.GetCurrentCost() : (sbyte)0;
    }

    /// <summary>
    /// The source; the card the trait's targeting effect marked for the source in this activation (the
    /// target itself when none did); or the target.
    /// </summary>
    private Card StatCard(Card card, Card source, CCG game) => statSource switch
    {
        fromSource => source,
        fromTraitTarget => game.GetTemporaryEffects().FirstOrDefault(a =>
            a?.GetTraitInfo() is { } effect && effect.TargetTrait() && Aura.IsSource(a, source))?.GetTraitTarget() ?? card,
        _ => card,
    };
}
