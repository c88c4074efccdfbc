using Stormcover.Engine;

namespace Stormcover.Game.progress;

/// <summary>The player's cash, kept in the store and never below 0.</summary>
public static class CashManager
{
    public const int defaultCash = 500;
    public const string cashPref = "Cash";

    public static int Cash
    {
        get => PlayerPrefs.GetInt(cashPref, defaultCash);
        // A purchase that subtracts too much leaves 0, not a debt.
        set => PlayerPrefs.SetInt(cashPref, Math.Max(value, 0));
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (a reward, or a negative price) and returns the new cash. The
    /// sum is taken in 64 bits: a reward on top of a huge balance stops at the integer limit instead
    /// of wrapping round to a negative number that would then be stored as 0.
    /// </summary>
    public static int Add(int amount)
    {
        long sum = (long)Cash + amount;
        int stored = (int)Math.Clamp(sum, 0L, int.MaxValue);
        Cash = stored;
        return stored;
    }

    /// <summary>Takes <paramref name="price"/> when there is that much; false (and nothing taken) when there is not.</summary>
    public static bool TrySpend(int price)
    {
        long left = (long)Cash - price;
        if (left < 0) return false;
        Cash = (int)Math.Min(left, int.MaxValue);
        return true;
    }
}
