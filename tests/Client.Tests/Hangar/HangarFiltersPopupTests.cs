/*
 * Runs the filter popup alone on a canvas, its buttons and highlights filled in by reflection and
 * its two events counted. Presses made while it is open only change its state; the events come on
 * Close, which is why ShowAndClose wraps each press. SetFilters and ClearFilters are the other way
 * in: they raise the filter event at once, with the popup closed.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Shell.Widgets;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar's filter popup: its bits and highlights, its sort, and when it tells the carousel.</summary>
public sealed class HangarFiltersPopupTests : WidgetTest
{
    private readonly HangarFiltersPopup _popup;
    private int _filtersChanged;
    private int _sortChanged;

    public HangarFiltersPopupTests()
    {
        var node = UIBuilder.Make("Filters");
        node.SetParent(Canvas);
        // The node stays inactive until Show, so the fields below are filled before the popup
        // first runs.
        node.SetActive(false);
        _popup = node.AddComponent<HangarFiltersPopup>();
        _popup.SlideInTime = _popup.SlideOutTime = 0.1f;
        // Fills each public Button field with a child named after it, so a button added to the
        // popup needs no change here.
        foreach (var field in typeof(HangarFiltersPopup).GetFields().Where(f => f.FieldType == typeof(Button)))
            field.SetValue(_popup, Child(node, field.Name).AddComponent<Button>());
        foreach (var field in typeof(HangarFiltersPopup).GetFields().Where(f => f.FieldType == typeof(Image)))
            field.SetValue(_popup, Child(node, field.Name).AddComponent<Image>());
        _popup.OnFiltersChanged += () => _filtersChanged++;
        _popup.OnSortChanged += () => _sortChanged++;
    }

    private static Node Child(Node parent, string name)
    {
        var child = UIBuilder.Make(name);
        child.SetParent(parent);
        return child;
    }

    /// <summary>
    /// The ten frames after each call let the 0.1 second slide finish, so that the press meets an
    /// open popup and the counts are read after it has closed.
    /// </summary>
    private void ShowAndClose(Action? between = null)
    {
        _popup.Show();
        Host.RunFrames(10);
        between?.Invoke();
        _popup.Close();
        Host.RunFrames(10);
    }

    [Fact]
    public void The_first_close_tells_of_the_filters_even_unchanged_later_ones_only_of_a_change()
    {
        // The two counts show the rule: after two closes without a press the filter count is 1,
        // from the first close alone, and the sort count is still 0.
        ShowAndClose();
        ShowAndClose();
        Assert.Equal((1, 0), (_filtersChanged, _sortChanged));
        Assert.False(_popup.Node.ActiveSelf);

        // A press on a type that is on turns it off, with its highlight; the other types keep
        // theirs.
        ShowAndClose(() => _popup.FilterButtonPilots!.Press());

        Assert.Equal((2, 0), (_filtersChanged, _sortChanged));
        Assert.False(_popup.CardTypeSelected(CardType.Pilot));
        Assert.True(_popup.CardTypeSelected(CardType.Colossar));
        Assert.False(_popup.HilightPilots!.Enabled);
        Assert.True(_popup.HilightColossars!.Enabled);
    }

    [Fact]
    public void The_sort_tells_of_a_change_when_the_popup_closes_and_asking_for_the_current_one_changes_nothing()
    {
        // Cost is the sort the popup starts with, so this press leaves nothing to tell.
        ShowAndClose(() => _popup.SortButtonCost!.Press());
        Assert.Equal(0, _sortChanged);
        Assert.True(_popup.SortByCost);
        Assert.True(_popup.HilightSortByCost!.Enabled);

        ShowAndClose(() => _popup.SortButtonName!.Press());

        Assert.Equal(1, _sortChanged);
        Assert.False(_popup.SortByCost);
        Assert.Equal((false, true), (_popup.HilightSortByCost.Enabled, _popup.HilightSortByName!.Enabled));
    }

    [Fact]
    public void A_deck_limits_the_filters_to_its_faction_and_types_and_clearing_them_keeps_a_faction_when_asked()
    {
        _popup.SetFilters(vexar: true, harrowan: false, new[] { CardType.Pilot, CardType.Colossar });

        // Neither Show nor Close has run, so this count comes from SetFilters itself.
        Assert.Equal(1, _filtersChanged);
        Assert.Equal((true, true, false, false), (_popup.CardTypeSelected(CardType.Pilot), _popup.CardTypeSelected(CardType.Colossar),
            _popup.CardTypeSelected(CardType.Support), _popup.CardFactionSelected(Faction.Harrowan)));
        // Neutral cards stay selected although only the two factions are passed in.
        Assert.True(_popup.CardFactionSelected(Faction.Neutral));
        // Both faction buttons are locked, even that of the faction allowed, as is the button of a
        // type left out; the player can only narrow the allowed types.
        Assert.Equal((true, false, false, false), (_popup.FilterButtonPilots!.Interactable, _popup.FilterButtonSupport!.Interactable,
            _popup.FilterButtonVexar!.Interactable, _popup.FilterButtonHarrowan!.Interactable));

        _popup.ClearFilters(Faction.Vexar);

        Assert.Equal(2, _filtersChanged);
        Assert.True(new[] { CardType.Pilot, CardType.Support, CardType.Commander }.All(_popup.CardTypeSelected));
        // The faction passed in stays the only one of the two selected, yet Harrowan's button can
        // be pressed again, so the limit is now a choice and no longer a lock.
        Assert.Equal((true, false), (_popup.CardFactionSelected(Faction.Vexar), _popup.CardFactionSelected(Faction.Harrowan)));
        Assert.True(_popup.FilterButtonHarrowan.Interactable && _popup.FilterButtonSupport.Interactable);
    }
}
