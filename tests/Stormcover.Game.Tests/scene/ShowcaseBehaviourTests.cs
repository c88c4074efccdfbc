/*
 * Checks the behaviours that show things off in a scene: dragged and spinning models, the soldier
 * that changes guns, the carried weapon model, the panel switch and the diagnostic scripts. Time
 * passes through Frames in steps of 1/60 s, so durations are exact frame counts. Model sets up a
 * camera and a target, Drag plays pointer input over several frames, and Yaw reads the turn that
 * results. RethrowExceptions lets an exception inside a behaviour fail the test.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Game.scene;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.scene;

public class ShowcaseBehaviourTests
{
    private const double Step = 1.0 / 60.0;
    private readonly GameEngine _engine;

    public ShowcaseBehaviourTests()
    {
        GameStatics.Reset();
        _engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.Step(Step);
    }

    /// <summary>
    /// Wraps the angle to the signed range, so a turn of -10 degrees reads as -10 and not 350.
    /// </summary>
    private static float Yaw(Transform t) => Rotation.WrapSigned(Rotation.ToEuler(t.rotation).Y);

    /// <summary>A camera looking down -Z at a boxed model 4 m ahead, which the pointer can reach.</summary>
    private GameObject Model()
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 0, 4);
        cam.AddComponent<Camera>();
        // Pointer events reach the model through this raycaster, which hits its box collider; both
        // are needed.
        cam.AddComponent<PhysicsRaycaster>();
        var model = new GameObject("Model");
        model.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 1.5f);
        return model;
    }

    /// <summary>Presses the middle of the screen, drags right by <paramref name="pixels"/> over several frames, then lets go.</summary>
    private void Drag(float pixels, bool release = true)
    {
        var input = _engine.Input;
        var centre = new Vector2(_engine.ScreenWidth / 2f, _engine.ScreenHeight / 2f);
        input.PointerPosition = centre;
        input.PointerHeld = true;
        Frames(1);
        // Past the drag threshold first, then the measured move.
        input.PointerPosition = centre + new Vector2(0, 10);
        Frames(1);
        // Five equal moves at a constant height, so the sideways travel after the threshold step
        // adds up to pixels.
        for (int i = 1; i <= 5; i++)
        {
            input.PointerPosition = centre + new Vector2(pixels * i / 5f, 10);
            Frames(1);
        }
        // With release false the pointer stays held, and the caller has to let it go.
        if (!release) return;
        input.PointerHeld = false;
        Frames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_a_gun_5_units_right_turns_it_minus_10_degrees_and_only_a_returning_one_eases_back(bool gunrotation)
    {
        var model = Model();
        var turn = model.AddComponent<GunRotate>();
        turn.gunrotation = gunrotation;
        Frames(1);
        // Ten pixels make one unit here: 50 pixels are 5 units, and at 2 degrees a unit the gun
        // turns to -10.
        Drag(5 * 10f, release: false);
        Assert.True(turn.check);
        Assert.Equal(-10f, Yaw(model.transform), 2);
        _engine.Input.PointerHeld = false;
        Frames(1);
        Assert.False(turn.check);
        Assert.Equal(Vector3.Zero, model.transform.position);
        // 240 frames are 4 seconds, enough for a returning gun to ease back to 0.
        Frames(240);
        Assert.Equal(gunrotation ? 0f : -10f, Yaw(model.transform), 1);
    }

    [Fact]
    public void A_rotating_model_turns_10_degrees_per_unit_and_keeps_the_turn()
    {
        var model = Model();
        model.AddComponent<RotateModel>();
        Frames(1);
        // 30 pixels are 3 units, hence -30 degrees at 10 a unit.
        Drag(3 * 10f);
        Frames(120);
        Assert.Equal(-30f, Yaw(model.transform), 2);
    }

    [Fact]
    public void The_turntable_spins_40_degrees_per_second_of_game_time()
    {
        var go = new GameObject("Turntable");
        go.AddComponent<GunRotateAround>();
        // 30 frames are half a second: 0.5 * 40 = 20 degrees.
        Frames(30);
        Assert.Equal(20f, Yaw(go.transform), 1);
        // With game time stopped, the same 30 frames must add nothing.
        Time.timeScale = 0f;
        Frames(30);
        Assert.Equal(20f, Yaw(go.transform), 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_menu_soldier_changes_guns_every_ten_seconds_and_never_shows_slot_0_or_11(int seed)
    {
        // A fixed seed makes the sequence of slots repeatable.
        _engine.Random.Reseed(seed);
        var (root, input, _) = SoldierFactory.CreateShowcaseSoldier(null, Vector3.Zero, 0f, slot: 1);
        new GameObject("Brain").AddComponent<InteractivePlayer>().player = root;
        var slots = new List<int>();
        Frames(1);
        for (int change = 0; change < 60; change++)
        {
            int before = input.weaponSlot;
            // Ten seconds are 600 frames, so the slot must hold for 599 and may change on the next
            // one.
            Frames(599);
            Assert.Equal(before, input.weaponSlot);
            Frames(1);
            slots.Add(input.weaponSlot);
        }
        Assert.All(slots, s => Assert.InRange(s, 1, 10));
        // A random pick can repeat, so the test asks for 6 different slots out of the 10 allowed.
        Assert.True(slots.Distinct().Count() >= 6, $"only slots {string.Join(",", slots.Distinct())} in 60 changes");
        // Slots count from 1 and the weapons list from 0, so the gun of slot s is weapons[s - 1].
        Assert.True(root.GetComponent<Motor>()!.weapons[slots[^1] - 1].activeSelf);
    }

    [Fact]
    public void The_carried_weapon_model_follows_the_selection_each_time_it_is_enabled()
    {
        var go = new GameObject("Occupied");
        // Kept off until the models are listed, since enabling is what shows the selected one.
        go.SetActive(false);
        var occupied = go.AddComponent<OccupiedWeapon>();
        for (int i = 0; i < 4; i++)
        {
            var m = new GameObject($"Model {i}");
            m.SetActive(false);
            occupied.weaponModels.Add(m);
        }
        bool[] Shown() => occupied.weaponModels.Select(m => m.activeSelf).ToArray();

        WeaponManager.selectedWeapon = 1;
        go.SetActive(true);
        Assert.Equal([false, true, false, false], Shown());
        go.SetActive(false);
        WeaponManager.selectedWeapon = 2;
        go.SetActive(true);
        Assert.Equal([false, false, true, false], Shown());
        // A change while enabled: disabling hides the newly chosen one and leaves the earlier one up.
        WeaponManager.selectedWeapon = 3;
        go.SetActive(false);
        Assert.Equal([false, false, true, false], Shown());

        // A model already gone while the scene unloads is no fault.
        go.SetActive(true);
        EngineObject.Destroy(occupied.weaponModels[3]);
        Frames(1);
        // Index 9 lies beyond the four models, so disabling must cope with a selection out of
        // range as well as with the destroyed model.
        WeaponManager.selectedWeapon = 9;
        go.SetActive(false);
    }

    [Fact]
    public void The_panel_toggle_shows_one_of_two_panels_and_disable_itself_switches_its_object_off()
    {
        var menu = new GameObject("Menu");
        var panel = new GameObject("Panel");
        var host = new GameObject("Switch");
        // Off until Menu and Panel are set, so that the switch does not start without them.
        host.SetActive(false);
        var toggle = host.AddComponent<Toggle>();
        var sw = host.AddComponent<SwitchPanels>();
        sw.Menu = menu;
        sw.Panel = panel;
        host.SetActive(true);
        toggle.isOn = true;
        Assert.Equal((true, false), (menu.activeSelf, panel.activeSelf));
        toggle.isOn = false;
        Assert.Equal((false, true), (menu.activeSelf, panel.activeSelf));

        var self = new GameObject("Self").AddComponent<DisableItself>();
        self.DisableObject();
        Assert.False(self.gameObject.activeSelf);
    }

    [Fact]
    public void The_diagnostics_say_hello_list_the_posed_characters_and_log_four_enemy_positions()
    {
        var root = new GameObject("Root");
        SoldierFactory.CreateShowcaseSoldier(root.transform, Vector3.Zero, 0f);
        root.AddComponent<Test>();
        var script = new GameObject("Testing").AddComponent<TestingScript>();
        var enemies = Enumerable.Range(1, 4).Select(i => new GameObject($"E{i}") { }).ToArray();
        // Enemy i + 1 stands at x = i, so the four log lines differ.
        for (int i = 0; i < 4; i++) enemies[i].transform.position = new Vector3(i, 0, 0);
        (script.enemy1, script.enemy2, script.enemy3, script.enemy4) = (enemies[0], enemies[1], enemies[2], enemies[3]);
        Frames(1);
        var warnings = _engine.Log.Memory.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // The order of the warnings matters: the greeting comes first, the list of characters
        // second.
        Assert.Equal("hello", warnings[0]);
        Assert.StartsWith("ShowcaseSoldier\n    MovementSpeed\n    Crouch\n", warnings[1]);
        var lines = _engine.Log.Memory.Lines.ToList();
        for (int i = 1; i <= 4; i++) Assert.Contains("ENEMY " + i + ": " + new Vector3(i - 1, 0, 0), lines);
    }
}
