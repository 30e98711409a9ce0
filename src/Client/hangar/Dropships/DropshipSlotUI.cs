using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// One slot row of the dropship editor: the card's cost and name under a header of its type's colour, a
/// padlock while locked, the highlight of a drag over it and the strikethrough of the card it would replace.
/// </summary>
public class DropshipSlotUI : Component
{
    /// <summary>How far the strikethrough reaches past the name's own width.</summary>
    public const float StrikethroughMargin = 12f;

    public Card? CardData;
    public int Index;
    public Node? Hilight;
    public Image? Header;
    public Image? Back;
    public Image? SquareCorner;
    public RawImage? Padlock;
    public RectTransform? Strikethrough;
    public Label? CostLabel;
    public Label? NameLabel;
    public Button? Button;
    public Color BackHilight = Color.White;
    public Color BackNormal = Color.White;
    public Color EmptyColor = Color.Black;

    private bool _locked;

    public bool IsLocked => _locked;

    public bool IsEmpty => Dropship.IsEmptySlot(CardData);

    public bool IsHighlighted => Hilight.Alive() && Hilight.ActiveSelf;

    public bool IsStruckThrough => Strikethrough.Alive() && Strikethrough.Node.ActiveSelf;

    public virtual void SetData(Card card, Color headerColor, bool locked)
    {
        CardData = card;
        SetColor(Header, headerColor);
        SetColor(Back, BackNormal);
        SetColor(SquareCorner, BackNormal);
        _locked = locked;
        SquareCorner?.Node.SetActive(locked);
        Padlock?.Node.SetActive(locked);
        var template = card.GetTemplate();
        SetText(CostLabel, template is null ? string.Empty : template.cost.ToString(CultureInfo.InvariantCulture));
        SetText(NameLabel, template is null ? string.Empty : CardView.GetDisplayName(card, template).ToUpperInvariant());
    }

    public virtual void ClearData()
    {
        CardData = null;
        SetColor(Header, EmptyColor);
        SetColor(Back, EmptyColor);
        SetText(CostLabel, string.Empty);
        SetText(NameLabel, string.Empty);
        _locked = false;
        SquareCorner?.Node.SetActive(false);
        Padlock?.Node.SetActive(false);
        SetStrikethrough(false);
    }

    public void SetHilight(Color colour)
    {
        if (Hilight is not null)
        {
            foreach (var image in Hilight.GetComponentsInChildren<Image>(includeInactive: true))
                image.Color = colour;
            Hilight.SetActive(true);
        }
        SetColor(Back, BackHilight);
        SetColor(SquareCorner, BackHilight);
    }

    public void ClearHilight()
    {
        var colour = IsEmpty ? EmptyColor : BackNormal;
        SetColor(Back, colour);
        SetColor(SquareCorner, colour);
        Hilight?.SetActive(false);
    }

    /// <summary>A line through the name of the card a drop would replace; only on a slot that is not locked.</summary>
    public void SetStrikethrough(bool on)
    {
        if (!Strikethrough.Alive())
            return;
        var shown = on && !_locked;
        Strikethrough.Node.SetActive(shown);
        if (shown && NameLabel.Alive())
            Strikethrough.SizeDelta = Strikethrough.SizeDelta with { X = NameLabel.PreferredWidth + StrikethroughMargin };
    }

    private static void SetColor(Graphic? graphic, Color colour)
    {
        if (graphic.Alive())
            graphic.Color = colour;
    }

    protected static void SetText(Label? label, string text)
    {
        if (label.Alive())
            label.Text = text;
    }
}

/// <summary>The commander's slot: the commander's portrait by faction beside the row.</summary>
public sealed class CommanderSlotUI : DropshipSlotUI
{
    public RawImage? CommanderPortrait;
    public Texture? VexarCommander;
    public Texture? HarrowanCommander;

    public override void SetData(Card card, Color headerColor, bool locked)
    {
        base.SetData(card, headerColor, locked);
        if (!CommanderPortrait.Alive())
            return;
        CommanderPortrait.Node.SetActive(true);
        var harrowan = card.GetTemplate()?.faction == Faction.Harrowan;
        if ((harrowan ? HarrowanCommander : VexarCommander) is { } portrait)
            CommanderPortrait.Texture = portrait;
    }

    public override void ClearData()
    {
        base.ClearData();
        CommanderPortrait?.Node.SetActive(false);
    }
}
