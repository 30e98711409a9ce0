using System.Collections;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Menu;

/// <summary>The credits text and the logo under it: once the text is laid out, its box takes its height and the logo follows it.</summary>
public sealed class CreditList : Component
{
    public Node? Credits;
    public Node? FooterLogo;

    [NotSerialized]
    public RectTransform? footerLogoRT;

    [NotSerialized]
    public Image? footerLogoImage;

    private Label? _text;
    private RectTransform? _textRect;

    public float TextHeight => _text.Alive() ? _text.PreferredHeight : 0f;

    public float LogoHeight => footerLogoRT.Alive() ? footerLogoRT.SizeDelta.Y : 0f;

    protected override void OnBegin()
    {
        _text = Credits?.GetComponent<Label>();
        _textRect = Credits?.GetComponent<RectTransform>();
        footerLogoRT = FooterLogo?.GetComponent<RectTransform>();
        footerLogoImage = FooterLogo?.GetComponent<Image>();
        StartRoutine(PlaceLogo());
    }

    // The label lays its text out in the frames after it is shown.
    private IEnumerator PlaceLogo()
    {
        yield return new WaitForSeconds(0.1f);
        var height = TextHeight;
        if (_textRect.Alive())
            _textRect.SizeDelta = _textRect.SizeDelta with { Y = height };
        if (footerLogoRT.Alive())
            footerLogoRT.AnchoredPosition = footerLogoRT.AnchoredPosition with { Y = height };
    }
}
