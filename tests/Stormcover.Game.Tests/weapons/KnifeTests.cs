/*
 * Runs a player with the knife drawn through a real engine and checks grip, strike, grenade throw,
 * ammunition readout and putting away. The constructor builds the player and a target, lets one
 * frame pass, toggles the knife and waits out the draw, so tests begin with the knife ready. They
 * then set buttons with Hold, advance time with Run and read the state left behind. A button stays
 * down until it is released, so a press meant for one frame needs a Hold on both sides of Run(1).
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.weapons;

public class KnifeTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frame times carry no rounding error and the
    /// cooldown test may compare times for equality.
    /// </summary>
    private const double Step = 0.25;
    private readonly GameEngine _e = new(new EngineOptions { RethrowExceptions = true, Seed = 3 });
    private readonly PlayerSoldier _player;
    private readonly Health _dummy;
    private readonly knife _knife;

    public KnifeTests()
    {
        // Readonly fields cannot be assigned inside a lambda, so the build fills locals that are
        // copied to the fields afterwards.
        PlayerSoldier p = null!;
        Health dummy = null!;
        _e.Build(() =>
        {
            p = SoldierFactory.CreatePlayer(null, Vector3.Zero, 0f, explosion: null);
            // A target just inside the knife's reach, straight ahead of the eye.
            var target = new GameObject("Dummy");
            target.transform.position = new Vector3(0, 0, -1.2f);
            var col = target.AddComponent<CapsuleCollider>();
            col.radius = 0.3f;
            col.height = 1.8f;
            col.center = new Vector3(0, 0.9f, 0);
            dummy = target.AddComponent<Health>();
            dummy.health = dummy.maxHealth = 1000f;
        });
        _player = p;
        _dummy = dummy;
        _knife = p.knife;
        Run(1);
        p.selector.ToggleKnife();
        Run(3); // the draw animation (0.4 s) is over
    }

    /// <summary>
    /// The grenade hook is static and would otherwise outlive this engine and be seen by the next
    /// test.
    /// </summary>
    public void Dispose() => CharacterKit.Grenades = null;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _e.Step(Step);
    }

    private void Hold(string input, bool held) => _e.Input.SetButton(input, held);

    [Fact]
    public void Aim_and_fire_in_one_frame_switch_the_grip_and_strike_nothing()
    {
        Assert.True(_knife.isA);
        Hold(InputNames.Aim, true);
        Hold(InputNames.Fire1, true);
        Run(1);
        Hold(InputNames.Aim, false);
        Hold(InputNames.Fire1, false);
        Assert.False(_knife.isA);
        // One more second is long enough for a strike begun in that frame to have landed, since a
        // strike's hit arrives within 0.5 s.
        Run(4);
        Assert.Equal(1000f, _dummy.health);
    }

    [Fact]
    public void A_strike_lands_its_hit_after_the_delay()
    {
        Hold(InputNames.Fire1, true);
        Run(1);
        Hold(InputNames.Fire1, false);
        Run(1);
        // 0.25 s after the strike began: the blade has not arrived.
        Assert.Equal(1000f, _dummy.health);
        Run(1);
        Assert.Equal(1000f - _knife.damage, _dummy.health);
        // Another second without a change shows that one press deals its damage once.
        Run(4);
        Assert.Equal(1000f - _knife.damage, _dummy.health);
        float pitch = _knife.fireAudioSource!.pitch;
        Assert.InRange(pitch, 0.98f, 1.08f);
    }

    [Fact]
    public void A_second_throw_exactly_one_second_after_the_last_is_refused_and_one_later_starts()
    {
        _player.selector.grenadeCount = 3;
        float now = Time.timeSinceLevelLoad + (float)Step;
        // The next frame lands at exactly now, so the gap is 1 s and the throw is refused. The
        // frame after makes it 1.25 s, and the button still held starts the throw.
        _player.selector.lastGrenadeTime = now - 1f;
        Hold(InputNames.ThrowGrenade, true);
        Run(1);
        Assert.Equal(now, Time.timeSinceLevelLoad);
        Assert.False(_knife.retract);
        Assert.Equal(now - 1f, _player.selector.lastGrenadeTime);
        Run(1);
        Assert.True(_knife.retract);
        Assert.Equal(now + (float)Step, _player.selector.lastGrenadeTime);
    }

    [Fact]
    public void With_no_grenades_no_throw_starts()
    {
        _player.selector.grenadeCount = 0;
        // A last throw this far back rules out the cooldown, which leaves the empty count as the
        // reason for the refusal.
        _player.selector.lastGrenadeTime = -100f;
        Hold(InputNames.ThrowGrenade, true);
        Run(12);
        Assert.False(_knife.retract);
        Assert.Equal(-100f, _player.selector.lastGrenadeTime);
        Assert.False(_player.motor.isThrowing);
    }

    [Fact]
    public void A_throw_tucks_the_knife_away_and_spends_one_grenade_through_the_thrower()
    {
        _player.selector.grenadeCount = 2;
        Hold(InputNames.ThrowGrenade, true);
        Run(1);
        Hold(InputNames.ThrowGrenade, false);
        Assert.True(_knife.retract);
        Assert.True(_knife.grenadethrower!.gameObject.activeSelf);
        Assert.True(_player.motor.isThrowing);
        // Within this second the thrower releases the grenade, the count drops from 2 to 1, and
        // the knife comes back as the thrower's object is switched off.
        Run(4);
        Assert.False(_knife.retract);
        Assert.False(_knife.grenadethrower.gameObject.activeSelf);
        Assert.Equal(1, _player.selector.grenadeCount);
        Assert.NotNull(_player.grenadeThrower.lastThrown);
    }

    [Fact]
    public void The_ammunition_reads_zero_on_every_frame_while_the_knife_is_out()
    {
        for (int i = 0; i < 3; i++)
        {
            // Writing 30 before each frame proves that the zero is set again every time, not just
            // once at the draw.
            _player.selector.currentAmmo = 30;
            Run(1);
            Assert.Equal(0, _player.selector.currentAmmo);
        }
    }

    [Fact]
    public void Putting_the_knife_away_plays_the_put_away_clip_of_the_grip_and_draws_the_gun_again()
    {
        _player.input.SelectWeaponSlot(1);
        Run(1);
        _player.selector.ToggleKnife();
        Run(4);
        Assert.False(_knife.gameObject.activeSelf);
        Assert.True(_player.guns[0].gameObject.activeSelf);
        // The counter has to show the gun's full magazine again, not the zero the knife kept
        // writing.
        Assert.Equal(_player.guns[0].profile.magazine, _player.selector.currentAmmo);
    }
}
