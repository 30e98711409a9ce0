namespace CardClient.Rules;

/// <summary>Draws cards for the owner of the acting card.</summary>
public partial class DrawCardEffect : BaseTraitEffect
{
    public sbyte numberOfCards = 1;
    /// <summary>A deck draw; otherwise one support draw.</summary>
    public bool regularDraw = true;
}
