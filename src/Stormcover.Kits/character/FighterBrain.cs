using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Kits.character;

/// <summary>
/// An enemy's fighting mind. Once its sight finds the player (or a hit finds it) it is alerted;
/// after a reaction delay it turns, aims and fires bursts. Its aim starts wide and tightens while
/// it keeps the player in sight; a crouched player, or one showing only the head over cover, is
/// hard to hit. Rushers run in and strike up close instead.
/// </summary>
public class FighterBrain : Component
{
    /// <summary>Seconds from first sight to the first shot.</summary>
    public float reactionDelay = 0.8f;

    /// <summary>Seconds to take aim again when a player who ducked shows up again.</summary>
    public float reacquireDelay = 0.35f;

    public int burstSize = 3;

    /// <summary>Seconds between the shots of a burst.</summary>
    public float shotInterval = 0.14f;

    /// <summary>Seconds between bursts (varied by a quarter either way).</summary>
    public float burstPause = 1.4f;

    /// <summary>Aim spread (tangent of the half cone) on first sight and after it tightened.</summary>
    public float initialSpread = 0.16f;
    public float minSpread = 0.02f;

    /// <summary>Seconds of unbroken sight to tighten from the initial to the smallest spread.</summary>
    public float tightenTime = 5f;

    /// <summary>Spread factor against a crouched target or one that only shows its head.</summary>
    public float coverSpreadFactor = 3f;

    public float damagePerShot = 6f;

    public float turnSpeed = 240f;

    /// <summary>The enemy's gun: rays come from its muzzle.</summary>
    public RayFirer? gun;

    /// <summary>Runs at the player and strikes instead of shooting.</summary>
    public bool rusher;

    public float meleeRange = 1.7f;
    public float meleeDamage = 22f;
    public float meleeInterval = 1.1f;

    /// <summary>A glint shown just before each shot (a sniper's scope), so the player can duck in time.</summary>
    public GameObject? aimGlint;

    /// <summary>Seconds the glint shows before the shot.</summary>
    public float glintLead = 0.7f;

    /// <summary>The sound of a shot or a strike, from the sound bank.</summary>
    public string shotSound = "shot_rifle";

    /// <summary>Where the shots are heard from.</summary>
    public AudioSource? shotAudio;

    /// <summary>Allies within this distance are alerted with it.</summary>
    public float alertShareRadius = 12f;

    private AISight? _sight;
    private Motor? _motor;
    private Health? _health;
    private AIMovement? _movement;
    private bool _alerted;
    private float _fireFrom;
    private float _nextShot;
    private int _shotsLeftInBurst;
    private float _nextMelee;
    private Vector3 _lastKnown;
    private bool _hasLastKnown;
    private bool _saw;

    public bool isAlerted => _alerted;

    /// <summary>Spread the next shot would have against a standing target.</summary>
    public float currentSpread
    {
        get
        {
            float sight = _sight?.sightDuration ?? 0f;
            float t = tightenTime <= 0f ? 1f : Mathf.Clamp01(sight / tightenTime);
            return Mathf.Lerp(initialSpread, minSpread, t);
        }
    }

    public int shotsFired { get; private set; }

    public bool isAiming { get; private set; }

    protected override void Awake()
    {
        _sight = GetComponent<AISight>();
        _motor = GetComponent<Motor>();
        _health = GetComponent<Health>();
        _movement = GetComponent<AIMovement>();
        if (_health is not null) _health.Damaged += OnDamaged;
    }

    protected override void OnDestroy()
    {
        if (_health is not null) _health.Damaged -= OnDamaged;
    }

    /// <summary>Alerts the fighter: it reacts after its delay.</summary>
    public void Alert(Vector3 towards)
    {
        _lastKnown = towards;
        _hasLastKnown = true;
        if (_alerted) return;
        _alerted = true;
        _fireFrom = Time.time + reactionDelay;
        _shotsLeftInBurst = burstSize;
        ShareAlert(towards);
    }

