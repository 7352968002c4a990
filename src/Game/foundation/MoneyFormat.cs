using System.Globalization;

/// <summary>How every screen writes a coin total: at least two digits, grouped by thousands (7 → 07, 1234 → 1,234).</summary>
public static class MoneyFormat
{
    public static string Format(int coins) => coins.ToString("0,0", CultureInfo.InvariantCulture);
}
