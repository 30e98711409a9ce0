/*
 * Builds the store screen's wording: fixed dialog and status lines, and lines filled in from an
 * offer's price and title. Numbers are formatted with the invariant culture, so a price reads the
 * same whatever the device's locale.
 */
using System.Globalization;

namespace CardClient.Hangar;

/// <summary>The store screen's texts: offer prices and the purchase dialogs' lines.</summary>
public static class StoreTexts
{
    public const string InsufficientFundsHeader = "Insufficient Funds";
    public const string SucceededHeader = "Purchase Succeeded";
    public const string SucceededMessage = "Go to the hangar to see your item(s)";
    public const string IncompleteHeader = "Purchase Incomplete";
    public const string IncompleteMessage = "Could not complete purchase - please try again later";
    public const string NotSoldHere = "Not sold on this platform";
    public const string Loading = "Loading the store's offers...";
    public const string NoOffers = "No offers are available right now.";
    public const string Unreachable = "The store could not be reached. Please try again later.";

    /// <summary>A real-money price in the offer's own currency ("4.99 EUR"); the bare amount when the offer names none.</summary>
    public static string RealPrice(decimal price, string? currencyCode)
    {
        // Two decimals are written even for whole amounts: 5 gives "5.00", and 4.999 rounds to
        // "5.00".
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        // The code is trimmed and upper-cased, so 4.99 with " eur" gives "4.99 EUR"; a null or
        // blank code adds no trailing space.
        return string.IsNullOrWhiteSpace(currencyCode) ? amount : amount + " " + currencyCode.Trim().ToUpperInvariant();
    }

    /// <summary>
    /// Groups thousands with a comma: 1250 becomes "1,250".
    /// </summary>
    public static string TokenPrice(int tokens) => tokens.ToString("N0", CultureInfo.InvariantCulture);

    public static string Confirmation(string title) => string.Format(CultureInfo.InvariantCulture, "Do you want to buy '{0}'?", title);

    /// <summary>
    /// The price goes in without group separators, so 1250 reads "1250" here, unlike in TokenPrice.
    /// </summary>
    public static string InsufficientFunds(int price, string title) =>
        string.Format(CultureInfo.InvariantCulture, "You need {0} tokens to purchase {1}. Come back when you have more tokens!", price, title);
}
