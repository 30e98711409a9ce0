using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>
/// The cards of the pieces sample, one of each card type of a rule set, each made twice (the docked and
/// the undocked piece show cards of their own): on the board the pilot has lost health and the Colossar
/// carries the attack aura of a support unit.
/// </summary>
internal static class SampleCards
{
    public const int Pilot = 202;
    public const int Colossar = 211;
    public const int Support = 220;
    public const int Burn = 300;
    public const int Secret = 310;
    public const int Commander = 101;
    public const int Resource = 600;
    private const int AuraTrait = 500;

    public sealed record Sample(Card Docked, Card OnBoard);

    public static IReadOnlyList<Sample> Make(CardsRuleset rules)
    {
        var samples = new List<Sample>();
        var nextId = 1;
        Card Make(int templateId)
        {
            var card = rules.GetCardTemplate(templateId, 1)?.GenerateCard(rules)
                ?? throw new InvalidOperationException($"The rule set has no card {templateId}");
            card.Setup();
            card.instanceId = nextId++;
            return card;
        }

        foreach (var id in new[] { Pilot, Colossar, Support, Burn, Secret, Commander, Resource })
            samples.Add(new Sample(Make(id), Make(id)));

        if (samples[0].OnBoard.activeData is ActiveEntityCardData hurt)
            hurt.currentHealth = 1;
        var beacon = samples[2].OnBoard;
        if (rules.GetTraitEffectsList(AuraTrait) is [var aura, ..] && samples[1].OnBoard.activeData is { } buffed)
        {
            var active = new ActiveTrait();
            active.Init(aura, samples[1].OnBoard, beacon, aura.durationData);
            buffed.activeTraits ??= new List<ActiveTrait>();
            buffed.activeTraits.Add(active);
        }
        foreach (var commander in new[] { samples[5].Docked, samples[5].OnBoard })
        {
            if (commander is CommanderCard card)
                card.SetPlayer(new Player { resources = { health = 14, maxHealth = 20 } });
        }
        return samples;
    }
}
