using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.App;

/// <summary>
/// Every seam holder of the client, found by walking its assemblies: a public static delegate, interface or
/// list of delegates that a higher folder sets, a slot of a step table, or such a member of a singleton.
/// After the client has booted as the program boots it, each must be filled, be one whose default is the
/// real thing, or be named below as open until the issue that fills it lands. A new seam nobody fills fails
/// here, and so does a name below whose seam has since been filled.
/// </summary>
public sealed class SeamWalkTests : ShellRoadTest
{
    /// <summary>Seams whose default already is the running client's own answer, or whose empty state is its normal one.</summary>
    private static readonly Dictionary<string, string> RealByDefault = new()
    {
        ["ServerSession.Current"] = "answers from the account manager and the current match",
        ["OrbekManager.Sink"] = "the analytics records go nowhere: nothing sends them",
        ["LocalizationManager.AssetSource"] = "the localization bundle through the asset manager",
        ["GameDebug.Sink"] = "the program's entry sets it before the client boots (a test, its own)",
        ["SequenceManager.OnSequenceComplete"] = "a notification that nothing subscribes to",
        ["PvELinks.DeviceClock"] = "the shell's clock",
        ["PerformanceMonitor.Text"] = "the debug overlay exists only in a run with the developer menu, whose scene fills it",
        ["DebugMenuManager.OnVisibilityToggleAction"] = "a notification that nothing in the client listens to",
        ["DebugMenuManager.VisibilityQueryFunc"] = "the menu sets its own F1 query; a default run has no menu",
        ["StoreManager.Plugin"] = "the desktop has no platform store: its purchase plugin, which sells no real-money offer, is the running client's own",
        ["AssetManager.NewFrameBudget"] = "its default is the real one: a share of each frame's time for decoding; a test counts steps instead",
        ["HangarMain.BeforeModeChangesBack"] = "no veto: the back button always goes back until a guide or an editor asks for one",
    };

    /// <summary>Seams of parts of the client that do not exist yet: the issue that fills each, by its subject.</summary>
    private static readonly Dictionary<string, string> OpenUntil = new()
    {
    };

    [Fact]
    public void The_running_client_leaves_no_seam_on_its_stand_in()
    {
        var seams = SeamWalk.Find().ToList();
        var fresh = seams.ToDictionary(s => s.Name, s => s.Default);

        Boot();
        Host.RunFrames(2);

        var faults = new List<string>();
        foreach (var seam in seams)
        {
            var open = SeamWalk.IsStandIn(fresh[seam.Name], seam.Read());
            if (open && !RealByDefault.ContainsKey(seam.Name) && !OpenUntil.ContainsKey(seam.Name))
                faults.Add($"{seam.Name} is left on its stand-in by the running client");
            if (!open && OpenUntil.TryGetValue(seam.Name, out var issue))
                faults.Add($"{seam.Name} is filled now: take it off the seams left open until {issue}");
        }
        foreach (var name in RealByDefault.Keys.Concat(OpenUntil.Keys).Where(n => !fresh.ContainsKey(n)))
            faults.Add($"{name} is listed here but is no seam any more");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_walk_finds_the_seams_of_every_kind_of_holder()
    {
        var names = SeamWalk.Find().Select(s => s.Name).ToHashSet();

        // A static interface, a static delegate, a step slot, a list of loaders, a singleton's own member.
        Assert.Subset(names, new HashSet<string> { "ShellLinks.Server", "NetUi.UnauthorizedError", "ShellSteps.Camera", "ShellLinks.Logout.Chat", "MainUIState.MenuDialogBlueprintLoaders", "ChatManager.CredentialsProvider", "GameDebug.CriticalErrorPresenter" });
        // Callbacks of single requests and records are no seams.
        Assert.DoesNotContain(names, n => n.StartsWith("AttributionConfig.", StringComparison.Ordinal) || n.StartsWith("UIState.", StringComparison.Ordinal));
    }

    [Fact]
    public void Chat_signs_in_with_the_signed_in_session_and_the_domain_of_the_address_file()
    {
        Boot();
        Host.RunFrames(2);
        var chat = ChatManager.Instance!;
        Assert.Null(chat.CredentialsProvider!());

        SignIn();

        var credentials = chat.CredentialsProvider!()!.Value;
        Assert.Equal(AccountManager.profile!.userId.ToString(System.Globalization.CultureInfo.InvariantCulture), credentials.UserId);
        Assert.Equal(AccountManager.profile.sessionId, credentials.SessionId);
        Assert.Equal("127.0.0.1", ChatUtility.ChatAddress);
        Assert.Equal("conference.127.0.0.1", ChatUtility.RoomAddress);
    }

    [Fact]
    public void A_401_signs_out_and_popups_of_the_net_layer_show_localized_texts()
    {
        Boot();
        Host.RunFrames(2);
        SignIn();

        NetUi.UnauthorizedError();
        Assert.False(AccountManager.IsLoggedIn);

        var handle = NetUi.Popups.ShowOk("Title", "Body", null);
        Assert.True(NetUi.Popups.IsPopupAlive(handle));
        Assert.Equal(Loc.UITexts("Popup:OK"), Reader.Text(PopupPath + "/Window/Panel/Buttons/Button0/Text"));
        Assert.DoesNotContain("Popup:", Reader.Text(PopupPath + "/Window/Panel/Buttons/Button0/Text"), StringComparison.Ordinal);
        Assert.Equal("KORVALIS VANMARK", Reader.Text("UIManager/StartupUI/Canvas/LogoSplash/Title"));
    }
}
