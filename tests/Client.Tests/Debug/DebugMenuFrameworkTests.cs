/*
 * Covers the debug menu's manager, its pages and its widgets, without the viewers' own content.
 * Most tests start from BareMenu, which gives an empty menu on a canvas of a chosen size, while
 * some load the shipped scene. Pages are made with CreateNewPage, widgets are added to them, and
 * input goes in through F1 or clicks. Key presses and list selections take effect in a later
 * frame, so those tests run frames before they look.
 */
using CardClient.Debug;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Debug;

/// <summary>The menu itself: its sizes, its toggle, its pages and columns, and its widgets.</summary>
public sealed class DebugMenuFrameworkTests : DebugMenuTest
{
    /// <summary>
    /// Sizes scale with the height and not the width: 1080 to 600 is a factor of 1.8, as is 18 to
    /// 10, while the widths differ by 2.4.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 22, 18)]
    [InlineData(800, 600, 12, 10)]
    public void Widget_fonts_follow_the_canvas_height(int width, int height, int controlSize, int textSize)
    {
        var menu = BareMenu(width, height);
        var page = menu.CreateNewPage("Sizes", addToTOC: true)!;

        var button = page.AddButton("A", () => { })!;
        var input = page.AddInputField("type here", null)!;
        var list = page.AddSelectableList("List", new[] { "one" }, null, 0.2f)!;
        var text = page.AddTextField(0.1f, "text")!;

        Assert.Equal(height, menu.Height);
        Assert.Equal(controlSize, button.Label!.FontSize);
        // Includes inactive labels, so a label of the input field that is hidden at the moment is
        // checked as well.
        Assert.All(input.Node.GetComponentsInChildren<Label>(includeInactive: true), l => Assert.Equal(controlSize, l.FontSize));
        Assert.Equal(controlSize, list.Items[0].GetComponentInChildren<Label>(includeInactive: true)!.FontSize);
        Assert.Equal(textSize, text.Label!.FontSize);
    }

    [Fact]
    public void F1_in_two_frames_shows_then_hides_the_menu_and_tells_the_listener_each_time()
    {
        var menu = LoadShippedMenu();
        var heard = new List<bool>();
        menu.OnVisibilityToggleAction = heard.Add;
        Assert.False(Reader.IsShown("PopupCanvas/DebugMenuRoot"));

        // Both presses are queued before a frame runs. The menu has to take one per frame: the
        // first frame shows it and the second hides it. Handling both in one frame would cancel
        // them out.
        Host.Input.PressKey(Engine.Input.Key.F1);
        Host.Input.PressKey(Engine.Input.Key.F1);
        Host.RunFrames(1);
        Assert.True(Reader.IsShown("PopupCanvas/DebugMenuRoot"));
        Host.RunFrames(1);

        Assert.False(Reader.IsShown("PopupCanvas/DebugMenuRoot"));
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void The_shipped_scene_lists_every_viewer_s_page_in_the_contents_and_loads_without_a_fault()
    {
        var menu = LoadShippedMenu();

        var listed = menu.ContentsPage!.Node.GetComponentsInChildren<DebugMenuButton>(includeInactive: true).Select(b => b.LabelText).ToList();
        // The contents page is the first of Pages and does not list itself, hence the Skip.
        Assert.Equal(menu.Pages.Skip(1).Select(p => p.DisplayName), listed);
        Assert.Equal(AppControlDebugViewer.PAGE_NAME, listed[0]);
        Assert.Contains(ConsoleLogViewer.LOG_PAGE_NAME, listed);
        Assert.Contains(OvraSdkDemo.PAGE_NAME, listed);
        // The two logs count in opposite directions: platform severities rise with gravity, so
        // trouble is Warning and above, while in the client's log levels it is Warning and below.
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= Engine.Logging.LogSeverity.Warning);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
        // These references are filled in by the scene; a missing one would leave the menu unable
        // to make that widget.
        Assert.All(new[] { menu.PageBlueprint, menu.VertColumnBlueprint, menu.ButtonBlueprint, menu.TextFieldBlueprint, menu.InputFieldBlueprint,
            menu.SelectableListBlueprint, menu.TextListItemBlueprint, menu.CardGiverBlueprint, menu.CurrencyGiverBlueprint, menu.ScreenResolutionBlueprint }, Assert.NotNull);
    }

