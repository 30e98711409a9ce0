using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>The frame colour of each card rarity, as the card-face templates set it.</summary>
public sealed class RarityColors
{
    public Color common = Color.White;
    public Color uncommon = Color.White;
    public Color rare = Color.White;
    public Color ultraRare = Color.White;
    public Color exclusive = Color.White;

    public Color this[CardRarity rarity] => GetColor(rarity);

    /// <summary>The rarity's colour; opaque black for a value that is no rarity.</summary>
    public Color GetColor(CardRarity rarity) => rarity switch
    {
        CardRarity.Common => common,
        CardRarity.Uncommon => uncommon,
        CardRarity.Rare => rare,
        CardRarity.UltraRare => ultraRare,
        CardRarity.Exclusive => exclusive,
        _ => new Color(0f, 0f, 0f, 1f),
    };
}
