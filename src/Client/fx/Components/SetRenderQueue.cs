using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// On its first frame, puts every material of its node's renderers, then of every renderer of the node and
/// its shown descendants, into <see cref="RenderQueue"/> + <see cref="Bias"/> (own material copies).
/// </summary>
public sealed class SetRenderQueue : Component
{
    public enum QueueID
    {
        Background = 1000,
        Geometry = 2000,
        AlphaTest = 2450,
        Transparent = 3000,
        Overlay = 4000,
    }

    public int Bias;
    public QueueID RenderQueue = QueueID.Background;

    protected override void OnBegin()
    {
        var queue = (int)RenderQueue + Bias;
        foreach (var renderer in Node.GetComponents<Renderer>())
            Apply(renderer, queue);
        foreach (var renderer in Node.GetComponentsInChildren<Renderer>(includeInactive: false))
            Apply(renderer, queue);
    }

    private static void Apply(Renderer renderer, int queue)
    {
        foreach (var material in renderer.Materials)
        {
            if (material is not null)
                material.RenderQueue = queue;
        }
    }
}
