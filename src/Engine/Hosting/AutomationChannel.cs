using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using CardClient.Engine.Input;
using CardClient.Engine.Raylib;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;

namespace CardClient.Engine.Hosting;

/// <summary>
/// A driver of the window from outside, for end-to-end checks: one command a line on the process's
/// standard input, answers on its standard output, each answer line starting with <see cref="Prefix"/>.
/// Pointer and keys go into the window's own input source (<see cref="AutomationInput"/>), so the game
/// sees them as a player's. Commands run one at a time on the main thread, between frames; a command
/// that feeds input answers once the frames that carry it have run.
/// <list type="bullet">
/// <item><c>move X Y</c>, <c>press X Y</c>, <c>release X Y</c>, <c>click X Y</c>, <c>drag X1 Y1 X2 Y2 [X3 Y3 ...]</c></item>
/// <item><c>key NAME</c> (a <see cref="Key"/>), <c>type TEXT</c>, <c>wait FRAMES</c></item>
/// <item><c>tree</c>: the shown UI nodes, one <c>node PATH\tFLAGS\tX,Y,W,H\tTEXT\tOPACITY</c> line each (flags:
/// <c>i</c> a control that can be used, <c>h</c> the pointer at its centre reaches it; the opacity its groups
/// give it, 0 to 1, so a reader can tell a fade from a screen at rest), then <c>end</c></item>
/// <item><c>pieces</c>: the 3D nodes the pointer reaches through the main camera, one <c>piece PATH\tX,Y</c> line each at their
/// screen point (from the top left, as the pointer counts), then <c>end</c></item>
/// <item><c>find NAME [NAME ...]</c>: every shown node of the scenes with one of these names (a name ending in
/// <c>*</c>: every name that starts so), one
/// <c>found PATH\tX,Y</c> line each at its place on the screen (a UI node's centre, else its position seen
/// through the main camera; a node behind the camera is left out), then <c>end</c></item>
/// <item><c>shot PATH</c>: the next frame as a PNG</item>
/// <item><c>stats</c>: the frames since the last <c>stats</c> (CPU time of each frame's work in
/// milliseconds, the longest frame interval; the driver's own commands and pictures left out) and the
/// process's working set now and at its peak</item>
/// </list>
/// </summary>
public sealed class AutomationChannel : IDisposable
{
    public const string Prefix = "@auto ";

    /// <summary>The frames of each leg of a drag.</summary>
    public const int DragLegFrames = 8;

    private readonly ConcurrentQueue<string> _commands = new();
    private readonly TextWriter _output;
    private readonly Thread? _reader;
    private readonly List<double> _frameCpu = new();
    private double _longestInterval;
    private Func<bool>? _done;
    private Action? _answer;

    /// <param name="input">The command lines; read on a thread of its own until it ends.</param>
    public AutomationChannel(TextReader input, TextWriter output, InjectedInput? injected = null)
    {
        _output = output;
        Injected = injected ?? new InjectedInput();
        _reader = new Thread(() => ReadLines(input)) { IsBackground = true, Name = "Automation input" };
        _reader.Start();
    }

    /// <summary>Where the commands' pointer and keys go; the window's input source reads it beside the real one.</summary>
    public InjectedInput Injected { get; }

    /// <summary>A command line taken as if it had come on the input (for tests of the channel).</summary>
    public void Enqueue(string line) => _commands.Enqueue(line);

