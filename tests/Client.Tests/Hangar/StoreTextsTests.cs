/*
 * Checks that a real price gets two decimals and a capitalised currency code, and that a null or
 * blank code leaves the number alone.
 */
using CardClient.Hangar;

namespace CardClient.Tests.Hangar;

public sealed class StoreTextsTests
{
    [Theory]
    [InlineData("4.99", "EUR", "4.99 EUR")]
    [InlineData("3.5", "usd", "3.50 USD")]
    [InlineData("2", null, "2.00")]
    [InlineData("2", " ", "2.00")]
    public void A_real_price_shows_in_the_offers_own_currency_code(string price, string? code, string shown) =>
        Assert.Equal(shown, StoreTexts.RealPrice(decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture), code));
}
