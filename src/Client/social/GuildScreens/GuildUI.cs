using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

/// <summary>
/// The guild screen: one guild's name, display id, insignia, flag, mode and description, its members,
/// the membership count and two totals over the members, the join or leave button, the player's gift
/// timer, and the panel of the player the screen was opened from. It is the dialog node
/// <see cref="DialogManager.GuildUIDialog"/>; <see cref="Open"/> says which guild it shows.
/// </summary>
public sealed partial class GuildUI : Component
{
    public const string JoinText = "JOIN";
    public const string LeaveText = "LEAVE";
    public const string LeaveTitle = "Leave Guild";
    public const string LeaveBody = "Are you sure?";

    // One guild screen: what it shows lives from Open to its closing.
    private static readonly RunScoped<GuildProfile?> displayed = new(() => null);
    private static readonly RunScoped<string?> characterId = new(() => null);

    public Label? GuildNameLabel;
    public Label? GuildIdLabel;
    public Label? ModeLabel;
    public Label? DescriptionLabel;
    public Label? TotalMemberWinsLabel;
    public Label? CardsCollectedLabel;
    public Label? MembershipLabel;
    public Label? CharacterNameLabel;
    public Node? MemberStatusHeader;
    public Node? WaitingIndicator;
    public Node? GiftArea;
    public Node? GiftAvailableMarker;
    public AvatarImage? InsigniaImage;
    public AvatarImage? FlagImage;
    public AvatarImage? CharacterAvatar;
    public Button? FindGuildButton;
    public Button? CharacterButton;
    public Button? EditGuildButton;
    public Node? EditMark;
    public Button? JoinLeaveButton;
    public Label? JoinLeaveLabel;
    public Button? CloseButton;
    public GuildMemberRow? MemberRowTemplate;
    public Node? MemberRowParent;
    public CountDownView? GiftCountdown;

    private readonly List<GuildMemberRow> rows = new();
    private GuildManager? _guilds;

    /// <summary>The guild shown; none while the screen is closed.</summary>
    public static GuildProfile? DisplayedProfile => displayed.Value;

    /// <summary>The player whose panel the screen shows; none for none.</summary>
    public static string? CharacterId => characterId.Value;

    /// <summary>The member rows made so far, shown or not.</summary>
    public IReadOnlyList<GuildMemberRow> Rows => rows;

    /// <summary>
    /// Shows the guild screen for a guild, with the panel of the player it is opened from (none for none).
    /// The other dialogs close first; no guild leaves the screen closed.
    /// </summary>
    public static void Open(GuildProfile? profile, string? userId)
    {
        var dialog = DialogManager.Instance?.GuildUIDialog;
        DialogManager.Instance?.CloseDialogs();
        if (profile is null)
        {
            GameDebug.Warning("Attempted to open with null Guild profile.");
            if (dialog.Alive())
                dialog.SetActive(false);
            return;
        }
        displayed.Value = profile;
        characterId.Value = userId;
        Reveal(dialog, "There is no guild screen to open.");
    }

    public void Close() => Node.SetActive(false);

    public void CloseButtonPressed() => CloseWithSound(Node);

    protected override void OnCreate()
    {
        CloseButton?.OnClick.AddListener(CloseButtonPressed);
        FindGuildButton?.OnClick.AddListener(OnFindGuildPressed);
        EditGuildButton?.OnClick.AddListener(OnEditGuild);
        CharacterButton?.OnClick.AddListener(OnCharacterButtonPressed);
        if (MemberRowTemplate is not null)
            MemberRowTemplate.Node.SetActive(false);
        foreach (var label in new[] { GuildNameLabel, DescriptionLabel, CharacterNameLabel })
        {
            if (label is not null)
                label.RichText = false;
        }
    }

    protected override void OnActivate()
    {
        Show(WaitingIndicator, false);
        if (displayed.Value is null)
        {
            Close();
            return;
        }
        _guilds = GuildManager.Instance;
        FillDisplay();
        _guilds?.OnGuildChanged.Subscribe(OnGuildChanged);
        if (_guilds is not null)
            GiftCountdown?.SetExpireTime(_guilds.UTCTimeTillCanSendGift);
    }