    private void ReadLines(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
                _commands.Enqueue(line);
        }
        catch (IOException)
        {
            // The driver went away: nothing more to read.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Before a frame: the command under way answers when its frames have run, then the next ones start.</summary>
    public void BeforeFrame(World world, RaylibRenderer? renderer)
    {
        if (_done is not null)
        {
            if (!_done())
                return;
            _done = null;
            _answer?.Invoke();
            _answer = null;
        }
        while (_done is null && _commands.TryDequeue(out var line))
        {
            try
            {
                Run(line.Trim(), world, renderer);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Reply($"error {e.Message}");
            }
        }
    }

    /// <summary>After a frame: the CPU time of its work and the time since the frame before. The driver's own
    /// time in a frame (<paramref name="driverSeconds"/>: its commands, a picture written) lengthened the interval
    /// that the next frame reports, so it comes off that one.</summary>
    public void AfterFrame(double cpuMilliseconds, double intervalSeconds, double driverSeconds = 0)
    {
        _frameCpu.Add(cpuMilliseconds);
        _longestInterval = Math.Max(_longestInterval, intervalSeconds - _driverSecondsBefore);
        _driverSecondsBefore = driverSeconds;
    }

    private double _driverSecondsBefore;

    private void Run(string line, World world, RaylibRenderer? renderer)
    {
        if (line.Length == 0)
            return;
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? string.Empty : line[(space + 1)..];
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "move":
                Injected.MovePointer(Point(args, 0));
                AfterInput();
                break;
            case "press":
                Injected.PressPointer(Point(args, 0));
                AfterInput();
                break;
            case "release":
                Injected.ReleasePointer(Point(args, 0));
                AfterInput();
                break;
            case "click":
                Injected.PressPointer(Point(args, 0));
                Injected.ReleasePointer(Point(args, 0));
                AfterInput();
                break;
            case "drag":
                // Pressed at the first point, carried through the others, a few frames a leg, let go at the last.
                if (args.Length < 4 || args.Length % 2 != 0)
                    throw new FormatException("a drag needs two points or more");
                var points = Enumerable.Range(0, args.Length / 2).Select(i => Point(args, i * 2)).ToArray();
                Injected.PressPointer(points[0]);
                for (var leg = 1; leg < points.Length; leg++)
                {
                    for (var i = 1; i <= DragLegFrames; i++)
                        Injected.MovePointer(Vector2.Lerp(points[leg - 1], points[leg], i / (float)DragLegFrames));
                }
                Injected.ReleasePointer(points[^1]);
                AfterInput();
                break;
            case "key":
                var key = Enum.Parse<Key>(rest.Trim(), ignoreCase: true);
                Injected.PressKey(key);
                Injected.ReleaseKey(key);
                AfterInput();
                break;
            case "type":
                Injected.Type(rest);
                AfterInput();
                break;
            case "wait":
                var left = Math.Max(1, int.Parse(rest.Trim(), CultureInfo.InvariantCulture));
                _done = () => --left <= 0;
                _answer = () => Reply("ok");
                break;
            case "tree":
                WriteTree(world);
                break;
            case "pieces":
                WritePieces(world);
                break;
            case "find":
                if (args.Length == 0)
                    throw new FormatException("find needs a node name");
                WriteFound(world, args);
                break;
            case "shot":
                if (renderer is null)
                    throw new InvalidOperationException("no window to take a picture of");
                var path = Path.GetFullPath(rest.Trim());
                renderer.CaptureNextFrame(path);
                var frames = 2;
                _done = () => --frames <= 0;
                _answer = () => Reply(renderer.CapturedPath == path ? $"ok {path}" : $"error no picture was written to {path}");
                break;
            case "stats":
                WriteStats();
                break;
            default:
                Reply($"error unknown command '{verb}'");
                break;
        }
    }

    // Answers once the queued input has been taken and one more frame has run on it.
    private void AfterInput()
    {
        var settled = false;
        _done = () =>
        {
            if (Injected.PendingFrames > 0)
                return false;
            if (!settled)
            {
                settled = true;
                return false;
            }
            return true;
        };
        _answer = () => Reply("ok");
    }

    private static Vector2 Point(string[] args, int at) =>
        args.Length < at + 2
            ? throw new FormatException("a point needs X and Y")
            : new Vector2(float.Parse(args[at], CultureInfo.InvariantCulture), float.Parse(args[at + 1], CultureInfo.InvariantCulture));

    private void WriteTree(World world)
    {
        var ui = UISystem.Of(world);
        ui.UpdateLayout();
        foreach (var canvas in ui.DrawRoots())
        {
            foreach (var node in canvas.Node.DescendantsAndSelf(includeInactive: false))
            {
                var alpha = CanvasGroup.StateAt(node).Alpha;
                if (node.GetComponent<RectTransform>() is not { } rect || alpha <= 0f)
                    continue;
                var box = rect.ScreenRect;
                var flags = new StringBuilder();
                if (node.GetComponent<Selectable>() is { } control && control.IsInteractable())
                    flags.Append('i');
                var hits = ui.RaycastAll(box.Center);
                if (hits.Count > 0 && IsSelfOrBelow(hits[0].Node, node))
                    flags.Append('h');
                var text = node.GetComponent<InputField>()?.Text ?? node.GetComponent<Label>()?.PlainText ?? string.Empty;
                Reply(string.Create(CultureInfo.InvariantCulture,
                    $"node {node.Path}\t{flags}\t{box.X:F0},{box.Y:F0},{box.Width:F0},{box.Height:F0}\t{Escape(text)}\t{Math.Min(alpha, 1f):F2}"));
            }
        }
        Reply("end");
    }

    private static bool IsSelfOrBelow(Node hit, Node node)
    {
        for (var n = hit; n is not null; n = n.Parent)
        {
            if (n == node)
                return true;
        }
        return false;
    }

    /// <summary>The spacing in pixels of the points the pointer is tried at for the pieces.</summary>
    public const int PieceGrid = 12;

