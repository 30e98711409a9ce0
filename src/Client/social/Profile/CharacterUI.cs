using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

/// <summary>
/// The profile dialog: the player's own profile or another player's public one (name, avatar, level
/// and counters), the player's guild, and what applies between the two players: open or find a guild,
/// remove the player from the guild, change the player's rank, send a guild gift, challenge the player.
/// It is the dialog node <see cref="DialogManager.CharacterUIDialog"/>; <see cref="Open"/> says whose
/// profile it shows.
/// </summary>
public sealed partial class CharacterUI : Component
{
    public const float MAX_FETCH_WAIT_SECS = 10f;
    public const float DimmedAlpha = 0.7f;

    // None: the signed-in player's own profile.
    private static readonly RunScoped<string?> desiredUserId = new(() => null);

    public Node? WaitingPanel;
    public Node? WaitingNode;
    public Label? CharacterName;
    public Image? CharacterImage;
    public Button? GuildButton;
    public Button? ChallengeButton;
    public Button? CloseButton;
    public Button? CancelChallengeButton;
    public CurrencyView? PlayerLevel;
    public CurrencyView? PlayerXP;
    public CurrencyView? LifetimeWins;
    public CurrencyView? HighestBattleTrophies;
    public CurrencyView? MissionsCompleted;
    public CurrencyView? CardsCollected;
    public CurrencyView? MatchesPlayed;
    public CurrencyView? TournamentTrophies;
    public CurrencyView? TournamentReputation;
    public Label? GuildName;
    public Label? GuildId;
    public AvatarImage? GuildInsignia;
    public Node? FindGuildImage;
    public Node? GuildModifyRank;
    public Node? GuildKick;
    public Button? GuildGift;
    public Node? OutgoingChallengePanel;
    public Label? OutgoingChallengeLabel;
    public Image? OutgoingChallengeTimerImage;

    [NotSerialized]
    public PlayerProfile.Details? playerDetails;

    private GuildProfile? _guildProfile;
    private bool _waitingForGuildGiftResponse;
    private float _giftAskedAt;
    private bool isFetching;
    private float timeStartedWaiting;
    private int fetchNumber;
    private bool _listeningToAccount;
    private GuildManager? _guilds;
    private bool? _challengeUsable;

    /// <summary>The user id of the player shown; none for the signed-in player.</summary>
    public static string? DesiredUserId => desiredUserId.Value;

    /// <summary>The guild shown with the profile; none while it is not known or the player has none.</summary>
    public GuildProfile? ShownGuild => _guildProfile;

    /// <summary>A gift is on its way.</summary>
    public bool WaitingForGiftResponse => _waitingForGuildGiftResponse;

    private bool IsOwnProfile => desiredUserId.Value is null;

    /// <summary>The id of the player shown, in decimal.</summary>
    private string ShownUserId => desiredUserId.Value ?? OwnUserId();

