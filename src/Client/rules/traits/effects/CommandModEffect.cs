namespace CardClient.Rules;

/// <summary>Gives command points to the owner of its target.</summary>
public partial class CommandModEffect : BaseTraitEffect
{
    public sbyte points;
}
