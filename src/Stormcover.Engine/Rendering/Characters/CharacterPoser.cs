using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Poses a <see cref="HumanoidRig"/> every frame from its animator: idle breathing, a run cycle,
/// crouch, aim, recoil, hit flinch, a fall when dead and getting up again. Pure maths on the joints,
/// so characters pose the same headless and in the window.
/// </summary>
public sealed class CharacterPoser : Component
{
    private const float DeathSeconds = 0.85f;
    private const float GetUpSeconds = 1.3f;

    private HumanoidRig? _rig;
    private float _phase;
    private float _run;
    private float _crouch;
    private float _aim;
    private float _recoil;
    private float _hit;
    private float _hitSide = 1f;
    private float _death;
    private bool _gettingUp;
    private float _breath;

    public Animator? animator { get; set; }

    /// <summary>Strides per second at MovementSpeed 1.</summary>
    public float cadence { get; set; } = 1.5f;

    /// <summary>0 lying .. 1 standing; how far the fall has gone (tests and effects read it).</summary>
    public float deathAmount => _death;

    public float runAmount => _run;

    public float crouchAmount => _crouch;

    public float aimAmount => _aim;

    /// <summary>Kicks the pose as if a shot was fired.</summary>
    public void Recoil() => _recoil = 1f;

    /// <summary>Flinches as if hit; <paramref name="fromRight"/> turns the flinch away from that side.</summary>
    public void HitReaction(bool fromRight = true)
    {
        _hit = 1f;
        _hitSide = fromRight ? 1f : -1f;
    }

    protected override void Awake()
    {
        _rig = GetComponent<HumanoidRig>();
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        _breath = GameRandom.value * 6.4f; // seeded, so a run replays exactly
    }

    protected override void LateUpdate()
    {
        if (_rig is null) return;
        float dt = Time.deltaTime;
        var a = animator;
        float speed = a?.GetFloat(CharacterParams.MovementSpeed) ?? 0f;
        bool crouch = a?.GetBool(CharacterParams.Crouch) ?? false;
        bool aim = a?.GetBool(CharacterParams.Aim) ?? false;
        bool dead = a?.GetBool(CharacterParams.Dead) ?? false;
        if (a is not null)
        {
            if (a.ConsumeTrigger(CharacterParams.Fire)) Recoil();
            if (a.ConsumeTrigger(CharacterParams.Hit)) HitReaction(_hitSide < 0f);
        }
        Advance(dt, speed, crouch, aim, dead);
        Apply();
    }

    /// <summary>Moves the pose weights on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt, float speed, bool crouch, bool aim, bool dead)
    {
        float moving = Math.Clamp(speed, 0f, 1f);
        _run = Approach(_run, dead ? 0f : moving, 6f, dt);
        _crouch = Approach(_crouch, crouch && moving < 0.5f ? 1f : 0f, 7f, dt);
        _aim = Approach(_aim, aim && !dead ? 1f : 0f, 10f, dt);
        _recoil = MathF.Max(0f, _recoil - dt * 9f);
        _hit = MathF.Max(0f, _hit - dt * 3.5f);
        _phase = (_phase + dt * cadence * MathF.Max(speed, 0.2f) * MathF.Tau) % (MathF.Tau * 1000f);
        _breath += dt;

        if (dead)
        {
            _gettingUp = false;
            _death = MathF.Min(1f, _death + dt / DeathSeconds);
        }
        else if (_death > 0f)
        {
            _gettingUp = true;
            _death = MathF.Max(0f, _death - dt / GetUpSeconds);
            if (_death == 0f) _gettingUp = false;
        }
    }

    private static float Approach(float v, float target, float rate, float dt)
        => v + (target - v) * (1f - MathF.Exp(-rate * dt));

