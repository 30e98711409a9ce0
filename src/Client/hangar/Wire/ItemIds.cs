namespace CardClient.Hangar;

/// <summary>The body of a dropship save: the instance id of the card in every slot, in slot order (0 for an empty slot).</summary>
public sealed class ItemIds
{
    public int[] instanceIds = Array.Empty<int>();
}
