/*
 * Checks how LevelManager, WeaponManager and GrenadeManager keep their state: the first two in the
 * preference store under keys such as Level4, LevelCompleted3 and Weapon1, the last through its
 * static instance. Tests often prepare a case by writing the store directly, call a manager, then
 * read the raw keys back. The start-up writes happen during an engine step, so tests that depend
 * on them must step the engine after adding the components.
 */
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.progress;

public class ManagersTests
{
    private readonly GameEngine _engine = new(new EngineOptions { RethrowExceptions = true });

    private PreferenceStore Store => _engine.Prefs;

    public ManagersTests()
    {
        GameStatics.Reset();
    }

    [Fact]
    public void The_menu_managers_open_level_zero_and_the_first_weapon_before_the_first_frame()
    {
        var menu = new GameObject("Managers");
        menu.AddComponent<LevelManager>();
        menu.AddComponent<WeaponManager>();
        // Adding the components has written nothing yet; the step below runs their start-up code.
        Assert.True(LevelManager.isLevelLocked(0));
        Assert.True(WeaponManager.isWeaponLocked(1));

        _engine.Step(1 / 60.0);

        Assert.False(LevelManager.isLevelLocked(0));
        Assert.False(WeaponManager.isWeaponLocked(1));
        for (int level = 1; level <= 20; level++) Assert.True(LevelManager.isLevelLocked(level));
        for (int weapon = 2; weapon <= 12; weapon++) Assert.True(WeaponManager.isWeaponLocked(weapon));
        // The lock queries above must not create keys of their own.
        Assert.Equal(new[] { "Level0", "Weapon1" }, Store.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_start_up_writes_run_again_on_every_scene_start()
    {
        _engine.Scenes.Register("MAINMENU", () =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<LevelManager>();
            go.AddComponent<WeaponManager>();
        });
        _engine.Scenes.LoadNow("MAINMENU");
        _engine.Step(1 / 60.0);
        // Zeroing both flags makes the next start-up write visible; a write done once per session
        // would leave them at 0.
        Store.SetInt("Level0", 0);
        Store.SetInt("Weapon1", 0);

        SceneManager.LoadScene("MAINMENU");
        _engine.Step(1 / 60.0);
        // LoadScene does not switch at once as LoadNow does, so a second step leaves room for the
        // new managers to start.
        _engine.Step(1 / 60.0);

        Assert.Equal(1, Store.GetInt("Level0"));
        Assert.Equal(1, Store.GetInt("Weapon1"));
    }

    [Fact]
    public void Weapon_number_zero_is_never_locked()
    {
        Assert.False(WeaponManager.isWeaponLocked(0));
        Store.SetInt("Weapon0", 0);
        Assert.False(WeaponManager.isWeaponLocked(0));
    }

    [Fact]
    public void Winning_a_level_twice_opens_the_next_level_once()
    {
        LevelManager.UnlockNextLevel(3);
        Assert.Equal(1, Store.GetInt("LevelCompleted3"));
        Assert.Equal(1, Store.GetInt("Level4"));
        Assert.True(LevelManager.isLevelCompleted(3));
        Assert.False(LevelManager.isLevelLocked(4));

        // A stored unlock value other than 1 shows whether the second win writes it again.
        Store.SetInt("Level4", 7);
        // Completion is cleared to show that the second win writes it again, while Level4 keeps
        // its 7.
        Store.SetInt("LevelCompleted3", 0);
        LevelManager.UnlockNextLevel(3);
        Assert.Equal(1, Store.GetInt("LevelCompleted3"));
        Assert.Equal(7, Store.GetInt("Level4"));
        Assert.Equal(new[] { "Level4", "LevelCompleted3" }, Store.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_last_level_opens_the_one_after_it()
    {
        LevelManager.UnlockNextLevel(19);
        Assert.False(LevelManager.isLevelLocked(20));
    }

    /// <summary>
    /// Only a stored 1 counts as completed and only a stored 0 as locked, so 2 and -1 read as open
    /// but not completed.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, false, false)]
    public void Completion_means_exactly_one_and_unlocking_means_not_zero(int stored, bool completed, bool locked)
    {
        Store.SetInt("LevelCompleted6", stored);
        Store.SetInt("Level6", stored);
        Assert.Equal(completed, LevelManager.isLevelCompleted(6));
        Assert.Equal(locked, LevelManager.isLevelLocked(6));
    }

    [Fact]
    public void A_weapon_is_bought_once()
    {
        Assert.True(WeaponManager.UnlockWeapon(4));
        Assert.False(WeaponManager.isWeaponLocked(4));
        Store.SetInt("Weapon4", 3);
        // Flush clears the dirty flag, so the refused second purchase can be seen to write
        // nothing.
        Store.Flush();
        Assert.False(WeaponManager.UnlockWeapon(4));
        Assert.Equal(3, Store.GetInt("Weapon4"));
        Assert.False(Store.IsDirty);
    }

    [Fact]
    public void The_first_grenade_manager_stays_registered_until_it_is_gone()
    {
        var first = new GameObject("A").AddComponent<GrenadeManager>();
        var second = new GameObject("B").AddComponent<GrenadeManager>();
        Assert.Same(first, GrenadeManager.instance);

        DestroyNow(first);
        // Destroying the first manager does not hand its role to the second, and the static still
        // refers to the dead object. A manager created later takes over because the registered one
        // is no longer alive.
        Assert.Same(first, GrenadeManager.instance);
        var third = new GameObject("C").AddComponent<GrenadeManager>();
        Assert.Same(third, GrenadeManager.instance);
        Assert.NotSame(second, GrenadeManager.instance);
    }

    [Fact]
    public void A_grenade_manager_of_an_unloaded_scene_counts_as_absent()
    {
        _engine.Scenes.Register("WEAPONS", () => new GameObject("Grenades").AddComponent<GrenadeManager>());
        _engine.Scenes.LoadNow("WEAPONS");
        var before = GrenadeManager.instance;
        Assert.NotNull(before);

        // Loading the scene again unloads its first copy, whose manager must not block the new
        // one.
        _engine.Scenes.LoadNow("WEAPONS");
        Assert.NotSame(before, GrenadeManager.instance);
        Assert.True(GrenadeManager.instance.IsAlive());
    }

    [Fact]
    public void An_inactive_grenade_manager_registers_when_it_is_first_activated()
    {
        var go = new GameObject("Grenades");
        // Switched off before the component is added, so that adding it does not register it yet.
        go.SetActive(false);
        var gm = go.AddComponent<GrenadeManager>();
        Assert.Null(GrenadeManager.instance);
        go.SetActive(true);
        Assert.Same(gm, GrenadeManager.instance);
    }

    private void DestroyNow(Component c)
    {
        // Destroy takes effect during the next step, so a step must pass before the component
        // counts as gone.
        EngineObject.Destroy(c.gameObject);
        _engine.Step(1 / 60.0);
        Assert.False(c.IsAlive());
    }
}