    private void ShareAlert(Vector3 towards)
    {
        if (alertShareRadius <= 0f) return;
        var me = transform.position;
        var all = Actor.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.side != Side.Enemy || a.gameObject == gameObject || !a.isAlive) continue;
            if (Vector3.DistanceSquared(a.transform.position, me) > alertShareRadius * alertShareRadius) continue;
            var other = a.GetComponent<FighterBrain>();
            if (other is not null && other.isActiveAndEnabled && !other._alerted)
            {
                var s = other._sight;
                // An ally whose eyes are shut (the level has not let them see yet) stays calm.
                if (s is not null && !s.isActiveAndEnabled) continue;
                other.Alert(towards);
            }
        }
    }

    private void OnDamaged(Health h, float amount, bool head)
    {
        _ = h; _ = amount; _ = head;
        if (_motor is { isDead: true }) return;
        var p = Actor.NearestOpponent(Side.Enemy, transform.position);
        if (p is not null) Alert(p.transform.position);
        // A hit throws the aim off for a moment.
        _nextShot = MathF.Max(_nextShot, Time.time + 0.35f);
    }

    protected override void Update()
    {
        isAiming = false;
        Think();
        var glint = aimGlint;
        if (glint.IsAlive())
        {
            bool show = isAiming && _saw && Time.time >= MathF.Max(_fireFrom, _nextShot) - glintLead;
            if (glint.activeSelf != show) glint.SetActive(show);
        }
    }

    private void Think()
    {
        var motor = _motor;
        if (motor is not null && (motor.isDead || !motor.isEquipped)) return;
        var sight = _sight;
        bool sees = sight is not null && sight.isActiveAndEnabled && sight.canSeeTarget && sight.target is not null;
        if (sees)
        {
            if (_alerted && !_saw) _fireFrom = MathF.Max(_fireFrom, Time.time + reacquireDelay);
            Alert(sight!.target!.transform.position);
            _lastKnown = sight.target!.transform.position;
        }
        _saw = sees;
        if (!_alerted || !_hasLastKnown) return;

        var me = transform.position;
        TurnTowards(_lastKnown, Time.deltaTime);
        var anim = motor?.animator;

        if (rusher)
        {
            Rush(sight, sees);
            return;
        }
        isAiming = true;
        anim?.SetBool(Motor.Params.Aim, true);
        if (!sees || Time.time < _fireFrom) return;
        if (_health is { isReacting: true }) return;
        if (Time.time < _nextShot) return;
        var target = sight!.target!;
        FireAt(target, sight.seesOnlyHead);
        _ = me;
    }

    private void Rush(AISight? sight, bool sees)
    {
        var mv = _movement;
        var target = sight?.target ?? Actor.NearestOpponent(Side.Enemy, transform.position);
        if (target is null || Time.time < _fireFrom) return;
        var to = target.transform.position;
        float d = Vector3.Distance(new Vector3(to.X, 0, to.Z), new Vector3(transform.position.X, 0, transform.position.Z));
        if (d > meleeRange * 0.85f)
        {
            if (mv is not null && mv.isActiveAndEnabled) mv.MoveTo(to, run: true);
            return;
        }
        mv?.Stop();
        if (Time.time < _nextMelee || !sees && d > meleeRange) return;
        _nextMelee = Time.time + meleeInterval;
        _motor?.animator?.SetTrigger(Motor.Params.Fire);
        var h = target.GetComponent<Health>();
        h?.TakeDamage(meleeDamage, false, transform.position);
        PlayShot(1f);
    }

    private void FireAt(Actor target, bool onlyHead)
    {
        float spread = currentSpread;
        if (onlyHead || target.crouchAmount > 0.5f) spread *= coverSpreadFactor;
        var g = gun;
        var origin = g is not null ? g.transform.position : (_sight?.eyePosition ?? transform.position + new Vector3(0, 1.5f, 0));
        var aimAt = onlyHead ? target.headPoint : target.chestPoint;
        if (g is not null)
        {
            g.FireFrom(origin, aimAt - origin, g.shot with { damage = damagePerShot, inaccuracy = spread, projectiles = 1 });
            Effects.Spawn(EffectKind.MuzzleFlash, origin, Vector3.Normalize(aimAt - origin));
        }
        shotsFired++;
        _motor?.animator?.SetTrigger(Motor.Params.Fire);
        PlayShot(0.75f);
        if (--_shotsLeftInBurst > 0)
        {
            _nextShot = Time.time + shotInterval;
        }
        else
        {
            _shotsLeftInBurst = burstSize;
            _nextShot = Time.time + burstPause * GameRandom.Range(0.75f, 1.25f);
        }
    }

    private AudioClip? _shotClip;

    private void PlayShot(float volume)
    {
        var a = shotAudio;
        if (!a.IsAlive()) return;
        _shotClip ??= SoundBank.TryGet(shotSound, out var c) ? c : null;
        if (_shotClip is null) return;
        a.pitch = 0.94f + GameRandom.value * 0.1f;
        a.PlayOneShot(_shotClip, volume);
    }

    private void TurnTowards(Vector3 point, float dt)
    {
        var d = point - transform.position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-4f) return;
        var want = Rotation.LookRotation(Vector3.Normalize(d));
        transform.rotation = Rotation.RotateTowards(transform.rotation, want, turnSpeed * dt);
    }
}
