using System.Collections;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// A first-person gun model: fires "Fire1" through the ray firer on the eye camera, uses the
/// selector's ammunition, reloads with "Reload" (or by itself when empty), kicks the view, spreads
/// more from the hip than aimed, and poses itself at rest, aimed, running and tucked away.
/// Answers "doRetract" and "doNormal" from the selector.
/// </summary>
public class FpsGun : Component
{
    public int weaponIndex;

    /// <summary>The object carrying the ray firer (the eye camera).</summary>
    public Transform? rayfirer;

    /// <summary>The player: selector, controllers, input and motor.</summary>
    public Transform? player;

    /// <summary>The muzzle: flashes and tracers start here.</summary>
    public Transform? muzzle;

    public Vector3 normalposition = new(0.16f, -0.17f, -0.38f);
    public Vector3 aimposition = new(0f, -0.105f, -0.3f);
    public Vector3 runposition = new(0.1f, -0.24f, -0.32f);
    public Vector3 retractPos = new(0.16f, -0.55f, -0.3f);

    /// <summary>Pose speed: local units per second.</summary>
    public float poseSpeed = 1.6f;

    /// <summary>Extra spread (tangent) added per shot and lost per second.</summary>
    public float bloomPerShot = 0.012f;
    public float bloomRecovery = 0.08f;

    public bool retract;

    /// <summary>Plays the shots and the reload.</summary>
    public AudioSource? audioSource;

    /// <summary>The muzzle flash on the model, shown for a moment after each shot.</summary>
    public GameObject? flash;

    public float flashSeconds = 0.05f;

    /// <summary>The camera that draws the weapon (overlay); the main camera is the eye.</summary>
    public Camera? weaponcamera;

    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;

    /// <summary>Weapon camera field of view while aiming (the gun comes closer).</summary>
    public float weaponAimFOV = 26f;

    /// <summary>How quickly the view zooms in and out.</summary>
    public float zoomSpeed = 12f;

    /// <summary>Least degrees per second the view settles back after a kick.</summary>
    public float recoilRecovery = 14f;

    /// <summary>Share of the kick still to settle that goes back each second, so big kicks settle as fast as small ones.</summary>
    public float recoilSettleRate = 20f;

    /// <summary>Seconds after a shot before the view starts to settle: the kick shows, then goes.</summary>
    public float recoilSettleDelay = 0.02f;

    private float _recoverPitch;
    private float _pitchAfterKick = float.NaN;
    private float _lastShotTime = -100f;

    /// <summary>Degrees of kick the view has still to settle back.</summary>
    public float recoilToSettle => _recoverPitch;
    private GunProfile? _spec;
    private RayFirer? _firer;
    private WeaponSelector? _selector;
    private CharacterController? _controller;
    private PlayerInput? _input;
    private Motor? _motor;
    private FpsPlayerController? _body;
    private float _nextShot;
    private float _bloom;
    private float _kickBack;
    private float _kickPitch;
    private bool _reloading;
    private float _reloadEnd;
    private float _readyAt;

    public GunProfile profile => _spec ??= GunCatalog.Get(weaponIndex);

    public bool reloading => _reloading;

    /// <summary>0..1 through the current reload.</summary>
    public float reloadProgress => _reloading ? Mathf.Clamp01(1f - (_reloadEnd - Time.time) / profile.reloadTime) : 0f;

    /// <summary>Spread a shot fired now would have.</summary>
    public float currentSpread
    {
        get
        {
            bool aimed = _controller is not null && (_controller.zoomRequest || _controller.scopeRequest);
            float s = (aimed ? profile.aimSpread : profile.hipSpread) + _bloom * (aimed ? 0.5f : 1f);
            if (_body is not null && _body.running) s *= 2f;
            return s;
        }
    }

    /// <summary>Shots fired since the gun was made.</summary>
    public int shotsFired { get; private set; }

    protected override void Awake()
    {
        // The effects' particle pool is large; made with the scene, the first shot does not pay for it.
        _ = Effects.System;
        _spec = GunCatalog.Get(weaponIndex);
        _firer = rayfirer.IsAlive() ? rayfirer.GetComponent<RayFirer>() : null;
        if (player.IsAlive())
        {
            _selector = player.GetComponent<WeaponSelector>();
            _controller = player.GetComponent<CharacterController>();
            _input = player.GetComponent<PlayerInput>();
            _motor = player.GetComponent<Motor>();
            _body = player.GetComponent<FpsPlayerController>();
        }
    }

    protected override void Start() => doNormal();

    public void doRetract()
    {
        retract = true;
        CancelReload();
    }

    public void doNormal()
    {
        retract = false;
        _readyAt = Time.time + 0.25f;
        _bloom = 0f;
        _pose = retractPos;
        _posed = true;
        transform.localPosition = retractPos;
        if (_selector is not null && _selector.currentAmmo <= 0 && !_reloading) Reload();
    }

