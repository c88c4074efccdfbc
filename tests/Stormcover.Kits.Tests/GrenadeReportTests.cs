/*
 * Checks how grenade throws use up the stock and what they report. The character comes from
 * KitWorld, whose recorder supplies the grenade count and logs each report as a string.
 */
using Stormcover.Kits.character;

namespace Stormcover.Kits.Tests;

public class GrenadeReportTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Take_takes_a_grenade_only_while_the_stock_has_one(int stock, bool inHand)
    {
        using var w = new KitWorld();
        var (m, _) = w.Character("player", player: true);
        w.Step();
        w.reports.grenades = stock;
        var c = m.GetComponent<CharacterController>()!;
        c.TakeGrenade();
        Assert.Equal(inHand, c.grenadeInHand);
        Assert.Equal(inHand ? [] : ["out-of-grenades"], w.reports.calls);
        c.ThrowGrenade();
        Assert.Equal(inHand, m.isThrowing);
        // Only the spent entries are counted, as the empty-stock case has already logged an
        // out-of-grenades line.
        Assert.Equal(inHand ? 1 : 0, w.reports.calls.Count(x => x == "grenade-spent"));
    }

    [Fact]
    public void A_throw_is_counted_once_when_it_starts_and_not_again_while_under_way()
    {
        using var w = new KitWorld();
        var (m, _) = w.Character("player", player: true);
        w.Step();
        Assert.True(m.ThrowGrenade());
        Assert.Equal(["grenade-spent"], w.reports.calls);
        // A refused throw returns false and must leave the log as it was.
        Assert.False(m.ThrowGrenade());
        w.Step(120);
        Assert.False(m.isThrowing);
        Assert.True(m.ThrowGrenade());
        Assert.Equal(2, w.reports.calls.Count);
        // The recorder starts with 5 grenades, and two throws that started leave 3.
        Assert.Equal(3, w.reports.grenades);
    }
}
