using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// The hangar's filter popup and the collection carousel's filter source: one bit per card type (bit n for
/// <see cref="CardType"/> n) and one per faction (<see cref="FILTER_BIT_VEXAR"/>, <see cref="FILTER_BIT_HARROWAN"/>),
/// toggled by its buttons with a highlight each, and the sort by cost or by name. The carousel hears of a
/// change when the popup closes.
/// </summary>
public sealed class HangarFiltersPopup : HangarPopup, ICarouselFilter
{
    public const int FILTER_BIT_VEXAR = 8;
    public const int FILTER_BIT_HARROWAN = 9;
    public const int AllSelected = 0xFFFF;

    public Button? FilterButtonPilots;
    public Image? HilightPilots;
    public Button? FilterButtonColossars;
    public Image? HilightColossars;
    public Button? FilterButtonSupport;
    public Image? HilightSupport;
    public Button? FilterButtonBurn;
    public Image? HilightBurn;
    public Button? FilterButtonSecret;
    public Image? HilightSecret;
    public Button? FilterButtonCommander;
    public Image? HilightCommander;
    public Button? FilterButtonVexar;
    public Image? HilightVexar;
    public Button? FilterButtonHarrowan;
    public Image? HilightHarrowan;
    public Button? SortButtonCost;
    public Button? SortButtonName;
    public Image? HilightSortByCost;
    public Image? HilightSortByName;

    private int _filters = AllSelected;

    // Differs from every bit set a close can meet, so that the first close always tells of its filters.
    private int _filtersAtLastClose = -1;
    private bool _sortByCost = true;
    private bool _sortAtShow = true;
    private bool _initialized;

    public event Action? OnFiltersChanged;
    public event Action? OnSortChanged;

    public bool SortByCost => _sortByCost;

    public int FilterBits => _filters;

    public bool IsSelected(int bit) => (_filters & (1 << bit)) != 0;

    public bool CardTypeSelected(CardType type) => (int)type is >= 0 and < 32 && IsSelected((int)type);

    public bool CardFactionSelected(Faction faction) => faction switch
    {
        Faction.Neutral => true,
        Faction.Vexar => IsSelected(FILTER_BIT_VEXAR),
        _ => IsSelected(FILTER_BIT_HARROWAN),
    };

    /// <summary>Each of the eight buttons with its bit and highlight.</summary>
    private IEnumerable<(Button? Button, int Bit, Image? Highlight)> Toggles()
    {
        yield return (FilterButtonPilots, (int)CardType.Pilot, HilightPilots);
        yield return (FilterButtonColossars, (int)CardType.Colossar, HilightColossars);
        yield return (FilterButtonSupport, (int)CardType.Support, HilightSupport);
        yield return (FilterButtonBurn, (int)CardType.BurnCard, HilightBurn);
        yield return (FilterButtonSecret, (int)CardType.Secret, HilightSecret);
        yield return (FilterButtonCommander, (int)CardType.Commander, HilightCommander);
        yield return (FilterButtonVexar, FILTER_BIT_VEXAR, HilightVexar);
        yield return (FilterButtonHarrowan, FILTER_BIT_HARROWAN, HilightHarrowan);
    }

    private void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        foreach (var (button, bit, highlight) in Toggles())
        {
            button?.OnClick.AddListener(() => ToggleFilter(bit, highlight));
            SetFilter(bit, highlight, true);
        }
        SortButtonCost?.OnClick.AddListener(() => ChangeSort(true));
        SortButtonName?.OnClick.AddListener(() => ChangeSort(false));
        UpdateSortHilights();
    }

    public override void Show()
    {
        Initialize();
        base.Show();
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _sortAtShow = _sortByCost;
    }

    public override void Close()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        base.Close();
        var filtersChanged = _filters != _filtersAtLastClose;
        var sortChanged = _sortByCost != _sortAtShow;
        _filtersAtLastClose = _filters;
        _sortAtShow = _sortByCost;
        if (filtersChanged)
            OnFiltersChanged?.Invoke();
        if (sortChanged)
            OnSortChanged?.Invoke();
    }

    public void ToggleFilter(int bit, Image? highlight)
    {
        var select = !IsSelected(bit);
        AudioManager.PlaySound(select ? AudioPlayer.AUDIO_BUTTON_PRESS : AudioPlayer.AUDIO_BUTTON_BACK);
        SetFilter(bit, highlight, select);
    }

    public void SetFilter(int bit, Image? highlight, bool selected)
    {
        if (selected)
            _filters |= 1 << bit;
        else
            _filters &= ~(1 << bit);
        if (highlight is not null)
            highlight.Enabled = selected;
    }

    public void ChangeSort(bool byCost)
    {
        if (byCost == _sortByCost)
        {
            AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
            return;
        }
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _sortByCost = byCost;
        UpdateSortHilights();
    }

    public void UpdateSortHilights()
    {
        if (HilightSortByCost is not null)
            HilightSortByCost.Enabled = _sortByCost;
        if (HilightSortByName is not null)
            HilightSortByName.Enabled = !_sortByCost;
    }

    /// <summary>
    /// Limits the filters to one deck: each card-type bit on exactly when its type is listed (only those
    /// buttons usable), the faction bits as given (their buttons not usable).
    /// </summary>
    public void SetFilters(bool vexar, bool harrowan, IReadOnlyCollection<CardType> types)
    {
        Initialize();
        foreach (var (button, bit, highlight) in Toggles())
        {
            var isFaction = bit is FILTER_BIT_VEXAR or FILTER_BIT_HARROWAN;
            var selected = isFaction ? (bit == FILTER_BIT_VEXAR ? vexar : harrowan) : types.Contains((CardType)bit);
            SetFilter(bit, highlight, selected);
            if (button is not null)
                button.Interactable = !isFaction && selected;
        }
        OnFiltersChanged?.Invoke();
        UpdateSortHilights();
    }

    /// <summary>Every card type again, both factions unless one is given to keep alone, every button usable.</summary>
    public void ClearFilters(Faction? faction = null)
    {
        Initialize();
        foreach (var (button, bit, highlight) in Toggles())
        {
            var selected = bit switch
            {
                FILTER_BIT_VEXAR => faction != Faction.Harrowan,
                FILTER_BIT_HARROWAN => faction != Faction.Vexar,
                _ => true,
            };
            SetFilter(bit, highlight, selected);
            if (button is not null)
                button.Interactable = true;
        }
        OnFiltersChanged?.Invoke();
        UpdateSortHilights();
    }
}
