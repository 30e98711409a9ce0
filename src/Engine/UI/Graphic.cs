using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>
/// Base of what a UI node shows. A graphic with <see cref="RaycastTarget"/> on catches the pointer over
/// its rectangle (whatever its opacity), so a clear full-screen image blocks what lies under it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Set by a control that shows its state (normal, highlighted, pressed, disabled) on this graphic.</summary>
    internal Color TintColor { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal Color EffectiveColor(float alpha) =>
        new(Color.R * TintColor.R, Color.G * TintColor.G, Color.B * TintColor.B, Color.A * TintColor.A * alpha);

    /// <summary>Draws into the screen rectangle; <paramref name="scale"/> is the pixels per canvas unit.</summary>
    internal abstract void Render(IRenderer renderer, RectF rect, Color color, float scale);
}
