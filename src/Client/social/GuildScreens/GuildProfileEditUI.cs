/*
 * Runs the dialog that edits the player's own guild, using the insignia grid, country list and
 * Send of GuildProfileDialog. OnBegin takes a copy of the current guild and starts loading the
 * insignia; once the grid is built, OnInsigniaGridBuilt fills the inputs from that copy. The mode
 * buttons write to the copy at once, while description, insignia and country are read from the
 * inputs only when RequestGuildUpdate sends it.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>The leader's edit of the guild: description, insignia, country and whether anyone may join. The name stays.</summary>
public sealed class GuildProfileEditUI : GuildProfileDialog
{
    public const string AssetName = "GuildProfileEditUI";
    public const string UpdateFailedKey = "GuildProfileEdit:UpdateFailed";
    public const string UpdateText = "UPDATE";

    public Label? NameLabel;
    public Node? PrivateHighlight;
    public Node? PublicHighlight;
    public Button? PrivateButton;
    public Button? PublicButton;

    /// <summary>A copy of the player's guild, changed here until it is sent.</summary>
    [NotSerialized]
    public GuildProfile? editedProfile;

    public static void LoadBlueprint() => LoadBlueprint(typeof(GuildProfileEditUI), AssetName);

    public static void Open() => OpenDialog(typeof(GuildProfileEditUI));

    protected override string NoInsigniaError => "GuildProfileEditUI: No Guild Insignia Available. Unable to edit guild.";

    protected override string FailedKey => UpdateFailedKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (NameLabel is not null)
            NameLabel.RichText = false;
        ConfirmButton?.OnClick.AddListener(RequestGuildUpdate);
        PrivateButton?.OnClick.AddListener(SetPrivate);
        PublicButton?.OnClick.AddListener(SetPublic);
    }

    protected override void OnBegin()
    {
        // The pattern fails for a missing manager, a missing guild and a null or empty id alike,
        // so all of them end in the error and close below.
        editedProfile = GuildManager.Instance?.LocalPlayerCurrentProfile is { id.Length: > 0 } local ? local.Copy() : null;
        if (editedProfile is null)
        {
            GameDebug.Error("GuildProfileEditUI: User not in guild cannot edit guild details");
            Close();
            return;
        }
        // The grid may be built later, in a callback, so the name is blanked and confirming is
        // disabled in the meantime.
        LoadInsignia();
        if (ConfirmButton is not null)
            ConfirmButton.Interactable = false;
        SetText(HeaderLabel, "GuildProfileEdit:Header");
        SetText(NameTitleLabel, "GuildProfileEdit:NameInputTitle");
        SetText(DescriptionTitleLabel, "GuildProfileEdit:DescriptionTitle");
        SetText(DescriptionPlaceholder, "GuildProfileEdit:DescriptionInputPlaceholder");
        if (NameLabel is not null)
            NameLabel.Text = string.Empty;
        if (ConfirmButtonLabel is not null)
            ConfirmButtonLabel.Text = UpdateText;
        FillCountries();
    }

    /// <summary>The guild as it stands: its name, description, country, insignia (the first when its own is not offered) and mode.</summary>
    protected override void OnInsigniaGridBuilt()
    {
        if (editedProfile is not { } guild)
        {
            Close();
            return;
        }
        if (NameLabel is not null)
            NameLabel.Text = guild.name ?? string.Empty;
        DescriptionInput?.SetTextWithoutNotify(guild.description ?? string.Empty);
        if (CountryDropdown is not null)
        {
            // A negative index, for a locale not in the table, becomes 0, the "<None>" entry.
            CountryDropdown.SetValueWithoutNotify(Math.Max(0, CountryManager.Instance.GetCountryIndex(guild.locale)));
            CountryDropdown.RefreshShownValue();
        }
        // IndexOf gives -1 for an insignia not in the list, and the first button is then pressed.
        // With ids a, b, c, a guild using b gets slot 1, and one using x gets slot 0.
        var slot = insigniaIds.IndexOf(guild.avatarId ?? string.Empty);
        // Pressing the button, rather than setting the index, goes through
        // OnGuildInsigniaSelected, so highlight and selectedInsigniaIndex stay in step.
        if (insigniaButtons.Count > 0)
            insigniaButtons[slot >= 0 && slot < insigniaButtons.Count ? slot : 0].Press();
        // Any mode other than PrivateMode lights the public mark. Only the marks change here; the
        // copy keeps its mode until a mode button is pressed.
        ShowMode(guild.mode == GuildProfile.PrivateMode);
        // The description was set without notifying, so the confirm button has to be brought up to
        // date explicitly.
        OnGuildNameUpdate();
    }

    /// <summary>
    /// The name is not tested, since it is only a label here and cannot be changed.
    /// </summary>
    protected override bool CanConfirm() => !string.IsNullOrEmpty(DescriptionInput?.Text) && selectedInsigniaIndex >= 0;

    /// <summary>
    /// Changes the marks and the copy only; nothing reaches the server before RequestGuildUpdate.
    /// </summary>
    public void SetPublic()
    {
        ShowMode(isPrivate: false);
        if (editedProfile is not null)
            editedProfile.mode = GuildProfile.PublicMode;
    }

    public void SetPrivate()
    {
        ShowMode(isPrivate: true);
        if (editedProfile is not null)
            editedProfile.mode = GuildProfile.PrivateMode;
    }

    private void ShowMode(bool isPrivate)
    {
        Show(PrivateHighlight, isPrivate);
        Show(PublicHighlight, !isPrivate);
    }

    public void RequestGuildUpdate()
    {
        if (editedProfile is not { } guild || !CanConfirm())
            return;
        SocialSounds.Play(SocialSounds.Press);
        // The mode is already in the copy, so only the three values held by the inputs are
        // gathered here.
        guild.description = DescriptionInput?.Text ?? string.Empty;
        guild.avatarId = SelectedInsignia;
        guild.locale = ChosenCountryCode;
        StartRoutine(Send(new GuildProfileUpdateOp(guild), "Guild Update Failure. {0}"));
    }
}
