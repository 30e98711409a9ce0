using System.Globalization;
using CardClient.Engine;
using CardClient.Pieces;

namespace CardClient.Debug;

/// <summary>
/// "Portrait Backgrounds": the background preview on the menu's buttons. The backgrounds are the portraits
/// of the loaded portrait bundle, each with a marker node as its shadow box; the preview goes onto the
/// portrait of a unit tile on the board, the next one at each press.
/// </summary>
public sealed class PortraitBackgroundsDebugViewer : DebugViewer<PortraitBackgroundsDebugViewer>
{
    public const string PAGE_NAME = "Portrait Backgrounds";
    public const string PortraitBundle = "portraitbase";
    public const string PortraitFolder = "Portraits/";

    private DebugMenuTextField? statusField;
    private int tileIndex = -1;

    public override string PageName => PAGE_NAME;

    /// <summary>The switcher on the viewer's node, made when missing.</summary>
    public bgSwitcher Switcher => GetComponent<bgSwitcher>() ?? Node.AddComponent<bgSwitcher>();

    public string Status => statusField?.Text ?? string.Empty;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Up", () =>
        {
            Switcher.Up();
            ShowStatus();
        });
        page.AddButton("Down", () =>
        {
            Switcher.Down();
            ShowStatus();
        });
        page.AddButton("Preview on the next board tile", NextTile);
        page.AddNewColumn(0.6f);
        statusField = page.AddTextField(0.3f, string.Empty);
        page.OnOpenAction = () =>
        {
            if (Switcher.backGrounds.Count == 0)
                TakeBackgrounds(PortraitTextures());
            ShowStatus();
        };
    }

    /// <summary>Backgrounds to preview, each with a shadow box of its own under the viewer; the first is shown.</summary>
    public void TakeBackgrounds(IEnumerable<Texture> textures)
    {
        var switcher = Switcher;
        foreach (var box in switcher.shadowBoxes)
            World!.Destroy(box);
        switcher.backGrounds = textures.ToList();
        switcher.shadowBoxes = switcher.backGrounds.Select((t, i) =>
        {
            var box = new Node("ShadowBox" + i.ToString(CultureInfo.InvariantCulture));
            box.SetParent(Node);
            box.SetActive(i == 0);
            return box;
        }).ToList();
        switcher.cnt = 0;
    }

    private IEnumerable<Texture> PortraitTextures()
    {
        var bundle = World!.Runtime.Bundles.Loaded.FirstOrDefault(b => string.Equals(b.Name, PortraitBundle, StringComparison.OrdinalIgnoreCase));
        if (bundle is null)
            return Array.Empty<Texture>();
        return bundle.AssetNames
            .Where(n => bundle.PathOf(n)?.Contains(PortraitFolder, StringComparison.Ordinal) == true)
            .Select(bundle.LoadAsset).OfType<Texture>().ToList();
    }

    private void NextTile()
    {
        var tiles = World!.LiveComponents.OfType<TileView>().Where(t => t.Node.ActiveInHierarchy && t.PortraitMeshRenderer.Alive()).ToList();
        if (tiles.Count == 0)
        {
            Switcher.tile = null;
            statusField?.SetText("No unit tile is on the board.");
            return;
        }
        tileIndex = (tileIndex + 1) % tiles.Count;
        Switcher.tile = tiles[tileIndex].PortraitMeshRenderer!.Node;
        ShowStatus();
    }

    private void ShowStatus()
    {
        var switcher = Switcher;
        var shown = switcher.Chosen is { } chosen
            ? string.Format(CultureInfo.InvariantCulture, "Background {0} of {1}: {2}", switcher.cnt + 1, switcher.backGrounds.Count, chosen.Name)
            : "No portrait backgrounds are loaded.";
        var tile = switcher.tile.Alive() ? switcher.tile.Path : "none (press \"Preview on the next board tile\")";
        statusField?.SetText(shown + "\nTile: " + tile);
    }
}
