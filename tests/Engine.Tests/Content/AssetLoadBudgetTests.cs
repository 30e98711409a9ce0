/*
 * Checks that loading assets in small steps over many frames gives the same result as loading them
 * at once. Frames advances an operation with a fresh budget per frame until it is done, while
 * Describe and Problems turn the result into text, so two loads can be compared as plain strings.
 * Grid makes templates of a chosen size, with or without a fault. The last tests break into a
 * running load, by a direct LoadAsset or by unloading the bundle.
 */
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Content;

public sealed class AssetLoadBudgetTests : IDisposable
{
    private const string Panel = "CardClient.Engine.Tests.Content.TestPanel";
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    // A tree of rows of cells, each with a panel pointing at its row and naming an asset; wide and deep
    // enough to take many steps.
    private static string Grid(int rows, int cells, string padding = "", bool lastCellFaulty = false)
    {
        // PANEL stands in for the long type name until the end, which keeps the pieces readable.
        var text = new StringBuilder("""{ "name": "Grid", "components": [ { "type": "PANEL", "fields": { "Title": "grid", "Target": { "node": "Row0" } } } ], "children": [""");
        for (var r = 0; r < rows; r++)
        {
            // Each row and cell starts on a new line, so line numbers in problems mean something.
            // Odd rows are inactive, so Describe also covers nodes that are off.
            text.Append(r == 0 ? "" : ",").Append("\n{ \"name\": \"Row").Append(r).Append("\", \"active\": ").Append(r % 2 == 0 ? "true" : "false").Append(", \"children\": [");
            for (var c = 0; c < cells; c++)
            {
                var fault = lastCellFaulty && r == rows - 1 && c == cells - 1 ? "\"colour\": 1, " : "";
                text.Append(c == 0 ? "" : ",").Append("\n{ ").Append(fault).Append("\"name\": \"Cell").Append(c).Append("\", \"components\": [ { \"type\": \"PANEL\", \"fields\": { \"Title\": \"")
                    .Append(padding).Append(r).Append('.').Append(c).Append("\", \"Count\": ").Append(c).Append(", \"Other\": { \"node\": \"Row").Append(r)
                    .Append("\" }, \"Icon\": { \"asset\": \"Icon\" } } } ] }");
            }
            text.Append("] }");
        }
        // The replacement runs over the whole text, so padding must not contain PANEL.
        return text.Append("] }").ToString().Replace("PANEL", Panel, StringComparison.Ordinal);
    }

    /// <summary>
    /// Mixes an unknown property, an unknown component type, a missing node, a list of the wrong
    /// kind, a child without a name and a reference back to the template itself.
    /// </summary>
    private const string Faulty = """
        {
          "name": "Broken",
          "colour": "red",
          "components": [ { "type": "No.Such.Component" }, { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Target": { "node": "Missing" } } } ],
          "children": [ { "name": "A", "children": "not a list" }, { "nameless": 1 }, { "name": "B", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Icon": { "asset": "Loop" } } } ] } ]
        }
        """;

    private const string SelfNaming = """
        { "name": "Loop", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Icon": { "asset": "Loop" } } } ] }
        """;

    /// <summary>
    /// The template is stored as Loop whatever its root node is called, so tests load it by that
    /// name, and a reference to Loop inside it leads back to itself.
    /// </summary>
    private static AssetBundle Bundle(string template) =>
        TestBundles.Open("ui", null, ("Assets/ui/Loop.template", template), ("Assets/ui/Icon.png", "x"));

