using System.Diagnostics;
using CardClient.Engine.Audio;
using CardClient.Engine.Input;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;
using CardClient.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Hosting;

/// <summary>
/// Opens a native window through Raylib and steps the engine once per displayed frame until the window
/// is closed, the game asks to quit, or a frame limit is reached.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibRenderer _renderer = new();
    private readonly SystemDevice _device;
    private readonly FramePacer _pacer = new();
    private readonly AutomationChannel? _automation;
    private bool _open;

    /// <param name="automation">A driver from outside: its pointer and keys go into the window's input beside the real ones.</param>
    public WindowHost(string title, int width, int height, string dataFolder, int seed, AutomationChannel? automation = null)
    {
        _automation = automation;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        _open = OpenDrawingWindow(width, height, title);
        if (!_open)
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        // Escape is the device's back key here, not a way to close the window.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        _renderer.LoadFont();
        _renderer.CpuClock = ThreadCpuClock.Now;
        var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        _device = new SystemDevice(dataFolder)
        {
            ScreenWidth = width,
            ScreenHeight = height,
            DisplayRefreshRate = refresh > 0 ? refresh : 60,
        };
        IInputSource input = automation is null ? new RaylibInput() : new AutomationInput(new RaylibInput(), automation.Injected);
        Runtime = new EngineRuntime(new EngineOptions { DataFolder = dataFolder, RandomSeed = seed }, _device, _renderer, input);
        OpenSound();
        // The frames are paced here (a sleep), not by raylib's limiter, which spins the end of each wait.
        RL.SetTargetFPS(0);
    }

    public EngineRuntime Runtime { get; }
    public RaylibRenderer Renderer => _renderer;

    /// <summary>Game time of each frame of a capture run.</summary>
    public const float CaptureFrameTime = 1f / 60f;

    /// <summary>Runs frames; with <paramref name="maxFrames"/> above 0 stops after that many.
    /// With a screenshot path the frame numbered <paramref name="screenshotFrame"/> is written as PNG, and
    /// every frame lasts <see cref="CaptureFrameTime"/> of game time whatever the machine's speed: the
    /// capture then shows the same moment of the game on every run, in a fresh process or a warm one.</summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null, int screenshotFrame = 0)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        var frame = 0;
        while (!RL.WindowShouldClose() && !_device.QuitRequested)
        {
            _pacer.BeginFrame();
            frame++;
            if (screenshotPath is not null && frame == Math.Max(1, screenshotFrame))
                _renderer.CaptureNextFrame(screenshotPath);
            var now = watch.Elapsed.TotalSeconds;
            var elapsed = screenshotPath is null ? now - last : CaptureFrameTime;
            last = now;
            _device.ScreenWidth = RL.GetScreenWidth();
            _device.ScreenHeight = RL.GetScreenHeight();
            Runtime.SetPaused(IsPaused(RL.IsWindowFocused(), RL.IsWindowMinimized(), ref _everFocused));
            // The driver's own work (its commands, a picture written for it) is its, not the frame's.
            var driver = Stopwatch.GetTimestamp();
            _automation?.BeforeFrame(Runtime.World, _renderer);
            var driverSeconds = Stopwatch.GetElapsedTime(driver).TotalSeconds;
            var cpu = _automation is null ? 0 : ThreadCpuClock.Now();
            Runtime.Step((float)elapsed, elapsed, draw: true);
            var capture = _renderer.CaptureCost;
            _automation?.AfterFrame((ThreadCpuClock.Now() - cpu) / 1000.0 - capture.CpuMilliseconds, elapsed, driverSeconds + capture.Seconds);
            if (maxFrames > 0 && frame >= maxFrames)
                break;
            _pacer.EndFrame(_device.TargetFrameRate);
        }
        Runtime.Store.SaveIfDirty();
    }

    // A window is taken as paused only once it has had the focus: a display that never gives it (a virtual
    // display without a window manager) leaves the program running as it started.
    private bool _everFocused;

    /// <summary>Minimised, or without the focus it had before.</summary>
    public static bool IsPaused(bool focused, bool minimized, ref bool everFocused)
    {
        everFocused |= focused;
        return minimized || (everFocused && !focused);
    }

    private const int OpenAttempts = 3;

    /// <summary>
    /// Opens the window hidden and single-sampled first: a software rasterizer (a machine without a GPU
    /// driver, or a virtual display) keeps it, since multisampling there costs about as much as the rest of
    /// the frame, with the driver's work on a thread of its own (a software driver's setup of each draw
    /// costs more than the frame's own work), and the C library's heap keeps what the rasterizer frees
    /// from frame to frame; a GPU gets the window again with four samples and the driver as it comes.
    /// Shown once chosen.
    /// </summary>
    private static bool OpenDrawingWindow(int width, int height, string title)
    {
        var driverThread = GlDriverThread.Offer();
        // raylib only adds configuration flags, so the single-sampled window has to come first.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HiddenWindow);
        if (!OpenWindow(width, height, title))
            return false;
        var renderer = GlRendererInfo.Current();
        if (GlRendererInfo.IsSoftware(renderer))
        {
            PlatformLog.Info($"Software OpenGL ({renderer}): the window draws without multisampling{(driverThread ? ", the driver's work on a thread of its own" : "")}.", "Window");
            NativeHeap.KeepFreedBlocks();
        }
        else
        {
            RL.CloseWindow();
            if (driverThread)
                GlDriverThread.Withdraw();
            RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
            if (!OpenWindow(width, height, title))
                return false;
        }
        RL.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>A busy display now and then refuses a new connection: a few tries, a quarter second apart,
    /// before the window is given up.</summary>
    private static bool OpenWindow(int width, int height, string title)
    {
        for (var attempt = 1; attempt <= OpenAttempts; attempt++)
        {
            RL.InitWindow(width, height, title);
            if (RL.IsWindowReady())
                return true;
            PlatformLog.Warning($"The window did not open (attempt {attempt} of {OpenAttempts}).", "Window");
            if (attempt < OpenAttempts)
            {
#pragma warning disable RS0030 // Before the first frame: there is no loop yet to wait in.
                Thread.Sleep(250);
#pragma warning restore RS0030
            }
        }
        return false;
    }

    /// <summary>The sound device when there is one; without, the world keeps its silent backend and says so once.</summary>
    private void OpenSound()
    {
        if (RaylibAudioBackend.TryOpen() is { } device)
        {
            AudioSystem.Of(Runtime.World).UseBackend(device);
            PlatformLog.Info("Sound plays through the audio device.", "Audio");
        }
        else
        {
            PlatformLog.Info("No audio device: the client runs without sound.", "Audio");
        }
    }


    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        AudioSystem.Of(Runtime.World).Shutdown();
        _renderer.Dispose();
        RL.CloseWindow();
    }
}
