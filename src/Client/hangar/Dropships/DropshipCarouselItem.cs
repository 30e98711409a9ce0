using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// A copy of the collection offered in the dropship editor's carousel: it holds the copy's card piece,
/// its XP (pilots and Colossars) and, while the copy stands in a slot, the "used" mark with the piece
/// pushed back.
/// </summary>
public sealed class DropshipCarouselItem : CardContainerAbstract
{
    public const string XPFormat = "XP: {0:N0}";

    /// <summary>The node the piece goes under (turned to face the camera); the item's own node without one.</summary>
    public Node? CardHolder;
    public Node? UsedIndicator;
    public Label3D? UsedText;
    public Label3D? XPText;
    public Vector3 UsedPosition;
    public Node? XPIndicator;
    public Vector3 XPPositionWhenUsed;
    public Vector3 XPPositionUnused;
    public float UsedLabelPosition;

    private bool _isUsed;
    private bool _showXP;
    private Node? _token;
    private Routine? _spring;

    public bool Used => _isUsed;

    public bool ShowsXP => _showXP;

    public Node? Token => _token;

    public TokenView? Piece => _token?.GetComponent<TokenView>();

    /// <summary>Takes the piece in (refused, and logged, while it holds one).</summary>
    public bool SetCard(TokenView piece, bool used, bool animate)
    {
        if (_token is not null)
        {
            GameDebug.Error("Token already assigned to {0}", Node.Name);
            return false;
        }
        _token = piece.Node;
        _token.SetParent(CardHolder ?? Node);
        _token.SetLayer(Node.Layer);
        _token.Transform.LocalPosition = Vector3.Zero;
        _token.Transform.LocalRotation = Quaternion.Identity;
        var card = piece.GetCard();
        _showXP = card?.GetTemplate()?.type is CardType.Pilot or CardType.Colossar;
        if (XPText.Alive())
            XPText.Text = string.Format(CultureInfo.InvariantCulture, XPFormat, card?.xp ?? 0);
        XPIndicator?.SetActive(_showXP);
        IsUsed(used, animate);
        return true;
    }

    /// <summary>Marks the copy as standing in a slot or not; animated only while the item is shown. Answers the new state.</summary>
    public bool IsUsed(bool used, bool animate)
    {
        _isUsed = used;
        if (UsedIndicator is not null)
        {
            UsedIndicator.SetActive(used);
            var at = UsedIndicator.Transform.LocalPosition;
            UsedIndicator.Transform.LocalPosition = at with { X = _showXP ? UsedLabelPosition : 0f };
        }
        var (piece, xp) = Targets();
        if (_spring is { IsDone: false })
            _spring.Stop();
        if (animate && Node.ActiveInHierarchy && IsActiveAndEnabled)
        {
            _spring = StartRoutine(SpringIntoPlace(piece, xp));
            return _isUsed;
        }
        if (_token is not null)
        {
            _token.Transform.LocalPosition = piece;
            _token.Transform.LocalRotation = Quaternion.Identity;
        }
        if (XPIndicator is not null)
            XPIndicator.Transform.LocalPosition = xp;
        return _isUsed;
    }

    private (Vector3 Piece, Vector3 XP) Targets() => (_isUsed ? UsedPosition : Vector3.Zero, _isUsed ? XPPositionWhenUsed : XPPositionUnused);

    private IEnumerator SpringIntoPlace(Vector3 piece, Vector3 xp)
    {
        while (true)
        {
            var arrived = _token is null || Ease.SpringToTarget(_token.Transform, piece, Vector3.Zero);
            arrived &= XPIndicator is null || Ease.SpringToTarget(XPIndicator.Transform, xp);
            if (arrived)
                yield break;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Gives the piece away, everything shown again; none, logged, when the item is empty.</summary>
    public Node? ExtractCard()
    {
        if (_token is not { } token)
        {
            GameDebug.Error("No Token to Extract!  {0}", Node.Name);
            return null;
        }
        SetVisibility(true);
        _token = null;
        return token;
    }

    public override void SetVisibility(bool visible)
    {
        _token?.SetActive(visible);
        UsedIndicator?.SetActive(visible && _isUsed);
        XPIndicator?.SetActive(visible && _showXP);
    }
}
