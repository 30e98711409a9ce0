using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Debug;

/// <summary>
/// Previews portrait backgrounds on a tile: "Up" and "Down" step through the backgrounds, wrapping at
/// both ends, and show the shadow box of the one chosen; every frame each shown shadow box's background
/// goes onto the tile's portrait materials as their "_MainTex".
/// </summary>
public sealed class bgSwitcher : Component
{
    public const string TextureProperty = "_MainTex";

    /// <summary>The parts of the material names that take the background: the portrait stencils of tiles and card concepts.</summary>
    public static readonly string[] PreviewMaterialNames = { "Tile_PortraitStencil", "CardConcept01", "TilePortrait" };

    public List<Texture> backGrounds = new();
    public List<Node> shadowBoxes = new();
    public Node? tile;
    public int cnt;

    public void Up()
    {
        cnt--;
        if (cnt < 0)
            cnt = Math.Max(0, backGrounds.Count - 1);
        ShowChosen();
    }

    public void Down()
    {
        cnt++;
        if (cnt >= backGrounds.Count)
            cnt = 0;
        ShowChosen();
    }

    /// <summary>The background now chosen; none without backgrounds.</summary>
    public Texture? Chosen => cnt >= 0 && cnt < backGrounds.Count ? backGrounds[cnt] : null;

    private void ShowChosen()
    {
        foreach (var box in shadowBoxes)
        {
            if (box.Alive())
                box.SetActive(false);
        }
        if (cnt >= 0 && cnt < shadowBoxes.Count && shadowBoxes[cnt].Alive())
            shadowBoxes[cnt].SetActive(true);
    }

    protected override void Tick()
    {
        if (!tile.Alive() || tile.GetComponent<Renderer>() is not { } renderer)
            return;
        for (var i = 0; i < shadowBoxes.Count && i < backGrounds.Count; i++)
        {
            if (!shadowBoxes[i].Alive() || !shadowBoxes[i].ActiveSelf)
                continue;
            foreach (var material in renderer.Materials)
            {
                if (material is not null && PreviewMaterialNames.Any(n => material.Name.Contains(n, StringComparison.Ordinal)))
                    material.SetTexture(TextureProperty, backGrounds[i]);
            }
        }
    }
}
