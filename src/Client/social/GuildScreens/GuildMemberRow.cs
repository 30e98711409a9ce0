using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Net;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

/// <summary>
/// One member of the guild screen: avatar, name and highest trophies from the member's public profile,
/// the picture of the member's rank, and on the player's own guild a mark of whether the member is in
/// the guild's chat room. Pressing it opens the member's profile.
/// </summary>
public sealed class GuildMemberRow : Component, IPointerClickHandler
{
    public const string UnknownName = "UNKNOWN";

    public AvatarImage? AvatarImage;
    public Label? NameLabel;
    public Label? TrophiesLabel;
    public Label? MissionsLabel;
    public Image? OnlineMark;
    public AvatarImage? RankImage;
    public Image? BackgroundImage;
    public Color OnlineColor = new(0f, 1f, 0f, 1f);
    public Color OfflineColor = Color.White;
    public Color OddColor = new(0.16f, 0.2f, 0.27f, 1f);
    public Color EvenColor = new(0.2f, 0.25f, 0.33f, 1f);

    /// <summary>Raised with the member's details (none when they could not be fetched) each time they arrive.</summary>
    public readonly SafeEvent<PlayerProfile.Details?> OnProfileLoaded = new();

    /// <summary>The last details received.</summary>
    [NotSerialized]
    public PlayerProfile.Details? Profile;

    private string? userId;

    /// <summary>The member this row shows; none when it shows nobody.</summary>
    public string? UserId => userId;

    protected override void OnCreate()
    {
        if (NameLabel is not null)
            NameLabel.RichText = false;
    }

    protected override void OnDeactivate() => userId = null;

    public void SetPlayerInfo(int index, string? memberId, string? rank, bool isLocalGuild)
    {
        if (BackgroundImage is not null)
            BackgroundImage.Color = index % 2 == 1 ? OddColor : EvenColor;
        if (AvatarImage?.Image is { } avatar)
            avatar.Color = SocialImages.Hidden;
        SetText(NameLabel, string.Empty);
        SetText(TrophiesLabel, string.Empty);
        SetText(MissionsLabel, string.Empty);
        Profile = null;
        SocialImages.Load(RankImage, rank);
        if (OnlineMark is not null)
            OnlineMark.Node.SetActive(isLocalGuild);
        if (!string.IsNullOrEmpty(memberId))
        {
            userId = memberId;
            if (PublicProfileManager.Instance is { } profiles)
                profiles.RequestProfile(memberId, OnMemberProfile);
            else
                OnMemberProfile(memberId, null);
        }
        else
        {
            userId = null;
            OnMemberProfile(null, null);
        }
    }

    public void OnPointerClick(PointerEventData e) => OpenCharacterProfile();

    public void OpenCharacterProfile()
    {
        if (string.IsNullOrEmpty(userId))
            return;
        SocialSounds.Play(SocialSounds.Press);
        CharacterUI.Open(userId);
    }

    /// <summary>The member's public profile, or the word that it could not be had.</summary>
    public void OnMemberProfile(string? answeredId, PlayerProfile.Details? details)
    {
        if (IsDestroyed)
            return;
        // A late answer for the member this row showed before it was filled again is not this row's.
        if (userId is not null && answeredId != userId)
            return;
        if (details is not null && answeredId is not null)
        {
            SetText(NameLabel, details.displayName ?? string.Empty);
            SocialImages.Load(AvatarImage, details.avatarId);
            SetText(TrophiesLabel, Math.Max(0, details.HighestTrophies).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            GameDebug.Log("Unable to fetch profile for user {0}", answeredId ?? "(none)");
            SetText(NameLabel, answeredId ?? UnknownName);
            userId = null;
        }
        Profile = details;
        if (OnlineMark is not null && ChatManager.Instance is { } chat)
            OnlineMark.Color = chat.IsMemberOnline(ChatManager.ChannelType.GUILD, userId) ? OnlineColor : OfflineColor;
        OnProfileLoaded.Fire(details);
    }
}
