using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>One card of the slotting overlay's carousel: it carries the card's piece and, for units, its XP.</summary>
public sealed class MissionCarouselItem : CardContainerAbstract
{
    public Node? XPIndicator;
    public Label3D? XPText;

    /// <summary>The frame the piece sits in, turned to face the camera inside the carousel.</summary>
    public Node? CardContainer;

    private bool _showXP;
    private TokenView? _token;

    public TokenView? Token => _token.Alive() ? _token : null;

    /// <summary>Takes the piece; an item already carrying one refuses a second and keeps the first.</summary>
    public void SetCard(TokenView piece)
    {
        if (_token.Alive())
            throw new InvalidOperationException("Token already assigned to " + Node.Name);
        _token = piece;
        piece.Node.SetLayer(Node.Layer);
        piece.Node.SetParent(CardContainer ?? Node);
        var card = piece.GetCard();
        _showXP = card?.GetTemplate()?.type is CardType.Pilot or CardType.Colossar;
        XPIndicator?.SetActive(_showXP);
        if (_showXP && XPText.Alive())
            XPText.Text = string.Format(CultureInfo.InvariantCulture, "XP: {0:N0}", card!.xp);
    }

    /// <summary>The piece leaves the item and goes to the caller.</summary>
    public TokenView? RemoveCard()
    {
        var piece = Token;
        _token = null;
        piece?.Node.SetParent(null);
        return piece;
    }

    public override void SetVisibility(bool visible)
    {
        Token?.Node.SetActive(visible);
        XPIndicator?.SetActive(visible && _showXP);
    }
}