    protected override void OnDeactivate()
    {
        displayed.Value = null;
        characterId.Value = null;
        _guilds?.OnGuildChanged.Unsubscribe(OnGuildChanged);
        _guilds = null;
    }

    /// <summary>The gift countdown while the next gift is not yet due, else the mark that one is.</summary>
    protected override void Tick()
    {
        if (_guilds is null)
            return;
        var waiting = _guilds.UTCTimeTillCanSendGift > SocialTime.UtcNow;
        Show(GiftCountdown?.Node, waiting);
        Show(GiftAvailableMarker, !waiting);
    }

    private void OnGuildChanged(GuildProfile? profile)
    {
        if (profile is null || displayed.Value is not { } shown || profile.id != shown.id)
            return;
        displayed.Value = profile;
        FillDisplay();
    }

    private bool IsLocalGuild => displayed.Value is { id.Length: > 0 } shown && _guilds?.IsLocalPlayerGuild(shown.id) == true;

    private static string OwnUserId() => AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture) ?? string.Empty;

    public void FillDisplay()
    {
        if (displayed.Value is not { } guild)
            return;
        SetText(TotalMemberWinsLabel, "0");
        SetText(CardsCollectedLabel, "0");
        SetText(GuildNameLabel, guild.name ?? string.Empty);
        SetText(GuildIdLabel, "#" + guild.GetDisplayId());
        SocialImages.Load(InsigniaImage, guild.avatarId);
        SetText(ModeLabel, guild.mode ?? string.Empty);
        SetText(DescriptionLabel, guild.description ?? string.Empty);
        var canEdit = guild.CanEditGuildInfo(OwnUserId());
        Show(EditMark, canEdit);
        if (EditGuildButton is not null)
            EditGuildButton.Interactable = canEdit;
        FillMembers(guild);
        SetText(MembershipLabel, MembershipText(guild.members?.Count ?? 0, guild.maxNumberOfMembers));
        SocialImages.Load(FlagImage, CountryManager.Instance.GetCountryFlagTextureName(guild.locale));
        var local = IsLocalGuild;
        Show(MemberStatusHeader, local && GuildManager.GiftsEnabled);
        Show(GiftArea, local && GuildManager.GiftsEnabled);
        FillCharacterPanel(local);
        SetJoinLeaveButton(guild, local);
    }

    /// <summary>"n / m", the whole of it in bold once the guild is full.</summary>
    public static string MembershipText(int members, int places)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", members, places);
        return members == places ? "<b>" + text + "</b>" : text;
    }

    private void FillMembers(GuildProfile guild)
    {
        var members = guild.members;
        var local = IsLocalGuild;
        var count = members?.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            var row = RowAt(i);
            if (row is null)
                break;
            row.Node.SetActive(true);
            row.SetPlayerInfo(i, members![i].memberId, members[i].rank, local);
        }
        for (var i = count; i < rows.Count; i++)
            rows[i].Node.SetActive(false);
    }

    private GuildMemberRow? RowAt(int index)
    {
        if (index < rows.Count)
            return rows[index];
        if (MemberRowTemplate is null || MemberRowParent is null)
            return null;
        var row = World!.Instantiate(MemberRowTemplate.Node, MemberRowParent).GetComponent<GuildMemberRow>()!;
        // Each row is heard once, however often the display is filled.
        row.OnProfileLoaded.Subscribe(OnMemberProfileLoaded);
        rows.Add(row);
        return row;
    }

    /// <summary>The wins and cards of every shown member whose profile has come.</summary>
    private void OnMemberProfileLoaded(PlayerProfile.Details? _)
    {
        var wins = 0;
        var cards = 0;
        foreach (var row in rows)
        {
            if (!row.Node.ActiveSelf || row.Profile is not { } profile)
                continue;
            wins += Math.Max(0, profile.Wins);
            cards += Math.Max(0, profile.CardsCollected);
        }
        SetText(TotalMemberWinsLabel, wins.ToString(CultureInfo.InvariantCulture));
        SetText(CardsCollectedLabel, cards.ToString(CultureInfo.InvariantCulture));
    }
}
