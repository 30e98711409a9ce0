/*
 * Checks dialogs that are cloned from a loaded blueprint rather than built from popup texts.
 * LoadBlueprint starts a content load that needs some frames to finish; OpenDialog then clears the
 * popup queue and shows a clone under the PopUpManager. The constructor registers one template
 * that carries the FindFriendDialog component and one that lacks it.
 */
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

/// <summary>A dialog type whose template is named after it.</summary>
public sealed class FindFriendDialog : PopupDialogUI
{
    /// <summary>
    /// The type is the key the blueprint is kept under and the name is the asset to load. They
    /// match here, but a test below pairs the type with another asset.
    /// </summary>
    public static void LoadBlueprint() => LoadBlueprint(typeof(FindFriendDialog), nameof(FindFriendDialog));

    public static void Open() => OpenDialog(typeof(FindFriendDialog));
}

public sealed class PopupDialogTests : ShellUITest
{
    public PopupDialogTests()
    {
        Content.AddAsset(nameof(FindFriendDialog), () =>
        {
            var t = ScreenTemplate(nameof(FindFriendDialog), "Find a friend");
            t.AddComponent<FindFriendDialog>();
            return t;
        });
        Content.AddAsset("NotADialog", () => ScreenTemplate("NotADialog", "plain"));
        Host.Step();
    }

    [Fact]
    public void Opening_a_dialog_drops_the_waiting_popups_and_replaces_the_shown_one()
    {
        FindFriendDialog.LoadBlueprint();
        Host.RunFrames(2);
        var ran = new List<string>();
        var shown = PopUpManager.ShowOk("A", "", () => ran.Add("a"));
        var waiting1 = PopUpManager.ShowOk("B", "", () => ran.Add("b"));
        var waiting2 = PopUpManager.ShowOk("C", "", () => ran.Add("c"));

        // Closes the shown popup as well as the waiting ones, and runs none of their actions: ran
        // is still empty at the end.
        FindFriendDialog.Open();
        Assert.False(PopUpManager.IsPopupRequestAlive(shown));
        Assert.False(PopUpManager.IsPopupRequestAlive(waiting1));
        Assert.False(PopUpManager.IsPopupRequestAlive(waiting2));
        var dialog = PopUpManager.GetActivePopup()!.GetComponent<FindFriendDialog>();
        Assert.NotNull(dialog);
        Assert.Equal("Find a friend", Reader.Text("PopUpManager/FindFriendDialog(Clone)/Canvas/Title"));

        dialog!.Close();
        Assert.False(PopUpManager.HasActivePopup());
        Assert.Empty(ran);
    }

    [Fact]
    public void A_second_load_of_a_dialog_on_its_way_starts_no_second_load()
    {
        FindFriendDialog.LoadBlueprint();
        // Repeats the call while the load is under way, and again below once it is done. A single
        // reference at the end covers both cases.
        FindFriendDialog.LoadBlueprint();
        Host.RunFrames(2);
        FindFriendDialog.LoadBlueprint();
        Host.RunFrames(2);
        Assert.Equal(1, Content.ReferencesOf(nameof(FindFriendDialog)));
        Assert.True(PopupDialogUI.IsBlueprintLoaded(typeof(FindFriendDialog)));
    }

    [Fact]
    public void A_dialog_that_is_not_loaded_opens_nothing_and_says_so()
    {
        PopUpManager.ShowOk("A", "", null);
        // The missing blueprint is noticed before the queue is touched, so popup A survives the
        // failed call.
        FindFriendDialog.Open();
        Assert.True(PlatformLogs.Contains(LogSeverity.Error, "FindFriendDialog Blueprint is not loaded. Did you call LoadBlueprint"));
        Assert.Equal("A", PopupTitle);
    }

    [Fact]
    public void A_template_without_a_dialog_component_is_refused_and_given_back()
    {
        PopupDialogUI.LoadBlueprint(typeof(FindFriendDialog), "NotADialog");
        Host.RunFrames(2);
        Assert.True(PlatformLogs.Contains(LogSeverity.Error, "Failed to load PopupDialogUI"));
        Assert.False(PopupDialogUI.IsBlueprintLoaded(typeof(FindFriendDialog)));
        // The asset did load, so its reference has to be released when the component turns out to
        // be missing.
        Assert.Equal(0, Content.ReferencesOf("NotADialog"));
    }
}
