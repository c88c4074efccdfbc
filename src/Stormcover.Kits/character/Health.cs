using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Hit points of a character. Weapon rays hit it directly (<see cref="TakeDamage"/>, with whether
/// the ray struck a head <see cref="HitZone"/>); explosions reach it through the "Damage" message.
/// A kill whose last hit struck the head is reported as a headshot kill before the motor dies.
/// </summary>
public class Health : Component
{
    public const string DamageState = "damage";

    /// <summary>The message explosions and the game's weapons send to whatever they strike.</summary>
    public const string DamageMessage = nameof(Damage);

    // A gun deals one of a few amounts, so each is boxed once rather than on every shot at a prop.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, object> BoxedAmounts = new();
    private const int MostBoxedAmounts = 256;

    /// <summary>The damage message's argument for <paramref name="amount"/>, the same box for the same amount.</summary>
    public static object DamageArgument(float amount)
    {
        if (BoxedAmounts.TryGetValue(amount, out var box)) return box;
        box = amount;
        if (BoxedAmounts.Count < MostBoxedAmounts) BoxedAmounts.TryAdd(amount, box);
        return box;
    }

    public float health = 100f;
    public float maxHealth = 100f;
    public bool isPlayer;
    public bool acceptsDamage = true;

    /// <summary>Seconds a hit reaction keeps the character flinching.</summary>
    public float hitReactionTime = 0.35f;

    private Animator? _damageAnimator;
    private Motor? _motor;
    private float _lastHitTime = -100f;

    /// <summary>Whether the most recent hit that took health struck the head.</summary>
    public bool lastHitWasHead { get; private set; }

    /// <summary>Where the most recent hit that took health came from (the shooter's eye, the blast), when known.</summary>
    public System.Numerics.Vector3? lastHitFrom { get; private set; }

    /// <summary>Game time of the most recent hit that took health.</summary>
    public float lastHitTime => _lastHitTime;

    /// <summary>True while the character flinches from its last hit.</summary>
    public bool isReacting => Time.time - _lastHitTime < hitReactionTime;

    public bool isAlive => health > 0f;

    /// <summary>Health taken: (victim, amount, head hit). Hit reactions and the fighter brain listen.</summary>
    public event Action<Health, float, bool>? Damaged;

    public Motor? motor => _motor.IsAlive() ? _motor : _motor = GetComponent<Motor>();

    public Animator? damageAnimator => _damageAnimator;

    protected override void Awake() => _motor = GetComponent<Motor>();

    protected override void Start() => _damageAnimator = CharacterKit.Reports?.FindDamageAnimator();

    /// <summary>The "Damage" message, passed up from the struck collider; never a head hit. A blast this frame is where it came from.</summary>
    public void Damage(float amount) => TakeDamage(amount, headHit: false, Blasts.NearestThisFrame(transform.position));

    /// <summary>One hit from somewhere not known.</summary>
    public void TakeDamage(float amount, bool headHit) => TakeDamage(amount, headHit, null);

    /// <summary>One hit: takes the health, tells the listeners, and kills at zero.</summary>
    public void TakeDamage(float amount, bool headHit, System.Numerics.Vector3? from)
    {
        if (health <= 0f || !acceptsDamage) return;
        var m = motor;
        if (m is not null && m.isDead) return;
        health -= amount;
        lastHitWasHead = headHit;
        lastHitFrom = from;
        _lastHitTime = Time.time;
        if (isPlayer)
        {
            if (!_damageAnimator.IsAlive()) _damageAnimator = null;
            _damageAnimator?.Play(DamageState, 0);
            m?.Shake(0.04f + MathF.Min(amount, 40f) * 0.002f);
        }
        Damaged?.Invoke(this, amount, headHit);
        if (health <= 0f && m is not null)
        {
            if (headHit) CharacterKit.Reports?.OnHeadshotKill(this);
            m.Die();
        }
        else if (m is not null)
        {
            m.animator?.SetTrigger(Motor.Params.Hit);
        }
    }
}
