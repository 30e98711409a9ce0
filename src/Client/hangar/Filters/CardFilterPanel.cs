using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// A panel of toggles that narrows and orders a card list: one toggle per faction, per card type and per
/// sort order, and the mission-slot toggle. Each change hands the filtered list to the panel's callback.
/// It edits a copy of its default options, so that <see cref="ResetOptions"/> brings them back. As a
/// carousel's filter source it lets everything through, sorted by cost.
/// </summary>
public sealed class CardFilterPanel : Component, ICarouselFilter
{
    public delegate void CardFilterDelegate(List<Card> cards);

    /// <summary>By faction: neutral (any), Vexar, Harrowan.</summary>
    public Toggle?[] FactionToggles = new Toggle?[3];

    /// <summary>By card type; the last (the count value) stands for any type.</summary>
    public Toggle?[] CardTypeToggles = new Toggle?[(int)CardType.NumTypes];

    public Toggle? MissionToggle;

    /// <summary>By sort order.</summary>
    public Toggle?[] SortToggles = new Toggle?[5];

    private List<Card?> _cards = new();
    private CardFilterDelegate? _callback;
    private CardFilterOptions _defaultOptions = new();
    private CardFilterOptions _options = new();
    private bool _initialized;
    private readonly HashSet<Toggle> _heard = new();

    public bool SortByCost => true;

    public CardFilterOptions CurrentOptions => _options;

    public CardFilterOptions DefaultOptions => _defaultOptions;

    event Action? ICarouselFilter.OnFiltersChanged
    {
        add { }
        remove { }
    }

    event Action? ICarouselFilter.OnSortChanged
    {
        add { }
        remove { }
    }

    public bool CardFactionSelected(Faction faction) => true;

    public bool CardTypeSelected(CardType type) => true;

    protected override void OnCreate() => Listen();

    // Every toggle of the groups is heard once, whenever it was set.
    private void Listen()
    {
        foreach (var toggle in FactionToggles)
            Hear(toggle, OnToggleFaction);
        foreach (var toggle in CardTypeToggles)
            Hear(toggle, OnToggleCardType);
        Hear(MissionToggle, OnToggleMission);
        foreach (var toggle in SortToggles)
            Hear(toggle, OnToggleSort);
    }

    private void Hear(Toggle? toggle, Action<Toggle?, bool> handler)
    {
        if (toggle is not null && _heard.Add(toggle))
            toggle.OnValueChanged.AddListener(on => handler(toggle, on));
    }

    /// <summary>The list, the callback and (when given) new default options; the toggles show the options.</summary>
    public void Init(IEnumerable<Card?> cards, CardFilterDelegate? callback, CardFilterOptions? defaultOptions = null)
    {
        Listen();
        _initialized = false;
        _cards = cards.ToList();
        _callback = callback;
        if (defaultOptions is not null)
            _defaultOptions = defaultOptions;
        _options = _defaultOptions.Copy();
        SetGroup(FactionToggles, (int)_options.RequiredFaction);
        SetGroup(CardTypeToggles, (int)_options.RequiredCardType);
        if (MissionToggle is not null)
            MissionToggle.IsOn = _options.MissionValid;
        SetGroup(SortToggles, (int)_options.SortOrder);
        _initialized = true;
    }

    private static void SetGroup(Toggle?[] toggles, int selected)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i] is { } toggle)
                toggle.IsOn = i == selected;
        }
    }

    /// <summary>The default options are current again.</summary>
    public void ResetOptions() => _options = _defaultOptions.Copy();

    /// <summary>The list under the current options.</summary>
    public List<Card> GetOrderedList() => CardFilter.Filter(_cards, _options);

    public void FilterChanged()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _callback?.Invoke(GetOrderedList());
    }

    public void OnToggleFaction(Toggle? toggle, bool on)
    {
        if (Index(FactionToggles, toggle, on) is { } i)
            Change(() => _options.RequiredFaction = (Faction)i);
    }

    public void OnToggleCardType(Toggle? toggle, bool on)
    {
        if (Index(CardTypeToggles, toggle, on) is { } i)
            Change(() => _options.RequiredCardType = (CardType)i);
    }

    public void OnToggleMission(Toggle? toggle, bool on)
    {
        if (_initialized && toggle is not null)
            Change(() => _options.MissionValid = on);
    }

    public void OnToggleSort(Toggle? toggle, bool on)
    {
        if (Index(SortToggles, toggle, on) is { } i)
            Change(() => _options.SortOrder = (CardFilterOptions.eSortOrder)i);
    }

    // The index of a toggle turned on after the panel was set up; none for anything else.
    private int? Index(Toggle?[] group, Toggle? toggle, bool on)
    {
        if (!_initialized || !on || toggle is null)
            return null;
        var i = Array.IndexOf(group, toggle);
        return i < 0 ? null : i;
    }

    private void Change(Action edit)
    {
        edit();
        FilterChanged();
    }
}
