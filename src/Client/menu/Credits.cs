using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Menu;

/// <summary>
/// The scrolling credits: the list rises at <see cref="scrollSpeed"/> units a second and the view goes once
/// the list has scrolled off the top, or when it is cancelled.
/// </summary>
public sealed class Credits : Component
{
    public float scrollSpeed = 80f;
    public Button? CancelCreditsButton;
    public Node? CreditsList;
    public CreditList? CreditListScript;

    [NotSerialized]
    public RectTransform? creditsListTransform;

    private float _scrolled;

    protected override void OnBegin()
    {
        creditsListTransform = CreditsList?.GetComponent<RectTransform>();
        CancelCreditsButton?.OnClick.AddListener(Close);
    }

    protected override void Tick()
    {
        if (!creditsListTransform.Alive())
            return;
        var step = scrollSpeed * World!.Runtime.Clock.DeltaTime;
        _scrolled += step;
        var position = creditsListTransform.AnchoredPosition;
        creditsListTransform.AnchoredPosition = position with { Y = position.Y - step };
        if (_scrolled > ListHeight + ViewHeight)
            Close();
    }

    /// <summary>The rendered text and the logo under it.</summary>
    private float ListHeight => CreditListScript.Alive() ? CreditListScript.TextHeight + CreditListScript.LogoHeight : 0f;

    private float ViewHeight => GetComponent<RectTransform>()?.LocalRect.Height ?? 0f;

    public void Close() => World!.Destroy(Node);
}
