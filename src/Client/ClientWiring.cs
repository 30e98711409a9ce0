using System.Globalization;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient;

/// <summary>
/// The composition root's links: every seam a folder leaves for the folders above it is filled here, once
/// per run, before the start-up scene is loaded (<see cref="Connect"/>), and the scene's own components
/// after it (<see cref="ConnectScene"/>). What is still left open belongs to a part of the client that
/// does not exist yet; <c>SeamWalkTests</c> names each.
/// </summary>
public static class ClientWiring
{
    /// <param name="localServer">The local server the program started or found beside the client; none for a test's own server.</param>
    public static void Connect(ILocalServerGate? localServer = null)
    {
        // The shell reaches the net layer, the accounts and the match through its links.
        var accounts = new ShellAccountsLink();
        ShellLinks.Server = new ShellServerLink(localServer);
        ShellLinks.Accounts = accounts;
        ShellLinks.MatchAdopted = static game => ClientMatch.Adopt(game);
        ShellLinks.NotEnoughSpace = static () => OrbekManager.Instance.ReportNotEnoughSpaceToZandrix();

        // After sign-in the store downloads its catalogue, which the analytics and the menu's store guide read, and the receipts kept from an earlier run go again.
        var store = Hangar.StoreManager.Instance;
        OrbekManager.Instance.Products = store;
        Menu.MenuLinks.StoreHasCatalogue = static () => Hangar.StoreManager.Instance.Products.Count > 0;
        AccountManager.OnAccountUpdate.Subscribe(static () =>
        {
            Hangar.StoreManager.Instance.Start(static () => Menu.MenuLinks.CatalogueArrived.Fire());
            Hangar.StoreManager.Instance.SubmitKeptReceipts();
        });
        ShellLinks.StartAttribution = static node => node.GetComponent<CCGAttribution>()?.StartAttribution();
        ShellLinks.Logout.Register(LogoutStep.Account, AccountManager.Logout);
        ShellLinks.Logout.Register(LogoutStep.Challenges, static () => ChallengeManager.Instance?.Logout());
        ShellLinks.Logout.Register(LogoutStep.Chat, static () => ChatManager.Instance?.Disconnect());
        ShellLinks.Logout.Register(LogoutStep.Guild, static () => GuildManager.Instance?.Logout());
        ShellLinks.Logout.Register(LogoutStep.Messages, static () => MessagesManager.Instance?.Logout());
        ShellLinks.Logout.Register(LogoutStep.AccountService, accounts.EndAccountService);

        // The plain managers above the shell take their places in its per-frame step.
        ShellSteps.Register(ShellStep.Camera, static () => CameraManager.Instance.Update());
        ShellSteps.Register(ShellStep.Events, static () => EventManager.Instance.Update());
        ShellSteps.Register(ShellStep.ServerInterface, static () => ServerInterfaceSource.Get().Update());
        ShellSteps.Register(ShellStep.Downloads, static () => WWWManager.Instance.Update());
        ShellSteps.Register(ShellStep.ProceduralAnimator, static () => ProceduralAnimator.Instance.Update());
        ShellSteps.Register(ShellStep.FX, static () => FXManager.Instance.Update());
        ShellSteps.Register(ShellStep.Bling, static () => BlingManager.Instance.Update());
        ShellSteps.Register(ShellStep.Sequences, static () => SequenceManager.Instance.Update());
        ShellSteps.Register(ShellStep.VOAudio, static () => VOAudioManager.Instance.Update());

        // The start-up hands the audio bundle to the audio manager.
        ShellLinks.InitializeAudio = static assets => AudioManager.Initialize(assets ?? Array.Empty<Engine.Content.Asset>());
        ShellLinks.LoadBling = static () => BlingManager.Instance.Load();
        // The battle screen stops every bling of its match as it goes.
        Battle.GameUI.StopAllBling = static () => BlingManager.Instance.StopAllBling();
        // A stat that changes on a piece plays its buff or debuff bling from the stat's view, on neither side.
        Pieces.StatBling.Player = BlingManager.PlayStatBling;

        // The start-up loads the card pieces' templates into the scene's pool, and the diorama data.
        ShellLinks.LoadTokens = static () => Pieces.TokenPool.Instance?.LoadTokens();
        ShellLinks.LoadShadowBoxes = static () => Pieces.ShadowBoxManager.Instance.Load();

        // The net layer reaches the match (game polling reads the current one), the popups and the screens.
        ServerInterfaceSource.Provider = ServerInterfaceSource.ForGameMode;
        ServerSession.MatchSource = static () => ClientMatch.Current;
        NetUi.Popups = new PopupQueueSeam();
        NetUi.UnauthorizedError = UIManager.UnauthorizedError;
        NetUi.ShowErrorModal = UIManager.ShowErrorModal;
        NetUi.NetworkErrorClosed = OnNetworkErrorClosed;

        // A start-up with the first-match flag clear enters the first match; it answers with its own server
        // stand-in, and the end-of-match screen shows its script's names.
        ShellLinks.Tutorial = new Tutorial.FirstMatchTutorialLink();
        ServerInterfaceSource.TutorialSubstitute = static () => Tutorial.FirstMatchServer.Get();
        Battle.BattleLinks.TutorialMatchMakingInfo = Tutorial.TutorialManager.GetScriptMatchMakingInfo;
        // The currency counters follow the signed-in player's amounts and tick with the audio manager.
        CurrencyLinks.ProfileAmount = ProfileAmount;
        CurrencyLinks.PlaySound = static name => AudioManager.PlaySound(name);
        // The dioramas of the hangar's pieces keep their pose while the hangar is up.
        FXS_ShadowBoxFaceCamera.HangarExists = static () => Hangar.HangarMain.Instance is not null;

        // The screens load from the bundles and show localized texts.
        UIServices.Content = new AssetContent();
        UIServices.UIText = Loc.UITexts;
        UIServices.ErrorText = static kind => Loc.ErrorTexts(UIServices.ErrorTextKey(kind));
        UIServices.SignOut = AccountManager.Logout;
        UIServices.IsActiveCamera = static () => CameraManager.Instance.IsActiveCamera();

        // The main menu counts the inbox's new notices; the inbox's rows lead into the menu's places.
        Menu.MenuLinks.Inbox = new MenuInboxLink();
        PvELinks.Inbox = new MissionInboxLink();
        SocialLinks.PlaySound = static name => AudioManager.PlaySound(name);
        SocialLinks.OpenNews = static url => Menu.NewsUI.Find()?.OpenURL(url);
        SocialLinks.OpenDestination = OpenInboxDestination;

        // The guild dialogs' templates load with the main menu's.
        MainUIState.MenuDialogBlueprintLoaders.Add(FindGuildDialog.LoadBlueprint);
        MainUIState.MenuDialogBlueprintLoaders.Add(GuildProfileCreateUI.LoadBlueprint);
        MainUIState.MenuDialogBlueprintLoaders.Add(GuildProfileEditUI.LoadBlueprint);
        MainUIState.MenuDialogBlueprintLoaders.Add(GuildModifyRankPopup.LoadBlueprint);

        // The mission client boots once the session has arrived, hears the main screen's notices, and its
        // supply accrual counts in the profile's supply.
        Menu.MenuLinks.BootMissions = PvEClientManager.Init;
        PvELinks.MainScreen = new Menu.MainScreenMissionEvents();
        // The mission client reaches the open mission screen (its fatal popup, its region locks).
        PvELinks.Screen = new MissionScreenLink();
        PlayerProfile.LocalSupplySource = static () => PvEClientManager.LocalSupply;
        // The hangar's stacks show the time left of a card's mission; the card picker's filter asks the slot rules.
        Hangar.HangarLinks.MissionTimeRemaining = MissionTimeRemaining;
        Hangar.HangarLinks.CanSlotCard = static (card, options) =>
            options.MissionSlotKey is MissionKey key && PvEClientManager.Me?.CanSlotCard(key, options.MissionSlotID, card) == true;
        // The card detail view: the mission a card is away on, and reviving a casualty (no mission client: it fails).
        Hangar.HangarLinks.MissionOfCard = MissionOfCard;
        Hangar.HangarLinks.CanReviveCard = static card => PvEClientManager.Me?.CanReviveCard(card) == true;
        Hangar.HangarLinks.ReviveCost = static card => PvEClientManager.Me?.GetReviveCardCost(card) ?? PvEClientManager.CARD_REVIVE_COST;
        Hangar.HangarLinks.ReviveCard = static (card, done) =>
        {
            if (PvEClientManager.Me is { } client)
                client.RequestReviveCard(card, success => done(success));
            else
                done(false);
        };
        // A signed-out player's campaign goes with the account: the next player's boot starts afresh.
        AccountManager.OnSignedOut.Subscribe(PvEClientManager.Shutdown);

        // The logo and the other clips tell the shell's views through the board-event bus.
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, static e =>
        {
            if (e is AnimationEventEvent clip)
                ShellClipEvents.Raise(clip.Target, clip.EventName);
        });
    }

    /// <summary>
    /// The start-up scene's components: chat signs in with the signed-in account's session and follows the
    /// player's guild into its room; an accepted challenge asks the main screen for the casual match.
    /// </summary>
    public static void ConnectScene()
    {
        if (ChatManager.Instance is { } chat)
            chat.CredentialsProvider = ChatCredentialsOfSession;
        GuildManager.Instance?.OnGuildChanged.Subscribe(static guild => ChatManager.Instance?.HandleGuildChanged(guild?.id));
        ChallengeManager.Instance?.onChallengeAcceptedEvent.Subscribe(OnChallengeAccepted);
    }

    /// <summary>Both players' accepted challenges: the main screen shown asks for the casual match against the other.</summary>
    public static void OnChallengeAccepted(ChallengeManager.ChallengeInfo challenge)
    {
        if (UIManager.CurrentUI?.GetComponent<Menu.MainUI>() is { } main)
            main.challengeManager_onChallengeAcceptedEvent(challenge.profileId);
        else
            GameDebug.Warning("The challenge with {0} was accepted away from the main screen: no match is asked for.", challenge.profileId);
    }

    /// <summary>A place an inbox row leads to; nothing when the main screen is not the one shown.</summary>
    public static bool OpenInboxDestination(LinkedMessage.Destination place)
    {
        if (UIManager.CurrentUI?.GetComponent<Menu.MainUI>() is not { } main)
            return false;
        switch (place)
        {
            case LinkedMessage.Destination.STORE:
                main.SwitchMode(Menu.MainUI.Mode.StoreUI);
                return true;
            case LinkedMessage.Destination.GUILD:
                // The player's guild screen over the menu, or the guild finder without a guild.
                main.SwitchMode(Menu.MainUI.Mode.MenuScreen);
                if (GuildManager.Instance is { LocalPlayerCurrentProfile: { id.Length: > 0 } guild } guilds)
                    guilds.RequestGuildProfile(guild.id, profile => GuildUI.Open(profile, AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture)));
                else
                    FindGuildDialog.Open();
                return true;
            case LinkedMessage.Destination.PVE:
                UIStateManager.Instance.SetState(UIState.State.Missions);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The signed-in player's amount of a currency; none before the session state and the details have arrived.</summary>
    public static int? ProfileAmount(CurrencyType type)
    {
        if (AccountManager.profileInfo is null || AccountManager.profile?.details is not { gameProfiles.Count: > 0 } details)
            return null;
        return type switch
        {
            CurrencyType.Trophies => details.Trophies,
            CurrencyType.Credits => details.Credits,
            CurrencyType.Supplies => details.Supply,
            CurrencyType.Tokens => details.Tokens,
            _ => null,
        };
    }

    /// <summary>
    /// The time left of the mission stage a card is away on, as the mission client knows it (none left once
    /// the stage has run its time); none when it knows no such stage under way or finished.
    /// </summary>
    public static TimeSpan? MissionTimeRemaining(Rules.Card card) =>
        card.availability is { } on && PvEClientManager.Me is { } client
            && client.GetMissionStage(new MissionKey((eRegion)on.pve_region, on.pve_faction, on.pve_missionid, on.pve_missionstageindex))
                is { State: eMissionStageState.InProgress or eMissionStageState.Finished } stage
            ? stage.TimeRemaining
            : null;

    /// <summary>The stage a card is away on, as the mission client knows it.</summary>
    public static Hangar.HangarLinks.CardMission? MissionOfCard(Rules.Card card) =>
        card.availability is { } on && PvEClientManager.Me is { } client
            && client.GetMissionStage(new MissionKey((eRegion)on.pve_region, on.pve_faction, on.pve_missionid, on.pve_missionstageindex)) is { } stage
            ? new Hangar.HangarLinks.CardMission(stage.IsCompleted, stage.Data.DisplayNameShort)
            : null;

    /// <summary>The user id and session id of the signed-in account; none while signed out.</summary>
    public static ChatCredentials? ChatCredentialsOfSession() =>
        AccountManager.profile is { sessionId: { Length: > 0 } session } profile
            ? new ChatCredentials(profile.userId.ToString(CultureInfo.InvariantCulture), session)
            : null;

    /// <summary>
    /// The "Network Error" popup was closed: on the start-up screen, before its bundles have loaded, the
    /// start-up is tried again; on any other screen the main screen follows.
    /// </summary>
    public static void OnNetworkErrorClosed()
    {
        if (UIStateManager.Instance.ActiveState is StartupUIState startup)
        {
            if (!startup.IsAssetManagerLoaded)
                startup.Retry();
            return;
        }
        UIStateManager.Instance.SetState(UIState.State.Main);
    }
}
