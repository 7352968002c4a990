/*
 * Pins the text of coin amounts: 7 is padded to "07", and commas appear only from a thousand up.
 */
using Xunit;

namespace MutantSiege.Game.Tests.Foundation;

public sealed class MoneyFormatTests
{
    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(42, "42")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    public void Money_shows_at_least_two_digits_grouped_by_thousands(int coins, string shown) =>
        Assert.Equal(shown, MoneyFormat.Format(coins));
}