    private bool HasControl
        => !retract
           && (_input is null || _input.isActiveAndEnabled)
           && _motor is not { isDead: true }
           && _motor is not { isThrowing: true }
           && _selector is not { isSwitching: true };

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _bloom = MathF.Max(0f, _bloom - bloomRecovery * dt);
        SettleRecoil(dt);
        if (flash.IsAlive() && flash.activeSelf && Time.time >= _flashUntil) flash.SetActive(false);
        if (_reloading && Time.time >= _reloadEnd) FinishReload();

        if (HasControl && Time.time >= _readyAt && !_reloading)
        {
            bool trigger = profile.automatic ? Input.GetButton(InputNames.Fire1) : Input.GetButtonDown(InputNames.Fire1);
            if (trigger && Time.time >= _nextShot) TryFire();
        }
        Pose(dt);
        Zoom(dt);
        var ch = _selector?.crosshair;
        if (ch.IsAlive() && _selector!.drawn == gameObject)
        {
            ch.spreadDegrees = MathF.Atan(currentSpread) * Rotation.Rad2Deg;
            ch.scoped = scopedIn;
        }
    }

    /// <summary>
    /// Brings the view back down by the kick still owed. If the player pulled the view down
    /// meanwhile, that pull already paid part of it, so the settle never drags the aim below
    /// where it was before the shot.
    /// </summary>
    private void SettleRecoil(float dt)
    {
        if (_recoverPitch <= 0f) return;
        float now = Recoil.Pitch(_input);
        if (!float.IsNaN(_pitchAfterKick) && !float.IsNaN(now) && now < _pitchAfterKick)
            _recoverPitch = MathF.Max(0f, _recoverPitch - (_pitchAfterKick - now));
        if (Time.time - _lastShotTime >= recoilSettleDelay && _recoverPitch > 0f)
        {
            float back = MathF.Min(_recoverPitch, MathF.Max(recoilRecovery, _recoverPitch * recoilSettleRate) * dt);
            _recoverPitch -= back;
            Recoil.Kick(_input, -back);
        }
        _pitchAfterKick = Recoil.Pitch(_input);
    }

    /// <summary>True once the scope is up far enough that the model is put out of view.</summary>
    public bool scopedIn { get; private set; }

    private List<MeshRenderer>? _renderers;

    private void Zoom(float dt)
    {
        bool aimed = !retract && _controller is not null && (_controller.zoomRequest || _controller.scopeRequest) && _motor is not { isDead: true };
        bool scope = aimed && profile.scoped && _controller!.scopeRequest;
        var main = Camera.main;
        float k = Mathf.Clamp01(zoomSpeed * dt);
        if (main is not null)
        {
            float want = aimed ? profile.zoomFov : normalFOV;
            main.fieldOfView = Mathf.Lerp(main.fieldOfView, want, k);
            scopedIn = scope && main.fieldOfView < normalFOV - (normalFOV - profile.zoomFov) * 0.6f;
        }
        else
        {
            scopedIn = scope;
        }
        if (weaponcamera.IsAlive())
            weaponcamera.fieldOfView = Mathf.Lerp(weaponcamera.fieldOfView, aimed && !scope ? weaponAimFOV : weaponnormalFOV, k);
        _renderers ??= GetComponentsInChildren<MeshRenderer>(true);
        bool show = !scopedIn;
        foreach (var r in _renderers)
            if (r.IsAlive() && r.visible != show) r.visible = show;
    }

    protected override void OnDisable()
    {
        scopedIn = false;
        if (_renderers is null) return;
        foreach (var r in _renderers)
            if (r.IsAlive()) r.visible = true;
    }

    /// <summary>Fires one shot if a round is in the gun; an empty gun starts its reload.</summary>
    public bool TryFire()
    {
        if (_selector is not null && _selector.currentAmmo <= 0)
        {
            Reload();
            return false;
        }
        // Keep the rhythm of a held trigger exact, whatever the frame rate.
        float now = Time.time;
        _nextShot = _nextShot > now - profile.fireInterval ? _nextShot + profile.fireInterval : now + profile.fireInterval;
        if (_selector is not null) _selector.currentAmmo--;
        var f = _firer;
        if (f is not null)
        {
            int before = f.characterHits;
            f.Fire(profile.ShotWith(currentSpread));
            if (f.characterHits > before)
            {
                (_selector?.crosshair ?? Crosshair.main)?.ShowHit(f.lastResult.headHit);
                _hitClip ??= SoundBank.TryGet("bullet_impact", out var hc) ? hc : null;
                if (audioSource.IsAlive() && _hitClip is not null) audioSource.PlayOneShot(_hitClip, f.lastResult.headHit ? 0.7f : 0.4f);
            }
        }
        shotsFired++;
        _bloom = MathF.Min(_bloom + bloomPerShot * (1.2f - profile.accuracy), 0.08f);
        _kickBack = 0.05f + 0.05f * profile.damage;
        _kickPitch = MathF.Min(_kickPitch + profile.recoil, 12f);
        // All of the kick settles back between shots; what the clamp at the top of the look ate is not owed.
        _recoverPitch += Recoil.Kick(_input, profile.recoil * 0.5f);
        _pitchAfterKick = Recoil.Pitch(_input);
        _lastShotTime = Time.time;
        Feedback();
        if (_selector is not null && _selector.currentAmmo <= 0) Reload();
        return true;
    }

    /// <summary>Whether a reload can start: the magazine is not full and rounds are left to put in.</summary>
    public bool canReload => _selector is not null && _selector.currentAmmo < profile.magazine && _selector.currentReserve > 0;

    public void Reload()
    {
        if (_reloading || !canReload) return;
        _reloading = true;
        _reloadEnd = Time.time + profile.reloadTime;
        if (audioSource.IsAlive() && SoundBank.TryGet("reload", out var clip)) audioSource.PlayOneShot(clip, 0.8f);
    }

    private float _flashUntil;
    private AudioClip? _shot;
    private AudioClip? _hitClip;

    private void Feedback()
    {
        var a = audioSource;
        if (a.IsAlive())
        {
            _shot ??= SoundBank.TryGet(profile.sound, out var c) ? c : null;
            a.pitch = 0.96f + GameRandom.value * 0.08f;
            if (_shot is not null) a.PlayOneShot(_shot, 0.9f);
        }
        if (flash.IsAlive())
        {
            flash.SetActive(true);
            flash.transform.localRotation = Rotation.Euler(0, 0, GameRandom.Range(0f, 360f));
            _flashUntil = Time.time + flashSeconds;
        }
    }

    private void FinishReload()
    {
        _reloading = false;
        if (_selector is null) return;
        // Rounds left in the old magazine are kept: only the missing ones come from the reserve.
        int taken = Math.Min(profile.magazine - _selector.currentAmmo, _selector.currentReserve);
        if (taken <= 0) return;
        _selector.currentAmmo += taken;
        _selector.currentReserve -= taken;
    }

    private void CancelReload() => _reloading = false;

    private void Pose(float dt)
    {
        bool aimed = _controller is not null && (_controller.zoomRequest || _controller.scopeRequest);
        bool running = _body is not null && _body.running;
        bool tucked = retract || _motor is { isThrowing: true } || _motor is { isDead: true };
        Vector3 target = tucked ? retractPos
            : _reloading ? normalposition + new Vector3(0, -0.08f, 0.04f)
            : running ? runposition
            : aimed ? aimposition
            : normalposition;
        float step = poseSpeed * dt * (tucked ? 2f : 1f);
        if (!_posed) { _pose = transform.localPosition; _posed = true; }
        var p = Mathf.MoveTowards(_pose, target, step);
        _kickBack = MathF.Max(0f, _kickBack - dt * 0.6f);
        _kickPitch = MathF.Max(0f, _kickPitch - dt * 30f);
        float bob = running ? MathF.Sin((_body?.bobPhase ?? 0f) * 2f) * 0.012f : 0f;
        float runTilt = running ? 20f : 0f;
        float reloadTilt = _reloading ? 25f * MathF.Sin(reloadProgress * MathF.PI) : 0f;
        // Aimed, the model kicks back more than up: a climbing muzzle would cover the target.
        float kickTilt = aimed ? MathF.Min(_kickPitch * 0.3f, 1f) : _kickPitch * 2f;
        transform.localRotation = Rotation.Euler(kickTilt - runTilt - reloadTilt, running ? 25f : 0f, reloadTilt * 0.6f);
        // The bob and kick are added on top of the pose, so they never feed back into the move.
        _pose = p;
        // The gun lags a little behind the look, so turning has weight.
        float mx = HasControl ? Input.GetAxis(InputNames.MouseX) : 0f, my = HasControl ? Input.GetAxis(InputNames.MouseY) : 0f;
        float k = Mathf.Clamp01(dt * 8f);
        _sway = Vector2.Lerp(_sway, new Vector2(Mathf.Clamp(-mx * 0.004f, -0.03f, 0.03f), Mathf.Clamp(-my * 0.004f, -0.03f, 0.03f)), k);
        transform.localPosition = p + new Vector3(_sway.X, bob + _sway.Y, _kickBack);
    }

    private Vector2 _sway;

    private Vector3 _pose;
    private bool _posed;
}

/// <summary>The view kick of a shot.</summary>
internal static class Recoil
{
    /// <summary>The view's pitch now in degrees (up positive); NaN with no look pivot.</summary>
    public static float Pitch(PlayerInput? input)
    {
        var pivot = input?.lookPivot;
        return pivot.IsAlive() ? Rotation.WrapSigned(pivot.localEulerAngles.X) : float.NaN;
    }

    /// <summary>Pitches the view by <paramref name="degrees"/> (up when positive); returns how far it moved.</summary>
    public static float Kick(PlayerInput? input, float degrees)
    {
        var pivot = input?.lookPivot;
        if (!pivot.IsAlive()) return 0f;
        float was = Rotation.WrapSigned(pivot.localEulerAngles.X);
        float pitch = Mathf.Clamp(was + degrees, input!.minPitch, input.maxPitch);
        pivot.localRotation = Rotation.Euler(pitch, 0, 0);
        return pitch - was;
    }
}

