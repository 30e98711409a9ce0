/*
 * Checks the popup queue: one popup is on screen at a time and later requests wait in the order
 * asked. Each request gets a handle that stays alive until its popup is answered, closed or
 * dropped; pressing a button runs the matching action, closes the window and brings up the next
 * request. Note builds actions that write a name into _ran, so a test can see which answer ran.
 * The last class uses the plainer ClientTest base to show what callers get when there is no
 * manager.
 */
using CardClient.Engine;
using CardClient.Engine.Input;
using CardClient.Engine.Logging;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

public sealed class PopUpManagerTests : ShellUITest
{
    private readonly List<string> _ran = new();

    public PopUpManagerTests()
    {
        // Keys without an entry come back unchanged, so a missing label would show up as its key.
        UIServices.UIText = key => key switch
        {
            "Popup:OK" => "OK",
            "Popup:YES" => "Yes",
            "Popup:NO" => "No",
            "Popup:CANCEL" => "Cancel",
            _ => key,
        };
        Host.Step();
    }

    /// <summary>
    /// Nothing is recorded when the action is handed over, only when the popup invokes it.
    /// </summary>
    private Action Note(string what) => () => _ran.Add(what);

    /// <summary>
    /// Null stands for a hidden slot, so one array comparison covers both label and visibility.
    /// </summary>
    private string? ButtonLabel(int slot) => Reader.IsShown(ButtonPath(slot)) ? Reader.Text(ButtonPath(slot)) : null;

    [Fact]
    public void Popups_are_shown_one_at_a_time_in_the_order_asked_with_handles_from_one()
    {
        var handles = new[]
        {
            PopUpManager.ShowOk("First", "one", Note("first")),
            PopUpManager.ShowOk("Second", "two", Note("second")),
            PopUpManager.ShowOk("Third", "three", Note("third")),
        };
        Assert.Equal(new[] { 1, 2, 3 }, handles);
        Assert.All(handles, h => Assert.True(PopUpManager.IsPopupRequestAlive(h)));
        Assert.Equal("First", PopupTitle);
        Assert.Equal("one", PopupBody);
        Assert.Equal("OK", ButtonLabel(0));

        ClickPopupButton(0);
        Assert.Equal(new[] { "first" }, _ran);
        Assert.False(PopUpManager.IsPopupRequestAlive(1));
        Assert.Equal("Second", PopupTitle);

        ClickPopupButton(0);
        ClickPopupButton(0);
        Assert.Equal(new[] { "first", "second", "third" }, _ran);
        Assert.False(PopUpManager.HasActivePopup());
        // Handles are not reused: 1 to 3 are closed by now, and the next request still gets 4.
        Assert.Equal(4, PopUpManager.ShowOk("Later", "", null));
    }