    private void Apply()
    {
        var r = _rig!;
        float run = _run, crouch = _crouch, aim = _aim;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        float breathe = MathF.Sin(_breath * 1.7f) * (1f - run);

        // A fall eases in like gravity; getting up rolls through a crouch.
        float fall = _gettingUp ? Mathf.SmoothStep(_death) : _death * _death;
        float rise = _gettingUp ? 4f * _death * (1f - _death) : 0f;
        crouch = MathF.Max(crouch, rise);
        float limp = fall;

        // Body: the whole figure tips back about the heels.
        r.body.localRotation = Rotation.Euler(fall * 86f, fall * 12f, fall * -6f);
        r.body.localPosition = new Vector3(0, fall * 0.12f, 0);

        // Hips: bob when running, drop when crouching.
        float bob = MathF.Abs(s) * 0.06f * run;
        r.hips.localPosition = new Vector3(0, HumanoidRig.HipHeight - crouch * 0.42f + bob - 0.02f * run, 0);
        r.hips.localRotation = Rotation.Euler(0, s * 8f * run, 0);

        // Legs.
        float thighRunL = 38f * s * run, thighRunR = -38f * s * run;
        float kneeRunL = -(12f + 62f * MathF.Max(0f, -c)) * run;
        float kneeRunR = -(12f + 62f * MathF.Max(0f, c)) * run;
        float thighL = Mix(thighRunL, 80f, crouch) + limp * 12f;
        float thighR = Mix(thighRunR, -8f, crouch) + limp * 4f;
        float kneeL = Mix(kneeRunL, -82f, crouch) - limp * 18f;
        float kneeR = Mix(kneeRunR, -86f, crouch) - limp * 6f;
        r.thighL.localRotation = Rotation.Euler(thighL, 0, -3f - limp * 10f);
        r.thighR.localRotation = Rotation.Euler(thighR, 0, 3f + limp * 14f);
        r.kneeL.localRotation = Rotation.Euler(kneeL, 0, 0);
        r.kneeR.localRotation = Rotation.Euler(kneeR, 0, 0);

        // Spine: lean into the run, settle when aiming, kick back on recoil and hits.
        float lean = -10f * run - 8f * crouch * (1f - aim) - 4f * aim;
        float kick = _recoil * 5f + _hit * 16f;
        r.spine.localRotation = Rotation.Euler(lean + kick + breathe * 1.2f, -s * 10f * run + _hit * 14f * _hitSide - aim * 8f, _hit * 6f * _hitSide);
        r.head.localRotation = Rotation.Euler(-lean * 0.6f + _hit * 18f - limp * 20f + breathe * 0.8f, aim * 10f, limp * 15f);

        // Arms hold the gun low at rest and shoulder it when aiming; they splay when limp.
        float armSwing = 10f * s * run * (1f - aim);
        float shoulderR = Mix(38f, 82f, aim) + armSwing + _recoil * 4f;
        float shoulderL = Mix(52f, 86f, aim) - armSwing;
        r.shoulderR.localRotation = Rotation.Euler(Mix(shoulderR, 20f, limp), Mix(-10f, -20f, aim), Mix(-12f + aim * -2f, -70f, limp));
        r.shoulderL.localRotation = Rotation.Euler(Mix(shoulderL, 30f, limp), Mix(18f, 30f, aim), Mix(30f + aim * 8f, 70f, limp));
        r.elbowR.localRotation = Rotation.Euler(Mix(Mix(62f, 48f, aim), 10f, limp), 0, 0);
        r.elbowL.localRotation = Rotation.Euler(Mix(Mix(38f, 18f, aim), 10f, limp), 0, 0);

        // Gun: pointed down-forward at rest, level at the shoulder when aiming, climbing on recoil.
        float gunPitch = Mix(-32f, 0f, aim) + _recoil * 9f;
        r.gun.localRotation = Rotation.Euler(gunPitch - lean * aim, Mix(-12f, 0f, aim), 0);
        r.gun.localPosition = new Vector3(Mix(0.1f, 0.17f, aim), Mix(0.24f, 0.4f, aim), Mix(-0.26f, -0.22f, aim) + _recoil * 0.05f);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;
}
