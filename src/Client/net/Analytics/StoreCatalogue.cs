namespace CardClient.Net;

/// <summary>The store's currencies, by the numbers the store and the analytics records share.</summary>
public enum StoreCurrencyType
{
    /// <summary>Credits.</summary>
    SoftVirtual = 0,

    /// <summary>Tokens.</summary>
    HardVirtual = 1,

    /// <summary>Real money.</summary>
    Real = 2,
}

/// <summary>What the analytics read of a store product.</summary>
public interface IStoreProduct
{
    string ProductID { get; }

    /// <summary>The price in credits.</summary>
    int SoftVirtualPrice { get; }

    /// <summary>The price in tokens.</summary>
    int HardVirtualPrice { get; }
}

/// <summary>The store's product catalogue, as the store registers it with <see cref="OrbekManager.Products"/>.</summary>
public interface IStoreCatalogue
{
    /// <summary>The first product of the loaded catalogue with that id (ordinal); none when there is none or no catalogue yet.</summary>
    IStoreProduct? FindProductByID(string productId);
}
