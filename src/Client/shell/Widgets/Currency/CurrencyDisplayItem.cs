using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>One amount of one currency: its icon and its number.</summary>
public sealed class CurrencyDisplayItem : Component
{
    public RawImage? IconImage;
    public Label? QuanityText;

    /// <summary>One icon per currency, by its number (a picture of the bundles).</summary>
    public Texture?[] CurrencyIconSprites = new Texture?[CurrencyBlock.NumCurrencies];

    public CurrencyType ShownType { get; private set; } = CurrencyType.Undefined;

    public void ShowCurrency(CurrencyType type, int quantity)
    {
        if ((int)type >= CurrencyIconSprites.Length || CurrencyIconSprites[(int)type] is not { } sprite)
        {
            GameDebug.Warning("Trying to set currency type to invalid value");
            return;
        }
        ShownType = type;
        if (IconImage.Alive())
            IconImage.Texture = sprite;
        if (QuanityText.Alive())
            QuanityText.Text = quantity.ToString(CultureInfo.InvariantCulture);
    }
}
