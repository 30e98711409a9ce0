using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>One guild of a search: insignia, name, trophies, members and flag. Pressing it opens the guild screen.</summary>
public sealed class FindGuildProfileRow : Component, IPointerClickHandler
{
    public AvatarImage? InsigniaImage;
    public Label? NameLabel;
    public Label? TrophiesLabel;
    public Label? MembersLabel;
    public AvatarImage? FlagImage;
    public Image? BackgroundImage;
    public Color OddColor = new(0.16f, 0.2f, 0.27f, 1f);
    public Color EvenColor = new(0.2f, 0.25f, 0.33f, 1f);

    [NotSerialized]
    public GuildProfile? Profile;

    protected override void OnCreate()
    {
        if (NameLabel is not null)
            NameLabel.RichText = false;
    }

    protected override void OnDeactivate() => Profile = null;

    public void SetGuildInfo(int index, GuildProfile? profile)
    {
        if (profile is null)
            return;
        Profile = profile;
        SocialImages.Load(InsigniaImage, profile.avatarId);
        if (NameLabel is not null)
            NameLabel.Text = profile.name ?? string.Empty;
        if (TrophiesLabel is not null)
            TrophiesLabel.Text = Trophies(profile).ToString(CultureInfo.InvariantCulture);
        if (BackgroundImage is not null)
            BackgroundImage.Color = index % 2 == 1 ? OddColor : EvenColor;
        if (MembersLabel is not null)
            MembersLabel.Text = MembersText(profile);
        SocialImages.Load(FlagImage, CountryManager.Instance.GetCountryFlagTextureName(profile.locale));
    }

    /// <summary>"members/places"; an unreported count leaves its part empty.</summary>
    public static string MembersText(GuildProfile profile) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", profile.memberCount?.ToString(CultureInfo.InvariantCulture) ?? string.Empty, profile.maxNumberOfMembers);

    /// <summary>The trophies of the guild's first game profile; 0 without one.</summary>
    public static int Trophies(GuildProfile profile) => profile.details?.gameProfiles is { Count: > 0 } rows ? rows[0].trophies : 0;

    public void OnPointerClick(PointerEventData e) => OpenGuildProfile();

    /// <summary>Closes the search and opens the guild screen once the guild has come (nothing when it does not).</summary>
    public void OpenGuildProfile()
    {
        if (Profile?.id is not { Length: > 0 } id || GuildManager.Instance is not { } guilds)
            return;
        SocialSounds.Play(SocialSounds.Press);
        PopUpManager.CloseActivePopup();
        guilds.RequestGuildProfile(id, profile =>
        {
            if (profile is not null)
                GuildUI.Open(profile, null);
        });
    }
}
