using System.Runtime.CompilerServices;

namespace CardClient.Engine.Rendering;

/// <summary>
/// The cameras of one world: every camera that is enabled on an active node, in drawing order (lowest
/// depth first; equal depths in the order they were made), and the main camera.
/// </summary>
public sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<World, CameraRegistry> Registries = new();
    private static readonly Comparison<Camera> ByDepth = static (a, b) =>
    {
        var d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<Camera> _cameras = new();
    private long _sequence;

    private CameraRegistry()
    {
    }

    public static CameraRegistry Of(World world) => Registries.GetValue(world, static _ => new CameraRegistry());

    /// <summary>The cameras in drawing order.</summary>
    public IReadOnlyList<Camera> All
    {
        get
        {
            SortByDepth();
            return _cameras;
        }
    }

    public int Count => _cameras.Count;

    /// <summary>The first camera made among those marked <see cref="Camera.IsMainCamera"/>; null when none is shown.</summary>
    public Camera? Main
    {
        get
        {
            Camera? main = null;
            foreach (var c in _cameras)
            {
                if (c.IsMainCamera && (main is null || c.Sequence < main.Sequence))
                    main = c;
            }
            return main;
        }
    }

    /// <summary>Fills a list the caller keeps with the cameras in drawing order; returns their number.</summary>
    public int GetAll(List<Camera> into)
    {
        into.Clear();
        SortByDepth();
        into.AddRange(_cameras);
        return into.Count;
    }

    internal long NextSequence() => ++_sequence;

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    private void SortByDepth()
    {
        // Insertion sort: a handful of cameras, nearly always in order already, and nothing allocated.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && ByDepth(_cameras[j], c) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }
}
