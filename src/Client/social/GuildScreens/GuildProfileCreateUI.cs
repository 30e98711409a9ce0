/*
 * Runs the dialog that creates a guild, on top of the insignia grid, country list and request
 * handling of GuildProfileDialog. OnBegin empties the name and loads the choices; every change of
 * name, description or insignia runs CanConfirm again to switch the confirm button.
 * RequestGuildCreation then hands a create operation to the inherited Send, which closes the
 * dialog on either outcome.
 */
using CardClient.Engine.UI;
using CardClient.Net;

namespace CardClient.Social;

/// <summary>A new guild: its name, description, insignia and country; the player leads it.</summary>
public sealed class GuildProfileCreateUI : GuildProfileDialog
{
    public const string AssetName = "GuildProfileCreateUI";
    public const string CreateFailedKey = "GuildProfileEdit:CreateFailed";

    public InputField? NameInput;
    /// <summary>
    /// Compared with the trimmed length: with 2, " A " counts as 1 and is refused, while " Ab "
    /// counts as 2 and passes.
    /// </summary>
    public int MinNameLength = 2;

    public static void LoadBlueprint() => LoadBlueprint(typeof(GuildProfileCreateUI), AssetName);

    public static void Open() => OpenDialog(typeof(GuildProfileCreateUI));

    protected override string NoInsigniaError => "GuildProfileCreateUI: No Guild Insignia Available. Unable to create guilds.";

    protected override string FailedKey => CreateFailedKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base class already listens to the description, so only the name field needs its own
        // listener.
        NameInput?.OnValueChanged.AddListener(_ => OnGuildNameUpdate());
        ConfirmButton?.OnClick.AddListener(RequestGuildCreation);
    }

    protected override void OnBegin()
    {
        LoadInsignia();
        if (NameInput is not null)
        {
            // Setting the text without notifying skips the listener, so the confirm button is
            // disabled by hand below.
            NameInput.SetTextWithoutNotify(string.Empty);
            NameInput.Select();
        }
        if (ConfirmButton is not null)
            ConfirmButton.Interactable = false;
        SetText(HeaderLabel, "GuildProfileEdit:CreateHeader");
        SetText(NameTitleLabel, "GuildProfileEdit:NameInputTitle");
        SetText(NamePlaceholder, "GuildProfileEdit:NameInputPlaceholder");
        SetText(DescriptionTitleLabel, "GuildProfileEdit:DescriptionTitle");
        SetText(DescriptionPlaceholder, "GuildProfileEdit:DescriptionInputPlaceholder");
        SetText(ConfirmButtonLabel, "GuildProfileEdit:Create");
        FillCountries();
    }

    /// <summary>A name of at least the shortest length (blanks around it not counted), a description and an insignia.</summary>
    protected override bool CanConfirm() =>
        (NameInput?.Text.Trim().Length ?? 0) >= MinNameLength
        && !string.IsNullOrEmpty(DescriptionInput?.Text)
        && selectedInsigniaIndex >= 0;

    public void RequestGuildCreation()
    {
        // Checked again at the press, since the button's state only reflects the last input
        // change.
        if (!CanConfirm())
            return;
        SocialSounds.Play(SocialSounds.Press);
        var userId = AccountManager.profile?.userId ?? 0;
        // The name is sent trimmed, the same form CanConfirm measured; the description goes as
        // typed.
        var create = new GuildProfileCreateOp(userId, NameInput?.Text.Trim(), DescriptionInput?.Text, SelectedInsignia, ChosenCountryCode);
        StartRoutine(Send(create, "Guild Creation Failure. {0}"));
    }
}
