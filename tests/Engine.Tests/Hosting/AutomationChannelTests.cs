/*
 * Queues text commands on an AutomationChannel and checks both the lines it answers and their
 * effect on the UI and the 3D scene. Commands go in through Enqueue, and RunFrames lets the
 * channel act on them before each frame of the kit's host. The answers collect in a StringWriter
 * that Answers parses anew at each use. Pointer and key commands are spread over frames, so their
 * tests run many, while queries such as tree, find and stats are answered within one.
 */
using CardClient.Engine.Hosting;
using CardClient.Engine.Tests.UI;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.Hosting;

/// <summary>The automation channel drives a world through its own input and reads its UI back, one command at a time.</summary>
public sealed class AutomationChannelTests : IDisposable
{
    private readonly UITestKit _kit = new();
    private readonly StringWriter _output = new();
    private readonly AutomationChannel _channel;

    /// <summary>
    /// The reader is empty, so commands come from Enqueue alone. The channel writes into the input
    /// of the kit's own host, which is how its pointer and keys reach the nodes.
    /// </summary>
    public AutomationChannelTests() => _channel = new AutomationChannel(new StringReader(string.Empty), _output, _kit.Host.Input);

    /// <summary>
    /// Cuts the prefix off by its length, so each line has to begin with it. Only the carriage
    /// return is trimmed, since tabs separate the fields and a trailing one must stay.
    /// </summary>
    private List<string> Answers => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l.TrimEnd('\r')).Select(l => l[AutomationChannel.Prefix.Length..]).ToList();

    /// <summary>Frames with the channel before each, as the window runs them.</summary>
    private void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The channel goes first so that the input it sets is there for the frame that
            // follows. With no renderer, a command that needs a picture has to fail.
            _channel.BeforeFrame(_kit.World, renderer: null);
            _kit.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// The button spans x 100 to 200 and y 100 to 160, so (150, 130) is its middle. A drag that
    /// begins outside it gives no click even when it ends there, while one that begins and ends on
    /// it does, although it passes through (40, 40) on the way.
    /// </summary>
    [Theory]
    [InlineData("click 150 130", 1)]
    [InlineData("drag 20 20 150 130", 0)]
    [InlineData("drag 150 130 40 40 150 130", 1)]
    [InlineData("click 600 600", 0)]
    public void Pointer_commands_reach_the_ui_as_a_players_pointer_and_answer_once_their_frames_have_run(string command, int clicks)
    {
        var (_, clicked) = _kit.Root.Button("Go", 100, 100, 100, 60);
        _channel.Enqueue(command);

        // The answer tells the driver that the command is done, so it must still be missing after
        // the first frame, when the gesture is under way.
        RunFrames(1);
        Assert.Empty(Answers);
        RunFrames(40);

        Assert.Equal(new[] { "ok" }, Answers);
        Assert.Equal(clicks, clicked.Count);
    }

    [Fact]
    public void Keys_and_typed_text_go_into_the_focused_field()
    {
        var field = _kit.Root.Child("Name", 10, 10, 300, 40);
        field.WithImage();
        var input = field.AddComponent<InputField>();
        // The point lies in the field, which spans x 10 to 310 and y 10 to 50, so the click gives
        // it the focus the next two commands need. "Vexa" less the last letter is "Vex".
        _channel.Enqueue("click 100 30");
        _channel.Enqueue("type Vexa");
        _channel.Enqueue("key Backspace");
        _channel.Enqueue("wait 3");

        RunFrames(30);

        Assert.Equal(new[] { "ok", "ok", "ok", "ok" }, Answers);
        Assert.Equal("Vex", input.Text);
    }

    [Fact]
    public void The_tree_names_each_shown_node_with_its_rectangle_text_opacity_and_whether_the_pointer_can_use_it()
    {
        _kit.Root.Button("Open", 0, 0, 200, 50);
        var (off, _) = _kit.Root.Button("Off", 300, 0, 200, 50);
        off.Interactable = false;
        _kit.Root.Button("Covered", 0, 200, 200, 50);
        // Spans y 180 to 280 and comes after the button at y 200 to 250, so it lies on top and
        // takes the pointer from it.
        _kit.Root.Child("Cover", 0, 180, 400, 100).WithImage();
        var label = _kit.Root.Child("Title", 600, 0, 300, 40).AddComponent<Label>();
        label.Text = "Two\nlines";
        _kit.Root.Child("Hidden", 600, 100, 10, 10).SetActive(false);
        // A group fading in: its nodes show at the opacity of the groups above them, none at all at 0.
        var fading = _kit.Root.Child("Fading", 0, 400, 400, 200);
        fading.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Its own 0.5 times the 0.5 of the group above gives the 0.25 expected below.
        var inner = fading.Child("Inner", 0, 0, 200, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var gone = _kit.Root.Child("Transparent", 600, 400, 100, 100);
        gone.AddComponent<CanvasGroup>().Alpha = 0f;
        // Has no group of its own, so its absence from the answer shows that the parent's 0
        // carries down.
        gone.Child("Below", 0, 0, 50, 50);
        _channel.Enqueue("tree");

        RunFrames(1);

        var answers = Answers;
        Assert.Equal("end", answers[^1]);
        // Fields are split at tabs: path, flags, rectangle, text and opacity. ToDictionary throws
        // on a repeated key, so this also requires each path to appear once.
        var nodes = answers.SkipLast(1).Select(l => l.Split('\t')).ToDictionary(p => p[0]["node ".Length..], p => (Flags: p[1], Rect: p[2], Text: p[3], Opacity: p[4]));
        // The flag i marks a node that is interactable and h one that the pointer hits: the
        // disabled button lacks the first, the covered one the second.
        Assert.Equal(("ih", "0,0,200,50"), (nodes["Canvas/Open"].Flags, nodes["Canvas/Open"].Rect));
        Assert.Equal("h", nodes["Canvas/Off"].Flags);
        Assert.Equal("i", nodes["Canvas/Covered"].Flags);
        // The line break comes back as a backslash and an n, since a real one would cut the answer
        // in two.
        Assert.Equal("Two\\nlines", nodes["Canvas/Title"].Text);
        Assert.DoesNotContain("Canvas/Hidden", nodes.Keys);
        Assert.Equal(
            new[] { ("Canvas/Open", "1.00"), ("Canvas/Fading", "0.50"), ("Canvas/Fading/Inner", "0.25") },
            new[] { "Canvas/Open", "Canvas/Fading", "Canvas/Fading/Inner" }.Select(p => (p, nodes[p].Opacity)));
        Assert.DoesNotContain(nodes.Keys, k => k.StartsWith("Canvas/Transparent", StringComparison.Ordinal));
    }

    [Fact]
    public void Pieces_are_the_3d_nodes_the_pointer_reaches_through_the_main_camera_each_at_a_point_that_reaches_it()
    {
        var eye = new Node("Eye");
        var camera = eye.AddComponent<CardClient.Engine.Rendering.Camera>();
        camera.IsMainCamera = true;
        eye.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
        _kit.World.ActiveScene.AddRoot(eye);
        Node Box(string name, float x, float z)
        {
            var node = new Node(name);
            node.Transform.LocalPosition = new System.Numerics.Vector3(x, 0f, z);
            node.AddComponent<CardClient.Engine.Physics.BoxCollider>();
            _kit.World.ActiveScene.AddRoot(node);
            return node;
        }
        var left = Box("Left", -3f, 0f);
        var right = Box("Right", 3f, 0f);
        Box("Middle", 0f, 0f);
        // Seen from the camera at z -10, this box is hidden by Middle at z 0, so no pointer ray
        // reaches it and the answer must leave it out.
        Box("Behind", 0f, 4f);
        _channel.Enqueue("pieces");

        RunFrames(1);

        var pieces = Answers.SkipLast(1).Select(l => l["piece ".Length..].Split('\t'))
            .ToDictionary(p => p[0], p => p[1].Split(',').Select(float.Parse).ToArray());
        Assert.Equal("end", Answers[^1]);
        Assert.Equal(new[] { "Left", "Middle", "Right" }, pieces.Keys.Order());
        Assert.True(pieces["Left"][0] < 640 && pieces["Right"][0] > 640, "each on its side of the screen");
        foreach (var (node, name) in new[] { (left, "Left"), (right, "Right") })
        {
            // Sends the reported point back through the camera as a ray. It has to hit the same
            // node, or a click at that point would land on something else.
            var at = new System.Numerics.Vector2(pieces[name][0], pieces[name][1]);
            Assert.True(CardClient.Engine.Physics.PhysicsScene.Of(_kit.World).Raycast(camera, camera.PointerToScreen(at), out var hit));
            Assert.Same(node, hit.Node);
        }
    }

    [Fact]
    public void Find_names_each_shown_node_of_those_names_at_its_place_on_the_screen()
    {
        var eye = new Node("Eye");
        var camera = eye.AddComponent<CardClient.Engine.Rendering.Camera>();
        camera.IsMainCamera = true;
        eye.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
        _kit.World.ActiveScene.AddRoot(eye);
        Node Marker(string name, System.Numerics.Vector3 at, Node? parent = null)
        {
            var node = new Node(name);
            node.Transform.LocalPosition = at;
            if (parent is null)
                _kit.World.ActiveScene.AddRoot(node);
            else
                node.SetParent(parent);
            return node;
        }
        var arrow = Marker("Arrow", new System.Numerics.Vector3(-3f, 2f, 0f));
        // A child's position is relative to its parent: (-3, 2, 0) plus (6, -4, 0) puts the head
        // at (3, -2, 0), the world point compared below.
        Marker("Head", new System.Numerics.Vector3(6f, -4f, 0f), arrow);
        // Stands at z -20, behind the camera at z -10, so it has no place on the screen and must
        // not be found.
        Marker("Arrow", new System.Numerics.Vector3(0f, 0f, -20f));
        Marker("Other", System.Numerics.Vector3.Zero);
        var hidden = Marker("Head", System.Numerics.Vector3.Zero);
        hidden.SetActive(false);
        _kit.Root.Child("Head", 100, 200, 40, 20);
        _channel.Enqueue("find Arrow Head");

        RunFrames(1);

        Assert.Equal("end", Answers[^1]);
        var found = Answers.SkipLast(1).Select(l => l["found ".Length..].Split('\t'))
            .Select(p => (Path: p[0], At: p[1].Split(',').Select(float.Parse).ToArray())).ToList();
        Assert.Equal(new[] { "Arrow", "Arrow/Head", "Canvas/Head" }, found.Select(f => f.Path).Order());
        var start = found.Single(f => f.Path == "Arrow").At;
        var end = found.Single(f => f.Path == "Arrow/Head").At;
        Assert.True(start[0] < 640 && start[1] < 360, "the arrow's start is up and left of the middle");
        Assert.True(end[0] > 640 && end[1] > 360, "its head is down and right of the middle");
        foreach (var (point, world) in new[] { (start, new System.Numerics.Vector3(-3f, 2f, 0f)), (end, new System.Numerics.Vector3(3f, -2f, 0f)) })
        {
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, point[0], 0.6f);
            // Pointer Y counts down from the top and screen Y up from the bottom, hence the
            // subtraction. The tolerance leaves room for a coordinate rounded to a whole pixel.
            Assert.Equal(camera.ScreenSize.Y - screen.Y, point[1], 0.6f);
        }
        // A UI node is reported at its centre: 100 + 40 / 2 and 200 + 20 / 2.
        Assert.Equal(new[] { 120f, 210f }, found.Single(f => f.Path == "Canvas/Head").At);
    }

    /// <summary>
    /// The dot belongs to the prefix, so "Token.*" passes over "Tokens". Without a star the whole
    /// name must match, and "Token" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("find Token.*", "Token.1.p0.Scout,Token.2.p1.Sniper")]
    [InlineData("find Token.1.* Other", "Other,Token.1.p0.Scout")]
    [InlineData("find Token", "")]
    public void Find_takes_a_name_ending_in_a_star_for_every_name_that_starts_so(string command, string paths)
    {
        foreach (var name in new[] { "Token.1.p0.Scout", "Token.2.p1.Sniper", "Other", "Tokens" })
            _kit.Root.Child(name, 10, 10, 20, 20);
        _channel.Enqueue(command);

        RunFrames(1);

        Assert.Equal(paths, string.Join(",", Answers.SkipLast(1).Select(l => l["found Canvas/".Length..].Split('\t')[0]).Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// Answers are compared by their start, so the row for the unknown key fixes only that an error
    /// comes back, not its wording.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "error unknown command 'jump'")]
    [InlineData("click 10", "error a point needs X and Y")]
    [InlineData("drag 1 2 3", "error a drag needs two points or more")]
    [InlineData("find", "error find needs a node name")]
    [InlineData("key Nowhere", "error ")]
    [InlineData("shot /tmp/x.png", "error no window to take a picture of")]
    public void A_bad_command_is_answered_with_its_error_and_the_next_one_still_runs(string command, string answer)
    {
        _channel.Enqueue(command);
        _channel.Enqueue("wait 1");

        RunFrames(5);

        Assert.Equal(2, Answers.Count);
        Assert.StartsWith(answer, Answers[0], StringComparison.Ordinal);
        Assert.Equal("ok", Answers[1]);
    }

    [Fact]
    public void Stats_give_each_frames_cpu_time_since_the_last_stats_and_the_working_set()
    {
        // The first argument is CPU time in milliseconds, the second the frame's interval in
        // seconds. The longest frame goes by the interval: 0.120 s gives 120.0, although that
        // frame used less CPU time.
        _channel.AfterFrame(1.5, 0.016);
        _channel.AfterFrame(0.5, 0.120);
        _channel.Enqueue("stats");
        // Both commands are answered in the same frame. The first empties the record, so the
        // second reports no frames.
        _channel.Enqueue("stats");

        RunFrames(1);

        var (first, second) = (Answers[0], Answers[1]);
        Assert.StartsWith("stats frames=2 longest_ms=120.0 working_set_mb=", first, StringComparison.Ordinal);
        Assert.EndsWith("cpu_ms=1.500,0.500", first, StringComparison.Ordinal);
        Assert.StartsWith("stats frames=0 longest_ms=0.0 ", second, StringComparison.Ordinal);
        Assert.EndsWith("cpu_ms=", second, StringComparison.Ordinal);
    }

    /// <summary>
    /// The driver's time is taken from the second interval: 120 - 100 leaves 20 ms. With 130 ms
    /// nothing is left of it, so the first frame's 16 ms is the longest.
    /// </summary>
    [Theory]
    [InlineData(0.0, "120.0")]
    [InlineData(0.100, "20.0")]
    [InlineData(0.130, "16.0")]
    public void The_drivers_own_time_in_a_frame_comes_off_the_interval_the_next_frame_reports(double driverSeconds, string longest)
    {
        // The driver's commands and pictures in the first frame lengthened the interval up to the second.
        _channel.AfterFrame(1.0, 0.016, driverSeconds);
        _channel.AfterFrame(1.0, 0.120);
        _channel.Enqueue("stats");

        RunFrames(1);

        Assert.StartsWith($"stats frames=2 longest_ms={longest} ", Answers[0], StringComparison.Ordinal);
    }

    public void Dispose()
    {
        _channel.Dispose();
        _kit.Dispose();
    }
}
