/*
 * Gives each World one list of renderers, which Renderer joins and leaves as it is activated and
 * deactivated and ScenePass walks to draw.
 */
using System.Runtime.CompilerServices;

namespace CardClient.Engine.Rendering;

/// <summary>The active renderers of one world, in the order they were first shown.</summary>
internal sealed class RenderRegistry
{
    /// <summary>
    /// Keys are held weakly, so the table does not keep a World alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, RenderRegistry> Registries = new();
    private readonly List<Renderer> _renderers = new();
    private long _sequence;

    public static RenderRegistry Of(World world) => Registries.GetValue(world, static _ => new RenderRegistry());

    public List<Renderer> Renderers => _renderers;

    /// <summary>
    /// Starts at 1, because Renderer reads 0 as not numbered yet.
    /// </summary>
    public long NextSequence() => ++_sequence;

    public void Add(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
            _renderers.Add(renderer);
    }

    public void Remove(Renderer renderer) => _renderers.Remove(renderer);
}
