/*
 * Decodes one template file holding the widgets, copies it under the canvas and checks that the
 * copies work. LoadAndPlace does the decoding and placing, and fails the test if the decoder
 * reports a problem. The first test reads each widget's state after a fixed run of frames, and the
 * second clicks controls to see that their links survived the copy. Get fetches a component by its
 * path below the copied root.
 */
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>Every widget written as template data, read as content is read, copied into a screen and run.</summary>
public sealed class WidgetTemplateTests : WidgetTest
{
    /// <summary>
    /// Resolves every name to null, so the template has to decode without problems and without
    /// outside assets.
    /// </summary>
    private sealed class NoAssets : IAssetResolver
    {
        public Asset? FindAsset(string name) => null;
    }

    private Node LoadAndPlace()
    {
        // Read from the test's output folder, so the fixture has to be copied there by the build.
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "widgets", "Widgets.template");
        var context = new NodeTreeContext("Widgets.template", new NoAssets());
        var template = AssetDecoder.Decode("Assets/widgets/Widgets.template", File.ReadAllBytes(path), context) as Template;
        Assert.Empty(context.Problems);
        return template!.Instantiate(Host.World, Canvas);
    }

    /// <summary>
    /// A wrong path or a missing component is not reported by name: the former throws here, the
    /// latter gives null and fails where it is used. An empty path stands for the root itself.
    /// </summary>
    private static T Get<T>(Node root, string path) where T : Component => root.FindChild(path)!.GetComponent<T>()!;

    [Fact]
    public void Every_widget_reads_from_a_template_and_works_in_its_copy()
    {
        var root = LoadAndPlace();
        var list = Get<RecyclingScrollWindow>(root, "List");
        // The count comes from the template data; the callback names each row after its item,
        // which lets the check further down tell which items are on show.
        list.SetItems(list.ItemCount, (row, i) => row.Name = "Row" + i);
        Host.RunFrames(12);

        Assert.Equal("40% (20 of 50)", Get<Label>(root, "Bar/Label").Text);
        Assert.Equal(40f, Get<Slider>(root, "Bar/Track").Value);

        var tabs = Get<TabController>(root, "Tabs");
        // The tab must point at the page inside this copy; a link still leading to the template's
        // own page would switch a node that is not on the screen.
        Assert.Same(root.FindChild("Tabs/Page2"), tabs.Tabs[1].ContentPage);
        Assert.Equal((false, true), (root.FindChild("Tabs/Page1")!.ActiveSelf, root.FindChild("Tabs/Page2")!.ActiveSelf));

        // One character at once and one more every 0.1 s; 60 degrees a second for 0.2 s.
        Assert.Equal(3, Get<Label>(root, "Teletype").MaxVisibleCharacters);
        Assert.Equal(12f, root.FindChild("Spinner")!.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(40f, Get<RectTransform>(root, "Expander").Size.Y);
        Assert.False(root.FindChild("Expander/Body")!.ActiveSelf);

        var pages = Get<ScrollWindow>(root, "Pages");
        var steps = Get<ToggleBar>(root, "Steps");
        Assert.Equal((2, 300f), (pages.PageCount, pages.PageSize));
        Assert.Equal((2, 0), (steps.NumberOfSteps, steps.Value));
        Assert.Same(root.FindChild("Steps/Attach"), steps.Toggles[0].Node.Parent);

        // Rows the list keeps in reserve are inactive, so they are filtered out before the names
        // are compared.
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3" }, list.Rows.Where(r => r.ActiveSelf).Select(r => r.Name).ToArray());
        Assert.Same(root.FindChild("Tabs/Button1"), Get<ResourcesToggleButton>(root, "Resources").ButtonUI!.Node);
        Assert.Equal(0.341797f, Get<RectTransform>(root, "").AnchorMin.X, 4);
    }

    [Fact]
    public void Pressing_the_copied_controls_drives_the_copied_widgets()
    {
        var root = LoadAndPlace();
        Host.RunFrames(2);
        Reader.Click("Canvas/Widgets(Clone)/Tabs/Button1");
        Assert.True(root.FindChild("Tabs/Page1")!.ActiveSelf);

        Reader.Click("Canvas/Widgets(Clone)/Expander/Open");
        // The expander opens over time, from the 40 units it has when closed to 200, and 40 frames
        // (about 0.67 s) are enough to finish.
        Host.RunFrames(40);
        Assert.Equal(200f, Get<RectTransform>(root, "Expander").Size.Y);
    }
}
