/*
 * Shows the used amounts of a CurrencyBlock as a row of CurrencyDisplayItem components.
 * ShowCurrency walks DisplayOrder and refills the items in _items from the front, MakeItem
 * instantiates the template when that list runs short, and surplus items are destroyed from the
 * end.
 */
using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Shell;

/// <summary>A row of the amounts a block uses, in <see cref="DisplayOrder"/>, one item per amount.</summary>
public sealed class CurrencyBar : Component
{
    public CurrencyType[] DisplayOrder = { CurrencyType.Credits, CurrencyType.Supplies, CurrencyType.Tokens, CurrencyType.Intel };
    public Template? CurrencyItemBlueprint;
    public Node? CurrencyItemAttach;

    private readonly List<CurrencyDisplayItem> _items = new();

    public IReadOnlyList<CurrencyDisplayItem> Items => _items;

    public bool HasItems() => _items.Count > 0;

    public void ShowCurrency(CurrencyBlock block)
    {
        var next = 0;
        foreach (var type in DisplayOrder)
        {
            if (!block.UsesCurrency(type))
                continue;
            // MakeItem appends to _items itself, so after a success the index next is valid; a
            // failure ends the row early.
            if (next == _items.Count && MakeItem() is not { } made)
                break;
            _items[next++].ShowCurrency(type, block.GetCurrencyAmount(type));
        }
        // A bar of three items given only credits 100 and tokens 5 refills the first two and drops
        // the third here.
        while (_items.Count > block.NumUsedCurrencies())
        {
            var last = _items[^1];
            _items.RemoveAt(_items.Count - 1);
            if (last.Alive())
                World?.Destroy(last.Node);
        }
    }

    private CurrencyDisplayItem? MakeItem()
    {
        if (CurrencyItemBlueprint is null || World is not { } world)
            return null;
        var node = CurrencyItemBlueprint.Instantiate(world, CurrencyItemAttach ?? Node);
        node.SetActive(true);
        if (node.GetComponentInChildren<CurrencyDisplayItem>(includeInactive: true) is not { } item)
        {
            GameDebug.Error("The currency item template {0} has no CurrencyDisplayItem", CurrencyItemBlueprint.Name);
            world.Destroy(node);
            return null;
        }
        _items.Add(item);
        return item;
    }
}
