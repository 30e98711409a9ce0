using CardClient.Engine.Drawing;
using CardClient.Engine.Input;
using CardClient.Engine.Platform;
using CardClient.Engine.Testing;

namespace CardClient.Engine.Hosting;

/// <summary>
/// Steps the engine without a window on a fixed frame time. Tests drive it frame by frame with
/// <see cref="RunFrames"/> and <see cref="RunUntil"/> on the engine's test device; the client's <c>--headless</c>
/// switch runs it in real time (<see cref="RunRealTime"/>) on the machine's own device.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;

    /// <param name="device">The device the game asks; none is a <see cref="FakeDevice"/> that a test sets.</param>
    public HeadlessHost(float frameTime = 1f / 60f, string? dataFolder = null, int seed = 1, bool inMemoryStore = false,
        bool rethrowComponentErrors = false, IDeviceServices? device = null)
    {
        if (dataFolder is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "cardclient-headless-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedFolder;
        }
        FrameTime = frameTime;
        Services = device ?? new FakeDevice();
        Input = new InjectedInput();
        Renderer = new NullRenderer();
        Runtime = new EngineRuntime(
            new EngineOptions
            {
                DataFolder = dataFolder,
                RandomSeed = seed,
                InMemoryStore = inMemoryStore,
                RethrowComponentErrors = rethrowComponentErrors,
            },
            Services, Renderer, Input);
    }

    public EngineRuntime Runtime { get; }
    public World World => Runtime.World;
    public FrameClock Clock => Runtime.Clock;
    /// <summary>The test device; a host on another device has none.</summary>
    public FakeDevice Device => Services as FakeDevice ?? throw new InvalidOperationException("This host runs on a device of its own, not the test device.");

    /// <summary>The device the game asks.</summary>
    public IDeviceServices Services { get; }
    public InjectedInput Input { get; }
    public NullRenderer Renderer { get; }

    /// <summary>Unscaled seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Draw pass each frame (off by default: nothing to see headless).</summary>
    public bool Draw { get; set; }

    public void Step() => Runtime.Step(FrameTime, FrameTime, Draw);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    /// <summary>
    /// Steps frames in real time: each frame lasts the real time since the previous one, and the host waits
    /// out the rest of a frame at the device's target frame rate, as a window does. Stops early when the
    /// game asks to quit. The client's headless run uses it; tests keep the fixed step.
    /// </summary>
    public void RunRealTime(int count, FramePacer? pacer = null)
    {
        pacer ??= new FramePacer();
        for (var i = 0; i < count && !Services.QuitRequested; i++)
        {
            var elapsed = pacer.BeginFrame();
            Runtime.Step((float)elapsed, elapsed, Draw);
            pacer.EndFrame(Services.TargetFrameRate);
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or the real-time limit passes, pausing briefly between frames so
    /// that work on other threads (sockets, a local server) can arrive. For tests that talk to real peers.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition())
                return true;
            Step();
#pragma warning disable RS0030 // A test's wait for a peer on another thread: real time must pass between frames.
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return condition();
    }

    public void Dispose()
    {
        if (_ownedFolder is not null && Directory.Exists(_ownedFolder))
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