    private static string OwnUserId() => AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture) ?? string.Empty;

    private static float RealTime => (float)EngineRuntime.Current.Clock.RealtimeSinceStartup;

    /// <summary>
    /// Shows the dialog for a player: none, an empty id or the signed-in player's own id (the user id or
    /// the character id, in decimal) shows the own profile. The other dialogs close first.
    /// </summary>
    public static void Open(string? userId)
    {
        desiredUserId.Value = string.IsNullOrEmpty(userId) || ChatMessageRowUI.IsOwnId(userId) ? null : userId;
        var dialog = DialogManager.Instance?.CharacterUIDialog;
        DialogManager.Instance?.CloseDialogs();
        Reveal(dialog, "There is no profile dialog to open.");
    }

    public void Close() => Node.SetActive(false);

    public void CloseButtonPressed() => CloseWithSound(Node);

    protected override void OnCreate()
    {
        GuildButton?.OnClick.AddListener(GuildButtonPressed);
        ChallengeButton?.OnClick.AddListener(ChallengeButtonPressed);
        CancelChallengeButton?.OnClick.AddListener(CancelChallengeButtonPressed);
        CloseButton?.OnClick.AddListener(CloseButtonPressed);
        GuildKick?.GetComponent<Button>()?.OnClick.AddListener(OnGuildKick);
        GuildModifyRank?.GetComponent<Button>()?.OnClick.AddListener(OnGuildModifyRank);
        GuildGift?.OnClick.AddListener(OnGuildGift);
        // The layout's tournament parts have nothing to show.
        if (Node.FindChild("Tournament Panel") is { } tournament)
        {
            tournament.FindChild("RewardsButton")?.SetActive(false);
            if (tournament.FindChild("Tournament Details") is { } details)
            {
                foreach (var name in new[] { "Tournament Name", "TournamentEnds", "Reputation" })
                    details.FindChild(name)?.SetActive(false);
            }
        }
    }

    protected override void OnActivate()
    {
        SetText(GuildName, string.Empty);
        SetText(GuildId, string.Empty);
        if (GuildInsignia?.Image is { } insignia)
            insignia.Color = Color.Clear;
        Show(FindGuildImage, false);
        Show(GuildKick, false);
        Show(GuildModifyRank, false);
        Show(GuildGift?.Node, false);
        Show(OutgoingChallengePanel, false);
        Show(WaitingNode, false);
        Show(WaitingPanel, false);
        _guildProfile = null;
        _waitingForGuildGiftResponse = false;
        _challengeUsable = null;
        playerDetails = null;
        _guilds = GuildManager.Instance;

        if (IsOwnProfile)
        {
            playerDetails = AccountManager.profile?.details;
            AccountManager.OnAccountUpdate.Subscribe(OnAccountUpdate);
            _listeningToAccount = true;
            if (GuildButton is not null)
                GuildButton.Interactable = false;
            _guilds?.RequestCurrentGuild();
        }
        else
        {
            var id = ShownUserId;
            if (PublicProfileManager.Instance is { } profiles && profiles.TryGetProfile(id, out var cached))
                playerDetails = cached;
            else
                StartRoutine(FetchDetails(id));
            _guilds?.RequestUserGuildProfile(id, OnShownPlayersGuild);
        }
        if (playerDetails is not null)
            ShowDetails(playerDetails);
        else
            ClearDetails();
        _guilds?.OnGuildChanged.Subscribe(OnLocalGuildChanged);
    }

    protected override void OnDeactivate()
    {
        if (_listeningToAccount)
            AccountManager.OnAccountUpdate.Unsubscribe(OnAccountUpdate);
        _listeningToAccount = false;
        _guilds?.OnGuildChanged.Unsubscribe(OnLocalGuildChanged);
        _guilds = null;
        HideOutgoingChallenge();
        isFetching = false;
        fetchNumber++;
    }

    protected override void Tick()
    {
        UpdateGiftButton();
        UpdateChallengeButton();
    }

    private void OnAccountUpdate()
    {
        if (AccountManager.profile?.details is { } details)
            ShowDetails(details);
    }

    /// <summary>Name, counters and avatar of the profile; no challenge button on the player's own.</summary>
    private void ShowDetails(PlayerProfile.Details details)
    {
        Show(WaitingPanel, false);
        playerDetails = details;
        SetText(CharacterName, details.displayName ?? string.Empty);
        SetCounter(PlayerLevel, details.PlayerLevel);
        SetCounter(PlayerXP, details.XP);
        SetCounter(LifetimeWins, details.Wins);
        SetCounter(HighestBattleTrophies, details.HighestTrophies);
        SetCounter(MissionsCompleted, details.MissionsCompleted);
        SetCounter(CardsCollected, details.CardsCollected);
        SetCounter(MatchesPlayed, details.MatchesPlayed);
        SetCounter(TournamentTrophies, details.Trophies);
        SetCounter(TournamentReputation, 0);
        RequestCharacterImage(details.avatarId);
        var own = AccountManager.profile?.details?.userId ?? AccountManager.profile?.userId;
        var isOwn = details.userId == own;
        Show(ChallengeButton?.Node, !isOwn);
        if (!isOwn)
            UpdateChallengeButton();
    }

    private void ClearDetails()
    {
        SetText(CharacterName, string.Empty);
        foreach (var counter in new[] { PlayerLevel, PlayerXP, LifetimeWins, HighestBattleTrophies, MissionsCompleted, CardsCollected, MatchesPlayed, TournamentTrophies, TournamentReputation })
            SetCounter(counter, 0);
        if (playerDetails is not null)
            RequestCharacterImage(playerDetails.avatarId);
        Show(ChallengeButton?.Node, false);
    }

    private void RequestCharacterImage(string? avatarId)
    {
        if (AvatarManager.Instance is not { } avatars)
            return;
        avatars.RequestAvatarSprite(avatarId, (id, sprite) =>
        {
            if (IsDestroyed || CharacterImage is null || playerDetails?.avatarId != id)
                return;
            CharacterImage.Sprite = sprite;
            CharacterImage.Color = sprite is null ? Color.Clear : Color.White;
        });
    }

    // Another player's details: the waiting panel until they come, or for at most 10 s of real time.
    private IEnumerator FetchDetails(string userId)
    {
        if (isFetching)
            yield break;
        isFetching = true;
        var number = ++fetchNumber;
        timeStartedWaiting = RealTime;
        Show(WaitingPanel, true);
        PublicProfileManager.Instance?.RequestProfile(userId, (_, profile) =>
        {
            if (number != fetchNumber || IsDestroyed)
                return;
            if (profile is null)
                GameDebug.Warning("No detailed fetched for userID {0}", userId);
            playerDetails = profile;
            isFetching = false;
        });
        if (PublicProfileManager.Instance is null)
        {
            GameDebug.Warning("No detailed fetched for userID {0}", userId);
            isFetching = false;
        }
        while (isFetching)
        {
            if (RealTime - timeStartedWaiting > MAX_FETCH_WAIT_SECS)
            {
                GameDebug.Warning("Timed out fetching details for user {0} -- closing window", userId);
                fetchNumber++;
                isFetching = false;
                playerDetails = null;
                break;
            }
            yield return null;
        }
        if (playerDetails is not null)
            ShowDetails(playerDetails);
        else
            Close();
    }

    private static void SetCounter(CurrencyView? counter, int value) => counter?.SetValue(Math.Max(0, value), 0f);

    /// <summary>Full opacity for a usable control, dimmed for one that is not.</summary>
    private static void SetOpacity(Node node, bool usable)
    {
        var group = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        group.Alpha = usable ? 1f : DimmedAlpha;
    }
}