    [Fact]
    public void Hiding_and_showing_opens_and_closes_the_current_page_but_never_the_contents_page()
    {
        var menu = BareMenu();
        var page = menu.CreateNewPage("Other", addToTOC: true)!;
        var calls = new List<string>();
        menu.ContentsPage!.OnOpenAction = () => calls.Add("contents open");
        menu.ContentsPage.OnCloseAction = () => calls.Add("contents close");
        page.OnOpenAction = () => calls.Add("open");
        page.OnCloseAction = () => calls.Add("close");

        PressF1();
        PressF1();
        // The contents page was current during both presses, and neither its hooks nor those of
        // the page that was not shown may run.
        Assert.Empty(calls);

        PressF1();
        Click(Button(menu.ContentsPage, "Other"));
        // Drops the calls made by going to the page, so what remains comes from the two presses
        // below.
        calls.Clear();
        PressF1();
        PressF1();

        Assert.Equal(new[] { "close", "open" }, calls);
        Assert.True(page.IsOpen);
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_pages_through_the_control_bar()
    {
        var menu = BareMenu();
        var first = menu.CreateNewPage("First", addToTOC: true)!;
        var last = menu.CreateNewPage("Last", addToTOC: true)!;
        PressF1();

        // The pages form a ring of contents, First, Last. Stepping back from the contents page,
        // which is the first, lands on the last.
        ClickControl("Prev");
        Assert.Same(last, menu.CurrentPage);
        Assert.Equal("Last", Reader.Text("PopupCanvas/DebugMenuRoot/ControlBar/Title"));
        // Stepping forward from the last page closes the ring at the contents page.
        ClickControl("Next");
        Assert.Same(menu.ContentsPage, menu.CurrentPage);
        ClickControl("Next");
        Assert.Same(first, menu.CurrentPage);
        ClickControl("Home");
        Assert.Same(menu.ContentsPage, menu.CurrentPage);
        ClickControl("Close");
        Assert.False(menu.ShouldBeVisible);
    }

    [Fact]
    public void The_contents_page_lists_every_page_asked_for_except_one_named_TOC()
    {
        var menu = BareMenu();
        menu.CreateNewPage("Listed", addToTOC: true);
        menu.CreateNewPage("Unlisted", addToTOC: false);
        // This page asks to be listed like the first one, but its name keeps it out of the
        // contents. It is still created and stands in Pages.
        menu.CreateNewPage(DebugMenuManager.TABLE_OF_CONTENTS_PAGE_NAME, addToTOC: true);

        var labels = menu.ContentsPage!.Node.GetComponentsInChildren<DebugMenuButton>(includeInactive: true).Select(b => b.LabelText);

        Assert.Equal(new[] { "Listed" }, labels);
        Assert.Equal(new[] { DebugMenuManager.ContentsPageName, "Listed", "Unlisted", "TOC" }, menu.Pages.Select(p => p.DisplayName));
    }

    [Fact]
    public void A_new_column_takes_its_share_from_the_first_which_keeps_at_least_a_twentieth()
    {
        var page = BareMenu().CreateNewPage("Columns", addToTOC: false)!;

        page.AddNewColumn(0.35f);
        Assert.Equal(0.65f, DebugMenuPage.ShareOf(page.Columns[0]), 3);
        // The first column would fall to 0.65 - 0.8 = -0.15 and is held at 0.05. The second keeps
        // its 0.35, so the shares may add up to more than one, here 1.2.
        page.AddNewColumn(0.8f);

        Assert.Equal(new[] { 0.05f, 0.35f, 0.8f }, page.Columns.Select(DebugMenuPage.ShareOf));
        Assert.Equal(new[] { "Column0", "Column1", "Column2" }, page.Columns.Select(c => c.Name));
        // Colours alternate, and the first column, index 0, has the odd colour.
        Assert.Equal(new[] { DebugMenuPage.OddColumnColor, DebugMenuPage.EvenColumnColor, DebugMenuPage.OddColumnColor },
            page.Columns.Select(c => c.GetComponent<Image>()!.Color));
        // The newest column becomes the current one, so widgets added next go into its scroll
        // content.
        Assert.Same(page.CurrentColumnPanel, page.Columns[2].GetComponent<ScrollRect>()!.Content!.Node);
    }

    /// <summary>
    /// On a screen 600 high, 0.01 would give 6 and is raised to 20, while 0.5 gives 300 unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 20f)]
    [InlineData(0.5f, 300f)]
    public void A_list_is_a_fraction_of_the_screen_high_but_never_below_twenty(float fraction, float panel)
    {
        var list = BareMenu(800, 600).CreateNewPage("List", addToTOC: false)!.AddSelectableList("H", Array.Empty<string>(), null, fraction)!;

        Assert.Equal(panel, list.ScrollPanel!.Size.Y, 3);
        // The whole widget asks for 26 more than its scroll panel.
        Assert.Equal(panel + 26f, list.GetComponent<LayoutElement>()!.MinHeight, 3);
    }

    /// <summary>
    /// On a screen 600 high, a fraction of 3 is cut to 2 and gives 1200, 0.001 would give 0.6 but
    /// is raised to 6, a hundredth of the screen, and 0.5 gives 300.
    /// </summary>
    [Theory]
    [InlineData(3f, 1200f)]
    [InlineData(0.001f, 6f)]
    [InlineData(0.5f, 300f)]
    public void A_text_field_is_at_least_its_fraction_of_the_screen_held_to_twice_it(float fraction, float minHeight)
    {
        var field = BareMenu(800, 600).CreateNewPage("Text", addToTOC: false)!.AddTextField(fraction, "x")!;

        Assert.Equal(minHeight, field.LayoutElement!.MinHeight, 3);
    }

    [Fact]
    public void A_list_selects_by_click_and_by_exact_text_in_the_next_frame_and_warns_of_a_text_it_lacks()
    {
        var menu = BareMenu();
        var page = menu.CreateNewPage("List", addToTOC: true)!;
        var chosen = new List<string>();
        var list = page.AddSelectableList("Items", new[] { "Alpha", "Beta" }, chosen.Add, 0.4f)!;
        PressF1();
        Click(Button(menu.ContentsPage!, "List"));

        Click(list.Items[1]);
        Assert.Equal("Beta", list.SelectedTextItem);
        Assert.Equal(list.SelectedColor, list.Items[1].GetComponent<Image>()!.Color);

        // The match is case-sensitive, so "alpha" does not find "Alpha". The request is handled in
        // the next frame, and a failed one leaves the earlier selection alone.
        list.SelectItem("alpha");
        Host.RunFrames(1);
        Assert.Equal("Beta", list.SelectedTextItem);
        Assert.True(Logs.Has(LogLevel.Warning, "Could not find item with text: alpha   -- check case and contents!"));

        list.SelectItem("Alpha");
        Host.RunFrames(1);
        Assert.Equal("Alpha", list.SelectedTextItem);
        // The callback hears a selection made by click and one made by text alike, but nothing of
        // the failed request.
        Assert.Equal(new[] { "Beta", "Alpha" }, chosen);
        Assert.Equal(list.UnselectedColor, list.Items[1].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_selection_asked_of_an_empty_list_waits_for_its_items()
    {
        var list = BareMenu().CreateNewPage("List", addToTOC: false)!.AddSelectableList("Items", Array.Empty<string>(), null, 0.3f)!;
        // The list's page is made visible and current here without any click, so its frame work
        // can run.
        Menu.ShouldBeVisible = true;
        Menu.GoToPage("List");

        list.SelectItem("Late");
        // Two frames pass while the list is empty. The request has to outlive them without a
        // warning, since a missing text counts as a fault only once there are items to search.
        Host.RunFrames(2);
        list.SetItemList(new[] { "Early", "Late" });
        Host.RunFrames(1);

        Assert.Equal("Late", list.SelectedTextItem);
        Assert.False(Logs.Has(LogLevel.Warning, "Could not find item"));
    }

    [Fact]
    public void Without_a_canvas_no_page_is_made_and_the_refusal_names_the_page()
    {
        // The scene holds the manager and nothing else, so it finds no canvas to build on.
        Host.World.LoadScene("NoCanvas", s => s.CreateNode("DebugMenu").AddComponent<DebugMenuManager>());
        Host.RunFrames(1);

        Assert.Null(Menu.CreateNewPage("Lonely", addToTOC: true));
        // The contents page is refused on the same ground, so code that uses it must allow for
        // null.
        Assert.Null(Menu.ContentsPage);
        Assert.True(Logs.Has(LogLevel.Error, "Can't create debug menu pages until a canvas is specified: Lonely"));
    }

    [Fact]
    public void A_button_runs_its_one_action_and_warns_when_it_has_none()
    {
        var page = BareMenu().CreateNewPage("Buttons", addToTOC: true)!;
        var pressed = new List<object?>();
        var plain = page.AddButton("Plain", () => pressed.Add("plain"))!;
        var contextual = page.AddButton("Context", pressed.Add, 42)!;
        var bare = page.AddButton("Bare", () => { })!;
        // Takes the action away again, since AddButton was given one; a click then has nothing to
        // run and warns with the button's label.
        bare.SetPressedAction(null!, null);

        OpenPage("Buttons");

        Click(plain);
        Click(contextual);
        // Setting an action replaces the old one together with its context, so the next click adds
        // "replaced" and not a second 42.
        contextual.SetPressedAction(() => pressed.Add("replaced"));
        Click(contextual);
        Click(bare);

        Assert.Equal(new object?[] { "plain", 42, "replaced" }, pressed);
        Assert.True(Logs.Has(LogLevel.Warning, "Warning: we have a DebugMenuButton with no action on it, with label \"Bare\""));
    }
}
