/*
 * Keeps a scrolled list of text buttons and tracks which one is selected. The item nodes under
 * ListRoot are the list itself; no separate collection of texts exists, so they are read back from
 * the labels. Clicks and requests by text both end in SelectByButton, which stores the text, tells
 * the listener and moves the highlight. Owner must be set before items are added, because it
 * supplies their template, and before the height is set, because it supplies the screen height.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// A header above a scrolled list of text items, one of them selected. A selection asked for by text
/// (<see cref="SelectItem"/>) is made in the next frame in which the list has items.
/// </summary>
public sealed class DebugMenuSelectableList : Component
{
    public const float MinPanelHeight = 20f;
    public const int DefaultItemFontSize = 16;

    public Label? HeaderText;
    public RectTransform? ScrollPanel;
    public Node? ListRoot;
    public Color UnselectedColor = new(0.2f, 0.2f, 0.3f, 1f);
    public Color SelectedColor = new(0.45f, 0.35f, 0.8f, 1f);

    private Action<string>? itemSelected;
    private int itemFontSize = DefaultItemFontSize;
    private Button? selectedButton;
    /// <summary>
    /// The text waiting for Tick, or null when nothing is asked for. ClearList leaves it alone, so
    /// a request may be made before the list is filled or refilled.
    /// </summary>
    private string? pendingSelection;

    public DebugMenuManager? Owner { get; set; }

    public string SelectedTextItem { get; private set; } = string.Empty;

    /// <summary>
    /// A destroyed button reads as null here, so the recolouring code goes through this property
    /// and not the field.
    /// </summary>
    public Button? SelectedButton => selectedButton.Alive() ? selectedButton : null;

    /// <summary>The item texts in list order.</summary>
    public IReadOnlyList<string> ItemTexts =>
        ListRoot.Alive()
            ? ListRoot.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? string.Empty).ToList()
            : Array.Empty<string>();

    /// <summary>The item nodes in list order.</summary>
    public IReadOnlyList<Node> Items => ListRoot.Alive() ? ListRoot.Children.Where(c => !c.IsDestroyed).ToList() : Array.Empty<Node>();

    public void SetHeaderText(string text)
    {
        if (HeaderText.Alive())
            HeaderText.Text = text;
    }

    public void SetItemSelectedAction(Action<string>? action) => itemSelected = action;

    public void SetListFontSize(int size) => itemFontSize = size;

    public void SetItemList(IEnumerable<string> texts)
    {
        ClearList();
        foreach (var text in texts)
            AddItem(text);
    }

    /// <summary>
    /// Clears the selection without telling the listener, then removes the items.
    /// </summary>
    public void ClearList()
    {
        SelectedTextItem = string.Empty;
        if (SelectedButton is { } old)
            old.ColorizeBackground(UnselectedColor);
        selectedButton = null;
        if (!ListRoot.Alive())
            return;
        // Detaching an item changes Children, so the loop runs over a copy.
        foreach (var item in ListRoot.Children.ToArray())
        {
            // Detached first, the item is out of Children and so out of Items and ItemTexts,
            // whenever its destruction takes effect.
            item.SetParent(null);
            World?.Destroy(item);
        }
    }

    public void AddItem(string text)
    {
        if (Owner?.TextListItemBlueprint is not { } template || !ListRoot.Alive())
            return;
        var item = World!.Instantiate(template.Root, ListRoot);
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        if (item.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = text;
            // The size is read once, when the item is made; SetListFontSize does not touch
            // existing items.
            label.FontSize = itemFontSize;
        }
        if (item.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            button.ColorizeBackground(UnselectedColor);
            button.OnClick.AddListener(() => SelectByButton(button));
        }
    }

    /// <summary>Asks for the item of exactly that text to be selected in the next frame with items.</summary>
    public void SelectItem(string text) => pendingSelection = text;

    /// <summary>
    /// The listener runs before the highlight moves: during the call SelectedTextItem is already
    /// the new text while SelectedButton is still the old button. Selecting the selected item again
    /// tells the listener again.
    /// </summary>
    public void SelectByButton(Button button)
    {
        if (button.Node.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            SelectedTextItem = label.Text;
            itemSelected?.Invoke(label.Text);
        }
        // The old button is reset before the new one is coloured, so choosing the same button
        // twice still leaves it highlighted.
        if (SelectedButton is { } previous)
            previous.ColorizeBackground(UnselectedColor);
        selectedButton = button;
        button.ColorizeBackground(SelectedColor);
    }

    /// <summary>The scroll panel's height: the fraction of the screen's, at least 20 units; the list's minimum height adds the header's.</summary>
    public void SetHeightPct(float fraction)
    {
        // On a 600-unit screen 0.3 gives 180, and with a 30-unit header the list asks for 210. A
        // fraction of 0.01 gives 6 and is raised to 20, as is the 0 that results without an owner.
        var height = MathF.Max(MinPanelHeight, fraction * (Owner?.Height ?? 0f));
        ScrollPanel?.SetSizeWithCurrentAnchors(1, height);
        if (GetComponent<LayoutElement>() is { } element)
        {
            var header = HeaderText?.Node.Parent?.GetComponent<RectTransform>()?.Size.Y ?? 0f;
            element.MinHeight = height + header;
            element.PreferredHeight = height + header;
        }
    }

    protected override void Tick()
    {
        if (pendingSelection is not { } wanted || Items.Count == 0)
            return;
        // Dropped before the search, so a text that is not found warns once and not in every
        // frame, and a new request made by the listener is kept for a later frame.
        pendingSelection = null;
        foreach (var item in Items)
        {
            // The match is exact and case-sensitive, and the first of several equal texts wins.
            if (item.GetComponentInChildren<Label>(includeInactive: true) is not { } label || label.Text != wanted)
                continue;
            if (label.Node.GetComponentInParent<Button>() is { } button)
            {
                SelectByButton(button);
                return;
            }
            // An item with the right text but no button ends the search and is reported below like
            // a missing one.
            break;
        }
        GameDebug.Warning("Could not find item with text: " + wanted + "   -- check case and contents!");
    }
}
