using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;
using CardClient.Pieces;

namespace CardClient.PvE;

/// <summary>
/// A place on a canvas that shows a card piece. Pieces are 3D nodes, drawn beneath every canvas, so the
/// piece is not parented here: each frame it is put where the place is on screen, at <see cref="Depth"/>
/// before the mission screen's camera, facing it and as high as the place. It shows only while the place
/// shows (its views faded in), and goes back to the pool with <see cref="Clear"/>.
/// </summary>
public sealed class PieceAnchor : Component
{
    /// <summary>The piece's own height at scale 1 (a card face 2.7, a unit tile 1.9).</summary>
    public float PieceHeight = 2.7f;

    /// <summary>The distance from the camera.</summary>
    public float Depth = 14f;

    /// <summary>The share of the place's height the piece fills.</summary>
    public float Fill = 1f;

    /// <summary>How much nearer the camera than <see cref="Depth"/> the piece comes (a selected reward).</summary>
    public float Nearer;

    private TokenView? _piece;
    private Vector3 _tilt;
    private Vector3 _tiltTarget;

    // A piece the screen has already handed back (its card holder swept as the screen goes) is not held any more.
    public TokenView? Piece => _piece.Alive() && !_piece.IsRetired ? _piece : null;

    /// <summary>Shows the piece here in place of the one shown (which goes back to the pool).</summary>
    public void Hold(TokenView? piece)
    {
        if (!ReferenceEquals(piece, _piece))
            Clear();
        _piece = piece;
        Place();
    }

    /// <summary>The piece is no longer shown here, and stays with the caller.</summary>
    public TokenView? Release()
    {
        var piece = Piece;
        _piece = null;
        return piece;
    }

    public void Clear() => MissionMenu.DestroyCardTokenView(Release());

    /// <summary>Turns the piece by Euler degrees from facing the camera, springing there or at once.</summary>
    public void SetTilt(Vector3 degrees, bool animate)
    {
        _tiltTarget = degrees;
        if (!animate)
            _tilt = degrees;
    }

    protected override void OnDeactivate()
    {
        if (Piece is { } piece)
            piece.Node.SetActive(false);
    }

    protected override void OnRemove() => Clear();

    protected override void LateTick() => Place();

    private void Place()
    {
        if (Piece is not { } piece)
            return;
        var shown = Node.ActiveInHierarchy && GroupAlpha(Node) >= 0.5f;
        if (piece.Node.ActiveSelf != shown)
            piece.Node.SetActive(shown);
        if (!shown || MissionMenu.Me?.MyCamera is not { } camera || GetComponent<RectTransform>() is not { } rect)
            return;
        // Sized at its own depth, a piece brought nearer shows larger.
        var (_, height) = WorldPlace(camera, rect.ScreenRect, Depth);
        piece.Transform.Position = WorldPlace(camera, rect.ScreenRect, Depth - Nearer).Position;
        var dt = World!.Runtime.Clock.DeltaTime;
        _tilt = new Vector3(Shell.Ease.SpringTo(_tilt.X, _tiltTarget.X, dt), Shell.Ease.SpringTo(_tilt.Y, _tiltTarget.Y, dt), Shell.Ease.SpringTo(_tilt.Z, _tiltTarget.Z, dt));
        piece.Transform.Rotation = camera.Transform.Rotation * Quaternion.CreateFromYawPitchRoll(Deg(_tilt.Y), Deg(_tilt.X), Deg(_tilt.Z));
        var scale = PieceHeight > 0f ? height * Fill / PieceHeight : 1f;
        piece.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>The opacity the canvas groups above a node give it.</summary>
    public static float GroupAlpha(Node node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is not { } group)
                continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups)
                break;
        }
        return alpha;
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>The world point at the middle of a screen rectangle (pixels, y down) and the world height it spans, at the depth.</summary>
    public static (Vector3 Position, float Height) WorldPlace(Engine.Rendering.Camera camera, RectF screenRect, float depth)
    {
        var centre = camera.PointerToScreen(screenRect.Center);
        var top = camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y + screenRect.Height * 0.5f, depth));
        var bottom = camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y - screenRect.Height * 0.5f, depth));
        return (camera.ScreenToWorldPoint(new Vector3(centre, depth)), Vector3.Distance(top, bottom));
    }
}
