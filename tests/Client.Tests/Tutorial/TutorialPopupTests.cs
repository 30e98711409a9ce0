/*
 * Shows popups through a TutorialScript and answers them with clicks, finding the window and its
 * parts by path. Tests that look for the tutorial window must call LoadShippedWindow first, since
 * without a loaded blueprint the script's popups use the standard window. The script field is new
 * for each test and holds the closed and skipped states that the tests check.
 */
using CardClient.Engine.Content;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The tutorial scripts' popup in the shipped tutorial popup window, answered by the pointer.</summary>
public sealed class TutorialPopupTests : ShellUITest
{
    /// <summary>
    /// The path ends in "(Clone)" because the shown window is an instance made from the loaded
    /// blueprint.
    /// </summary>
    private const string Window = "PopUpManager/TutorialPopupWindow(Clone)";

    private readonly TutorialScript script = new();

    private void LoadShippedWindow()
    {
        // The blueprint is opened from the shipped bundle and passed straight to the manager's
        // load callback, so the window is ready without waiting for a load.
        var manager = new CardClient.Engine.Node("TutorialManager", Host.World.ActiveScene).AddComponent<TutorialManager>();
        manager.OnPopupBlueprintLoaded(ShippedBundle.Open("common").LoadAsset(TutorialManager.DefaultPopupBlueprint));
        Assert.NotNull(TutorialManager.TutorialPopupWindow);
    }

    [Fact]
    public void The_popup_shows_its_title_and_text_in_the_tutorial_window_and_its_OK_closes_it_and_says_so()
    {
        LoadShippedWindow();

        script.ShowTutorialPopup("Orders", "Drag the lit card onto your field.");
        Host.RunFrames(2);

        Assert.True(Reader.IsShown(Window));
        Assert.Equal("Orders", Reader.Text(Window + "/Window/Title"));
        Assert.Equal("Drag the lit card onto your field.", Reader.Text(Window + "/Window/Body"));
        Assert.Equal(UIServices.UIText("Popup:OK"), Reader.Text(Window + "/Window/Button0"));
        // Checked before the click, so that the later true can only come from closing the popup.
        Assert.False(script.IsPopupClosed);

        // The window covers the screen: a click beside its button answers nothing.
        Reader.ClickAt(Reader.Rect(Window + "/Window/Body").Center);
        Assert.True(Reader.IsShown(Window));

        Reader.Click(Window + "/Window/Button0");
        Host.RunFrames(2);

        Assert.True(script.IsPopupClosed);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void A_second_popup_waits_for_the_first_and_a_skipped_step_closes_the_shown_one()
    {
        LoadShippedWindow();
        script.ShowTutorialPopup("One", "First");
        script.ShowTutorialPopup("Two", "Second");
        Host.RunFrames(2);
        Assert.Equal("One", Reader.Text(Window + "/Window/Title"));

        // Skipping the step closes the shown popup but does not drop the waiting one: "Two" comes
        // up next and still needs its own click.
        script.Cheat_AdvanceStep();
        Host.RunFrames(2);

        Assert.True(script.IsStepSkipped);
        Assert.Equal("Two", Reader.Text(Window + "/Window/Title"));
        Reader.Click(Window + "/Window/Button0");
        Host.RunFrames(2);
        Assert.False(PopUpManager.HasActivePopup());
    }

    [Fact]
    public void Before_the_window_has_loaded_the_popup_uses_the_standard_one()
    {
        // Passing null plays the part of a failed load. The manager logs an error and has no
        // tutorial window to offer.
        new CardClient.Engine.Node("TutorialManager", Host.World.ActiveScene).AddComponent<TutorialManager>().OnPopupBlueprintLoaded(null);
        Assert.True(Logs.Has(LogLevel.Error, "The tutorial popup window 'TutorialPopupWindow' did not load as a popup window: the tutorials' popups use the standard one"));

        script.ShowTutorialPopup("Orders", "Wait.");
        Host.RunFrames(2);

        // The title and button are reached through the standard popup's helpers, not the tutorial
        // window's path.
        Assert.Equal("Orders", PopupTitle);
        ClickPopupButton(0);
        Assert.True(script.IsPopupClosed);
    }
}
