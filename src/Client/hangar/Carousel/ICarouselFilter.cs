using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>What a card carousel asks of its filter source: the sort and which factions and card types show.</summary>
public interface ICarouselFilter
{
    /// <summary>Sort by command cost; otherwise by name.</summary>
    bool SortByCost { get; }

    event Action? OnFiltersChanged;

    event Action? OnSortChanged;

    bool CardFactionSelected(Faction faction);

    bool CardTypeSelected(CardType type);
}
