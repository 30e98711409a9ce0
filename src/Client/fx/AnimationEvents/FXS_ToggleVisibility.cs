using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>Switches the renderers of its node and its shown descendants (collected at its first frame) off and on.</summary>
public sealed class FXS_ToggleVisibility : Component
{
    [NotSerialized]
    public Renderer[] rends = Array.Empty<Renderer>();

    protected override void OnBegin() => rends = Node.GetComponentsInChildren<Renderer>(includeInactive: false).ToArray();

    public void TurnVisibiltyOff() => SetAll(false);

    public void TurnVisibiltyOn() => SetAll(true);

    private void SetAll(bool on)
    {
        foreach (var renderer in rends)
        {
            if (renderer.Alive())
                renderer.Enabled = on;
        }
    }
}
