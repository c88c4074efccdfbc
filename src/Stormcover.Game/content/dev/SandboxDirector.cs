/*
 * Plays the sandbox as a set of timers once SandboxScene.Build has filled the fields and lists;
 * the water and the panel parts may stay null, the rest may not. Start makes the held gun's flash
 * and then calls SetNight, which switches lights, rain, steam, windows and water together. Update
 * calls SetNight again on the toggle key, moves the runner, and counts down the shots, the enemy's
 * six-second cycle and the blast. FireFrom draws a soldier's shot but decides nothing: the enemy
 * falls by the clock, not because a round reached him.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.lighting;

namespace Stormcover.Game.content.dev;

/// <summary>Runs the sandbox: the soldiers' little scripts, gunfire, blasts, and the day/night switch.</summary>
public sealed class SandboxDirector : Component
{
    public const int DetailLayer = 4;
    /// <summary>
    /// Serves as a bit number in the culling masks: the main camera leaves this layer out and the
    /// view camera draws nothing else, so parts of the held gun must be on it.
    /// </summary>
    public const int ViewModelLayer = 8;

    public SceneLighting lighting = null!;
    public Light sun = null!;
    public Light moon = null!;
    public RainArea rain = null!;
    public ParticleEmitter steam = null!;
    public MeshRenderer? water;
    public Camera mainCamera = null!;
    public readonly List<Light> lamps = new();
    public readonly List<MeshRenderer> bulbs = new();
    /// <summary>
    /// The order counts, because SetNight picks the dark windows by index.
    /// </summary>
    public readonly List<MeshRenderer> windows = new();
    public HumanoidRig idle = null!, runner = null!, gunner = null!, target = null!, aimer = null!;
    public Transform viewGun = null!;
    public Transform viewMuzzle = null!;

    public Text? qualityLabel;
    public Image? healthBar;
    public Toggle? slowToggle;

    private MeshRenderer _viewFlash = null!;
    private float _nextShot = 0.6f;
    private float _nextViewShot = 0.3f;
    private float _flashLeft;
    private float _runAngle;
    private float _cycle;
    private float _nextBlast = 1.2f;
    private int _burst;
    /// <summary>
    /// Starts below the slider's lowest level, 0, so the first Update sees a change and fills the
    /// empty label.
    /// </summary>
    private int _shownQuality = -1;

    public bool night { get; private set; }

    protected override void Start()
    {
        var flash = Primitives.CreateEmissive(PrimitiveShape.Sphere, "ViewFlash", viewMuzzle, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.26f), Color.FromBytes(255, 214, 140));
        flash.layer = ViewModelLayer;
        _viewFlash = flash.GetComponent<MeshRenderer>()!;
        _viewFlash.visible = false;
        SetNight(SandboxScene.StartAtNight);
    }

    public void SetNight(bool value)
    {
        night = value;
        if (value) lighting.ApplyNight();
        else lighting.ApplyDay();
        sun.enabled = !value;
        moon.enabled = value;
        rain.enabled = value;
        steam.emitting = value;
        foreach (var l in lamps) l.enabled = value;
        foreach (var b in bulbs)
        {
            b.emissive = value ? 1f : 0f;
            b.color = value ? Color.FromBytes(255, 214, 150) : Color.FromBytes(200, 190, 170);
        }
        for (int i = 0; i < windows.Count; i++)
        {
            // Indices 1, 4, 7 and so on stay dark at night, so the houses look partly lived in.
            bool lit = value && i % 3 != 1;
            windows[i].emissive = lit ? 0.9f : 0f;
            windows[i].color = lit ? Color.FromBytes(255, 186, 104) : Color.FromBytes(52, 64, 74);
        }
        if (water is not null) water.color = value ? Color.FromBytes(14, 30, 44) : Color.FromBytes(40, 96, 116);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.GetButtonDown(DevInputs.ToggleNight)) SetNight(!night);

        // The runner laps the courtyard.
        _runAngle += dt * 0.75f;
        var centre = new Vector3(-3.2f, 0, -1.5f);
        var pos = centre + new Vector3(MathF.Cos(_runAngle) * 3.6f, 0, MathF.Sin(_runAngle) * 2.6f);
        // The derivative of the ellipse by angle, without the turning rate of 0.75: it gives the
        // heading, not the true speed.
        var vel = new Vector3(-MathF.Sin(_runAngle) * 3.6f, 0, MathF.Cos(_runAngle) * 2.6f);
        runner.transform.position = pos;
        // A rig at yaw 0 looks along -Z, hence both minus signs: at angle 0 the runner moves along
        // +Z and is turned half round.
        runner.transform.rotation = Rotation.Euler(0, MathF.Atan2(-vel.X, -vel.Z) * Rotation.Rad2Deg, 0);
        runner.GetComponent<Animator>()!.SetFloat(CharacterParams.MovementSpeed, 1f);

        // The crouching gunner fires bursts at the enemy across the yard.
        _nextShot -= dt;
        if (_nextShot <= 0f)
        {
            FireFrom(gunner, target.transform.position + new Vector3(0, 1.3f, 0));
            _burst++;
            // Three gaps of 0.13 s and then a pause of 1.1 s make bursts of four, about 1.5 s from
            // one burst to the next.
            _nextShot = _burst % 4 == 0 ? 1.1f : 0.13f;
        }

        // The enemy is hit, falls, lies still, gets up: a loop of six seconds.
        float before = _cycle;
        _cycle = (_cycle + dt) % 6f;
        var enemy = target.GetComponent<Animator>()!;
        // Comparing the time before and after the step makes each event happen on the one frame
        // that crosses its mark. When the cycle wraps, before is near 6 and none of the tests
        // pass.
        if (before < 0.8f && _cycle >= 0.8f) enemy.SetTrigger(CharacterParams.Hit);
        if (before < 1.6f && _cycle >= 1.6f)
        {
            enemy.SetBool(CharacterParams.Dead, true);
            Effects.Spawn(EffectKind.BloodPuff, target.head.position, target.transform.forward * -1f + Vector3.UnitY * 0.3f);
        }
        if (before < 4.2f && _cycle >= 4.2f) enemy.SetBool(CharacterParams.Dead, false);
        // Follows the same marks as the triggers, so change them together. The refill takes the
        // last 1.8 s: at 5.1 the bar stands at 0.5.
        if (healthBar is not null) healthBar.fillAmount = _cycle < 0.8f ? 1f : _cycle < 1.6f ? 0.35f : _cycle < 4.2f ? 0f : (_cycle - 4.2f) / 1.8f;
        if (qualityLabel is not null)
        {
            int q = QualitySettings.GetQualityLevel();
            if (q != _shownQuality)
            {
                _shownQuality = q;
                qualityLabel.text = "Quality: " + GraphicsQuality.Get(q).name;
            }
        }

        // The sentry answers now and then.
        if (before < 2.5f && _cycle >= 2.5f || before < 2.65f && _cycle >= 2.65f)
            FireFrom(aimer, gunner.transform.position + new Vector3(0.3f, 0.6f, -0.9f));

        // A blast beyond the arch, and dust from the runner's feet.
        _nextBlast -= dt;
        if (_nextBlast <= 0f)
        {
            var at = new Vector3(8.5f, 0.1f, -14.5f);
            Effects.Spawn(EffectKind.Explosion, at, Vector3.UnitY);
            Effects.Spawn(EffectKind.Dust, at, Vector3.UnitX);
            _nextBlast = 7f;
        }
        // Six short windows a lap, each about 0.11 s long; a puff is spawned on each frame inside
        // one.
        if (MathF.Sin(_runAngle * 6f) > 0.97f) Effects.Spawn(EffectKind.Dust, pos, -vel);

        // The weapon in view fires a slow rhythm with its own flash.
        _nextViewShot -= dt;
        _flashLeft -= dt;
        if (_nextViewShot <= 0f)
        {
            _nextViewShot = 0.9f;
            _flashLeft = 0.05f;
            _viewFlash.transform.localRotation = Rotation.Euler(0, 0, GameRandom.Range(0f, 90f));
        }
        _viewFlash.visible = _flashLeft > 0f;
        // Falls from 1 at the shot to 0 in 0.05 s, since the flash time is counted down before it
        // is refilled. The gun jumps up and back by that share, from a rest position that replaces
        // the one set in SandboxScene.
        float kick = MathF.Max(0f, _flashLeft) * 20f;
        viewGun.localPosition = new Vector3(0.26f, -0.2f + kick * 0.006f, -0.9f + kick * 0.025f);
    }

    private void FireFrom(HumanoidRig shooter, Vector3 aimPoint)
    {
        var muzzle = shooter.muzzle.position;
        var dir = Vector3.Normalize(aimPoint - muzzle);
        shooter.GetComponent<Animator>()!.SetTrigger(CharacterParams.Fire);
        Effects.Spawn(EffectKind.MuzzleFlash, muzzle, dir);
        var miss = new Vector3(GameRandom.Range(-0.4f, 0.4f), GameRandom.Range(-0.3f, 0.3f), GameRandom.Range(-0.4f, 0.4f));
        // Nothing is traced through the scene: the round ends at the aim point plus a small random
        // miss, whatever stands between.
        var hit = aimPoint + miss;
        Effects.Tracer(muzzle + dir * 0.3f, hit);
        Effects.Spawn(EffectKind.HitSparks, hit, -dir);
    }
}
