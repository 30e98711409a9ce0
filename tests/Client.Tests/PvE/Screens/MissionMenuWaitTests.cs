/*
 * Builds a bare mission screen whose UI bundle does not load, runs it frame by frame across the
 * load limit, and checks the popup, the logged error and the way back to the main screen.
 */
using CardClient.Engine;
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.PvE.Screens;

/// <summary>The mission screen whose bundle never answers: its wait ends in the fatal popup, whose OK leaves the screen.</summary>
public sealed class MissionMenuWaitTests : ShellUITest
{
    [Fact]
    public void A_bundle_that_has_not_loaded_after_six_seconds_ends_in_the_fatal_popup_and_its_ok_returns_to_the_main_screen()
    {
        var menu = new Node("MissionMenu", Host.World.ActiveScene).AddComponent<MissionMenu>();
        Host.RunFrames(3);
        Assert.Equal(MissionMenu.MenuState.WaitForLoad, menu.CurrentState);

        // With the 6 s limit this is 360 - 6 = 354 frames. The 3 run before make 357, still short
        // of 360, and the next 12 reach 369.
        Host.RunFrames((int)(MissionMenu.MAX_WAIT_FOR_LOAD * 60f) - 6);
        Assert.Null(PopupTitle);
        Host.RunFrames(12);

        Assert.Equal(Loc.PvEUI("Error_Atomic_Title"), PopupTitle);
        Assert.Equal(Loc.PvEUI("Error_Atomic_Body"), PopupBody);
        Assert.True(Logs.Has(LogLevel.Error, "The PvE UI bundle did not load within 6 s"));
        ClickPopupButton(0);
        Host.RunFrames(3);
        Assert.True(menu.HasEnded);
        // The move to the main screen may be under way or still queued, so the waiting state is
        // read when there is no next state.
        Assert.Equal(UIState.State.Main, States.NextState?.StateType ?? States.WaitingState);
    }
}
