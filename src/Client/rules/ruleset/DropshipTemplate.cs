namespace CardClient.Rules;

/// <summary>The shape of a dropship (a deck): its main slots, its support slots and its commander slot.</summary>
public partial class DropshipTemplate
{
    public int dropshipId;

    /// <summary>The number of main slots.</summary>
    public sbyte maxSize;

    public sbyte supportCount;
    public sbyte maxIndividualPilot;
    public sbyte maxIndividualOther;
    public bool requiresCommander;
}
