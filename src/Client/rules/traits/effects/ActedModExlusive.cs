namespace CardClient.Rules;

/// <summary>After its card acts, gives back the two other actions.</summary>
public partial class ActedModExlusive : BaseTraitEffect
{
    /// <summary>Not read.</summary>
    public bool deploy;

    public bool attack;
    public bool move;
    public bool activate;
}
