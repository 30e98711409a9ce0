using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CardClient.Engine;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient;

/// <summary>
/// The main screen's sample screens, for screenshots, on the client's own road from launch against the
/// server of the server-address file: "signin" leaves the first-run panel waiting for the player (as after
/// a sign-out), "main" signs in as a guest and, when the account has no call sign yet, picks one and the
/// first avatar as a player would, so the main menu follows with its intro; "hangar", "store" and
/// "missions" go on from the menu to that screen once the intro is over ("dropships" opens the hangar's
/// dropship picker, "deckeditor" opens the editor on the player's first own dropship from it, "booster"
/// presses the hangar's booster button, so that a pack opens and its cards are revealed, "carddetail" the
/// card detail view on the stack of a pilot with a seven-rank track), and
/// "versus" presses the menu's Battle button then, so a match against the server's stand-in opens on the
/// battle screen.
/// </summary>
public sealed class MainScreenSample : Component
{
    public const string SignInScreen = "signin";
    public const string MainScreen = "main";
    public const string VersusScreen = "versus";
    public const string DropshipsScreen = "dropships";
    public const string DeckEditorScreen = "deckeditor";
    public const string CardDetailScreen = "carddetail";

    /// <summary>The card whose stack the card detail sample opens: a pilot with a seven-rank track.</summary>
    public const int CardDetailTemplateId = 200;
    public const string BoosterScreen = "booster";

    /// <summary>The screens reached from the menu, by sample name.</summary>
    public static readonly IReadOnlyDictionary<string, UIState.State> MenuDestinations = new Dictionary<string, UIState.State>
    {
        ["hangar"] = UIState.State.Hangar,
        ["store"] = UIState.State.Store,
        ["missions"] = UIState.State.Missions,
        [DropshipsScreen] = UIState.State.Hangar,
        [DeckEditorScreen] = UIState.State.Hangar,
        [CardDetailScreen] = UIState.State.Hangar,
        [BoosterScreen] = UIState.State.Hangar,
        [MissionScreenSample.BriefScreen] = UIState.State.Missions,
        [MissionScreenSample.ResultsScreen] = UIState.State.Missions,
    };

    public bool signIn;

    /// <summary>The screen to go on to from the menu; none stays on the menu.</summary>
    public UIState.State then = UIState.State.None;

    /// <summary>Battle is pressed once the menu's intro is over.</summary>
    public bool battle;

    /// <summary>In the hangar, the dropship picker is opened; with <see cref="editDropship"/> the editor too.</summary>
    public bool openDropships;

    public bool editDropship;

    /// <summary>In the hangar, the stack of <see cref="CardDetailTemplateId"/> is opened in the card detail view.</summary>
    public bool openCardDetail;
    /// <summary>In the hangar, the booster button is pressed.</summary>
    public bool openBoosters;

    private bool _pickerDone;

    /// <summary>The sample shows the sample account's own screens (the local server gives it the sample collection).</summary>
    public static bool ShowsSampleAccount([NotNullWhen(true)] string? screen) => screen is not null && MenuDestinations.ContainsKey(screen);

    public static bool Handles([NotNullWhen(true)] string? screen) => screen is SignInScreen or MainScreen or VersusScreen || (screen is not null && MenuDestinations.ContainsKey(screen));

    public static void Show(EngineRuntime runtime, string screen)
    {
        var node = new Node("MainScreenSample");
        runtime.World.PersistentScene.AddRoot(node);
        var sample = node.AddComponent<MainScreenSample>();
        sample.signIn = screen != SignInScreen;
        sample.then = MenuDestinations.GetValueOrDefault(screen, UIState.State.None);
        sample.battle = screen == VersusScreen;
        sample.openDropships = screen is DropshipsScreen or DeckEditorScreen;
        sample.editDropship = screen == DeckEditorScreen;
        sample.openCardDetail = screen == CardDetailScreen;
        // The hangar's booster guide would hold the whole hangar behind its boosters button.
        if (sample.openCardDetail)
            Tutorial.TutorialManager.SetCompletedTutorial(Tutorial.Tutorials.HangarTutorial);
        sample.openBoosters = screen == BoosterScreen;
        if (MissionScreenSample.Handles(screen))
            MissionScreenSample.Show(runtime, screen);
    }

    protected override void Tick()
    {
        if (openDropships && Hangar.HangarMain.Instance is { IsReady: true } hangar)
        {
            OpenDropships(hangar);
            return;
        }
        if (openCardDetail && Hangar.HangarMain.Instance is { IsReady: true, CollectionView: { IsInitialized: true } collection })
        {
            openCardDetail = false;
            if (collection.Stacks.TryGetValue(CardDetailTemplateId, out var stack))
                collection.OpenStack(stack);
            return;
        }
        if (openBoosters && Hangar.HangarMain.Instance is { IsReady: true } boosters)
        {
            openBoosters = false;
            boosters.BoosterPacksButton?.Press();
            return;
        }
        if (UIManager.CurrentUI?.GetComponent<MainUI>() is not { } screen)
            return;
        if (!signIn)
        {
            if (screen.firstUserUI is { } panel)
                panel.signInOnFirstFrame = false;
            return;
        }
        if ((then != UIState.State.None || battle) && screen.Node.GetComponentInChildren<MainMenuUI>() is { IntroPlaying: false } menu && menu.Node.ActiveInHierarchy)
        {
            if (battle && menu.BattleButton.Alive())
                menu.BattleButton.Press();
            else if (then != UIState.State.None)
                UIStateManager.Instance.SetState(then);
            then = UIState.State.None;
            battle = false;
            return;
        }
        if (_pickerDone || screen.Node.GetComponentInChildren<AccountProfileCustomizer>() is not { AvatarButtons.Count: > 0 } picker)
            return;
        _pickerDone = true;
        var userId = AccountManager.profile?.userId ?? 0;
        if (picker.CallsignInputField is { } field)
            field.Text = "Guest" + userId.ToString(CultureInfo.InvariantCulture);
        picker.OnAvatarSelected(0);
        picker.RequestDisplayNameAndAvatar();
    }

    // The picker as the player opens it; for the editor, the first own dropship selected and Edit pressed.
    private void OpenDropships(Hangar.HangarMain hangar)
    {
        openDropships = false;
        hangar.DropshipsButton?.Press();
        if (!editDropship || hangar.DropshipsPopup is not Hangar.HangarDropshipPopup picker)
            return;
        if (picker.CustomButtons.FirstOrDefault(b => !b.IsLocked) is { } own)
            own.ButtonClicked();
        picker.EditButton?.Press();
    }
}
