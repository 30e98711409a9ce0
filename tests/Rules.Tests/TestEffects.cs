using CardClient.Rules;

namespace CardClient.Tests.Rules;

/// <summary>An effect that answers a fixed command modifier, to probe the cost sum without the effect rules.</summary>
internal sealed class FixedCommandMod : BaseTraitEffect
{
    public FixedCommandMod(sbyte mod) => Mod = mod;

    public sbyte Mod { get; }

    public override sbyte GetCommandMod(ActiveTrait active) => Mod;
}

/// <summary>An effect that records how it was bound after loading.</summary>
internal sealed class RecordingEffect : BaseTraitEffect
{
    public List<(Card? Card, Card? Source, ActiveTrait Active, CCG? Game)> Inits { get; } = new();

    public override void Init(Card? card, Card? source, ActiveTrait active, CCG? game) => Inits.Add((card, source, active, game));
}

internal static class CardTestExtensions
{
    /// <summary>Applies <paramref name="effect"/> to the card as an application of its own.</summary>
    public static ActiveTrait Apply(this Card card, BaseTraitEffect effect)
    {
        var active = new ActiveTrait();
        active.Init(effect, card, card, effect.durationData);
        card.activeData!.activeTraits!.Add(active);
        return active;
    }
}