    /// <summary>
    /// Slot 0 changes meaning with the number of buttons. Two-button forms run no, yes from slot 0,
    /// while three-button forms run yes, no, cancel. The custom forms take their label keys as yes
    /// then no, but keep the same slots.
    /// </summary>
    public static TheoryData<string, int, string> Slots => new()
    {
        { "yesno", 0, "no" },
        { "yesno", 1, "yes" },
        { "yesnocancel", 0, "yes" },
        { "yesnocancel", 1, "no" },
        { "yesnocancel", 2, "cancel" },
        { "custom2", 0, "no" },
        { "custom2", 1, "yes" },
        { "custom3", 0, "yes" },
        { "custom3", 2, "cancel" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_form_puts_its_answers_in_their_slots(string form, int slot, string expected)
    {
        switch (form)
        {
            case "yesno":
                PopUpManager.ShowYesNo("Q", "?", Note("yes"), Note("no"));
                break;
            case "yesnocancel":
                PopUpManager.ShowYesNoCancel("Q", "?", Note("yes"), Note("no"), Note("cancel"));
                break;
            case "custom2":
                PopUpManager.ShowPopup("Q", "?", Note("yes"), Note("no"), "Popup:YES", "Popup:NO");
                break;
            default:
                PopUpManager.ShowPopupCancel("Q", "?", Note("yes"), Note("no"), Note("cancel"), "Popup:YES", "Popup:NO");
                break;
        }
        ClickPopupButton(slot);
        Assert.Equal(new[] { expected }, _ran);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void Button_labels_are_looked_up_and_unused_slots_are_hidden()
    {
        PopUpManager.ShowYesNo("Leave?", "Really?", null, null);
        Assert.Equal(new[] { "No", "Yes", null }, new[] { ButtonLabel(0), ButtonLabel(1), ButtonLabel(2) });
        // The action is null, yet the press must still close this popup, or the labels read below
        // would be those of the old one.
        ClickPopupButton(0);
        PopUpManager.ShowPopup("Done", "Saved.", null, "Popup:CANCEL");
        Assert.Equal(new[] { "Cancel", null, null }, new[] { ButtonLabel(0), ButtonLabel(1), ButtonLabel(2) });
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_buttons_of_a_window_sit_side_by_side_inside_it(int count)
    {
        if (count == 2)
            PopUpManager.ShowYesNo("Q", "?", null, null);
        else
            PopUpManager.ShowYesNoCancel("Q", "?", null, null, null);
        var window = Reader.Rect(PopupPath + "/Window");
        var buttons = Enumerable.Range(0, count).Select(i => Reader.Rect(ButtonPath(i))).ToList();
        // Strict comparisons: a button that merely touches the window's edge already fails.
        Assert.All(buttons, b => Assert.True(b.X > window.X && b.Right < window.Right && b.Y > window.Y && b.Bottom < window.Bottom, $"{b} inside {window}"));
        for (var i = 1; i < count; i++)
            Assert.True(buttons[i].X > buttons[i - 1].Right, "in slot order, apart");
        // The row as a whole, from the left edge of the first button to the right edge of the
        // last, is centred on the window to one decimal.
        Assert.Equal(window.Center.X, (buttons[0].X + buttons[^1].Right) / 2f, 1);
    }

    /// <summary>
    /// The button that backs out is not in a fixed slot: it is slot 0 for ok and yesno, but slot 2
    /// for yesnocancel.
    /// </summary>
    public static TheoryData<string, string> EscapeAnswers => new()
    {
        { "ok", "ok" },
        { "yesno", "no" },
        { "yesnocancel", "cancel" },
    };

    [Theory]
    [MemberData(nameof(EscapeAnswers))]
    public void Escape_answers_the_shown_popup_as_its_backing_out_button_and_closes_it(string form, string expected)
    {
        _ = form switch
        {
            "ok" => PopUpManager.ShowOk("T", "b", Note("ok")),
            "yesno" => PopUpManager.ShowYesNo("T", "b", Note("yes"), Note("no")),
            _ => PopUpManager.ShowYesNoCancel("T", "b", Note("yes"), Note("no"), Note("cancel")),
        };
        Host.Step();

        Host.Input.PressKey(Key.Escape);
        Host.Step();
        Host.Input.ReleaseKey(Key.Escape);
        // Further frames after the release would expose an answer given twice, since _ran must
        // hold exactly one entry.
        Host.RunFrames(2);

        Assert.Equal(new[] { expected }, _ran);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void A_second_press_on_the_same_window_does_nothing()
    {
        PopUpManager.ShowOk("A", "", Note("a"));
        PopUpManager.ShowOk("B", "", Note("b"));
        // Keeps hold of A's window, so the second press goes to a window already answered. If it
        // counted, it would run "a" again or close B, which has taken A's place.
        var window = PopUpManager.GetActivePopup()!.GetComponent<GenericPopupWindow>()!;
        window.OnButtonPressed(0);
        window.OnButtonPressed(0);
        Assert.Equal(new[] { "a" }, _ran);
        Assert.Equal("B", PopupTitle);
    }

    [Fact]
    public void A_bad_button_index_is_logged_and_still_closes_the_popup()
    {
        PopUpManager.ShowOk("A", "", Note("a"));
        // No button has index 5, so no action runs, but the popup closes all the same and cannot
        // block the queue.
        PopUpManager.GetActivePopup()!.GetComponent<GenericPopupWindow>()!.OnButtonPressed(5);
        Assert.True(PlatformLogs.Contains(LogSeverity.Error, "Popup button index 5 is not supported yet!"));
        Assert.Empty(_ran);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void Closing_a_waiting_popup_removes_it_without_running_its_actions()
    {
        var shown = PopUpManager.ShowOk("A", "", Note("a"));
        var waiting = PopUpManager.ShowOk("B", "", Note("b"));
        // Removes a request from behind the shown one, which must stay alive and on screen.
        PopUpManager.ClosePopup(waiting);
        Assert.False(PopUpManager.IsPopupRequestAlive(waiting));
        Assert.True(PopUpManager.IsPopupRequestAlive(shown));
        PopUpManager.ClosePopup(shown);
        Assert.False(PopUpManager.HasActivePopup());
        Assert.Empty(_ran);
        // A refused request returns -1, so that value must not count as alive.
        Assert.False(PopUpManager.IsPopupRequestAlive(-1));
    }

    [Fact]
    public void A_popup_destroyed_by_someone_else_counts_as_closed_and_the_next_one_follows()
    {
        PopUpManager.ShowOk("A", "", null);
        PopUpManager.ShowOk("B", "", null);
        // After the outside destroy there is no active popup, and B does not step in by itself: it
        // appears once CloseActivePopup moves the queue on.
        Host.World.Destroy(PopUpManager.GetActivePopup());
        Assert.False(PopUpManager.HasActivePopup());
        PopUpManager.CloseActivePopup();
        Assert.Equal("B", PopupTitle);
    }

    [Fact]
    public void A_popup_asked_for_by_a_button_action_waits_behind_the_earlier_ones()
    {
        // The action runs while A is being answered, when B is already waiting. Its new request
        // joins the end of the queue, so the order is A, B, From A.
        PopUpManager.ShowOk("A", "", () => PopUpManager.ShowOk("From A", "", null));
        PopUpManager.ShowOk("B", "", null);
        ClickPopupButton(0);
        Assert.Equal("B", PopupTitle);
        ClickPopupButton(0);
        Assert.Equal("From A", PopupTitle);
    }

    [Fact]
    public void A_critical_error_shows_its_own_popup()
    {
        GameDebug.ShowCriticalError("The rule set could not be read.");
        Assert.Equal("Critical Error", PopupTitle);
        Assert.Equal("The rule set could not be read.", PopupBody);
        Assert.Equal("OK", ButtonLabel(0));
    }

    [Fact]
    public void The_shown_action_gets_the_window_and_the_blocking_panel_covers_the_screen()
    {
        Node? seen = null;
        // The callback runs inside QueuePopup when nothing else is shown, so the result can be
        // compared without stepping the host.
        PopUpManager.QueuePopup(new GenericPopupWindow.PopupContext("T", "B", n => seen = n, "OK", null));
        Assert.Same(PopUpManager.GetActivePopup(), seen);
        var panel = Reader.Rect(PopupPath + "/ModalBlockingPanel");
        Assert.Equal((0f, 0f, 1280f, 720f), (panel.X, panel.Y, panel.Width, panel.Height));
        // The point lies in the screen's corner, beside the window. The panel being the topmost
        // node there means a click next to the window does not reach the screen beneath.
        Assert.Equal(PopupPath + "/ModalBlockingPanel", Reader.TopNodeAt(new System.Numerics.Vector2(5f, 5f))?.Path);
    }
}

public sealed class PopUpManagerWithoutManagerTests : ClientTest
{
    [Fact]
    public void Asking_for_a_popup_before_any_manager_exists_is_refused_with_minus_one()
    {
        // Real handles count from 1, so -1 cannot be mistaken for one. The call logs an error and
        // returns instead of throwing.
        Assert.Equal(-1, PopUpManager.ShowOk("A", "b", null));
        Assert.Equal(-1, PopUpManager.ShowYesNoCancel("A", "b", null, null, null));
        Assert.True(PlatformLogs.Contains(LogSeverity.Error, "No popup manager -- check startup flow!"));
        Assert.False(PopUpManager.HasActivePopup());
    }
}
