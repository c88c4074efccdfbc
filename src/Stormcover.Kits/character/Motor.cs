using System.Collections;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// The body of a character: alive or dead, armed or not, crouched, throwing. Dying makes the
/// kill or death report to the game first, then marks the character dead and tells the kit's own
/// death listeners. The motor also poses the character through its animator.
/// </summary>
public class Motor : Component
{
    /// <summary>Animator parameters the motor writes; the poser reads them.</summary>
    public static class Params
    {
        public const string MovementZ = "MovementZ";
        public const string MovementSpeed = CharacterParams.MovementSpeed;
        /// <summary>Bool for the poser, plus the float "CrouchAmount" for the blend.</summary>
        public const string Crouch = CharacterParams.Crouch;
        public const string CrouchAmount = "CrouchAmount";
        public const string Aim = CharacterParams.Aim;
        public const string Armed = "Armed";
        public const string Dead = CharacterParams.Dead;
        /// <summary>Triggers.</summary>
        public const string Fire = CharacterParams.Fire;
        public const string Hit = CharacterParams.Hit;
        /// <summary>States played on layer 0.</summary>
        public const string StateThrow = "Throw";
        public const string StateDie = "Die";
        public const string StateGetUp = "GetUp";
    }

    public bool isPlayer;

    /// <summary>Third-person weapon models held in the hand; slot n shows entry n-1.</summary>
    public List<GameObject> weapons = new();

    /// <summary>Seconds from the start of a grenade throw to the grenade leaving the hand.</summary>
    public float throwReleaseDelay = 0.35f;

    /// <summary>Seconds a throw keeps the hands busy.</summary>
    public float throwDuration = 0.9f;

    /// <summary>Crouch blend speed, full crouches per second.</summary>
    public float crouchSpeed = 4f;

    /// <summary>What launches the grenade when a throw releases it (the player's thrower); set by the builders.</summary>
    public IGrenadeLauncher? grenadeLauncher;

    /// <summary>The player's eye (the main camera): lowered by the crouch, dropped by death.</summary>
    public Transform? eyePivot;
    public float standingEyeHeight = 1.62f;
    public float crouchEyeHeight = 0.92f;

    /// <summary>The body volume; it shrinks with the crouch so cover hides the character.</summary>
    public CapsuleCollider? bodyCollider;
    public float standingHeight = 1.8f;
    public float crouchHeight = 1.05f;

    /// <summary>Dead bodies become loose: explosions throw them.</summary>
    public float corpseMass = 1.5f;

    private bool _equipped;
    private bool _dead;
    private bool _dying;
    private bool _throwing;
    private bool _resurrecting;
    private int _weaponSlot;
    private float _crouch;
    private Animator? _animator;
    private CharacterController? _controller;

    public bool isEquipped
    {
        get => _equipped;
        set
        {
            _equipped = value;
            ShowWeapon();
        }
    }

    public bool isDead => _dead;

    public bool isThrowing => _throwing;

    /// <summary>Between the resurrect input and the resurrection itself.</summary>
    public bool isResurrecting => _resurrecting;

    /// <summary>0 standing .. 1 fully crouched.</summary>
    public float crouchAmount => _crouch;

    public int weaponSlot => _weaponSlot;

    public Animator? animator => _animator.IsAlive() ? _animator : _animator = GetComponent<Animator>();

    /// <summary>The kit's own death listeners; a copy made with Instantiate starts with none.</summary>
    public event Action<Motor>? Died;

