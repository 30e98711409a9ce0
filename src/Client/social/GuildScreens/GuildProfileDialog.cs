using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// What the guild creation and edit dialogs share: the grid of every guild insignia to pick from, the
/// country list, the confirm button, and the request that ends the dialog whatever its outcome (a
/// failure told to the player).
/// </summary>
public abstract class GuildProfileDialog : PopupDialogUI
{
    public const string FailedTitleKey = "Guild:Popup_Title";

    /// <summary>An insignia to pick: an avatar image with a button inside.</summary>
    public AvatarImage? AvatarTemplate;

    public Node? InsigniaHighlight;
    public Node? InsigniaGridParent;
    public Node? WaitingIndicator;
    public Label? HeaderLabel;
    public Label? NameTitleLabel;
    public Label? DescriptionTitleLabel;
    public Label? NamePlaceholder;
    public Label? DescriptionPlaceholder;
    public InputField? DescriptionInput;
    public Dropdown? CountryDropdown;
    public Button? ConfirmButton;
    public Label? ConfirmButtonLabel;
    public Button? CloseButton;

    [NotSerialized]
    public List<string> insigniaIds = new();

    [NotSerialized]
    public int selectedInsigniaIndex = -1;

    protected readonly List<Button> insigniaButtons = new();

    /// <summary>The insignia buttons of the grid, in slot order.</summary>
    public IReadOnlyList<Button> InsigniaButtons => insigniaButtons;

    /// <summary>The error logged when there is no insignia to pick.</summary>
    protected abstract string NoInsigniaError { get; }

    /// <summary>The UI text told when the request failed.</summary>
    protected abstract string FailedKey { get; }

    /// <summary>Whether the confirm button may be pressed.</summary>
    protected abstract bool CanConfirm();

    /// <summary>The grid is there: the dialog picks what it starts with.</summary>
    protected virtual void OnInsigniaGridBuilt()
    {
    }

    protected override void OnCreate()
    {
        AvatarTemplate?.Node.SetActive(false);
        DescriptionInput?.OnValueChanged.AddListener(_ => OnGuildNameUpdate());
        CloseButton?.OnClick.AddListener(() =>
        {
            SocialSounds.Play(SocialSounds.Back);
            Close();
        });
    }

    protected override void OnActivate() => Show(WaitingIndicator, false);

    /// <summary>An input changed: the confirm button follows.</summary>
    public void OnGuildNameUpdate()
    {
        if (ConfirmButton is not null)
            ConfirmButton.Interactable = CanConfirm();
    }

    protected void LoadInsignia()
    {
        Show(InsigniaHighlight, false);
        if (AvatarManager.Instance is not { } avatars)
        {
            BuildInsigniaGrid(Array.Empty<string>());
            return;
        }
        avatars.LoadAllGuildInsignia(() =>
        {
            if (!IsDestroyed)
                BuildInsigniaGrid(avatars.GetInsignias());
        });
    }

    private void BuildInsigniaGrid(IReadOnlyList<string> ids)
    {
        insigniaIds = ids.ToList();
        if (insigniaIds.Count == 0)
        {
            GameDebug.Error(NoInsigniaError);
            Close();
            return;
        }
        for (var i = 0; i < insigniaIds.Count; i++)
        {
            if (AvatarTemplate is null || InsigniaGridParent is null)
                break;
            var copy = World!.Instantiate(AvatarTemplate.Node, InsigniaGridParent);
            copy.SetActive(true);
            copy.GetComponent<AvatarImage>()?.LoadAvatar(insigniaIds[i]);
            if (copy.GetComponentInChildren<Button>() is { } button)
            {
                var slot = i;
                button.OnClick.AddListener(() => OnGuildInsigniaSelected(button, slot));
                insigniaButtons.Add(button);
            }
        }
        OnInsigniaGridBuilt();
    }

    /// <summary>The pressed insignia is the one chosen: the highlight goes to it.</summary>
    public void OnGuildInsigniaSelected(Button button, int slot)
    {
        if (InsigniaHighlight is not null)
        {
            InsigniaHighlight.SetParent(button.Node, 0);
            InsigniaHighlight.SetActive(true);
        }
        selectedInsigniaIndex = slot;
        OnGuildNameUpdate();
    }

    protected string? SelectedInsignia => selectedInsigniaIndex >= 0 && selectedInsigniaIndex < insigniaIds.Count ? insigniaIds[selectedInsigniaIndex] : null;

    /// <summary>The countries in table order, none chosen (shown as the first, "&lt;None&gt;").</summary>
    protected void FillCountries()
    {
        if (CountryDropdown is null)
            return;
        CountryDropdown.Options.Clear();
        CountryDropdown.Options.AddRange(CountryManager.Instance.GetCountryNames());
        CountryDropdown.SetValueWithoutNotify(0);
        CountryDropdown.RefreshShownValue();
    }

    protected string ChosenCountryCode => CountryManager.Instance.GetCountryCode(CountryDropdown?.Value ?? 0);

    protected static void SetText(Label? label, string key)
    {
        if (label is not null)
            label.Text = Loc.UITexts(key);
    }

    /// <summary>
    /// The dialog's request: on success the player's guild is asked for again; a failure is told; either
    /// way the dialog ends.
    /// </summary>
    protected IEnumerator Send(RestOperation operation, string failureLog)
    {
        Show(WaitingIndicator, true);
        var run = new OperationRun(operation);
        yield return run.Run();
        if (run.Succeeded)
        {
            GuildManager.Instance?.RequestCurrentGuild();
        }
        else
        {
            GameDebug.Warning(failureLog, run.ResponseText);
            PopUpManager.ShowOk(Loc.UITexts(FailedTitleKey), Loc.UITexts(FailedKey), null);
        }
        Show(WaitingIndicator, false);
        Close();
    }

    protected static void Show(Node? node, bool shown)
    {
        if (node.Alive())
            node.SetActive(shown);
    }
}
