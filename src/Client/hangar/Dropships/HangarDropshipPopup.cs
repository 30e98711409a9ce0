using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The dropship picker: the starter and custom buttons of the player's dropships, unlocked by his level;
/// a click selects one, closing makes the selection the active dropship (where it may be), and the view
/// or edit button opens the editor on the selected dropship. Its reset button is never shown.
/// </summary>
public sealed class HangarDropshipPopup : HangarPopup
{
    public const string DeckNameKey = "Hangar:DeckName";

    public Node? LoadingIndicator;
    public Button? ResetButton;
    public Button? ViewButton;
    public Button? EditButton;
    public Label? Message;
    public Node? StarterDropships;
    public Node? CustomDropships;

    private HangarMain? _hangar;
    private DropshipSelectorButton[] _starterButtons = Array.Empty<DropshipSelectorButton>();
    private DropshipSelectorButton[] _customButtons = Array.Empty<DropshipSelectorButton>();
    private DropshipSelectorButton? _selected;
    private int _currentDropshipID = -1;
    private int _oldDropshipID = -1;
    private bool _initialized;

    public IReadOnlyList<DropshipSelectorButton> StarterButtons => _starterButtons;

    public IReadOnlyList<DropshipSelectorButton> CustomButtons => _customButtons;

    public DropshipSelectorButton? Selected => _selected;

    /// <summary>The dropship that becomes the active one when the picker closes.</summary>
    public int CurrentDropshipID => _currentDropshipID;

    public override void Show()
    {
        base.Show();
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        Init();
        _currentDropshipID = _oldDropshipID = _hangar?.GetCurrentDropshipID() ?? -1;
        _selected = null;
        RefreshDropships();
        UpdateButtonArea();
    }

    /// <summary>The selection becomes the active dropship (where it may: see <see cref="HangarMain.SetCurrentDropship"/>).</summary>
    public override void Close()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        _hangar?.SetCurrentDropship(_currentDropshipID, null, null);
        base.Close();
        LoadingIndicator?.SetActive(false);
    }

    public void Init()
    {
        if (_initialized)
            return;
        _initialized = true;
        _hangar = HangarMain.Instance;
        _starterButtons = ButtonsOf(StarterDropships);
        _customButtons = ButtonsOf(CustomDropships);
        // Every button answers a click, a locked one with the invalid sound.
        foreach (var button in _starterButtons.Concat(_customButtons))
            button.OnClick = DropshipSelected;
        ViewButton?.OnClick.AddListener(OpenDropshipEditor);
        EditButton?.OnClick.AddListener(OpenDropshipEditor);
        var deckName = Loc.UITexts(DeckNameKey);
        for (var i = 0; i < _customButtons.Length; i++)
        {
            if (_customButtons[i].NameLabel is { } label)
                label.Text = deckName + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static DropshipSelectorButton[] ButtonsOf(Node? row) =>
        row is null ? Array.Empty<DropshipSelectorButton>() : row.Children.Select(c => c.GetComponent<DropshipSelectorButton>()).OfType<DropshipSelectorButton>().ToArray();

    /// <summary>Every button locked with its restriction, then each dropship the level allows on its button.</summary>
    public void RefreshDropships()
    {
        for (var i = 0; i < _starterButtons.Length; i++)
            Lock(_starterButtons[i], DropshipPlaces.UnlockLevel(true, i));
        for (var i = 0; i < _customButtons.Length; i++)
            Lock(_customButtons[i], DropshipPlaces.UnlockLevel(false, i));
        var enabled = AccountManager.profile?.details?.EnabledDropshipsCount ?? 1;
        var rules = _hangar?.Ruleset?.cardsRuleset;
        foreach (var dropship in _hangar?.GetDropships() ?? Array.Empty<DropshipInfo>())
        {
            if (!DropshipPlaces.IsUsable(dropship.index, enabled))
                continue;
            var row = DropshipPlaces.IsStarter(dropship.index) ? _starterButtons : _customButtons;
            var place = DropshipPlaces.ButtonOf(dropship.index);
            if (place < 0 || place >= row.Length)
                continue;
            var button = row[place];
            button.DropshipID = dropship.instanceId;
            button.IsLocked = false;
            button.HasCards = true;
            button.IsEditable = dropship.index >= DropshipPlaces.FirstCustomIndex;
            button.IsHarrowan = dropship.GetFaction(rules) == Faction.Harrowan;
            button.SetHighlight(dropship.instanceId == _currentDropshipID);
            button.SetRestricted(0);
        }
    }

    private static void Lock(DropshipSelectorButton button, int unlockLevel)
    {
        button.IsLocked = true;
        button.HasCards = false;
        button.IsEditable = false;
        button.DropshipID = -1;
        button.SetRestricted(unlockLevel);
    }

    /// <summary>The hint while nothing is selected; view for a starter, edit for one of the player's own.</summary>
    public void UpdateButtonArea()
    {
        Message?.Node.SetActive(_selected is null);
        ViewButton?.Node.SetActive(_selected is { IsEditable: false });
        EditButton?.Node.SetActive(_selected is { IsEditable: true });
        ResetButton?.Node.SetActive(false);
    }

    public void DropshipSelected(DropshipSelectorButton button)
    {
        if (button.IsLocked)
        {
            AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
            return;
        }
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _selected = button;
        _oldDropshipID = _currentDropshipID;
        _currentDropshipID = button.DropshipID;
        RefreshDropships();
        UpdateButtonArea();
    }

    /// <summary>
    /// The picker closes (the selection made active where it may be) and the editor opens on the selected
    /// dropship, also one with an empty slot, so that it can be completed; a starter opens to be viewed.
    /// </summary>
    public void OpenDropshipEditor()
    {
        if (_selected is not { } selected)
            return;
        Close();
        if (_hangar?.DropshipEdit is DropshipEditView editor)
        {
            editor.SetEditMode(selected.IsEditable);
            editor.DropshipFaction = selected.IsHarrowan ? Faction.Harrowan : Faction.Vexar;
            editor.EditedDropshipId = selected.DropshipID;
        }
        _hangar?.SwitchMode(HangarMain.Mode.DropshipEdit);
    }
}
