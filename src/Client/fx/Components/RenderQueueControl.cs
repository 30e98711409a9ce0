using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// When created, puts every material of every renderer of its node and all descendants (hidden ones too)
/// into <see cref="Queue"/> + <see cref="Offset"/>; <see cref="RenderQueue.Shader"/> stands for each
/// material's shader's own queue. The renderers get their own material copies.
/// </summary>
public sealed class RenderQueueControl : Component
{
    public enum RenderQueue
    {
        Shader = 0,
        Background = 1000,
        Geometry = 2000,
        AlphaTest = 2450,
        Transparent = 3000,
        Overlay = 4000,
    }

    public RenderQueue Queue;
    public int Offset;

    protected override void OnCreate()
    {
        foreach (var renderer in Node.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.Materials)
            {
                if (material is not null)
                    material.RenderQueue = (Queue == RenderQueue.Shader ? material.Shader.RenderQueue : (int)Queue) + Offset;
            }
        }
    }
}
