using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Fx;

/// <summary>
/// Fades a UI panel by an animated control node: the world x of <see cref="faderObject"/> is the opacity.
/// Images (hidden ones too) and raw images (shown ones) that start visible are faded from their own
/// starting opacity; labels take the opacity as it is.
/// </summary>
public sealed class FXS_UIFader : Component
{
    public Label[] texts = Array.Empty<Label>();
    public Image[] images = Array.Empty<Image>();
    public RawImage[] rawImages = Array.Empty<RawImage>();
    public List<float> alphas = new();
    public List<float> rawAlphas = new();
    public float fader = 1f;
    public Node? faderObject;

    protected override void OnBegin()
    {
        var allImages = Node.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.Color.A > 0f).ToArray();
        images = allImages;
        alphas = allImages.Select(i => i.Color.A).ToList();
        var raw = Node.GetComponentsInChildren<RawImage>(includeInactive: false).Where(i => i.Color.A > 0f).ToArray();
        rawImages = raw;
        rawAlphas = raw.Select(i => i.Color.A).ToList();
        texts = Node.GetComponentsInChildren<Label>(includeInactive: true).ToArray();
        if (faderObject.Alive())
            fader = faderObject.Transform.Position.X;
    }

    protected override void Tick()
    {
        if (!faderObject.Alive())
            return;
        var x = faderObject.Transform.Position.X;
        if (x == fader)
            return;
        fader = x;
        for (var i = 0; i < images.Length; i++)
        {
            if (images[i].Alive())
                images[i].Color = images[i].Color with { A = fader * alphas[i] };
        }
        for (var i = 0; i < rawImages.Length; i++)
        {
            if (rawImages[i].Alive())
                rawImages[i].Color = rawImages[i].Color with { A = fader * rawAlphas[i] };
        }
        foreach (var label in texts)
        {
            if (label.Alive())
                label.Color = label.Color with { A = fader };
        }
    }
}
