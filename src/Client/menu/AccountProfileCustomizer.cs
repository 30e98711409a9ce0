using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tutorial;

namespace CardClient.Menu;

/// <summary>
/// The first-run call-sign and avatar picker, which the main screen puts over itself while the account
/// has no display name. Enter stores the call sign and the avatar in the profile details; on success the
/// menu follows and the picker goes, on failure the old name and avatar come back for another try.
/// </summary>
public sealed class AccountProfileCustomizer : Component
{
    public const string UnavailableTitle = "AccountProfileCustomize";
    public const string UnavailableText = "Account Profile Not Available";

    /// <summary>The template of one avatar button (an avatar image with a button), below the picker.</summary>
    public Node? AvatarBlueprint;

    public Button? EnterButton;
    public Node? AvatarHighlight;
    public Node? AvatarViewContent;
    public Label? HeaderText;
    public Label? CallsignTitle;
    public Label? CallsignPlaceHolder;
    public Label? PickAvatarText;
    public InputField? CallsignInputField;
    public int MinNameLength = 2;
    public Node? TalkBubbleArea;
    public Label? TalkBubbleText;
    public AudioGroup? TalkBubble_VOGroup;

    [NotSerialized]
    public List<string> Avatars = new();

    [NotSerialized]
    public string? oldName;

    [NotSerialized]
    public string? oldAvatarId;

    [NotSerialized]
    public int selectedAvatarId = -1;

    private readonly List<Button> _avatarButtons = new();
    private bool _sending;
    private bool _avatarsLoaded;
    private bool _released;

    /// <summary>The avatar buttons in slot order (for a look at the picker).</summary>
    public IReadOnlyList<Button> AvatarButtons => _avatarButtons;

    protected override void OnCreate()
    {
        if (TalkBubbleArea.Alive())
            TalkBubbleArea.SetActive(false);
    }

    protected override void OnBegin()
    {
        if (!AccountManager.IsLoggedIn)
        {
            PopUpManager.ShowOk(UnavailableTitle, UnavailableText, null);
            Leave();
            return;
        }
        if (AvatarManager.Instance is { } avatars)
            avatars.LoadAllAvatars(OnAvatarsLoaded);
        else
            OnAvatarsLoaded();
        CallsignInputField?.OnValueChanged.AddListener(OnCallsignUpdate);
        EnterButton?.OnClick.AddListener(RequestDisplayNameAndAvatar);
        if (CallsignInputField.Alive())
        {
            CallsignInputField.Text = string.Empty;
            EventSystem.Of(World!)?.SetSelected(CallsignInputField.Node);
        }
        if (AvatarHighlight.Alive())
            AvatarHighlight.SetActive(false);
        if (EnterButton.Alive())
            EnterButton.Interactable = false;
        SetText(HeaderText, "AccountProfileCustomizer:Header");
        SetText(CallsignTitle, "AccountProfileCustomizer:CallsignTitle");
        SetText(CallsignPlaceHolder, "AccountProfileCustomizer:CallsignPlaceholder");
        SetText(PickAvatarText, "AccountProfileCustomizer:PickAvatar");
        if (EnterButton.Alive() && EnterButton.Node.GetComponentInChildren<Label>(includeInactive: true) is { } enter)
            enter.Text = UIServices.UIText("AccountProfileCustomizer:Enter");
        SetText(TalkBubbleText, "Tutorial:FUE_Callsign");
        if (TalkBubbleArea.Alive())
            TalkBubbleArea.SetActive(true);
        TalkBubble_VOGroup?.Play();
    }

    protected override void OnRemove() => ReleaseAsset();

    /// <summary>One button per avatar in the manager's order; the account's own avatar is selected, the locked one cannot be.</summary>
    private void OnAvatarsLoaded()
    {
        if (IsDestroyed)
            return;
        _avatarsLoaded = true;
        Avatars = AvatarManager.Instance?.GetAvatars().ToList() ?? new List<string>();
        var current = AccountManager.profile?.details?.avatarId;
        for (var slot = 0; slot < Avatars.Count; slot++)
        {
            var id = Avatars[slot];
            if (!AvatarBlueprint.Alive() || !AvatarViewContent.Alive())
                break;
            var copy = World!.Instantiate(AvatarBlueprint, AvatarViewContent);
            copy.Name = "Avatar_" + id;
            copy.SetActive(true);
            copy.GetComponent<AvatarImage>()?.LoadAvatar(id);
            if (copy.GetComponent<Button>() is not { } button)
                continue;
            var pressed = slot;
            button.OnClick.AddListener(() => OnAvatarSelected(pressed));
            button.Interactable = id != AvatarManager.LOCKED_AVATAR_ID;
            _avatarButtons.Add(button);
            if (id == current && id != AvatarManager.LOCKED_AVATAR_ID)
                Select(slot);
        }
        UpdateEnter();
    }

