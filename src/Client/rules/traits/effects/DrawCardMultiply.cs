namespace CardClient.Rules;

/// <summary>Draws one deck card per card that a count finds.</summary>
public partial class DrawCardMultiply : DrawCardEffect
{
    public TraitTargeting countInfo = new();
}
