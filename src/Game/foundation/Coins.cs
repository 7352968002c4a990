/// <summary>Sums of coins that stay in [0, int.MaxValue]: a fortune stops at the top instead of wrapping to a debt.</summary>
public static class Coins
{
    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, 0L, int.MaxValue);
}
