namespace CardClient.Rules;

/// <summary>Gives actions back to its card, at once or after the card acts.</summary>
public partial class ActedModPassive : BaseTraitEffect
{
    public bool deploy;
    public bool attack;
    public bool move;
    public bool activate;
}
