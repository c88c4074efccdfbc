/*
 * Plays out fights between one player and one enemy in a stepped engine, covering rays, sight,
 * cover and the enemy's firing decisions. Range builds the scene, with optional cover, distance
 * and enemy kind, and disposing it disposes its KitWorld. Some tests fire rays directly and read
 * the result at once, while others let frames pass and watch the enemy's brain and sight. Time is
 * counted at 60 frames a second, so delays in seconds are multiplied by 60.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Kits.Tests;

/// <summary>Shots, sight and cover between a player and one enemy on a small range.</summary>
public class CombatTests
{
    private sealed class Range : IDisposable
    {
        public readonly KitWorld w = new();
        public KitPlayer player = null!;
        public KitEnemy enemy = null!;

        public Range(bool cover, float enemyDistance = 15f, EnemyTuning? kind = null)
        {
            w.engine.Build(() =>
            {
                var floor = new GameObject("Floor");
                // The box is 1 m high and centred at -0.5, which puts the walking surface at
                // height 0.
                floor.transform.position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
                new GameObject("Nav").AddComponent<NavSurface>().center = new Vector3(0, 2f, 0);
                player = KitSoldiers.Player(Vector3.Zero, 0f);
                // The player looks along negative Z, so the enemy stands at minus the distance and
                // is turned by 180 degrees to face back.
                enemy = KitSoldiers.Enemy(kind ?? EnemyTuning.Rifleman, new Vector3(0, 0, -enemyDistance), 180f);
                if (cover)
                {
                    var wall = new GameObject("Wall") { layer = KitLayers.Cover };
                    // The wall spans heights 0 to 1.2 m just in front of the player: low enough to
                    // see and shoot over when standing, high enough to hide a crouched player.
                    wall.transform.position = new Vector3(0, 0.6f, -1.3f);
                    wall.AddComponent<BoxCollider>().size = new Vector3(4f, 1.2f, 0.5f);
                }
            });
            w.Step();
        }

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_enemy_ray_through_cover_does_not_reach_a_crouched_player(bool crouched, bool hits)
    {
        using var r = new Range(cover: true);
        r.player.controller.crouchRequest = crouched;
        r.w.Step(30);
        var gun = r.enemy.gun;
        // Without spread the ray goes exactly where it is aimed, so the wall alone decides between
        // 90 and 100 health.
        gun.shot = gun.shot with { inaccuracy = 0f, damage = 10f };
        var from = r.enemy.muzzle.position;
        gun.FireFrom(from, r.player.actor.chestPoint - from);
        Assert.Equal(hits ? 90f : 100f, r.player.health.health);
        Assert.Equal(hits, gun.lastResult.health is not null);
    }

    /// <summary>
    /// The first and third rows are the ones that see. The others each break one condition:
    /// crouched behind the wall, 80 m away, or turned 120 degrees from the player.
    /// </summary>
    [Theory]
    [InlineData(false, false, 15f, 0f, true)]
    [InlineData(true, true, 15f, 0f, false)]
    [InlineData(true, false, 15f, 0f, true)]
    [InlineData(false, false, 80f, 0f, false)]
    [InlineData(false, false, 15f, 120f, false)]
    public void Sight_needs_range_the_view_cone_and_a_clear_line(bool cover, bool crouched, float distance, float enemyTurn, bool sees)
    {
        using var r = new Range(cover, distance);
        r.enemy.root.transform.rotation = Rotation.Euler(0, 180f + enemyTurn, 0);
        r.player.controller.crouchRequest = crouched;
        // Half a second lets the crouch finish before the sight is asked.
        r.w.Step(30);
        r.enemy.sight.Look();
        Assert.Equal(sees, r.enemy.sight.canSeeTarget);
    }

    [Fact]
    public void A_sight_that_is_switched_off_sees_nothing_and_the_fighter_stays_calm()
    {
        using var r = new Range(cover: false);
        r.enemy.sight.enabled = false;
        Assert.False(r.enemy.heldGun.activeSelf);
        r.enemy.motor.isEquipped = true;
        // The held gun's object follows isEquipped at once, with no frame in between.
        Assert.True(r.enemy.heldGun.activeSelf);
        r.w.Step(120);
        Assert.False(r.enemy.brain.isAlerted);
        Assert.Equal(0, r.enemy.brain.shotsFired);
        r.enemy.sight.enabled = true;
        r.w.Step(120);
        Assert.True(r.enemy.brain.isAlerted);
        Assert.True(r.enemy.brain.shotsFired > 0);
    }

    [Fact]
    public void The_fighter_waits_its_reaction_then_fires_bursts_with_a_spread_that_tightens_while_it_keeps_sight()
    {
        using var r = new Range(cover: false);
        // The player takes no damage, so the fight cannot end early and cut the measurements
        // short.
        r.player.health.acceptsDamage = false;
        var b = r.enemy.brain;
        r.enemy.motor.isEquipped = true;
        r.w.Step(6);
        Assert.True(b.isAlerted);
        // Taken right after the alert, this is the wide starting spread the later value is
        // measured against.
        float first = b.currentSpread;
        Assert.Equal(0, b.shotsFired);
        // Two frames beyond the reaction delay leave room for rounding to whole frames.
        r.w.Step((int)(b.reactionDelay * 60) + 2);
        Assert.True(b.shotsFired >= 1);
        r.w.Step(240);
        Assert.True(b.currentSpread < first * 0.5f, $"spread {b.currentSpread} after holding sight, {first} at first");
        Assert.True(b.shotsFired >= b.burstSize * 2);
    }

    [Fact]
    public void A_player_who_ducks_behind_cover_draws_no_fire_and_standing_again_gives_a_moment_before_the_next_shot()
    {
        using var r = new Range(cover: true);
        r.player.health.acceptsDamage = false;
        var b = r.enemy.brain;
        r.enemy.motor.isEquipped = true;
        r.w.Step(180);
        Assert.True(b.shotsFired > 0);
        r.player.controller.crouchRequest = true;
        // The enemy gets half a second to lose sight and stop before the count is taken. After
        // that, three seconds must add no shot.
        r.w.Step(30);
        int ducked = b.shotsFired;
        r.w.Step(180);
        Assert.Equal(ducked, b.shotsFired);
        r.player.controller.crouchRequest = false;
        // Standing up takes a while, so the wait for the next shot is counted from the frame in
        // which sight returns, not from the key. The loop gives up after 60 frames.
        for (int i = 0; i < 60 && !r.enemy.sight.canSeeTarget; i++) r.w.Step();
        Assert.True(r.enemy.sight.canSeeTarget);
        int seen = b.shotsFired;
        // Stopping two frames short of the delay keeps the check clear of the frame in which fire
        // may resume.
        r.w.Step((int)(b.reacquireDelay * 60) - 2);
        Assert.Equal(seen, b.shotsFired);
        r.w.Step(120);
        Assert.True(b.shotsFired > seen);
    }

    [Fact]
    public void A_sniper_glints_before_each_shot_so_the_player_can_duck()
    {
        using var r = new Range(cover: false, enemyDistance: 40f, kind: EnemyTuning.Sniper);
        r.player.health.acceptsDamage = false;
        r.enemy.motor.isEquipped = true;
        var glint = r.enemy.brain.aimGlint!;
        int glintFrames = 0, shots = 0;
        for (int i = 0; i < 600; i++)
        {
            int before = r.enemy.brain.shotsFired;
            r.w.Step();
            if (r.enemy.brain.shotsFired > before)
            {
                shots++;
                Assert.True(glintFrames >= 30, $"the shot came after only {glintFrames} frames of glint");
            }
            // This counts unbroken frames of glint and falls to 0 when it goes out. It is updated
            // after the shot check, so a shot is judged by the frames before it, and 30 of them
            // are half a second of warning.
            glintFrames = glint.activeSelf ? glintFrames + 1 : 0;
        }
        Assert.True(shots >= 2);
    }

    [Fact]
    public void A_head_ray_kills_with_a_headshot_and_a_body_ray_does_not_count_one()
    {
        using var r = new Range(cover: false);
        var firer = r.player.rayFirer;
        firer.shot = firer.shot with { inaccuracy = 0f, damage = GunCatalog.Get(0).damagePerRay };
        var eye = r.player.mainCamera.transform.position;
        // The aim point is 1 m above the body's origin, so the ray strikes the torso and costs
        // exactly one ray's damage.
        firer.FireFrom(eye, r.enemy.body.transform.position + new Vector3(0, 1f, 0) - eye);
        Assert.Equal(100f - firer.shot.damage, r.enemy.health.health);
        Assert.False(r.enemy.health.lastHitWasHead);
        // The same damage that left the enemy standing now kills, so the head hit must be worth
        // more. The headshot is reported before the kill.
        firer.FireFrom(eye, r.enemy.head.transform.position - eye);
        Assert.True(r.enemy.motor.isDead);
        Assert.Equal(["headshot:rifleman", "enemy-killed:rifleman:dead=False"], r.w.reports.calls);
    }

    [Fact]
    public void Every_ray_of_a_shot_hits_on_its_own_and_the_firers_standing_shot_is_left_alone()
    {
        using var r = new Range(cover: false, enemyDistance: 6f);
        var firer = r.player.rayFirer;
        var standing = firer.shot;
        var eye = r.player.mainCamera.transform.position;
        // Three rays of 7 take 21, leaving 79 health. The shot is passed in for this call only,
        // and the firer's own must compare equal afterwards.
        firer.FireFrom(eye, r.enemy.actor.chestPoint - eye, new Shot(damage: 7f, range: 30f, force: 0f, inaccuracy: 0f, projectiles: 3));
        Assert.Equal(3, firer.characterHits);
        Assert.Equal(100f - 3 * 7f, r.enemy.health.health);
        Assert.Equal(standing, firer.shot);
        // A range of 5 m ends short of the enemy at 6 m. The hit counter adds up over calls, so a
        // miss leaves it at 3.
        firer.FireFrom(eye, r.enemy.actor.chestPoint - eye, new Shot(damage: 7f, range: 5f, force: 0f, inaccuracy: 0f));
        Assert.False(firer.lastResult.hit);
        Assert.Equal(3, firer.characterHits);
    }

    /// <summary>A prop that takes the "Damage" message, as a barrel does.</summary>
    private sealed class DamageCounter : Component
    {
        public readonly List<float> hits = new();
        public void Damage(float amount) => hits.Add(amount);
    }

    [Fact]
    public void A_ray_on_a_prop_sends_it_the_damage_message_and_pushes_its_body()
    {
        using var r = new Range(cover: false);
        DamageCounter counter = null!;
        Rigidbody crateBody = null!;
        GameObject part = null!;
        r.w.engine.Build(() =>
        {
            var crate = new GameObject("Crate");
            crate.transform.position = new Vector3(0, 1.3f, -5f);
            counter = crate.AddComponent<DamageCounter>();
            crateBody = crate.AddComponent<Rigidbody>();
            // The collider sits on a child, while the message receiver and the body are on the
            // parent. The hit must name the child as struck and still reach both on the parent.
            part = new GameObject("Lid", crate.transform);
            part.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        });
        r.w.Step();
        var firer = r.player.rayFirer;
        var eye = r.player.mainCamera.transform.position;
        firer.FireFrom(eye, part.transform.position - eye, new Shot(damage: 12f, range: 50f, force: 300f, inaccuracy: 0f));
        Assert.Same(part, firer.lastResult.struck);
        Assert.Null(firer.lastResult.health);
        Assert.Equal([12f], counter.hits);
        // The push is read from the velocity only after a physics step has run.
        r.w.Step();
        Assert.True(crateBody.velocity.Z < 0f, $"pushed along the ray, velocity {crateBody.velocity}");
        Assert.Equal(0, firer.characterHits);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 3)]
    [InlineData(7, 4)]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 1)]
    public void Rifles_kill_a_rifleman_in_three_or_four_body_hits_or_one_head_hit_and_snipers_in_one(int weapon, int bodyHits)
    {
        var profile = GunCatalog.Get(weapon);
        Assert.Equal(GunCatalog.IsSniper(weapon), profile.scoped);
        // The hits are 100 health divided by damage, rounded up: 34 a ray gives 2.94, so 3 hits,
        // while 30 gives 3.33, so 4.
        Assert.Equal(bodyHits, (int)MathF.Ceiling(100f / profile.damagePerRay));
        // A head hit is taken as four times the ray's damage, so 25 is the least that kills a
        // full-health rifleman at once.
        Assert.True(profile.damagePerRay * 4f >= 100f);
    }

    [Fact]
    public void A_rusher_runs_at_the_player_and_strikes_only_up_close()
    {
        using var r = new Range(cover: false, enemyDistance: 20f, kind: EnemyTuning.Rusher);
        r.enemy.motor.isEquipped = true;
        r.w.Step(120);
        // Starting at -20, the rusher has to cover more than 4 m in the first two seconds, and the
        // player must still be unhurt.
        Assert.True(r.enemy.root.transform.position.Z > -16f, "it comes on");
        Assert.Equal(100f, r.player.health.health);
        r.w.Step(300);
        Assert.True(Vector3.Distance(r.enemy.root.transform.position, r.player.root.transform.position) < r.enemy.brain.meleeRange);
        Assert.True(r.player.health.health < 100f);
        // No ray of its gun touched a character, so the lost health came from the close strike.
        Assert.Equal(0, r.enemy.gun.characterHits);
    }
}