    // Every point of a grid over the screen is cast through the main camera, as the screens' pointer is;
    // each node hit is reported at the point of its own hits nearest to their middle, so the pointer there
    // reaches it.
    private void WritePieces(World world)
    {
        if (Camera.MainOf(world) is { } camera && camera.Alive() && camera.IsActiveAndEnabled)
        {
            var physics = Physics.PhysicsScene.Of(world);
            var size = camera.ScreenSize;
            var hits = new Dictionary<Node, List<Vector2>>();
            var order = new List<Node>();
            for (var y = PieceGrid / 2f; y < size.Y; y += PieceGrid)
            {
                for (var x = PieceGrid / 2f; x < size.X; x += PieceGrid)
                {
                    var pointer = new Vector2(x, y);
                    if (!physics.Raycast(camera, camera.PointerToScreen(pointer), out var hit) || hit.Node is not { } node)
                        continue;
                    if (!hits.TryGetValue(node, out var points))
                    {
                        hits[node] = points = new List<Vector2>();
                        order.Add(node);
                    }
                    points.Add(pointer);
                }
            }
            foreach (var node in order)
            {
                var points = hits[node];
                var middle = points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / points.Count;
                var at = points.MinBy(p => Vector2.DistanceSquared(p, middle));
                Reply(string.Create(CultureInfo.InvariantCulture, $"piece {node.Path}\t{at.X:F0},{at.Y:F0}"));
            }
        }
        Reply("end");
    }

    // A name ending in '*' stands for every name that starts with what comes before it.
    private static bool Named(string name, string[] names) =>
        names.Any(n => n.EndsWith('*') ? name.StartsWith(n[..^1], StringComparison.Ordinal) : name == n);

    private void WriteFound(World world, string[] names)
    {
        var camera = Camera.MainOf(world) is { } main && main.Alive() && main.IsActiveAndEnabled ? main : null;
        UISystem.Of(world).UpdateLayout();
        foreach (var scene in world.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var node in root.DescendantsAndSelf(includeInactive: false))
                {
                    if (!Named(node.Name, names))
                        continue;
                    Vector2 at;
                    if (node.GetComponent<RectTransform>() is { } rect)
                    {
                        at = rect.ScreenRect.Center;
                    }
                    else if (camera is not null)
                    {
                        var screen = camera.WorldToScreenPoint(node.Transform.Position);
                        if (screen.Z <= 0f)
                            continue;
                        at = new Vector2(screen.X, camera.ScreenSize.Y - screen.Y);
                    }
                    else
                    {
                        continue;
                    }
                    Reply(string.Create(CultureInfo.InvariantCulture, $"found {node.Path}\t{at.X:F0},{at.Y:F0}"));
                }
            }
        }
        Reply("end");
    }

    private void WriteStats()
    {
        using var process = Process.GetCurrentProcess();
        var cpu = string.Join(",", _frameCpu.Select(c => c.ToString("F3", CultureInfo.InvariantCulture)));
        Reply(string.Create(CultureInfo.InvariantCulture,
            $"stats frames={_frameCpu.Count} longest_ms={_longestInterval * 1000:F1} working_set_mb={process.WorkingSet64 / 1048576.0:F1} peak_working_set_mb={process.PeakWorkingSet64 / 1048576.0:F1} cpu_ms={cpu}"));
        _frameCpu.Clear();
        _longestInterval = 0;
    }

    private static string Escape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);

    private void Reply(string text) => _output.WriteLine(Prefix + text);

    public void Dispose()
    {
        // The reader thread is a background one, blocked on a line that may never come: it ends with the process.
    }
}

/// <summary>The window's pointer and keys with the automation's beside them: once it has moved the pointer, the pointer is its.</summary>
public sealed class AutomationInput : IInputSource
{
    private readonly IInputSource _real;
    private readonly InjectedInput _injected;
    private bool _pointerTaken;

    public AutomationInput(IInputSource real, InjectedInput injected)
    {
        _real = real;
        _injected = injected;
    }

    public Vector2 PointerPosition => _pointerTaken ? _injected.PointerPosition : _real.PointerPosition;
    public bool PointerHeld => _injected.PointerHeld || _real.PointerHeld;
    public bool PointerPressedThisFrame => _injected.PointerPressedThisFrame || _real.PointerPressedThisFrame;
    public bool PointerReleasedThisFrame => _injected.PointerReleasedThisFrame || _real.PointerReleasedThisFrame;
    public float ScrollDelta => _injected.ScrollDelta + _real.ScrollDelta;
    public string TypedText => _injected.TypedText + _real.TypedText;
    public bool KeyHeld(Key key) => _injected.KeyHeld(key) || _real.KeyHeld(key);
    public bool KeyPressedThisFrame(Key key) => _injected.KeyPressedThisFrame(key) || _real.KeyPressedThisFrame(key);

    public void BeginFrame()
    {
        _real.BeginFrame();
        var pending = _injected.PendingFrames;
        _injected.BeginFrame();
        _pointerTaken |= pending > 0 && (_injected.PointerHeld || _injected.PointerPosition != Vector2.Zero || _injected.PointerReleasedThisFrame);
    }
}
