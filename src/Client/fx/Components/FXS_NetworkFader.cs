using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Fx;

/// <summary>
/// Fades its UI image by the curve <see cref="Fade"/> (opacity over seconds), from 0 again each time it is
/// shown, and hides the parent of its canvas once the curve's last key is reached.
/// </summary>
public sealed class FXS_NetworkFader : Component
{
    public Curve Fade = new();
    public Image? image;
    public Node? parent;
    public float endTime;
    public float time;

    protected override void OnBegin()
    {
        image = GetComponent<Image>();
        parent = Node.GetComponentInParent<Canvas>()?.Node.Parent;
        endTime = Fade.Keys.Count > 0 ? Fade.Keys[^1].Time : 1f;
    }

    protected override void OnActivate() => time = 0f;

    protected override void Tick()
    {
        if (image.Alive())
            image.Color = image.Color with { A = Fade.Evaluate(time) };
        time += World!.Runtime.Clock.DeltaTime;
        if (time >= endTime && parent.Alive())
            parent.SetActive(false);
    }
}
