/*
 * Checks the progress values held by CashManager, GrenadeManager and Constants: their defaults,
 * their limits and the form in which they reach the preference store. Tests mostly write through a
 * property and read the raw key, or the reverse, so that both the conversion and the key name are
 * covered. The engine made for each test supplies the store, which starts empty. Constants and
 * LevelManager share the Level keys but follow different rules when they unlock the next level.
 */
using Stormcover.Engine;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.progress;

public class ProgressHoldersTests
{
    private readonly GameEngine _engine = new(new EngineOptions { RethrowExceptions = true });

    private PreferenceStore Store => _engine.Prefs;

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        Assert.Equal(500, CashManager.Cash);
        Assert.Equal(5, GrenadeManager.Grenades);
        Assert.Equal(10, Constants.playerXP);
        Assert.Equal(1, Constants.playerLevel);
        Assert.True(Constants.isXpReached(1));
        Assert.False(Constants.isXpReached(2));
        Assert.True(Constants.IsSound);
        var c = new Constants();
        for (int level = 0; level < 20; level++) Assert.Equal(0, c.GetLevelStars(level));
        // Reading a default must not save it, so the store stays empty.
        Assert.Equal(0, Store.Count);
    }

    [Theory]
    [InlineData(1234, 1234)]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    [InlineData(int.MinValue, 0)]
    public void Cash_and_grenades_are_never_stored_below_zero(int written, int stored)
    {
        CashManager.Cash = written;
        GrenadeManager.Grenades = written;
        // The fallback -1 would show up if nothing had been stored.
        Assert.Equal(stored, Store.GetInt("Cash", -1));
        Assert.Equal(stored, Store.GetInt("Grenades", -1));
        Assert.Equal(stored, CashManager.Cash);
        Assert.Equal(stored, GrenadeManager.Grenades);
    }

    /// <summary>
    /// Several rows straddle a threshold: 109 is still level 1, 110 is level 2. Negative experience
    /// gives level -1, not 0.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(109, 1)]
    [InlineData(110, 2)]
    [InlineData(309, 2)]
    [InlineData(310, 3)]
    [InlineData(500, 4)]
    [InlineData(1000, 5)]
    [InlineData(1999, 5)]
    [InlineData(2000, 6)]
    [InlineData(5000, 7)]
    [InlineData(10000, 8)]
    [InlineData(15000, 9)]
    [InlineData(19999, 9)]
    [InlineData(20000, 10)]
    [InlineData(4999999, 10)]
    [InlineData(5000000, 11)]
    [InlineData(int.MaxValue, 11)]
    public void Experience_at_a_threshold_belongs_to_the_higher_level(int xp, int level)
    {
        Store.SetInt("playerXP", xp);
        Assert.Equal(level, Constants.playerLevel);
        Assert.True(Constants.isXpReached(level));
        // At int.MaxValue this asks about level 12, which must count as not reached too.
        Assert.False(Constants.isXpReached(level + 1));
    }

    [Fact]
    public void Setting_experience_adds_to_what_is_stored_counting_from_zero()
    {
        // The setter adds its value to the stored amount. A missing key counts as 0 here although
        // it reads as 10, so the result is 25, not 35; then 25 + 100 = 125 and 125 - 30 = 95.
        Constants.playerXP = 25;
        Assert.Equal(25, Store.GetInt("playerXP"));
        Constants.playerXP = 100;
        Assert.Equal(125, Constants.playerXP);
        Assert.Equal(2, Constants.playerLevel);
        Constants.playerXP = -30;
        Assert.Equal(95, Constants.playerXP);
    }

    [Fact]
    public void Experience_saturates_instead_of_wrapping()
    {
        Constants.playerXP = int.MaxValue;
        // The second write would overflow in plain int addition.
        Constants.playerXP = int.MaxValue;
        Assert.Equal(int.MaxValue, Constants.playerXP);
        Assert.Equal(11, Constants.playerLevel);
    }

    /// <summary>
    /// The cap works upwards only: 5 becomes 3, but -1 is stored as given.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(-1, -1)]
    public void Level_stars_are_stored_capped_at_three(int given, int stored)
    {
        var c = new Constants();
        Assert.Equal(stored, c.setLevelStars(7, given));
        Assert.Equal(stored, Store.GetInt("star7", 99));
        Assert.Equal(stored, c.GetLevelStars(7));
        Assert.Equal(0, c.GetLevelStars(8));
    }

    [Fact]
    public void The_sound_flag_is_an_integer_and_a_float_volume_under_its_key_reads_as_on()
    {
        Constants.IsSound = false;
        Assert.Equal(0, Store.GetInt("Sound", -1));
        Assert.False(Constants.IsSound);
        Store.SetInt("Sound", 2);
        Assert.True(Constants.IsSound);
        // Even a volume of 0 under this key reads as on, the same answer as for a missing flag.
        Store.SetFloat("Sound", 0f);
        Assert.True(Constants.IsSound);
        Constants.IsSound = true;
        Assert.Equal(1, Store.GetInt("Sound", -1));
    }

    [Fact]
    public void Constants_keeps_level_zero_open_and_reads_any_non_zero_flag_as_unlocked()
    {
        Assert.False(Constants.isLevelLocked(0));
        Store.SetInt("Level0", 0);
        Assert.False(Constants.isLevelLocked(0));
        Assert.True(Constants.isLevelLocked(3));
        Store.SetInt("Level3", 2);
        Assert.False(Constants.isLevelLocked(3));
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 1)]
    [InlineData(4, false, 4)]
    public void Constants_unlock_next_level_writes_only_a_closed_level(int? before, bool result, int after)
    {
        // The null row leaves the key missing, which must act like a stored 0.
        if (before is { } b) Store.SetInt("Level5", b);
        Store.Flush();
        Assert.Equal(result, Constants.UnlockNextLevel(4));
        Assert.Equal(after, Store.GetInt("Level5"));
        // After the Flush, the dirty flag shows whether the call wrote anything: an open level
        // keeps its value, such as 4, and nothing is saved.
        Assert.Equal(result, Store.IsDirty);
        // Unlike LevelManager.UnlockNextLevel, this one records no completion.
        Assert.False(Store.HasKey("LevelCompleted4"));
    }

    /// <summary>
    /// Join has two overloads told apart by argument order: text then index gives Level12, index
    /// then text gives 3positionX. Swapped arguments still compile but reach another key.
    /// </summary>
    [Theory]
    [InlineData("Level", 12, "Level12")]
    [InlineData("LevelCompleted", 12, "LevelCompleted12")]
    [InlineData("Weapon", 1, "Weapon1")]
    [InlineData("star", 0, "star0")]
    [InlineData("Level", 100, "Level100")]
    [InlineData("Level", -1, "Level-1")]
    public void Per_index_keys_put_the_text_first(string text, int index, string key)
        => Assert.Equal(key, PrefKey.Join(text, index));

    [Theory]
    [InlineData(3, "positionX", "3positionX")]
    [InlineData(3, "scaleZ", "3scaleZ")]
    [InlineData(3, "Transparency", "3Transparency")]
    [InlineData(10, "positionY", "10positionY")]
    public void Control_layout_keys_put_the_index_first(int index, string text, string key)
        => Assert.Equal(key, PrefKey.Join(index, text));

    [Fact]
    public void Level_and_weapon_keys_reach_the_store_in_their_forms()
    {
        Store.SetInt("Level12", 1);
        Assert.False(LevelManager.isLevelLocked(12));
        // Winning level 12 adds LevelCompleted12 and Level13 beside the Level12 written above.
        LevelManager.UnlockNextLevel(12);
        Assert.Equal(new[] { "Level12", "Level13", "LevelCompleted12" }, Store.Keys.Order(StringComparer.Ordinal));
        Assert.True(WeaponManager.UnlockWeapon(1));
        Assert.Equal(1, Store.GetInt("Weapon1"));
    }
}
