/*
 * Decodes node tree templates from JSON and checks the built tree, the problems reported and the
 * live copies made from it. Read passes the text through AssetDecoder with a NodeTreeContext,
 * which resolves assets and gathers problems instead of throwing, so one faulty field need not
 * stop the rest. Most tests set fields on TestPanel; TestScreen serves for the nodes and
 * localisation keys a component expects. The headless host is needed just for its world, into
 * which a template is instantiated.
 */
using System.Numerics;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// FullPanel and some fault cases spell this type name out in their JSON, so a rename has to be
    /// made there too.
    /// </summary>
    private const string Panel = "CardClient.Engine.Tests.Content.TestPanel";
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Node paths start at the root, and an empty path is the root itself. Canvas carries a second
    /// TestPanel so that "Other", a reference to a component, has something to find, and it is
    /// inactive so that references are shown to reach through inactive nodes.
    /// </summary>
    private const string FullPanel = """
        {
          "name": "Panel",
          "layer": 5,
          "position": [1, 2, 3],
          "scale": [2, 2, 2],
          "components": [
            {
              "type": "CardClient.Engine.Tests.Content.TestPanel",
              "fields": {
                "Title": "Hello",
                "Count": 7,
                "Speed": 1.5,
                "Flag": true,
                "Small": 200,
                "Mood": "Angry",
                "Sides": "Left, Right",
                "Offset": [4, 5, 6],
                "Turn": [0, 90, 0],
                "Tint": "#FF000080",
                "Target": { "node": "Canvas/Button" },
                "Other": { "node": "Canvas" },
                "Icon": { "asset": "Icon" },
                "Numbers": [1, 2, 3],
                "Tags": ["a", "b"],
                "Nodes": [{ "node": "" }, { "node": "Canvas/Button" }],
                "Settings": { "Columns": 3, "Style": "dark" },
                "hidden": 9
              }
            }
          ],
          "children": [
            {
              "name": "Canvas",
              "active": false,
              "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "enabled": false } ],
              "children": [ { "name": "Button" } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The ".template" ending belongs to the path given to the decoder, while problems carry the
    /// context's name, "ui.template". The template is null when decoding gives no Template. Without
    /// a bundle, the resolver has no assets, so an asset reference is reported as missing.
    /// </summary>
    private static (Template? Template, List<ContentProblem> Problems) Read(string json, AssetBundle? assets = null)
    {
        var context = new NodeTreeContext("ui.template", assets ?? (IAssetResolver)new TestBundles.NoAssets());
        var template = AssetDecoder.Decode("Assets/ui/Panel.template", System.Text.Encoding.UTF8.GetBytes(json), context) as Template;
        return (template, context.Problems);
    }

    /// <summary>
    /// The asset is found as "Icon", its file name without folder and ending. One byte of data is
    /// enough, since the tests look just at the reference and the name.
    /// </summary>
    private static AssetBundle IconBundle() =>
        new(new BundleFileContents("art", new[] { new BundleFileEntry("Assets/art/Icon.png", new byte[] { 1 }) }));

    [Fact]
    public void A_template_sets_every_kind_of_field_and_points_references_into_its_own_tree()
    {
        var (template, problems) = Read(FullPanel, IconBundle());

        Assert.Empty(problems);
        var root = template!.Root;
        var panel = root.GetComponent<TestPanel>()!;
        var canvas = root.FindChild("Canvas")!;
        Assert.Equal((5, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (root.Layer, root.Transform.LocalPosition, root.Transform.LocalScale));
        Assert.Equal(("Hello", 7, 1.5f, true, (byte)200), (panel.Title, panel.Count, panel.Speed, panel.Flag, panel.Small));
        Assert.Equal((Mood.Angry, Sides.Left | Sides.Right), (panel.Mood, panel.Sides));
        Assert.Equal(new Vector3(4, 5, 6), panel.Offset);
        // Three numbers given for a rotation are read as Euler angles in degrees.
        Assert.Equal(EngineMath.FromEulerDegrees(new Vector3(0, 90, 0)), panel.Turn);
        // The colour text is red, green, blue, alpha, so the final 80 is 128 of 255, about half
        // opaque.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), panel.Tint);
        Assert.Same(canvas.FindChild("Button"), panel.Target);
        // "Other" names a node but holds a component, so the reference resolves to the TestPanel
        // on Canvas.
        Assert.Same(canvas.GetComponent<TestPanel>(), panel.Other);
        Assert.Equal("Icon", panel.Icon!.Name);
        Assert.Equal(new[] { 1, 2, 3 }, panel.Numbers);
        Assert.Equal(new[] { "a", "b" }, panel.Tags);
        // The empty path in the first element gives the root node itself.
        Assert.Equal(new[] { root, canvas.FindChild("Button")! }, panel.Nodes);
        Assert.Equal((3, "dark"), (panel.Settings.Columns, panel.Settings.Style));
        Assert.Equal(9, panel.Hidden);
        Assert.False(canvas.ActiveSelf);
        Assert.False(canvas.GetComponent<TestPanel>()!.Enabled);
    }

    [Fact]
    public void The_template_is_inert_and_instantiating_it_gives_live_copies()
    {
        var (template, _) = Read(FullPanel, IconBundle());
        // Created stays 0 on the template because decoding builds components without running their
        // creation step; the copy in the world counts 1.
        Assert.Equal(0, template!.Root.GetComponent<TestPanel>()!.Created);

        var copy = template.Instantiate(_host.World);

        var panel = copy.GetComponent<TestPanel>()!;
        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Equal(1, panel.Created);
        Assert.Equal("Hello", panel.Title);
        // A node reference is moved over to the copy's own tree, whereas the asset checked next is
        // shared with the template.
        Assert.Same(copy.FindChild("Canvas/Button"), panel.Target);
        Assert.Same(template.Root.GetComponent<TestPanel>()!.Icon, panel.Icon);
        // Looks at the template again, to show that making a copy did not bring its own components
        // to life.
        Assert.Equal(0, template.Root.GetComponent<TestPanel>()!.Created);
    }

    public static TheoryData<string, int, string> Faults => new()
    {
        { """{ "name": "A", "components": [ { "type": "CardClient.Engine.Tests.Content.Nobody" } ] }""", 1, "Unknown component type 'CardClient.Engine.Tests.Content.Nobody'" },
        { """{ "name": "A", "components": [ { "type": "System.Diagnostics.Process" } ] }""", 1, "Unknown component type 'System.Diagnostics.Process'" },
        { """{ "name": "A", "components": [ { "type": "CardClient.Engine.Tests.Content.NotAComponent" } ] }""", 1, "'CardClient.Engine.Tests.Content.NotAComponent' is not a concrete component type" },
        { """{ "name": "A", "components": [ { "type": "CardClient.Engine.Tests.Content.AbstractPart" } ] }""", 1, "'CardClient.Engine.Tests.Content.AbstractPart' is not a concrete component type" },
        { "{ \"name\": \"A\",\n  \"components\": [ { \"type\": \"" + Panel + "\",\n    \"fields\": { \"Nope\": 1 } } ] }", 3, Panel + " has no field 'Nope'" },
        { "{ \"name\": \"A\",\n  \"components\": [ { \"type\": \"" + Panel + "\",\n    \"fields\": { \"notData\": 1 } } ] }", 3, Panel + " has no field 'notData'" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Count\": \"seven\" } } ] }", 2, "Expected a whole number" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Small\": 300 } } ] }", 2, "300 is out of range for Byte" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Mood\": 1 } } ] }", 2, "Expected a name of Mood" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Mood\": \"Happy\" } } ] }", 2, "'Happy' is not a name of Mood" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Target\": { \"node\": \"Missing\" } } } ] }", 2, "No node 'Missing' in this tree" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": {\n \"Other\": { \"node\": \"\" }, \"Icon\": { \"asset\": \"Gone\" } } } ] }", 2, "Missing asset 'Gone'" },
        { "{ \"name\": \"A\",\n \"colour\": 1 }", 2, "Unknown node key 'colour'" },
        { "{ \"name\": \"A\", \"children\": [\n { \"active\": true } ] }", 2, "A node needs a \"name\"" },
        { "{ \"name\": \"A\",\n \"children\": [ }", 2, "Unexpected character encountered while parsing value: }. Path 'children', line 2, position 15." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_template_names_the_fault_and_its_line(string json, int line, string message)
    {
        var (_, problems) = Read(json);

        // Compares source, line and message together; other problems may be reported beside the
        // expected one.
        Assert.Contains(new ContentProblem("ui.template", line, message), problems);
    }

    [Fact]
    public void A_faulty_field_is_left_out_and_the_rest_of_the_template_is_built()
    {
        var (template, problems) = Read("{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Panel + "\", \"fields\": { \"Count\": \"x\", \"Title\": \"kept\" } } ] }");

        Assert.Single(problems);
        // Count keeps its default of 0 because "x" is no number, while Title, which comes after
        // the faulty field, is still set.
        Assert.Equal(("kept", 0), (template!.Root.GetComponent<TestPanel>()!.Title, template.Root.GetComponent<TestPanel>()!.Count));
    }

    /// <summary>
    /// The first tree has both expected nodes. The second lacks Button, which the component type
    /// requires, and the third lacks Logo, which the component's Logo field names, so the two give
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "S", "components": [ { "type": "CardClient.Engine.Tests.Content.TestScreen" } ], "children": [ { "name": "Canvas", "children": [ { "name": "Logo" }, { "name": "Button" } ] } ] }""", null)]
    [InlineData("""{ "name": "S", "components": [ { "type": "CardClient.Engine.Tests.Content.TestScreen" } ], "children": [ { "name": "Canvas", "children": [ { "name": "Logo" } ] } ] }""", "TestScreen on 'S' expects a node 'Canvas/Button' below it")]
    [InlineData("""{ "name": "S", "components": [ { "type": "CardClient.Engine.Tests.Content.TestScreen" } ], "children": [ { "name": "Canvas", "children": [ { "name": "Button" } ] } ] }""", "TestScreen.Logo names 'Canvas/Logo', which is no node below 'S'")]
    public void The_nodes_a_component_expects_must_be_in_the_template(string json, string? expected)
    {
        var (_, problems) = Read(json);

        // The whole list is compared, so an unexpected extra problem fails the test, as does any
        // problem in the first case.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, problems.Select(p => p.Message));
    }

    [Theory]
    [InlineData("UITexts/Popup:OK", 0)]
    [InlineData("UITexts/Missing", 1)]
    public void A_key_field_is_checked_against_the_terms_when_they_are_given(string key, int faults)
    {
        // Replace is case-sensitive and changes every "KEY" in the text, so that word must not
        // occur elsewhere in the JSON. Logo is set to an empty text because this tree has no Logo
        // node.
        var json = """{ "name": "S", "components": [ { "type": "CardClient.Engine.Tests.Content.TestScreen", "fields": { "Logo": "", "Caption": "KEY" } } ], "children": [ { "name": "Canvas", "children": [ { "name": "Button" } ] } ] }""".Replace("KEY", key);
        // Builds its own context because Read gives no terms. With this set, "UITexts/Popup:OK" is
        // known and "UITexts/Missing" yields one problem.
        var context = new NodeTreeContext("s.template", new TestBundles.NoAssets()) { KnownTerms = new HashSet<string> { "UITexts/Popup:OK" } };

        AssetDecoder.Decode("Assets/s.template", System.Text.Encoding.UTF8.GetBytes(json), context);

        // Counts by message, so problems of other kinds do not affect the result.
        Assert.Equal(faults, context.Problems.Count(p => p.Message.Contains("missing localisation key", StringComparison.Ordinal)));
    }
}
