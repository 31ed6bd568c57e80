using Orchard.Platform.Simulated;

namespace Orchard.Tests.Simulated;

public sealed class SimulatedStorePriceTests
{
    // The euro price must not depend on the machine's culture data: the desktop game runs without it, where asking for
    // a named culture throws.
    [Theory]
    [InlineData(1.99, "USD", "$1.99")]
    [InlineData(0.5, "GBP", "£0.50")]
    [InlineData(1.99, "EUR", "1,99 €")]
    [InlineData(1234.5, "EUR", "1234,50 €")]
    [InlineData(3, "JPY", "3.00 JPY")]
    public void A_price_is_written_as_its_currency_writes_it(double price, string currency, string text) =>
        Assert.Equal(text, SimulatedStore.PriceText((decimal)price, currency));
}
