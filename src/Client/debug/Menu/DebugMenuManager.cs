using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// The developer menu: a full-screen overlay with a control bar above a stack of pages, the first a table
/// of contents. It exists only where a scene carries it (the debug scene, loaded with "--debug-menu"), keeps
/// itself and its menu across scene loads, and shows and hides on F1.
/// </summary>
public sealed partial class DebugMenuManager : SingletonComponent<DebugMenuManager>
{
    public const float FONT_SIZE_REFERENCE_PIXELS = 600.0f;
    public const int NORMALIZED_BUTTON_FONT_SIZE = 12;
    public const int NORMALIZED_LIST_ITEM_FONT_SIZE = 12;
    public const int NORMALIZED_INPUT_FIELD_FONT_SIZE = 12;
    public const int NORMALIZED_TEXT_FIELD_FONT_SIZE = 10;
    public const string TABLE_OF_CONTENTS_PAGE_NAME = "TOC";

    /// <summary>The name of the contents page the menu makes for itself.</summary>
    public const string ContentsPageName = "Table of Contents";

    /// <summary>The scene node the menu goes under.</summary>
    public const string PopupCanvasName = "PopupCanvas";

    public const string RootName = "DebugMenuRoot";

    /// <summary>The resource folder of the menu's templates.</summary>
    public const string TemplateFolder = "DebugMenu/";

    private readonly List<DebugMenuPage> pages = new(20);
    private Canvas? parentCanvas;
    private DebugMenuRoot? menuRoot;
    private DebugMenuPage? contentsPage;
    private int currentPageIndex = -1;
    private bool visible;

    public Template? PageBlueprint { get; set; }
    public Template? VertColumnBlueprint { get; set; }
    public Template? ButtonBlueprint { get; set; }
    public Template? TextFieldBlueprint { get; set; }
    public Template? InputFieldBlueprint { get; set; }
    public Template? SelectableListBlueprint { get; set; }
    public Template? TextListItemBlueprint { get; set; }
    public Template? CardGiverBlueprint { get; set; }
    public Template? CurrencyGiverBlueprint { get; set; }
    public Template? ScreenResolutionBlueprint { get; set; }

    /// <summary>Hears every change of the menu's visibility; a failure inside it is swallowed.</summary>
    public Action<bool>? OnVisibilityToggleAction { get; set; }

    /// <summary>Asked once a frame; true flips the menu's visibility.</summary>
    public VisibilityToggleQuery? VisibilityQueryFunc { get; set; }

    public delegate bool VisibilityToggleQuery();

    public DebugMenuRoot? Root => menuRoot.Alive() ? menuRoot : null;

    public DebugMenuPage? ContentsPage => contentsPage;

    public IReadOnlyList<DebugMenuPage> Pages => pages;

    public int CurrentPageIndex => currentPageIndex;

    public DebugMenuPage? CurrentPage => currentPageIndex >= 0 && currentPageIndex < pages.Count ? pages[currentPageIndex] : null;

    /// <summary>The width of the parent canvas's rectangle in canvas units (0 without one).</summary>
    public float Width => parentCanvas.Alive() && parentCanvas.GetComponent<RectTransform>() is { } rt ? rt.Size.X : 0f;

    /// <summary>The height of the parent canvas's rectangle in canvas units (0 without one).</summary>
    public float Height => parentCanvas.Alive() && parentCanvas.GetComponent<RectTransform>() is { } rt ? rt.Size.Y : 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        var world = World!;
        LoadTemplates(world);
        if (Load(world, "DebugMenuEmptyUI") is { } rootTemplate)
        {
            var rootNode = world.Instantiate(rootTemplate.Root, scene: Node.Scene);
            rootNode.Name = RootName;
            menuRoot = rootNode.GetComponent<DebugMenuRoot>();
            menuRoot?.ControlBar?.Connect();
        }
        ShouldBeVisible = false;
        if (world.Find(PopupCanvasName, includeInactive: true) is { } canvas)
            AttachUnderCanvas(canvas);
        if (menuRoot.Alive())
            world.KeepAcrossLoads(menuRoot.Node);
        VisibilityQueryFunc = () => world.Runtime.Input.KeyPressedThisFrame(Key.F1);
        // Last: moving the node brings its viewers to life, and they build their pages on the menu made above.
        world.KeepAcrossLoads(Node);
    }

    protected override void Tick()
    {
        if (VisibilityQueryFunc?.Invoke() == true)
            ShouldBeVisible = !visible;
    }

    /// <summary>
    /// Whether the menu shows. A change opens or closes the current page, except the contents page, then
    /// tells <see cref="OnVisibilityToggleAction"/>.
    /// </summary>
    public bool ShouldBeVisible
    {
        get => visible;
        set
        {
            if (menuRoot.Alive())
                menuRoot.Node.SetActive(value);
            var changed = visible != value;
            visible = value;
            if (changed && currentPageIndex >= 1 && currentPageIndex < pages.Count)
            {
                if (value)
                    pages[currentPageIndex].Open();
                else
                    pages[currentPageIndex].Close();
            }
            try
            {
                OnVisibilityToggleAction?.Invoke(value);
            }
            catch (Exception)
            {
                // A listener's failure must not stop the toggle.
            }
        }
    }

    /// <summary>floor(Height / 600 x reference + 0.5): sizes chosen for a 600-unit screen scaled to this one.</summary>
    public int GetIdealFontSize(int referenceFontSize) =>
        (int)MathF.Floor(Height / FONT_SIZE_REFERENCE_PIXELS * referenceFontSize + 0.5f);

    /// <summary>
    /// Puts the menu under a scene node and takes the first canvas from the menu upward as its own; the
    /// first time, the contents page is made and shown.
    /// </summary>
    public void AttachUnderCanvas(Node parent)
    {
        parentCanvas = null;
        if (menuRoot.Alive())
        {
            menuRoot.Node.SetParent(parent);
            menuRoot.Node.GetComponent<RectTransform>()?.SetInsets(0f, 0f, 0f, 0f);
            for (var node = menuRoot.Node; node is not null && parentCanvas is null; node = node.Parent)
                parentCanvas = node.GetComponent<Canvas>();
        }
        if (contentsPage is not null)
            return;
        contentsPage = CreateNewPage(ContentsPageName, addToTOC: true);
        if (contentsPage is not null)
            GoToPage(contentsPage);
    }

    private void LoadTemplates(World world)
    {
        PageBlueprint = Load(world, "DebugMenuEmptyPage");
        VertColumnBlueprint = Load(world, "DebugMenuEmptyVerticalColumn");
        ButtonBlueprint = Load(world, "DebugMenuButtonTemplate");
        TextFieldBlueprint = Load(world, "DebugMenuScrollingTextField");
        InputFieldBlueprint = Load(world, "DebugMenuInputFieldTemplate");
        SelectableListBlueprint = Load(world, "DebugMenuSelectableList");
        TextListItemBlueprint = Load(world, "DebugMenuSelectableListItem");
        CardGiverBlueprint = Load(world, "CardGiverCanvas");
        CurrencyGiverBlueprint = Load(world, "DebugCurrencyGiver");
        ScreenResolutionBlueprint = Load(world, "DebugScreenResolution");
    }

    private static Template? Load(World world, string name)
    {
        if (world.Runtime.Resources.Assets.Load<Template>(TemplateFolder + name) is { } template)
            return template;
        GameDebug.Error("The debug menu's template {0} is missing from the resources", name);
        return null;
    }
}
