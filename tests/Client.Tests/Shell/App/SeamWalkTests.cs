using System.Reflection;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.App;

/// <summary>
/// Every seam a folder leaves for the folders above it, walked after the client has booted as the program
/// boots it: each must be filled, be one whose default is the real thing, or be named below with the part
/// of the client that will fill it. A new seam nobody fills fails here, and so does a name below whose
/// seam has since been filled.
/// </summary>
public sealed class SeamWalkTests : ShellRoadTest
{
    /// <summary>Seams whose default already is the running client's own answer.</summary>
    private static readonly Dictionary<string, string> RealByDefault = new()
    {
        ["ServerSession.Current"] = "answers from the account manager and the current match",
        ["ShellSteps.UIStates"] = "the shell's own manager",
        ["ShellSteps.Timers"] = "the shell's own manager",
        ["ShellSteps.Assets"] = "the shell's own manager",
        ["PvELinks.DeviceClock"] = "the shell's clock",
    };

    /// <summary>Seams of parts of the client that do not exist yet, with their owners.</summary>
    private static readonly Dictionary<string, string> LeftForLater = new()
    {
        ["ShellLinks.Tutorial"] = "the first-match tutorial",
        ["ServerInterfaceSource.TutorialSubstitute"] = "the first-match tutorial's server stand-in",
        ["LogoutSteps.Challenges"] = "the challenge manager",
        ["LogoutSteps.Guild"] = "the guild manager",
        ["LogoutSteps.Messages"] = "the inbox",
        ["MenuLinks.Inbox"] = "the inbox",
        ["MenuLinks.StoreHasCatalogue"] = "the store",
        ["PvELinks.Inbox"] = "the inbox",
        ["PvELinks.Screen"] = "the mission screen",
    };

    private static readonly Type[] Holders =
    {
        typeof(UIServices), typeof(NetUi), typeof(ServerInterfaceSource), typeof(ServerSession), typeof(ShellLinks), typeof(MenuLinks),
        typeof(CardClient.Battle.GameUI), typeof(CardClient.PvE.PvELinks), typeof(CurrencyLinks), typeof(CardClient.Hangar.HangarLinks),
    };

    private static IEnumerable<(string Name, Func<object?> Read)> Seams()
    {
        foreach (var holder in Holders)
        {
            foreach (var property in holder.GetProperties(BindingFlags.Public | BindingFlags.Static))
            {
                if (property.SetMethod is { IsPublic: true })
                    yield return ($"{holder.Name}.{property.Name}", () => property.GetValue(null));
            }
        }
        var filled = new object();
        foreach (var slot in Enum.GetValues<ShellStep>().Where(s => s != ShellStep.NumSteps))
            yield return ($"ShellSteps.{slot}", () => ShellSteps.IsRegistered(slot) ? filled : null);
        foreach (var step in Enum.GetValues<LogoutStep>().Where(s => s != LogoutStep.NumSteps))
            yield return ($"LogoutSteps.{step}", () => ShellLinks.Logout.IsRegistered(step) ? filled : null);
        yield return ("ChatManager.CredentialsProvider", () => ChatManager.Instance?.CredentialsProvider);
        yield return ("GameDebug.CriticalErrorPresenter", () => GameDebug.CriticalErrorPresenter);
    }

    /// <summary>Still what a fresh run starts with: none, the same function, or an object of the same stand-in type.</summary>
    private static bool IsStandIn(object? fresh, object? now) => now switch
    {
        null => true,
        Delegate d when fresh is Delegate f => d.Method == f.Method && ReferenceEquals(d.Target, f.Target),
        _ => fresh is not null && fresh.GetType() == now.GetType() && fresh is not Delegate,
    };

    [Fact]
    public void The_running_client_leaves_no_seam_on_its_stand_in()
    {
        var seams = Seams().ToList();
        var fresh = seams.ToDictionary(s => s.Name, s => s.Read());

        Boot();
        Host.RunFrames(2);

        var faults = new List<string>();
        foreach (var (name, read) in seams)
        {
            var open = IsStandIn(fresh[name], read());
            if (open && !RealByDefault.ContainsKey(name) && !LeftForLater.ContainsKey(name))
                faults.Add($"{name} is left on its stand-in by the running client");
            if (!open && LeftForLater.TryGetValue(name, out var owner))
                faults.Add($"{name} is filled now: take it off the list of seams left for {owner}");
        }
        foreach (var name in RealByDefault.Keys.Concat(LeftForLater.Keys).Where(n => !fresh.ContainsKey(n)))
            faults.Add($"{name} is listed here but is no seam any more");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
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
