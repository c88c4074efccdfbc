/*
 * Drives the first-person player through simulated buttons and checks firing, reloading, weapon
 * switching, aiming and crouching. Arm must run first in each test: it builds the player with a
 * chosen gun and steps until that gun is ready. After that a test holds or releases buttons, steps
 * frames at 60 Hz, and reads the state of the selector, guns, camera and controller. xUnit makes a
 * new instance per test case, so the world and player are not shared between cases.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.Tests;

public class FirstPersonTests : IDisposable
{
    private readonly KitWorld _w = new();
    private KitPlayer _p = null!;

    /// <summary>
    /// The index counts from 0, as in the guns list. The player exists only once Build has run its
    /// callback, so nothing may read _p before this call.
    /// </summary>
    private void Arm(int weapon)
    {
        _w.engine.Build(() => _p = KitSoldiers.Player(Vector3.Zero, 0f, weapon));
        _w.Step(40); // drawn and ready
    }

    public void Dispose() => _w.Dispose();

    private void Fire(bool held) => _w.engine.Input.SetButton(InputNames.Fire1, held);

    [Theory]
    [InlineData(0, 60, 9)]
    [InlineData(5, 60, 16)]
    [InlineData(3, 60, 1)]
    [InlineData(10, 120, 1)]
    public void Holding_fire_empties_automatic_guns_at_their_rate_and_semi_automatic_ones_once(int weapon, int frames, int minShots)
    {
        Arm(weapon);
        var gun = _p.guns[weapon];
        int full = _p.selector.currentAmmo;
        Assert.Equal(gun.profile.magazine, full);
        Fire(true);
        _w.Step(frames);
        Fire(false);
        int shots = gun.shotsFired;
        // An automatic gun may fire up to two shots above the row's minimum, so weapon 0 must give
        // 9 to 11 in 60 frames. A semi-automatic one must give exactly 1, however long the button
        // is held.
        Assert.InRange(shots, minShots, gun.profile.automatic ? minShots + 2 : 1);
        Assert.Equal(full - shots, _p.selector.currentAmmo);
    }

    [Fact]
    public void An_empty_gun_reloads_by_itself_and_is_full_after_its_reload_time()
    {
        Arm(1);
        var gun = _p.guns[1];
        // With one round left, the single frame of fire below empties the gun, and the reload has
        // to start without a request.
        _p.selector.currentAmmo = 1;
        Fire(true);
        _w.Step();
        Fire(false);
        Assert.Equal(0, _p.selector.currentAmmo);
        Assert.True(gun.reloading);
        // Stops just short of the reload time, then goes just past it. A reload of 2 s would be
        // checked at 117 frames, still empty, and at 121 frames, full.
        _w.Step((int)(gun.profile.reloadTime * 60) - 3);
        Assert.Equal(0, _p.selector.currentAmmo);
        _w.Step(4);
        Assert.Equal(gun.profile.magazine, _p.selector.currentAmmo);
    }

    [Fact]
    public void Without_control_the_gun_does_not_fire()
    {
        Arm(0);
        _p.input.enabled = false;
        Fire(true);
        _w.Step(30);
        Assert.Equal(0, _p.guns[0].shotsFired);
    }

    [Fact]
    public void Switching_puts_the_old_gun_away_first_and_each_gun_keeps_its_rounds()
    {
        Arm(0);
        Fire(true);
        _w.Step(20);
        Fire(false);
        int left = _p.selector.currentAmmo;
        Assert.True(left < 30);
        // Slots count from 1 and the guns list from 0, so slot 3 is guns[2]. The old gun is still
        // active right after the call, because it has to be lowered before it is hidden.
        _p.input.SelectWeaponSlot(3);
        Assert.True(_p.guns[0].retract);
        Assert.True(_p.guns[0].gameObject.activeSelf);
        _w.Step(30);
        Assert.False(_p.guns[0].gameObject.activeSelf);
        Assert.True(_p.guns[2].gameObject.activeSelf);
        Assert.Equal(_p.guns[2].profile.magazine, _p.selector.currentAmmo);
        _p.input.SelectWeaponSlot(1);
        _w.Step(30);
        Assert.False(_p.guns[0].retract);
        Assert.Equal(left, _p.selector.currentAmmo);
    }

    [Fact]
    public void Aiming_a_sniper_rifle_zooms_the_view_and_puts_the_scope_up()
    {
        Arm(10);
        GameObject overlay = null!;
        _w.engine.Build(() => overlay = new GameObject("Scope"));
        overlay.SetActive(false);
        _p.controller.scopeOverlay = overlay;
        _w.engine.Input.SetButton(InputNames.Aim, true);
        _w.Step(60);
        Assert.True(_p.controller.scopeRequest);
        Assert.True(overlay.activeSelf);
        Assert.True(_p.mainCamera.fieldOfView < 25f);
        Assert.False(_p.crosshair.visible);
        _w.engine.Input.SetButton(InputNames.Aim, false);
        _w.Step(60);
        Assert.False(overlay.activeSelf);
        Assert.InRange(_p.mainCamera.fieldOfView, 64f, 66f);
    }

    [Fact]
    public void Crouching_hides_the_eye_and_the_body_below_a_waist_high_wall()
    {
        Arm(0);
        // One frame of the button is enough: crouching is a toggle, and the request must still
        // hold 30 frames after the release.
        _w.engine.Input.SetButton(InputNames.Crouch, true);
        _w.Step();
        _w.engine.Input.SetButton(InputNames.Crouch, false);
        _w.Step(30);
        Assert.True(_p.controller.crouchRequest);
        Assert.True(_p.mainCamera.transform.position.Y < 1.0f);
        Assert.True(_p.body.height < 1.1f);
        // Firing stands the player up again.
        Fire(true);
        _w.Step(30);
        Assert.False(_p.controller.crouchRequest);
        Assert.True(_p.mainCamera.transform.position.Y > 1.5f);
    }
}
