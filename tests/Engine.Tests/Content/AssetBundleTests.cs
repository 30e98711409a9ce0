/*
 * Checks how a bundle turns its stored files into named assets and scenes, and how references
 * between them are resolved. TestBundles.Open builds a bundle in memory from path and text pairs;
 * given the host's registry, the bundle can be found by others and its scenes loaded by name,
 * while null keeps it on its own. Faults in a template do not throw but collect in the bundle's
 * Problems, which the tests read after the load.
 */
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Content;

public sealed class AssetBundleTests : IDisposable
{
    private const string IconUser = """
        { "name": "Button", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Icon": { "asset": "Icon" } } } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the registry and world start out
    /// empty every time.
    /// </summary>
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_bundle_lists_its_assets_and_scenes_by_name_and_gives_each_load_the_same_object()
    {
        var bundle = TestBundles.Open("ui", null, ("Assets/ui/Data/cards.json", "{}"), ("Assets/ui/Main.scene", """{ "roots": [] }"""),
            ("Assets/ui/notes.txt", "hi"));

        Assert.Equal(new[] { "cards", "notes" }, bundle.AssetNames);
        Assert.Equal(new[] { "Main" }, bundle.SceneNames);
        Assert.True(bundle.Contains("Main"));
        Assert.Same(bundle.LoadAsset("cards"), bundle.LoadAsset("cards"));
        // LoadAllAssets follows the order of AssetNames, with the scene left out, so index 1 is
        // notes.
        Assert.Equal("hi", ((TextAsset)bundle.LoadAllAssets()[1]).Text);
        // An unknown name gives no operation at all, so callers must check for null before they
        // wait on it.
        Assert.Null(bundle.LoadAssetAsync("missing"));
    }

    /// <summary>
    /// The content is the same single letter in each case, so only the path's ending can decide the
    /// type; a name without an ending falls back to BinaryAsset.
    /// </summary>
    [Theory]
    [InlineData("Assets/a/Icon.png", typeof(Texture))]
    [InlineData("Assets/a/Click.wav", typeof(AudioClip))]
    [InlineData("Assets/a/cards.json", typeof(TextAsset))]
    [InlineData("Assets/a/Sans.ttf", typeof(FontAsset))]
    [InlineData("Assets/a/Lit.shader", typeof(Engine.Rendering.Shader))]
    [InlineData("Assets/a/Glow.mat", typeof(Engine.Rendering.Material))]
    [InlineData("Assets/a/README", typeof(BinaryAsset))]
    public void Each_file_ending_gives_its_kind_of_asset(string path, Type expected) =>
        Assert.IsType(expected, TestBundles.Open("a", null, (path, "x")).LoadAsset(AssetNames.FromPath(path)));

    [Fact]
    public void A_template_may_name_an_asset_of_another_loaded_bundle()
    {
        var registry = _host.Runtime.Bundles;
        // Built from entries directly because the icon is given as bytes, not text. Sharing the
        // registry with ui is what lets the template find Icon by its bare name.
        var art = new AssetBundle(new BundleFileContents("art", new[] { new BundleFileEntry("Assets/art/Icon.png", new byte[] { 1 }) }), registry);
        var ui = TestBundles.Open("ui", registry, ("Assets/ui/Button.template", IconUser));

        var button = (Template)ui.LoadAsset("Button")!;

        // The reference holds the very object the other bundle hands out, not a second copy.
        Assert.Same(art.LoadAsset("Icon"), button.Root.GetComponent<TestPanel>()!.Icon);
        Assert.Empty(ui.Problems);
    }

    [Fact]
    public void Without_the_other_bundle_the_reference_is_a_fault_with_its_file_and_line()
    {
        var ui = TestBundles.Open("ui", _host.Runtime.Bundles, ("Assets/ui/Button.template", IconUser));

        // The load goes through without throwing; the missing icon shows only in Problems.
        ui.LoadAsset("Button");

        Assert.Equal("Assets/ui/Button.template(1): Missing asset 'Icon'", Assert.Single(ui.Problems).ToString());
    }

    [Fact]
    public void Templates_that_name_each_other_are_refused_instead_of_looping()
    {
        // Loading A needs B, which needs A again while it is still being built; without a check
        // the load would never end.
        var a = """{ "name": "A", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Prefab": { "asset": "B" } } } ] }""";
        var b = """{ "name": "B", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Prefab": { "asset": "A" } } } ] }""";
        var ui = TestBundles.Open("ui", null, ("Assets/ui/A.template", a), ("Assets/ui/B.template", b));

        ui.LoadAsset("A");

        Assert.Contains(ui.Problems, p => p.Message == "'A' names itself through its own references");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_leaves_the_registry_and_marks_taken_objects_only_when_asked(bool unloadAll)
    {
        var bundle = TestBundles.Open("ui", _host.Runtime.Bundles, ("Assets/ui/cards.json", "{}"));
        var cards = bundle.LoadAsset("cards")!;

        // Either way the bundle leaves the registry and gives out nothing more. The flag only
        // decides whether objects already handed out, such as cards, become unloaded too.
        bundle.Unload(unloadAll);

        Assert.Empty(_host.Runtime.Bundles.Loaded);
        Assert.False(bundle.Contains("cards"));
        Assert.Null(bundle.LoadAsset("cards"));
        Assert.Equal(unloadAll, cards.IsUnloaded);
    }

    [Fact]
    public void Scenes_load_by_name_from_the_loaded_bundles_single_or_additive()
    {
        // Board comes before Camera, so its Target names a node that is created later; such
        // references can only be resolved once all roots exist.
        var scene = """
            { "roots": [
                { "name": "Board", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Target": { "node": "Camera/Lens" } } } ] },
                { "name": "Camera", "children": [ { "name": "Lens" } ] } ] }
            """;
        var registry = _host.Runtime.Bundles;
        TestBundles.Open("scenes", registry, ("Assets/scenes/Arena.scene", scene), ("Assets/scenes/Overlay.scene", """{ "roots": [ { "name": "Hud" } ] }"""));
        // Something for the Single load to clear away: the scene holding this node must be missing
        // from the list below.
        new Node("before", _host.World.ActiveScene);

        var arena = registry.LoadSceneAsync(_host.World, "Arena", SceneLoadMode.Single)!;
        registry.LoadSceneAsync(_host.World, "Overlay", SceneLoadMode.Additive);

        // Both loads are complete without a frame being run.
        Assert.True(arena.IsDone);
        Assert.Equal(new[] { "Arena", "Overlay" }, _host.World.Scenes.Select(s => s.Name));
        var board = _host.World.Find("Board")!.GetComponent<TestPanel>()!;
        Assert.Same(_host.World.FindByPath("Camera/Lens"), board.Target);
        Assert.Equal(1, board.Created);
        Assert.Null(registry.LoadSceneAsync(_host.World, "Nowhere", SceneLoadMode.Additive));
        // Unloading by name removes just that scene and leaves Arena in place.
        Assert.True(BundleRegistry.UnloadScene(_host.World, "Overlay"));
        Assert.Equal(new[] { "Arena" }, _host.World.Scenes.Select(s => s.Name));
    }
}
