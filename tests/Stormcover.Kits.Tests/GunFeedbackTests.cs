/*
 * Checks what shooting gives back to the player: hit markers, the kick of the view and its return,
 * and the rounds carried in reserve. Range sets the scene for each test, with a floor, an armed
 * player and, unless turned off, a passive enemy 10 m ahead. Tests then turn the look pivot
 * directly, press buttons through the engine's input and step frames at 60 Hz. Pitch is read from
 * that same pivot, so recoil and the test's own aiming act on one angle.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Kits.Tests;

/// <summary>What the player's gun tells the player: hit markers, the kick and its settling, rounds carried.</summary>
public class GunFeedbackTests : IDisposable
{
    private readonly KitWorld _w = new();
    private KitPlayer _p = null!;
    /// <summary>
    /// Stays null when Range is called without an enemy.
    /// </summary>
    private KitEnemy? _enemy;

    public void Dispose() => _w.Dispose();

    /// <summary>The player on a floor with a gun drawn, and an enemy that does not fight back 10 m ahead.</summary>
    private void Range(int weapon, bool enemy = true)
    {
        _w.engine.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
            _p = KitSoldiers.Player(Vector3.Zero, 0f, weapon);
            if (enemy) _enemy = KitSoldiers.Enemy(EnemyTuning.Rifleman, new Vector3(0, 0, -10f), 180f);
        });
        // With its brain off the enemy neither moves nor shoots. Raising the maximum along with
        // the current health lets a test detect a hit as health below maximum, and 10000 keeps one
        // shot from killing it.
        if (_enemy is not null)
        {
            _enemy.brain.enabled = false;
            _enemy.health.health = _enemy.health.maxHealth = 10000f;
        }
        _w.Step(40);
    }

    private Transform Pivot => _p.input.lookPivot!;
    /// <summary>
    /// The signed wrap keeps an angle just below level as a small negative number, so the
    /// differences and comparisons in the tests work across zero.
    /// </summary>
    private float Pitch => Rotation.WrapSigned(Pivot.localEulerAngles.X);

    /// <summary>Points the view at a height on the enemy 10 m ahead.</summary>
    private void LookAt(float height) => Pivot.localRotation = Rotation.Euler(MathF.Atan2(height - KitSoldiers.EyeHeight, 10f) * Rotation.Rad2Deg, 0, 0);

    [Theory]
    [InlineData(10, 1.66f, true, true)]
    [InlineData(10, 1.0f, false, true)]
    [InlineData(4, 1.0f, false, false)]
    [InlineData(4, 1.66f, true, false)]
    public void A_shot_that_lands_flashes_the_hit_marker_the_head_one_for_the_head_in_the_scope_too(int weapon, float aimHeight, bool head, bool scoped)
    {
        Range(weapon);
        _w.engine.Input.SetButton(InputNames.Aim, true);
        _w.Step(60);
        // Angles follow from the eye height of 1.62: aiming at 1.66 is about 0.23 degrees up, into
        // the head zone, and 1.0 is about 3.5 degrees down, into the body.
        LookAt(aimHeight);
        Assert.Equal(scoped, _p.crosshair.scoped);
        Assert.False(_p.crosshair.showHitMarker);
        _w.engine.Input.SetButton(InputNames.Fire1, true);
        _w.Step();
        _w.engine.Input.SetButton(InputNames.Fire1, false);
        // Confirms the hit first, so that a missing marker below can't be confused with a shot
        // that went wide.
        Assert.True(_enemy!.health.health < _enemy.health.maxHealth, "the shot missed");
        Assert.Equal(head, _enemy.health.lastHitWasHead);
        Assert.True(_p.crosshair.showHitMarker);
        Assert.Equal(head, _p.crosshair.hitMarkerIsHead);
        // Half a second later the marker must have gone out by itself.
        _w.Step(30);
        Assert.False(_p.crosshair.showHitMarker);
    }

    [Fact]
    public void A_miss_shows_no_hit_marker()
    {
        Range(10);
        // 6 m at a distance of 10 m is about 24 degrees up, far over the top of the head zone at
        // 1.82 m.
        LookAt(6f);
        _w.engine.Input.SetButton(InputNames.Fire1, true);
        _w.Step();
        Assert.False(_p.crosshair.showHitMarker);
    }

    [Fact]
    public void A_body_hit_does_not_cut_a_head_marker_short()
    {
        Range(10, enemy: false);
        _p.crosshair.ShowHit(head: true);
        _w.Step();
        // The body hit comes one frame after the head hit, while the head marker is still showing,
        // and must not turn it into a body marker.
        _p.crosshair.ShowHit(head: false);
        _w.Step();
        Assert.True(_p.crosshair.hitMarkerIsHead);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_one_second_burst_lifts_the_aim_and_it_settles_back_to_where_it_was(int weapon)
    {
        Range(weapon, enemy: false);
        float start = Pitch;
        // Half the profile's recoil is taken as one shot's kick and serves only as the tolerance
        // for where the burst may end.
        float kick = _p.guns[weapon].profile.recoil * 0.5f;
        _w.engine.Input.SetButton(InputNames.Fire1, true);
        float highest = start, half = 0f;
        for (int i = 0; i < 60; i++)
        {
            _w.Step();
            highest = MathF.Max(highest, Pitch);
            // Index 29 is the 30th frame, so this samples the offset after the first half second
            // of the burst.
            if (i == 29) half = Pitch - start;
        }
        _w.engine.Input.SetButton(InputNames.Fire1, false);
        // Measured on the last frame of fire, before the settling time below, so it shows how far
        // the aim drifted while shooting.
        float end = Pitch - start;
        Assert.True(highest > start + 0.2f, "the burst did not kick the view");
        // No creep: the second half of the burst ends no higher than the first, within a shot's kick.
        Assert.InRange(end, -0.01f, kick + 0.3f);
        Assert.True(end <= half + 0.2f, $"the aim crept up from {half:0.00} to {end:0.00} degrees");
        _w.Step(30);
        Assert.Equal(start, Pitch, 2);
    }

    [Fact]
    public void The_aim_is_back_between_two_shots_of_a_rifle()
    {
        Range(3, enemy: false);
        float start = Pitch;
        var gun = _p.guns[3];
        for (int shot = 0; shot < 3; shot++)
        {
            _w.engine.Input.SetButton(InputNames.Fire1, true);
            _w.Step();
            _w.engine.Input.SetButton(InputNames.Fire1, false);
            Assert.True(Pitch > start + 0.2f);
            // The frame that fired plus the truncated interval together cover the whole fire
            // interval, so the next pass can shoot again. The final count of 3 proves that no
            // press was swallowed.
            _w.Step((int)(gun.profile.fireInterval * 60f));
            Assert.Equal(start, Pitch, 2);
        }
        Assert.Equal(3, gun.shotsFired);
    }

    [Fact]
    public void A_player_who_pulls_the_kick_down_is_not_dragged_below_the_target()
    {
        Range(11, enemy: false);
        float start = Pitch;
        _w.engine.Input.SetButton(InputNames.Fire1, true);
        _w.Step();
        _w.engine.Input.SetButton(InputNames.Fire1, false);
        // The kick must really have happened, or pulling it down would prove nothing.
        Assert.True(Pitch > start + 0.5f);
        // The player pulls straight back onto the target at once.
        Pivot.localRotation = Rotation.Euler(start, 0, 0);
        // The recovery must not subtract a kick the player has already cancelled, which would
        // leave the pitch below its start.
        _w.Step(60);
        Assert.Equal(start, Pitch, 2);
    }

    [Fact]
    public void A_reload_takes_only_the_missing_rounds_from_those_carried_and_none_left_means_no_reload()
    {
        Range(0, enemy: false);
        var gun = _p.guns[0];
        var s = _p.selector;
        Assert.Equal(gun.profile.reserve, s.currentReserve);
        // The magazine lacks more rounds than the 10 carried, so the reload moves all of them: 12
        // + 10 = 22 loaded and 0 left.
        s.currentAmmo = 12;
        s.currentReserve = 10;
        s.RequestReload();
        Assert.True(gun.reloading);
        _w.Step((int)(gun.profile.reloadTime * 60f) + 2);
        Assert.Equal(22, s.currentAmmo);
        Assert.Equal(0, s.currentReserve);
        // Both counts are now 0, so a request has nothing to load and must not start a reload.
        s.currentAmmo = 0;
        s.RequestReload();
        Assert.False(gun.reloading);
        Assert.False(gun.canReload);
        // An empty gun with nothing to load clicks and stays empty.
        _w.engine.Input.SetButton(InputNames.Fire1, true);
        _w.Step(10);
        Assert.Equal(0, s.currentAmmo);
        Assert.False(gun.reloading);
        s.RefillAmmo();
        Assert.Equal(gun.profile.magazine, s.currentAmmo);
        Assert.Equal(gun.profile.reserve, s.currentReserve);
    }

    [Fact]
    public void Each_gun_keeps_its_own_rounds_carried_across_a_switch()
    {
        Range(0, enemy: false);
        // A value unlike the full reserve shows whether the count was kept or reset when gun 0
        // comes back. Slot 5 below is guns[4], and slot 1 is guns[0].
        _p.selector.currentReserve = 17;
        _p.input.SelectWeaponSlot(5);
        _w.Step(40);
        Assert.Equal(_p.guns[4].profile.reserve, _p.selector.currentReserve);
        _p.input.SelectWeaponSlot(1);
        _w.Step(40);
        Assert.Equal(17, _p.selector.currentReserve);
    }
}