    public void OnAvatarSelected(int slot)
    {
        if (slot < 0 || slot >= Avatars.Count || Avatars[slot] == AvatarManager.LOCKED_AVATAR_ID)
            return;
        Select(slot);
        UpdateEnter();
    }

    public void OnCallsignUpdate(string text) => UpdateEnter();

    /// <summary>Stores the call sign and the chosen avatar in the account's profile details.</summary>
    public void RequestDisplayNameAndAvatar()
    {
        if (_sending || AccountManager.profile is not { } profile)
            return;
        var details = profile.details ??= new PlayerProfile.Details { userId = profile.userId, profileId = profile.userId };
        var chosen = selectedAvatarId >= 0 && selectedAvatarId < Avatars.Count ? Avatars[selectedAvatarId]
            : Avatars.Count > 0 ? Avatars[0]
            : details.avatarId;
        oldName = details.displayName;
        oldAvatarId = details.avatarId;
        details.displayName = CallsignInputField?.Text ?? string.Empty;
        details.avatarId = chosen;
        _sent = (details.displayName, details.avatarId);
        StartRoutine(SendDetails(profile.userId, JsonMapper.Write(details)));
    }

    private (string? Name, string? Avatar)? _sent;

    private IEnumerator SendDetails(int userId, string json)
    {
        _sending = true;
        UpdateEnter();
        var op = new AccountProfileDetailUpdateOp(userId, json);
        RestResponse? response = null;
        var succeeded = false;
        op.Send((_, _) => succeeded = true, null, (_, r) => response = r, World!.Runtime);
        while (response is null)
            yield return null;
        _sending = false;
        if (succeeded)
            OnDetailsStored();
        else
            OnDetailsRefused(response);
    }

    private void OnDetailsStored()
    {
        var details = AccountManager.profile?.details;
        // A refresh of the details answered while the write was on its way brought the copy before it.
        if (details is not null && _sent is { } sent)
            (details.displayName, details.avatarId) = sent;
        Node.GetComponentInParent<MainUI>()?.SwitchMode(MainUI.Mode.MenuScreen);
        if (ChatManager.Instance is { } chat)
        {
            chat.SetNickname(details?.displayName);
            chat.SetAvatar(details?.avatarId);
        }
        TutorialManager.SetCompletedTutorial(Tutorials.AccountSetup);
        Leave();
    }

    private void OnDetailsRefused(RestResponse response)
    {
        GameDebug.Error("Account Profile Update Failure. {0}", (object?)response.Error ?? response.StatusCode);
        if (AccountManager.profile?.details is { } details)
        {
            details.displayName = oldName;
            details.avatarId = oldAvatarId;
        }
        UpdateEnter();
    }

    /// <summary>Enter needs a call sign of the least length and a chosen avatar (none to choose when there are none).</summary>
    private void UpdateEnter()
    {
        if (!EnterButton.Alive())
            return;
        var longEnough = (CallsignInputField?.Text.Length ?? 0) >= MinNameLength;
        var picked = selectedAvatarId >= 0 || (_avatarsLoaded && Avatars.Count == 0);
        EnterButton.Interactable = longEnough && picked && !_sending;
    }

    private void Select(int slot)
    {
        selectedAvatarId = slot;
        if (!AvatarHighlight.Alive() || slot >= _avatarButtons.Count)
            return;
        AvatarHighlight.SetParent(_avatarButtons[slot].Node);
        AvatarHighlight.SetAsLastSibling();
        AvatarHighlight.SetActive(true);
    }

    /// <summary>The picker goes and the template it was made from is given back.</summary>
    private void Leave()
    {
        ReleaseAsset();
        World!.Destroy(Node);
    }

    private void ReleaseAsset()
    {
        if (_released)
            return;
        _released = true;
        UIServices.Content.UnloadAsset(MainUI.ProfileCustomizerAsset, null);
    }

    private static void SetText(Label? label, string key)
    {
        if (label.Alive())
            label.Text = UIServices.UIText(key);
    }
}
