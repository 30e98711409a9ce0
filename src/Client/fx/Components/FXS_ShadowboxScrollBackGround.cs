using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// The scrolling background of a portrait diorama: finds the tile's portrait material (the last material
/// whose name holds "Portrait" on the last shown "PilotTile" or "TileColossarFrame" below its grandparent,
/// or its parent without one), gives the named textures the scale of <see cref="textureOffset"/> (x, y)
/// and then moves their offset from (z, w) by <see cref="ScrollSpeed"/> a second. Until the material is
/// found it looks again every frame. The tile's materials are used as they stand: the tile already holds
/// its own copy of its portrait material.
/// </summary>
public sealed class FXS_ShadowboxScrollBackGround : Component
{
    public Vector4 textureOffset;
    public Vector2 ScrollSpeed;
    public string[] textures = Array.Empty<string>();
    public Material? mat;
    public Node? tileGeo;
    public Vector2 offset;

    protected override void OnBegin() => SetBackGround();

    /// <summary>Looks for the tile and its portrait material.</summary>
    public void SetBackGround()
    {
        var parent = Node.Parent;
        if (parent is null)
            return;
        var root = parent.Parent ?? parent;
        Node? tile = null;
        foreach (var node in root.DescendantsAndSelf(includeInactive: false))
        {
            if (node != root && node.ActiveInHierarchy && node.Name is "PilotTile" or "TileColossarFrame")
                tile = node;
        }
        tileGeo = tile;
        mat = null;
        if (tile?.GetComponent<Renderer>() is { } renderer)
        {
            foreach (var m in renderer.SharedMaterials)
            {
                if (m is not null && m.Name.Contains("Portrait", StringComparison.Ordinal))
                    mat = m;
            }
        }
        offset = new Vector2(textureOffset.Z, textureOffset.W);
        if (mat is null)
            return;
        foreach (var texture in textures)
            mat.SetTextureScale(texture, new Vector2(textureOffset.X, textureOffset.Y));
    }

    protected override void Tick()
    {
        if (mat is null)
        {
            SetBackGround();
            return;
        }
        offset += ScrollSpeed * World!.Runtime.Clock.DeltaTime;
        foreach (var texture in textures)
            mat.SetTextureOffset(texture, offset);
    }
}