    public event Action<Motor>? Resurrected;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
        ShowWeapon();
        KitPhysics.Prepare();
    }

    protected override void Start() => PrepareCorpse();

    private bool _corpsePrepared;

    /// <summary>
    /// Makes an enemy's switched-off corpse and its body ahead of the death (once; the motor's
    /// Start does it otherwise). A builder calls it when it makes the enemy, so a wave that
    /// arrives mid-fight has them already.
    /// </summary>
    public void PrepareCorpse()
    {
        if (isPlayer || _corpsePrepared) return;
        _corpsePrepared = true;
        Corpse.Prepare(this);
    }

    protected override void Update()
    {
        var anim = animator;
        float dt = Time.deltaTime;
        if (_dead)
        {
            _deathTime += dt;
            PoseEye();
            return;
        }
        _deathTime = 0f;
        _controller ??= GetComponent<CharacterController>();
        bool wantCrouch = _controller is not null && _controller.crouchRequest;
        _crouch = Mathf.MoveTowards(_crouch, wantCrouch ? 1f : 0f, crouchSpeed * dt);
        if (anim is not null)
        {
            anim.SetFloat(Params.CrouchAmount, _crouch);
            anim.SetBool(Params.Crouch, _crouch > 0.5f);
        }
        PoseEye();
        var body = bodyCollider;
        if (body.IsAlive())
        {
            float h = Mathf.Lerp(standingHeight, crouchHeight, _crouch);
            if (MathF.Abs(body.height - h) > 1e-3f)
            {
                body.height = h;
                body.center = new Vector3(0, h * 0.5f, 0);
            }
        }
    }

    private float _deathTime;
    private float _shake;

    /// <summary>Scales every shake of the view (a player who asks for less motion gets a fraction).</summary>
    public float shakeScale = 1f;

    /// <summary>Shakes the player's view (a blast nearby, a hit); fades by itself.</summary>
    public void Shake(float amount) => _shake = MathF.Min(0.25f, MathF.Max(_shake, amount * shakeScale));

    private void PoseEye()
    {
        var eye = eyePivot;
        if (!eye.IsAlive()) return;
        var p = eye.localPosition;
        if (_dead)
        {
            // The view sinks to the ground and rolls over: the player's own fall.
            float t = Mathf.Clamp01(_deathTime / 0.8f);
            float k = t * t;
            eye.localPosition = new Vector3(p.X, Mathf.Lerp(standingEyeHeight * (1f - 0.45f * _crouch), 0.3f, k), p.Z);
            eye.localRotation = Rotation.Euler(Mathf.Lerp(0f, 25f, k), 0, Mathf.Lerp(0f, 70f, k));
            return;
        }
        float y = Mathf.Lerp(standingEyeHeight, crouchEyeHeight, Mathf.SmoothStep(_crouch));
        if (_shake > 0f)
        {
            _shake = MathF.Max(0f, _shake - Time.deltaTime * 0.5f);
            eye.localPosition = new Vector3(GameRandom.Range(-1f, 1f) * _shake * 0.3f, y + GameRandom.Range(-1f, 1f) * _shake * 0.3f, 0f);
            return;
        }
        if (MathF.Abs(p.Y - y) > 1e-4f || p.X != 0f || p.Z != 0f) eye.localPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>Chooses a weapon slot: 0 unarmed, n the n-th entry of the weapon list.</summary>
    public void SetWeaponSlot(int slot)
    {
        _weaponSlot = Math.Max(0, slot);
        ShowWeapon();
    }

    private void ShowWeapon()
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].IsAlive()) weapons[i].SetActive(_equipped && i == _weaponSlot - 1);
        animator?.SetBool(Params.Armed, _equipped && !_dead);
    }

    /// <summary>
    /// Kills the character: the report to the game first (enemy kill or player death), then the
    /// character is marked dead and the death listeners hear of it. A dead character reports nothing.
    /// </summary>
    public void Die()
    {
        if (_dead || _dying) return;
        _dying = true;
        try
        {
            var reports = CharacterKit.Reports;
            if (isPlayer) reports?.OnPlayerKilled(this);
            else reports?.OnEnemyKilled(this);
        }
        finally
        {
            _dying = false;
        }
        _dead = true;
        _resurrecting = false;
        StopAllCoroutines();
        if (_throwing)
        {
            _throwing = false;
            grenadeLauncher?.EndThrow(this);
        }
        var anim = animator;
        if (anim is not null)
        {
            anim.SetBool(Params.Dead, true);
            anim.SetBool(Params.Aim, false);
            anim.SetBool(Params.Armed, false);
            anim.Play(Params.StateDie);
        }
        OnDied();
        Died?.Invoke(this);
    }

    /// <summary>Enemies drop a loose body that explosions throw; the player's view falls instead.</summary>
    protected virtual void OnDied()
    {
        if (isPlayer) return;
        Corpse.Make(this);
    }

    /// <summary>Starts getting up; the character is still dead until <see cref="Resurrect"/>.</summary>
    public void InputResurrect()
    {
        if (!_dead) return;
        _resurrecting = true;
        animator?.Play(Params.StateGetUp);
    }

    /// <summary>Makes the character alive again (health is the caller's to restore).</summary>
    public void Resurrect()
    {
        if (!_dead) return;
        _dead = false;
        _resurrecting = false;
        _crouch = 0f;
        var anim = animator;
        anim?.SetBool(Params.Dead, false);
        var eye = eyePivot;
        if (eye.IsAlive()) eye.localRotation = Quaternion.Identity;
        ShowWeapon();
        OnResurrected();
        Resurrected?.Invoke(this);
    }

    protected virtual void OnResurrected()
    {
        if (!isPlayer) Corpse.Revive(this);
    }

    /// <summary>
    /// Starts a grenade throw unless one is under way: tells the grenade stock once, then throws.
    /// </summary>
    public bool ThrowGrenade()
    {
        if (_throwing || _dead || !gameObject.activeInHierarchy) return false;
        _throwing = true;
        CharacterKit.GrenadesFor(this)?.UpdateGrenadeCount();
        animator?.Play(Params.StateThrow);
        StartCoroutine(ThrowRoutine());
        return true;
    }

    private IEnumerator ThrowRoutine()
    {
        grenadeLauncher?.BeginThrow(this);
        yield return new WaitForSeconds(throwReleaseDelay);
        grenadeLauncher?.Release(this);
        float rest = throwDuration - throwReleaseDelay;
        if (rest > 0f) yield return new WaitForSeconds(rest);
        _throwing = false;
        grenadeLauncher?.EndThrow(this);
    }

    protected override void OnDisable()
    {
        // A throw cut short by deactivation must not leave the hands busy for ever.
        if (_throwing && !gameObject.activeInHierarchy) _throwing = false;
    }
}

/// <summary>Puts a thrown grenade into the world; the player's first-person thrower is one.</summary>
public interface IGrenadeLauncher
{
    void BeginThrow(Motor thrower);
    void Release(Motor thrower);
    void EndThrow(Motor thrower);
}
