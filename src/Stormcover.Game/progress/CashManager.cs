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
}
