using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>An applied effect that writes down which card heard which event, into a list shared by a test.</summary>
internal sealed class HookProbe : BaseTraitEffect
{
    private readonly List<string> _heard;

    public HookProbe(List<string> heard, string name = "")
    {
        _heard = heard;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Ends its own application when it hears the end-of-turn step.</summary>
    public bool EndsAtEndTurn { get; init; }

    public override void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn, ActiveTrait active) => Heard(active);

    public override void NewTurn(ActiveTrait active, int playerIndex) => Heard(active);

    public override void EndTurn(ActiveTrait active, int playerIndex)
    {
        Heard(active);
        if (EndsAtEndTurn)
            active.GetTraitTarget()!.activeData!.activeTraits!.Remove(active);
    }

    public override void CardDeployed(Card deployed, ActiveTrait active) => Heard(active);

    public override void CardMoved(Card theCard, CardStack target, RegionEnum destination, RegionEnum origin, ActiveTrait active) => Heard(active);

    public override void CardDamaged(Card damagedCard, Card? source, ActiveTrait active) => Heard(active);

    public override void CardDied(Card deadCard, Card? source, ActiveTrait active) => Heard(active);

    private void Heard(ActiveTrait active) => _heard.Add(active.GetTraitTarget()!.instanceId + Name);
}
