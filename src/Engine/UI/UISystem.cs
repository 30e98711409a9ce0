using System.Numerics;
using System.Runtime.CompilerServices;
using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

/// <summary>The UI of one world: its canvases in drawing order and its event system.</summary>
internal sealed class UISystem
{
    private static readonly ConditionalWeakTable<World, UISystem> Systems = new();
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _sequence;

    private UISystem(World world) => _world = world;

    public static UISystem Of(World world) => Systems.GetValue(world, static w => new UISystem(w));

    public EventSystem? EventSystem { get; set; }

    public long NextSequence() => ++_sequence;

    public void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        // Every world with a canvas gets one event system, kept across scene loads.
        if (!EventSystem.Alive())
            new Node("EventSystem", _world.PersistentScene).AddComponent<EventSystem>();
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The canvases drawn as units, bottom first.</summary>
    public List<Canvas> DrawRoots() => _canvases
        .Where(c => c.Alive() && c.IsActiveAndEnabled && c.IsDrawRoot)
        .OrderBy(c => c.SortOrder)
        .ThenBy(c => c.Sequence)
        .ToList();

    public void UpdateLayout()
    {
        foreach (var canvas in DrawRoots())
            UILayout.Run(canvas.Node);
    }

    /// <summary>Every graphic that catches the pointer at the point, front to back.</summary>
    public List<RaycastResult> RaycastAll(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        var roots = DrawRoots();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var items = UIGraphics.Collect(roots[i]);
            for (var j = items.Count - 1; j >= 0; j--)
            {
                var item = items[j];
                if (!item.Graphic.RaycastTarget || !item.Blocks)
                    continue;
                if (!item.Rect.Contains(point) || (item.Clip is { } clip && !clip.Contains(point)))
                    continue;
                hits.Add(new RaycastResult(item.Graphic.Node, item.Graphic, roots[i], point));
            }
        }
        return hits;
    }
}
