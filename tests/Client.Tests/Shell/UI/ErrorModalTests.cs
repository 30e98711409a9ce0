/*
 * Checks how UIManager and BaseUI treat live screen views: error popups, the 401 sign-out, the
 * active view and the templates accepted for mode slots. LiveView adds a RecordingView to the
 * active scene, but the view begins only when Host.Step runs, so a test must step the host before
 * the view can be the active one. Tests swap the static UIServices hooks for their own and read
 * the outcome from popup texts, logs and the recorded HideCount.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

public sealed class ErrorModalTests : ShellUITest
{
    private RecordingView LiveView(string name)
    {
        // The first argument names the node, the second becomes the text of its Canvas/Title.
        var node = ScreenTemplate(name, name);
        var view = node.AddComponent<RecordingView>();
        Host.World.ActiveScene.AddRoot(node);
        return view;
    }

    [Fact]
    public void An_error_modal_reaches_every_live_view_which_hides_and_shows_the_error_popup()
    {
        UIServices.ErrorText = kind => kind == ErrorModalType.NotFound ? "We could not find that." : "?";
        var menu = LiveView("Menu");
        var profile = LiveView("Profile");
        var gone = LiveView("Gone");
        Host.Step();
        // Destroyed before the error is raised, so its HideCount must stay 0 while the two live
        // views reach 1.
        Host.World.Destroy(gone.Node);

        UIManager.ShowErrorModal(ErrorModalType.NotFound);
        Assert.Equal((1, 1, 0), (menu.HideCount, profile.HideCount, gone.HideCount));
        Assert.True(menu.HasError && profile.HasError);
        Assert.Equal("Error", PopupTitle);
        Assert.Equal("We could not find that.", PopupBody);
        // Two views received the error, yet it makes one request; the count includes the popup now
        // on screen.
        Assert.Equal(1, PopUpManager.QueuedCount);
    }

    [Theory]
    [InlineData(ErrorModalType.NotFound, "ErrorModalType.NotFound")]
    [InlineData(ErrorModalType.InsufficientSpace, "ErrorModalType.InsufficientSpace")]
    [InlineData((ErrorModalType)418, "ErrorModalType.418")]
    public void The_error_text_key_names_the_kind_or_its_number(ErrorModalType kind, string key)
    {
        Assert.Equal(key, UIServices.ErrorTextKey(kind));
    }

    [Fact]
    public void A_401_signs_the_account_out_then_tells_the_listeners()
    {
        var heard = new List<string>();
        UIServices.SignOut = () => heard.Add("sign out");
        UIManager.AddUIEventCallback((e, payload) => heard.Add($"{e} {payload ?? "none"}"));
        // Throws between two recording listeners: "last" in the expected list proves that the
        // exception is logged and does not cut off the callbacks after it.
        UIManager.AddUIEventCallback((e, _) => throw new InvalidOperationException("broken listener"));
        UIManager.AddUIEventCallback((e, _) => heard.Add("last"));
        UIManager.UnauthorizedError();
        Assert.Equal(new[] { "sign out", "UnauthorizedAccess none", "last" }, heard);
        Assert.True(Logs.Has(LogLevel.Error, "broken listener"));
    }

    [Fact]
    public void A_view_becomes_the_active_view_when_it_begins_and_hides_its_error_dialog()
    {
        var view = LiveView("Menu");
        Assert.Null(BaseUI.Get<RecordingView>());
        Assert.True(Logs.Has(LogLevel.Warning, "Failed to get ActiveUI of Type RecordingView, found [Null]"));
        Host.Step();
        Assert.Same(view, BaseUI.Get<RecordingView>());
        Assert.False(Reader.IsShown("Menu/Canvas/ErrorDialog"));
        // A view of another type gives null and a warning rather than a failed cast.
        Assert.Null(BaseUI.Get<OtherView>());
        Assert.True(Logs.Has(LogLevel.Warning, "Failed to get ActiveUI of Type OtherView, found RecordingView"));
    }

    [Fact]
    public void Removing_a_view_clears_the_active_view_and_retires_the_card_pieces()
    {
        var retired = 0;
        UIServices.DestroyAllTokens = () => retired++;
        var view = LiveView("Menu");
        Host.Step();
        Host.World.Destroy(view.Node);
        Assert.Null(BaseUI.ActiveUI);
        Assert.Equal(1, retired);
    }

    [Fact]
    public void Screen_templates_go_to_the_slots_of_their_mode_names_only()
    {
        // Only the exact mode name gets a slot. NumModes is refused although it is a member of the
        // enum, "hangar" for its case, and "3" although Enum.TryParse would accept a number.
        UIManager.AssignUIModes(new object[]
        {
            ScreenTemplate("Hangar", "h"), ScreenTemplate("NumModes", "n"), ScreenTemplate("hangar", "lower"),
            ScreenTemplate("3", "number"), ScreenTemplate("Bogus", "b"), "not a node",
        });
        var slots = UIManager.singleton!.modeBlueprints;
        Assert.Equal("Hangar", slots[(int)UIMode.Hangar]?.Name);
        Assert.Equal(1, slots.Count(s => s is not null));

        UIManager.SwitchMode(UIMode.Hangar);
        Assert.Equal(UIMode.Hangar, UIManager.CurrentMode());
        Assert.Equal("h", Reader.Text("UIManager/Hangar(Clone)/Canvas/Title"));
        // GameUI has no template here, so the switch still removes the hangar screen and leaves
        // NumModes, which stands for no mode.
        UIManager.SwitchMode(UIMode.GameUI);
        Assert.Equal(UIMode.NumModes, UIManager.CurrentMode());
        Assert.Null(UIManager.CurrentUI);
        Assert.Null(Host.World.FindByPath("UIManager/Hangar(Clone)"));
    }
}
