/*
 * Holds a chosen index into a list of texts and lets the player change it through a temporary
 * popup. Value, SetValueWithoutNotify and a picked row all go through Set, which clamps the index,
 * refreshes the caption and decides whether listeners run. Show builds the popup and its blocker
 * as new nodes, and Hide destroys both, whether a pick, a press on the blocker or deactivation
 * called for it. Options is a plain list, so code that edits it must call RefreshShownValue to
 * update the caption.
 */
using System.Numerics;
using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

/// <summary>
/// A choice among text options. The caption shows the chosen option; a click opens a list made from
/// <see cref="Template"/> (a hidden node whose <see cref="ItemTemplate"/> row, with its
/// <see cref="ItemText"/> label and a button, is copied once per option, one under another) drawn over
/// everything, with a clear blocker behind it that closes the list when pressed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private const int ListSortOrder = 30000;
    [SerializedField] private int _value;
    private Node? _list;
    private Node? _blocker;

    public List<string> Options = new();
    public Label? CaptionText;
    public Node? Template;
    public Node? ItemTemplate;
    public Label? ItemText;
    public readonly UICallback<int> OnValueChanged = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list.Alive();

    /// <summary>The option rows of the open list, in order.</summary>
    public IReadOnlyList<Node> Items { get; private set; } = Array.Empty<Node>();

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>
    /// Listeners run only if the clamped index differs from the stored one. With three options,
    /// setting 7 stores 2; setting 7 again notifies nobody. An empty list stores 0.
    /// </summary>
    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        // Clamps again because Options may have shrunk since the index was stored; _value itself
        // stays as it was.
        if (CaptionText.Alive())
            CaptionText.Text = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : string.Empty;
    }

    protected internal override void OnActivate() => RefreshShownValue();

    /// <summary>
    /// The blocker hangs under the screen canvas and the list beside the template, so both must be
    /// removed explicitly.
    /// </summary>
    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
            Show();
    }

    public void Show()
    {
        if (IsExpanded || !Template.Alive() || !ItemTemplate.Alive() || World is null || Template.Parent is null)
            return;
        // Paths are taken from the templates and then looked up in the copies. They leave out the
        // starting node's own name, so renaming the list or a row does not break them. A null path
        // returns before anything is created.
        var itemPath = RelativePath(Template, ItemTemplate);
        var textPath = ItemText.Alive() ? RelativePath(ItemTemplate, ItemText.Node) : null;
        if (itemPath is null)
            return;

        _blocker = MakeBlocker();
        _list = World.Instantiate(Template, Template.Parent);
        _list.Name = "Dropdown List";
        var canvas = _list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = ListSortOrder;
        var row = _list.FindChild(itemPath)!;
        var height = LayoutSizes.Current(ItemTemplate, 1);
        var items = new List<Node>();
        for (var i = 0; i < Options.Count; i++)
        {
            var item = World.Instantiate(row, row.Parent);
            item.Name = $"Item {i}: {Options[i]}";
            // Offsets grow from the pattern row's position: at height 30, rows 0, 1 and 2 are
            // shifted by 0, 30 and 60.
            if (item.GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition += new Vector2(0f, i * height);
            if (textPath is not null && item.FindChild(textPath)?.GetComponent<Label>() is { } label)
                label.Text = Options[i];
            if (item.GetComponent<Toggle>() is { } toggle)
                toggle.SetIsOnWithoutNotify(i == _value);
            // Each listener needs its own copy, since closures share the loop variable and would
            // all see its final value.
            var index = i;
            item.GetComponent<Button>()?.OnClick.AddListener(() => Choose(index));
            items.Add(item);
        }
        // The pattern row sits exactly where option 0 does, so it is hidden once copied.
        row.SetActive(false);
        _list.SetActive(true);
        Items = items;
    }

    public void Hide()
    {
        if (_list.Alive())
            World?.Destroy(_list);
        if (_blocker.Alive())
            World?.Destroy(_blocker);
        _list = null;
        _blocker = null;
        Items = Array.Empty<Node>();
    }

    private void Choose(int index)
    {
        // Closes first, so a listener that reopens the dropdown keeps its new list.
        Hide();
        Value = index;
    }

    private Node MakeBlocker()
    {
        // Climbs to the nearest screen canvas, or to the topmost node if there is none.
        var screen = Node;
        while (screen.Parent is not null && screen.GetComponent<Canvas>() is not { IsScreenCanvas: true })
            screen = screen.Parent;
        var blocker = new Node("Dropdown Blocker");
        blocker.AddComponent<RectTransform>().SetInsets(0f, 0f, 0f, 0f);
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list, so the rows get the pointer before the blocker does.
        canvas.SortOrder = ListSortOrder - 1;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetParent(screen);
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>
    /// Joins the names below the ancestor: for a row inside "View" inside the ancestor, "View/Row".
    /// Null when the node is not under it.
    /// </summary>
    private static string? RelativePath(Node ancestor, Node node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(n.Name);
        }
        return null;
    }
}
