/*
 * Builds a strip of three tabs, places a copy on the canvas and checks which pages can be seen.
 * Tabs does the setup and runs one frame, by which time the default tab has been applied.
 * ShownPages then asks the screen and not the controller, so a test also fails when the two
 * disagree.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class TabControllerTests : WidgetTest
{
    private const string Root = "Canvas/Template(Clone)/Tabs";

    private TabController Tabs(string defaultTab)
    {
        var template = Template();
        TabsTemplate.Build("Tabs", template, 0f, 0f, 400f, 200f, new[] { ("A", "Page A"), ("B", "Page B"), ("C", "Page C") }, defaultTab);
        var live = Live(template).FindChild("Tabs")!.GetComponent<TabController>()!;
        Host.RunFrames(1);
        return live;
    }

    private string[] ShownPages() => new[] { "A", "B", "C" }.Where(n => Reader.IsShown($"{Root}/Pages/Page{n}")).ToArray();

    [Fact]
    public void The_default_tab_is_shown_at_the_first_frame_with_its_button_in_front_and_selected()
    {
        var tabs = Tabs("B");
        Assert.Equal(new[] { "B" }, ShownPages());
        var button = tabs.Tabs[1].TabButton!;
        // Later siblings are drawn over earlier ones, so the chosen button must hold the last
        // index, ChildCount - 1.
        Assert.Equal(button.Node.Parent!.ChildCount - 1, button.Node.SiblingIndex);
        Assert.Same(button.Node, EventSystem.Of(Host.World)!.SelectedNode);
    }

    [Fact]
    public void Pressing_a_tab_button_shows_its_page_alone()
    {
        // An empty default name leaves the pages hidden, so the page seen after the click comes
        // from the click.
        Tabs("");
        Assert.Empty(ShownPages());
        Reader.Click($"{Root}/TabC");
        Assert.Equal(new[] { "C" }, ShownPages());
        Assert.Equal("Page C", Reader.Text($"{Root}/Pages/PageC"));
    }

    [Fact]
    public void An_unknown_name_or_an_index_with_no_tab_is_refused_with_a_log_line_and_changes_nothing()
    {
        var tabs = Tabs("A");

        tabs.SelectTab("Z");
        // With three tabs the valid indexes are 0 to 2, so 3 and -1 lie just past either end.
        tabs.SelectTab(3);
        tabs.SelectTab(-1);

        Assert.True(Erred("UNKOWN TAB: Z"));
        Assert.True(Erred("Tab index 3 is out of range; there are 3 tabs."));
        Assert.True(Erred("Tab index -1 is out of range"));
        Assert.Equal(new[] { "A" }, ShownPages());
        Assert.Equal(0, tabs.SelectedIndex);
    }
}
