namespace CardClient.Shell;

/// <summary>An amount per currency, -1 for a currency not used (a price, a reward, a cost).</summary>
public sealed class CurrencyBlock
{
    public const int NumCurrencies = 7;

    private readonly int[] _amounts = { -1, -1, -1, -1, -1, -1, -1 };

    /// <summary>Every currency unused.</summary>
    public CurrencyBlock()
    {
    }

    /// <summary>Credits, supplies and tokens; the blueprints and personnel data are not kept.</summary>
    public CurrencyBlock(int credits, int supplies, int tokens, int blueprints, int personnelData)
    {
        _amounts[(int)CurrencyType.Credits] = credits;
        _amounts[(int)CurrencyType.Supplies] = supplies;
        _amounts[(int)CurrencyType.Tokens] = tokens;
    }

    /// <summary>The amount; -1 for a currency outside the table.</summary>
    public int GetCurrencyAmount(CurrencyType type) => (int)type < NumCurrencies ? _amounts[(int)type] : -1;

    public bool UsesCurrency(CurrencyType type) => GetCurrencyAmount(type) >= 0;

    public int NumUsedCurrencies()
    {
        var used = 0;
        foreach (var amount in _amounts)
        {
            if (amount >= 0)
                used++;
        }
        return used;
    }
}
