/*
 * Throws one grenade in each covered wave of the playable levels and measures where it comes down.
 * The theory data lists pairs of level and wave index, and the test loads the level, strips the
 * scene to the player and that wave's cover, crouches, throws, and follows the grenade until it
 * explodes. Distances are taken along the direction the player faces at the wave's destination.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.Tests.scenes;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.Tests.weapons;

/// <summary>A grenade thrown from behind a wave's cover, crouched and looking straight ahead, goes over that cover.</summary>
public class GrenadeClearanceTests
{
    /// <summary>Every wave of the shipped levels that is fought from behind cover.</summary>
    public static TheoryData<int, int> CoveredWaves()
    {
        // Levels that can't be played and waves without cover add no case. The wave index is used
        // again on the waves of the loaded level, so both lists must keep the same order.
        var d = new TheoryData<int, int>();
        var catalog = GameplayScenes.Catalog;
        for (int level = 0; level < catalog.LevelCount; level++)
        {
            if (!catalog.TryGetPlayable(level, out var def)) continue;
            for (int wave = 0; wave < def.Waves.Count; wave++)
                if (def.Waves[wave].Cover is not null) d.Add(level, wave);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(CoveredWaves))]
    public void A_grenade_thrown_from_behind_a_waves_cover_lands_beyond_it_and_spares_the_thrower(int level, int waveIndex)
    {
        using var w = new SceneWorld(level);
        // The first level opens with the intro: skip it as a player would.
        for (int t = 0; t < 40 && !w.gm.currentLevel.IsAlive(); t++)
        {
            // The button is up on even turns and down on odd ones, so each press is a new one. The
            // loop waits at most 40 quarter seconds, ten in all, and ends as soon as the level
            // exists.
            w.engine.Input.SetButton(InputNames.Submit, t % 2 == 1);
            w.Run(0.25);
        }
        w.engine.Input.SetButton(InputNames.Submit, false);
        var lvl = w.gm.currentLevel!;
        var player = w.gm.player;
        var pivot = player.GetComponent<PlayerInput>()!.lookPivot!;
        // Nobody else in the fight and nothing moving the player: only the throw is under test.
        foreach (var wv in lvl.waves) wv.waveObject.SetActive(false);
        foreach (var c in new Component?[] { player.GetComponent<MovePlayerScript>(), player.GetComponent<ArrivalFacing>(), player.GetComponent<PlayerInput>(), LevelController.instance })
            if (c is not null) c.enabled = false;
        var agent = player.GetComponent<NavMeshAgent>();
        // An active agent could pull the player off the position set below.
        if (agent is not null) agent.enabled = false;

        var wave = lvl.waves[waveIndex];
        // A cover from another wave might stop the grenade, so just the tested one stays up.
        foreach (var other in lvl.waves) other.cover?.SetActive(other == wave);
        player.transform.position = wave.destination.position;
        player.transform.rotation = wave.destination.rotation;
        pivot.localRotation = Rotation.Euler(0, 0, 0);
        player.GetComponent<Stormcover.Kits.character.CharacterController>()!.crouchRequest = true;
        // Gives the crouch time to finish, since the throw has to start from the lowered stance.
        w.Run(1.0);
        var health = player.GetComponent<Health>()!;
        float before = health.health;

        var thrower = player.GetComponentInChildren<GrenadeThrower>(true)!;
        Assert.True(player.GetComponent<Motor>()!.ThrowGrenade());
        Vector3 last = default;
        bool thrown = false;
        for (int f = 0; f < 200; f++)
        {
            w.engine.Step(SceneWorld.Step);
            var g = thrower.lastThrown;
            // The grenade leaves the hand some frames after the throw is accepted, so the loop
            // first waits for it. From then on the position is overwritten each frame, and the
            // last one kept is from just before the explosion.
            if (g.IsAlive() && !g.exploded) { last = g.transform.position; thrown = true; }
            else if (thrown) break;
        }
        Assert.True(thrown, "no grenade left the hand");

        // Flattened to the ground so that the dot products below give level distances. With cover
        // 1.2 ahead, for example, the grenade must come down more than 2.7 ahead.
        var forward = Vector3.Normalize(wave.destination.forward with { Y = 0 });
        var from = wave.destination.position;
        float coverAhead = Vector3.Dot(wave.cover!.transform.position - from, forward);
        float landedAhead = Vector3.Dot(last - from, forward);
        Assert.True(landedAhead > coverAhead + 1.5f, $"the grenade came down {landedAhead:0.0} m ahead, the cover stands {coverAhead:0.0} m ahead");
        // Leaves time for blast damage to arrive before the health is compared.
        w.Run(0.5);
        Assert.Equal(before, health.health);
    }
}
