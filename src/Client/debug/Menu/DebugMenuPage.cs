/*
 * Builds one debug menu page by copying templates into columns and handing the finished widgets
 * back to the caller. Owner has to be assigned first, because the templates and the font scale
 * come from that menu and its setter makes the first column. The widget methods go through Place,
 * which puts the copy into the current column, so a caller finishes one column before it calls
 * AddNewColumn for the next. Without an owner, a template or a live column they return null
 * instead of throwing. Open and Close switch the page's node and then run the page's own actions.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// One page of the menu: columns side by side, each a scrolling stack of widgets. Widgets go into the
/// current column, the one added last.
/// </summary>
public sealed class DebugMenuPage : Component
{
    public const float MinColumnShare = 0.05f;

    public static readonly Color OddColumnColor = new(0.15f, 0f, 0.4f, 0.66f);
    public static readonly Color EvenColumnColor = new(0.16f, 0.05f, 0.5f, 0.66f);

    public Node? ColumnsRoot;
    public string DisplayName = string.Empty;

    private readonly List<Node> columns = new(5);
    private DebugMenuManager? owner;
    /// <summary>
    /// Set by AddNewColumn alone; Place returns null while it is null or its node is destroyed.
    /// </summary>
    private Node? currentColumnPanel;

    public Action? OnOpenAction { get; set; }
    public Action? OnCloseAction { get; set; }

    /// <summary>The menu the page belongs to; setting it adds a full-width column.</summary>
    public DebugMenuManager? Owner
    {
        get => owner;
        set
        {
            // The field is set before the column is made, because AddNewColumn takes its template
            // from it. Each assignment of a menu adds a column, so a second one would leave the
            // first with a share of 0.05.
            owner = value;
            AddNewColumn(1f);
        }
    }

    public IReadOnlyList<Node> Columns => columns;

    /// <summary>Where new widgets go: the scrolled content of the current column.</summary>
    public Node? CurrentColumnPanel => currentColumnPanel;

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>The flexible width share of a column.</summary>
    public static float ShareOf(Node column) => column.GetComponent<LayoutElement>()?.FlexibleWidth ?? 0f;

    /// <summary>
    /// The node is activated before the action runs, so the action works on an active page. There
    /// is no check for an already open page: a second call runs the action again.
    /// </summary>
    public void Open()
    {
        Node.SetActive(true);
        OnOpenAction?.Invoke();
    }

    public void Close()
    {
        Node.SetActive(false);
        OnCloseAction?.Invoke();
    }

    protected override void OnBegin()
    {
        Node.GetComponent<RectTransform>()?.SetInsets(0f, 0f, 0f, 0f);
        foreach (var column in columns)
            column.GetComponent<RectTransform>()?.SetInsets(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// A new column of the width share (held to 0.05..1) becomes the current one; the first column gives
    /// up that share, down to 0.05.
    /// </summary>
    public Node? AddNewColumn(float preferredWidthShare)
    {
        // On failure the current column stays as it was, so later widgets still go there.
        if (owner?.VertColumnBlueprint is not { } template || !ColumnsRoot.Alive())
            return null;
        // With a first column at 1, adding 0.85 leaves it 1 - 0.85 = 0.15; adding 0.3 after that
        // leaves it 0.05 instead of -0.15. Columns in between give up nothing, so the shares can
        // add up to more than 1, here 0.05 + 0.85 + 0.3 = 1.2.
        var share = Math.Clamp(preferredWidthShare, MinColumnShare, 1f);
        if (columns.Count > 0 && columns[0].GetComponent<LayoutElement>() is { } first)
            first.FlexibleWidth = MathF.Max(MinColumnShare, first.FlexibleWidth - share);
        var column = World!.Instantiate(template.Root, ColumnsRoot);
        // A template without a scroll area or content still works: widgets then go straight under
        // the column node.
        currentColumnPanel = column.GetComponent<ScrollRect>()?.Content?.Node ?? column;
        // The name uses the count before the column is added and the colour below the count after
        // it, so the first column is Column0 with the odd colour.
        column.Name = "Column" + columns.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        columns.Add(column);
        if (column.GetComponent<LayoutElement>() is { } element)
            element.FlexibleWidth = share;
        if (column.GetComponent<Image>() is { } image)
            image.Color = columns.Count % 2 == 1 ? OddColumnColor : EvenColumnColor;
        else
            GameDebug.Warning("Trying to colorize a column that has no Image component!");
        column.GetComponent<RectTransform>()?.SetInsets(0f, 0f, 0f, 0f);
        return column;
    }

    public DebugMenuButton? AddButton(string labelText, Action pressed) => AddButton(labelText, pressed, null, null);

    public DebugMenuButton? AddButton(string labelText, Action<object?> pressed, object? context) => AddButton(labelText, null, pressed, context);

    /// <summary>
    /// Both public overloads end here with one of the two actions null; the contextual one wins if
    /// both are given.
    /// </summary>
    private DebugMenuButton? AddButton(string labelText, Action? plain, Action<object?>? contextual, object? context)
    {
        // A widget back from Place proves that owner is set, since its template was read through
        // owner; the owner! below relies on that.
        if (Place<DebugMenuButton>(owner?.ButtonBlueprint) is not { } button)
            return null;
        button.Owner = owner;
        button.SetFontSize(owner!.GetIdealFontSize(DebugMenuManager.NORMALIZED_BUTTON_FONT_SIZE));
        button.SetLabel(labelText);
        if (contextual is not null)
            button.SetPressedAction(contextual, context);
        else if (plain is not null)
            button.SetPressedAction(plain);
        return button;
    }

    /// <summary>A text field; a height fraction above 0 sets its minimum height as a fraction of the screen's.</summary>
    public DebugMenuTextField? AddTextField(float minHeightPct, string text)
    {
        if (Place<DebugMenuTextField>(owner?.TextFieldBlueprint) is not { } field)
            return null;
        // Owner goes in before the height, because SetMinHeight multiplies its fraction by the
        // owner's Height.
        field.Owner = owner;
        field.SetFontSize(owner!.GetIdealFontSize(DebugMenuManager.NORMALIZED_TEXT_FIELD_FONT_SIZE));
        if (minHeightPct > 0f)
            field.SetMinHeight(minHeightPct);
        field.SetText(text);
        return field;
    }

    public DebugMenuTextField? AddTextField(string text) => AddTextField(0f, text);

    public DebugMenuInputField? AddInputField(string placeholderText, Action<string>? editComplete)
    {
        if (Place<DebugMenuInputField>(owner?.InputFieldBlueprint) is not { } field)
            return null;
        field.Owner = owner;
        field.SetEditCompleteAction(editComplete);
        field.SetPlaceholderText(placeholderText);
        field.SetFontSize(owner!.GetIdealFontSize(DebugMenuManager.NORMALIZED_INPUT_FIELD_FONT_SIZE));
        return field;
    }

    public DebugMenuSelectableList? AddSelectableList(string headerText, string[] items, Action<string>? itemSelected, float heightPct)
    {
        if (Place<DebugMenuSelectableList>(owner?.SelectableListBlueprint) is not { } list)
            return null;
        // The order matters: SetItemList creates the items at once, taking their template from
        // Owner and their size from the list font size, so both must be set before it. A later
        // font size would reach new items only.
        list.Owner = owner;
        list.SetHeaderText(headerText);
        list.SetItemSelectedAction(itemSelected);
        list.SetListFontSize(owner!.GetIdealFontSize(DebugMenuManager.NORMALIZED_LIST_ITEM_FONT_SIZE));
        list.SetItemList(items);
        list.SetHeightPct(heightPct);
        return list;
    }

    // A copy of the widget's template at the end of the current column, at unit scale.
    private T? Place<T>(Engine.Content.Template? template) where T : class
    {
        if (template is null || !currentColumnPanel.Alive())
            return null;
        var node = World!.Instantiate(template.Root, currentColumnPanel);
        node.Transform.LocalScale = System.Numerics.Vector3.One;
        // The widget may sit on the template's root or deeper, even on an inactive node.
        var widget = node.GetComponent<T>() ?? node.GetComponentInChildren<T>(includeInactive: true);
        if (widget is null)
        {
            GameDebug.Error("The debug menu's template {0} has no {1}", template.Name, typeof(T).Name);
            // A copy without the expected component is removed, so that no dead widget stays in
            // the column.
            World.Destroy(node);
        }
        return widget;
    }
}
