/*
 * Loads assets by name from a temporary resource folder that the constructor fills and Dispose
 * deletes. The tests check the type each name gives, that repeated loads share one object, and
 * that a template's asset reference leads to that same object.
 */
using CardClient.Engine.Content;

namespace CardClient.Engine.Tests.Content;

public sealed class ResourceAssetsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cardclient-res-" + Guid.NewGuid().ToString("N"));

    public ResourceAssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Localization"));
        // The name has two dots, so "English.terms" must be found by dropping just the last
        // ending.
        File.WriteAllText(Path.Combine(_root, "Localization", "English.terms.json"), "{\"Pages\":{}}");
        // The content is plain text, so loading it as a Texture has to work without valid image
        // data.
        File.WriteAllText(Path.Combine(_root, "Icon.png"), "png");
        File.WriteAllText(Path.Combine(_root, "Panel.template"), """{ "name": "Panel", "components": [ { "type": "CardClient.Engine.Tests.Content.TestPanel", "fields": { "Icon": { "asset": "Icon" } } } ] }""");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("Localization/English.terms", typeof(TextAsset))]
    [InlineData("Localization/English.terms.json", typeof(TextAsset))]
    [InlineData("Icon", typeof(Texture))]
    [InlineData("Panel", typeof(Template))]
    public void A_resource_loads_by_its_name_with_or_without_its_ending(string name, Type expected) =>
        Assert.IsType(expected, new ResourceFolder(_root).Assets.Load(name));

    [Fact]
    public void Loads_give_the_same_object_and_templates_name_other_resources()
    {
        var assets = new ResourceFolder(_root).Assets;

        var panel = assets.Load<Template>("Panel")!;

        Assert.Same(assets.Load("Icon"), panel.Root.GetComponent<TestPanel>()!.Icon);
        Assert.Same(panel, assets.Load("Panel"));
        Assert.Null(assets.Load("Missing"));
        // A name that climbs out of the root gives null, as a missing one does, and does not
        // throw.
        Assert.Null(assets.Load("../outside"));
    }
}
