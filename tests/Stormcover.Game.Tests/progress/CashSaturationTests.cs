/*
 * Checks that CashManager keeps the balance between 0 and int.MaxValue when cash is added, spent
 * or paid out as a reward, where plain int arithmetic would wrap. The constructor resets the
 * game's statics and makes a fresh engine for each test, whose Prefs hold the balance.
 */
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.progress;

public class CashSaturationTests
{
    private readonly GameEngine _engine;

    public CashSaturationTests()
    {
        GameStatics.Reset();
        _engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
    }

    [Theory]
    [InlineData(500, 1000, 1500)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(300, -500, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void Adding_cash_stops_at_the_integer_limit_and_at_zero(int start, int amount, int result)
    {
        CashManager.Cash = start;
        Assert.Equal(result, CashManager.Add(amount));
        // The fallback -1 tells a stored 0 from a missing key.
        Assert.Equal(result, _engine.Prefs.GetInt(CashManager.cashPref, -1));
    }

    /// <summary>
    /// A negative price passes the check and adds to the balance: 10 - (-5) leaves 15.
    /// </summary>
    [Theory]
    [InlineData(800, 800, true, 0)]
    [InlineData(799, 800, false, 799)]
    [InlineData(int.MaxValue, int.MaxValue, true, 0)]
    [InlineData(10, -5, true, 15)]
    public void Spending_takes_the_price_only_when_there_is_that_much(int start, int price, bool spent, int left)
    {
        CashManager.Cash = start;
        Assert.Equal(spent, CashManager.TrySpend(price));
        Assert.Equal(left, CashManager.Cash);
    }

    [Theory]
    [InlineData("FreeCash")]
    [InlineData("DoubleCash")]
    public void A_cash_reward_on_a_huge_balance_saturates_instead_of_wrapping_to_nothing(string reward)
    {
        // At 50 below the limit, a reward of 100 would overflow.
        CashManager.Cash = int.MaxValue - 50;
        Constants.RewardedAd(reward, 100);
        Assert.Equal(int.MaxValue, CashManager.Cash);
    }
}
