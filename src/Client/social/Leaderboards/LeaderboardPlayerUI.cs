using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;

namespace CardClient.Social;

/// <summary>One player of the PvP board: name, guild, trophies, avatar and whether the player is in the world chat; the player's own row stands out.</summary>
public sealed class LeaderboardPlayerUI : Component
{
    public Label? NameLabel;
    public Label? GuildNameLabel;
    public Label? TrophyLabel;
    public AvatarImage? AvatarImage;
    public Node? OnlineMark;
    public Image? BackgroundImage;
    public Button? RowButton;
    public Color colorEven = new(0.75f, 0.75f, 0.75f, 1f);
    public Color colorOdd = new(0.55f, 0.55f, 0.55f, 1f);
    public Color colorThisUser = new(1f, 0.9f, 0f, 1f);

    [NotSerialized]
    public int Index;

    [NotSerialized]
    public int UserId;

    protected override void OnCreate()
    {
        foreach (var label in new[] { NameLabel, GuildNameLabel })
        {
            if (label is not null)
                label.RichText = false;
        }
    }

    protected override void OnBegin() => RowButton?.OnClick.AddListener(OpenCharacterProfile);

    public void SetName(string? name)
    {
        if (NameLabel is not null)
            NameLabel.Text = name ?? string.Empty;
    }

    /// <summary>The guild's name; "null" or nothing means no guild.</summary>
    public void SetGuildName(string? guildName)
    {
        if (GuildNameLabel is not null)
            GuildNameLabel.Text = string.IsNullOrEmpty(guildName) || guildName == "null" ? string.Empty : guildName;
    }

    public void SetTrophyCount(int trophies)
    {
        if (TrophyLabel is not null)
            TrophyLabel.Text = trophies.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Alternate colours by index; the player's own row in its colour instead.</summary>
    public void SetIndex(int index)
    {
        Index = index;
        if (BackgroundImage is null)
            return;
        var own = AccountManager.profile is { } profile && profile.userId == UserId;
        BackgroundImage.Color = own ? colorThisUser : index % 2 == 1 ? colorOdd : colorEven;
    }

    public void SetAvatar(string? avatarId) => SocialImages.Load(AvatarImage, avatarId);

    /// <summary>Shows the online mark for a player in the world chat; an offline player's mark stays as it is.</summary>
    public void SetOnlineStatus(bool online)
    {
        if (online && OnlineMark.Alive())
            OnlineMark.SetActive(true);
    }

    public void OpenCharacterProfile()
    {
        if (UserId == 0)
            return;
        SocialSounds.Play(SocialSounds.Press);
        CharacterUI.Open(UserId.ToString(CultureInfo.InvariantCulture));
    }
}
