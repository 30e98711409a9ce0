using System.Collections.Concurrent;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Drawing;
using CardClient.Engine.Input;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;
using CardClient.Engine.Rendering;
using CardClient.Engine.Storage;

namespace CardClient.Engine;

public sealed class EngineOptions
{
    /// <summary>The user's data folder (store, logs, device id).</summary>
    public required string DataFolder { get; init; }

    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>Rethrow a component step's failure after logging it (tests that want failures loud).</summary>
    public bool RethrowComponentErrors { get; init; }

    /// <summary>Keep the key-value store in memory only.</summary>
    public bool InMemoryStore { get; init; }
}

/// <summary>
/// One running engine: clock, scenes, routines, store, device, shipped content, drawing and input. The
/// host steps it once per frame. Game code that has no reference at hand reaches it through
/// <see cref="Current"/>, which the most recently made runtime sets.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? _current;
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly ScenePass _scenePass = new();
    private readonly List<Component> _drawables = new();
    private readonly Action<Component> _drawOne;

    public EngineRuntime(EngineOptions options, IDeviceServices device, IRenderer renderer, IInputSource input)
    {
        Options = options;
        Device = device;
        Renderer = renderer;
        Input = input;
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock);
        Random = new RandomSource(options.RandomSeed);
        Store = options.InMemoryStore ? new KeyValueStore() : new KeyValueStore(Path.Combine(options.DataFolder, StoreFileName));
        World = new World(this);
        _drawOne = DrawOne;
        _current = this;
    }

    /// <summary>The key-value store's file in the data folder.</summary>
    public const string StoreFileName = "prefs.json";

    public static EngineRuntime Current =>
        _current ?? throw new InvalidOperationException("No engine runtime has been started.");

    public static bool HasCurrent => _current is not null;

    public EngineOptions Options { get; }
    public FrameClock Clock { get; }
    public World World { get; }
    public RoutineScheduler Routines { get; }
    public KeyValueStore Store { get; }
    public IDeviceServices Device { get; }
    public IRenderer Renderer { get; }
    public IInputSource Input { get; }
    public RandomSource Random { get; }

    /// <summary>The program's shipped content; tests point it at a folder of their own.</summary>
    public ResourceFolder Resources { get; set; } = ResourceFolder.ForApplication();

    /// <summary>
    /// The base address of a REST base-address key ("store", "pve", ...), or none: the table the game
    /// supplies to its REST operations.
    /// </summary>
    public Func<string, string?> RestAddresses { get; set; } = static _ => null;

    /// <summary>The bundles loaded now.</summary>
    public BundleRegistry Bundles { get; } = new();

    /// <summary>Where downloaded bundles are kept on disk; none keeps nothing.</summary>
    public BundleCache? BundleCache { get; set; }

    /// <summary>Whether the application is paused: its window has lost the focus or is minimised.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised on the main thread as the application goes into pause (true) and comes back (false).</summary>
    public event Action<bool>? ApplicationPause;

    /// <summary>The host tells the window's state each frame; only a change raises <see cref="ApplicationPause"/>, once.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        PlatformLog.Info(paused ? "The application is paused" : "The application is back from pause", "Engine");
        try
        {
            ApplicationPause?.Invoke(paused);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A pause listener failed: {e}", "Engine");
        }
    }

    /// <summary>Hands work from another thread to the main thread; it runs at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>
    /// One frame, in this order: clock, input, posted work, first steps (<c>OnBegin</c>), <c>Tick</c>,
    /// routines, delayed destroys, <c>LateTick</c>, drawing, end-of-frame routines, store save.
    /// </summary>
    public void Step(float unscaledDelta, double realElapsed, bool draw)
    {
        _current = this;
        Clock.Advance(unscaledDelta, realElapsed);
        Input.BeginFrame();
        while (_mainThreadQueue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Posted work failed: {e}", "Engine");
            }
        }
        World.RunBegins();
        World.RunTicks(late: false);
        Routines.RunFrame();
        World.RunDelayedDestroys(Clock.DeltaTime);
        World.RunTicks(late: true);
        if (draw)
            Draw();
        Routines.RunEndOfFrame();
        World.Compact();
        Store.SaveIfDirty();
    }

    /// <summary>The 3D scene (cameras in depth order), then the drawables (screen canvases) over it.</summary>
    internal void Draw()
    {
        Renderer.BeginFrame(ClearColor);
        if (Renderer is ISceneRenderer scene)
            _scenePass.Draw(World, scene, Clock.Time);
        World.CollectDrawables(_drawables);
        // Insertion sort keeps equal draw orders in step order and allocates nothing.
        for (var i = 1; i < _drawables.Count; i++)
        {
            var item = _drawables[i];
            var j = i - 1;
            while (j >= 0 && ((IDrawable)_drawables[j]).DrawOrder > ((IDrawable)item).DrawOrder)
            {
                _drawables[j + 1] = _drawables[j];
                j--;
            }
            _drawables[j + 1] = item;
        }
        for (var i = 0; i < _drawables.Count; i++)
            Lifecycle.Call(_drawables[i], "Draw", _drawOne);
        _drawables.Clear();
        Renderer.EndFrame();
    }

    private void DrawOne(Component c) => ((IDrawable)c).Draw(Renderer);

    public Color ClearColor { get; set; } = new(0.08f, 0.1f, 0.14f);
}
