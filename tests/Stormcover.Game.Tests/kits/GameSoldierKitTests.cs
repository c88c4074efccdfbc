/*
 * Runs the character kit on soldiers made by the game's own SoldierFactory, in a bare engine
 * without a level. Enemy10mAhead builds a floor, a navigation surface, a player and a rifleman,
 * and stores both soldiers in fields for the test. The showcase test needs none of that and builds
 * only its single soldier.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.kits;

/// <summary>
/// The kits on the game's own soldiers and weapons: the factory's showcase soldier and the game's
/// explosion on a factory-built enemy. The kits on their own are tested in Kits.Tests.
/// </summary>
public class GameSoldierKitTests
{
    /// <summary>
    /// Exceptions thrown inside components reach the test, and the fixed seed makes random results
    /// repeat.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { RethrowExceptions = true, Seed = 7 });
    private PlayerSoldier _player = null!;
    private EnemySoldier _enemy = null!;

    // A level of an earlier test must not hear this one's kills through the kit's report hooks.
    public GameSoldierKitTests() => Stormcover.Game.gameplay.GameStatics.Reset();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _engine.Step(1.0 / 60.0);
    }

    private void Enemy10mAhead()
    {
        _engine.Build(() =>
        {
            var floor = new GameObject("Floor");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the soldiers
            // stand.
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
            new GameObject("Nav").AddComponent<NavSurface>().center = new Vector3(0, 2f, 0);
            _player = SoldierFactory.CreatePlayer(null, Vector3.Zero, 0f, null, 0);
            // The enemy stands 10 units along negative Z and is turned by 180 degrees to face the
            // player.
            _enemy = SoldierFactory.CreateEnemy(EnemyKind.rifleman, null, new Vector3(0, 0, -10f), 180f);
        });
        Step();
    }

    [Fact]
    public void A_dead_body_is_thrown_by_a_blast_and_no_longer_stops_shots()
    {
        Enemy10mAhead();
        GameObject template = null!;
        _engine.Build(() => template = ExplosionFactory.CreateTemplate());
        // The blast goes off 1 unit to the +X side, so the body must fly towards -X, which is what
        // the check on moved.X expects.
        var at = _enemy.root.transform.position + new Vector3(1f, 0.3f, 0);
        var before = _enemy.root.transform.position;
        var blast = EngineObject.Instantiate(template);
        // The copy is placed before it is activated, so that it goes off at the chosen point.
        blast.transform.position = at;
        blast.SetActive(true);
        // Thirty steps are half a second, time for both the death and the throw.
        Step(30);
        Assert.True(_enemy.motor.isDead);
        var moved = _enemy.root.transform.position - before;
        Assert.True(moved.X < -0.5f, $"thrown away from the blast, moved {moved}");
        var eye = _player.mainCamera.transform.position;
        // Spread is removed so that the shot goes straight at the body; passing through can then
        // not be a random miss.
        _player.rayFirer.shot = _player.rayFirer.shot with { inaccuracy = 0f };
        _player.rayFirer.FireFrom(eye, _enemy.root.transform.position + new Vector3(0, 0.3f, 0) - eye);
        // No health on the last result means that the shot did not count the dead body as a
        // target.
        Assert.Null(_player.rayFirer.lastResult.health);
    }

    [Fact]
    public void A_showcase_soldier_shows_exactly_the_gun_of_its_slot()
    {
        Stormcover.Kits.character.PlayerInput input = null!;
        Stormcover.Kits.character.Motor motor = null!;
        _engine.Build(() => (_, input, motor) = SoldierFactory.CreateShowcaseSoldier(null, Vector3.Zero, 0f));
        Step();
        for (int slot = 1; slot <= 10; slot++)
        {
            // No step runs between the choice and the check, so the switch must happen within the
            // call. Slots count from 1 and the weapon list from 0: slot 1 shows weapons[0].
            input.SelectWeaponSlot(slot);
            for (int i = 0; i < motor.weapons.Count; i++) Assert.Equal(i == slot - 1, motor.weapons[i].activeSelf);
        }
    }
}