    // What a player could tell apart: every node's path, state and components with their fields.
    private static string Describe(Asset? asset)
    {
        // A failed load also needs a text, so that two failures compare as equal.
        if (asset is not Template template)
            return "(no template)";
        var text = new StringBuilder();
        foreach (var node in template.Root.DescendantsAndSelf())
        {
            text.Append(node.Path).Append(node.ActiveSelf ? "" : " (off)");
            foreach (var c in node.ComponentList)
            {
                text.Append(" [").Append(c.GetType().Name).Append(c.Enabled ? "" : " off");
                if (c is TestPanel p)
                    text.Append(' ').Append(p.Title).Append(' ').Append(p.Count).Append(' ').Append(p.Target?.Path).Append(' ').Append(p.Other?.Node.Path).Append(' ').Append(p.Icon?.Name);
                text.Append(']');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Joined in the order they were reported, so a load that finds the same faults in another
    /// order counts as different.
    /// </summary>
    private static string Problems(AssetBundle bundle) => string.Join("\n", bundle.Problems.Select(p => p.ToString()));

    /// <summary>Advances a load frame by frame with a budget of the given steps (none: unlimited); the frames it took.</summary>
    private static int Frames(AssetLoadOperation operation, int? steps)
    {
        var frames = 0;
        while (!operation.IsDone)
        {
            // Turns a load that hangs into a failed test instead of a stuck run.
            Assert.True(frames < 100_000, "the load never ended");
            // A new budget every frame: steps left over from one frame are not carried into the
            // next.
            operation.Advance(steps is { } n ? new StepBudget(n) : LoadBudget.Unlimited);
            frames++;
            if (!operation.IsDone)
                Thread.Yield(); // a large template's text may still be read on its worker
        }
        return frames;
    }

    /// <summary>
    /// The word "worker" in a name has an effect: the test then checks that the text is long enough
    /// to be read on a worker. The last case adds a stray brace after a complete template, so the
    /// parse fails only at the very end.
    /// </summary>
    public static TheoryData<string, string> Templates => new()
    {
        { "a grid", Grid(6, 5) },
        { "faults of every kind", Faulty },
        { "a template naming itself", SelfNaming },
        { "a large grid read on a worker, with a fault on its last line", Grid(40, 30, new string('x', 80), lastCellFaulty: true) },
        { "a large template that does not parse, read on a worker", Grid(40, 30, new string('x', 80)) + "\n}" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_loaded_under_any_budget_is_the_template_loaded_at_once_with_the_same_problems(string what, string json)
    {
        // The text is plain ASCII, so its length in characters is also its length in bytes.
        if (what.Contains("worker", StringComparison.Ordinal))
            Assert.True(json.Length >= AssetBundle.ReadAsideBytes, what);
        var once = Bundle(json);
        var expected = (Describe(once.LoadAsset("Loop")), Problems(once));

        foreach (var steps in new int?[] { 1, 7, null })
        {
            // A fresh bundle for each budget, since a bundle keeps its loaded objects and problems
            // and would otherwise answer from the earlier load.
            var bundle = Bundle(json);
            var operation = bundle.LoadAssetAsync("Loop")!;
            Frames(operation, steps);

            Assert.Equal(expected, (Describe(operation.Asset), Problems(bundle)));
            Assert.Same(operation.Asset, bundle.LoadAsset("Loop"));
            Assert.Equal(expected.Item2, Problems(bundle)); // a later load decodes nothing again
        }
    }

    [Fact]
    public void A_smaller_budget_spreads_a_template_over_more_frames_and_an_unlimited_one_loads_it_in_one()
    {
        // This makes 1 + 10 + 80 = 91 nodes and 81 panels. If each costs a step, 172 steps at 16 a
        // frame take 11 frames, which is where the bound of 10 below comes from.
        var json = Grid(10, 8);
        var frames = new[] { 1, 4, 16 }.Select(steps => Frames(Bundle(json).LoadAssetAsync("Loop")!, steps)).ToArray();

        // 10 rows of 8 cells: over 170 nodes and components, so even 16 steps a frame need many frames.
        Assert.True(frames[0] > frames[1] && frames[1] > frames[2] && frames[2] > 10, string.Join(", ", frames));
        Assert.Equal(1, Frames(Bundle(json).LoadAssetAsync("Loop")!, null));
    }

    [Fact]
    public void Every_asset_of_a_bundle_loads_one_after_the_other_a_step_a_frame_in_stored_order()
    {
        var bundle = TestBundles.Open("ui", null, ("Assets/ui/a.txt", "a"), ("Assets/ui/Grid.template", Grid(2, 2)), ("Assets/ui/b.txt", "b"),
            ("Assets/ui/Icon.png", "x"));
        var operation = bundle.LoadAllAssetsAsync();
        var progress = new List<float>();

        while (!operation.IsDone)
        {
            // One step is the smallest budget, so progress is sampled as finely as possible.
            operation.Advance(new StepBudget(1));
            progress.Add(operation.Progress);
        }

        Assert.Equal(new[] { "a", "Grid", "b", "Icon" }, operation.AllAssets!.Select(a => a.Name));
        // Equal to its own sorted copy means that progress may stand still but not go back.
        Assert.Equal(progress.Order(), progress);
        // With four assets, more than four frames shows that the template itself was spread out.
        Assert.True(progress.Count > 4, "one step a frame");
        Assert.Same(operation.AllAssets![1], bundle.LoadAsset("Grid"));
    }

    [Fact]
    public void A_template_asked_for_at_once_while_under_way_is_finished_then_and_the_load_gives_that_object()
    {
        var bundle = Bundle(Grid(6, 5));
        var operation = bundle.LoadAssetAsync("Loop")!;
        // Three steps are far too few for 37 nodes, so the load is caught halfway.
        operation.Advance(new StepBudget(3));
        Assert.False(operation.IsDone);

        // This must complete the work already begun; building a second template would leave the
        // two callers with different objects.
        var now = bundle.LoadAsset("Loop");
        Frames(operation, 1);

        // Compared with an undisturbed load from a fresh bundle, to show that the switch neither
        // lost nor repeated a part.
        Assert.Equal(Describe(Bundle(Grid(6, 5)).LoadAsset("Loop")), Describe(now));
        Assert.Same(now, operation.Asset);
    }

    [Fact]
    public void A_load_under_way_when_its_bundle_is_unloaded_ends_with_nothing()
    {
        var bundle = Bundle(Grid(6, 5));
        var operation = bundle.LoadAssetAsync("Loop")!;
        operation.Advance(new StepBudget(3));

        bundle.Unload(true);
        // The operation must still reach IsDone, or code waiting on it would wait forever; Frames
        // fails if it does not.
        Frames(operation, 1);

        Assert.Null(operation.Asset);
        Assert.Null(bundle.LoadAsset("Loop"));
    }
}
