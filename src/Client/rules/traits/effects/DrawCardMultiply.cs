namespace CardClient.Rules;

/// <summary>Draws one deck card per card that a count finds (times the override when there is one).</summary>
public partial class DrawCardMultiply : DrawCardEffect
{
    public TraitTargeting countInfo = new();

    /// <summary>Always deck draws for the source's owner; the number of cards and the draw kind are not read.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (game.GetPlayer(source.OwnerIndex) is not { } player)
            return;
        var count = countInfo?.CalculateCount(active) ?? 0;
        var draws = count > 0 && Override(active) is { } value ? Stat8.Wrap(count * value) : Stat8.Wrap(count);
        DrawFromDeck(player, source.OwnerIndex, draws, game);
    }
}
