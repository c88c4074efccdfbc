using Stormcover.Game.scene;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Autoplay;

/// <summary>
/// Plays a level through the inputs a player has: looks with "Mouse X" and "Mouse Y", aims,
/// fires, reloads, crouches when hurt, lobs grenades at groups and knifes enemies in reach.
/// <see cref="BeforeFrame"/> is called before each engine step; it reads the scene and writes the
/// engine's input, nothing else.
/// </summary>
public sealed class AutoplayBot
{
    private const float TurnRate = 420f;        // degrees per second at most
    private const float TurnShare = 0.3f;        // share of the aim error taken per 60 Hz frame
    private const float LookInterval = 0.1f;     // seconds between visibility checks
    private const float KnifeReach = 2.1f;
    private const float GroupRadius = 6f;

    private readonly GameEngine _engine;
    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private int _sceneLoad = -1;

    // The player, found once per scene.
    private GameObject? _player;
    private PlayerInput? _input;
    private CharacterController? _controller;
    private Motor? _motor;
    private Health? _health;
    private WeaponSelector? _selector;
    private Transform? _eye;

    private Motor? _target;
    private Vector3 _aimPoint;
    private bool _targetVisible;
    private float _nextLook;
    private float _lastHealth = -1f;
    private float _hurtAt = -100f;
    private float _crouchUntil = -1f;
    private float _nextGrenade;
    private int _grenadePhase;
    private float _introStart = -1f;
    private int _firePhase;
    private float _lastKillAt;
    private int _kills;

    public AutoplayBot(GameEngine engine) => _engine = engine;

    /// <summary>Throws a grenade only when this many enemies stand close together.</summary>
    public int grenadeGroup { get; set; } = 2;

    /// <summary>Called before each frame of the engine.</summary>
    public void BeforeFrame()
    {
        var input = _engine.Input;
        NoticeSceneLoad();
        ReleaseAll(input);
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        float now = Time.timeSinceLevelLoad;

        if (WatchIntro(gm, input, now)) return;
        if (FightingLevel(gm) is not { } level) return;

        Track(now);
        if (now >= _nextLook)
        {
            _nextLook = now + LookInterval;
            Choose(level);
        }
        if (_target is null || _target.isDead) { _target = null; return; }

        // One job a frame, in this order: a throw under way, cover, the knife, a grenade, the gun.
        if (_grenadePhase > 0) { GrenadeStep(input, now); return; }
        if (CrouchWhenHurt(input, now)) return;
        if (UseKnife(input)) return;
        if (TryGrenade(level, now)) return;
        Shoot(input, level);
    }

    /// <summary>A new scene holds a new player and new enemies: drop everything known of the old one.</summary>
    private void NoticeSceneLoad()
    {
        if (_engine.Scenes.LoadCount == _sceneLoad) return;
        _sceneLoad = _engine.Scenes.LoadCount;
        Forget();
    }

    /// <summary>The intro: watch a moment of it, then skip as a player would, with Enter.</summary>
    private bool WatchIntro(GameManager gm, InputModel input, float now)
    {
        var cutscene = CutsceneManager.instance;
        if (!cutscene.IsAlive() || !cutscene.gameObject.activeInHierarchy || gm.currentLevel is not null) return false;
        if (_introStart < 0f) _introStart = now;
        if (now - _introStart > 2f) input.SetButton(InputNames.Submit, true);
        return true;
    }

    /// <summary>The level under way, or null while there is nobody to play: no player, a dead one, or the pause menu.</summary>
    private Level? FightingLevel(GameManager gm)
    {
        if (gm.currentLevel is not { } level || !gm.player.IsAlive() || !gm.player.activeInHierarchy) return null;
        if (!Find(gm.player)) return null;
        if (_motor!.isDead || !_input!.isActiveAndEnabled) return null;
        if (gm.pause.IsAlive() && gm.pause.activeSelf) return null;
        return level;
    }

    /// <summary>Ducks for a moment after a hard hit, then stands again; true while that takes the frame.</summary>
    private bool CrouchWhenHurt(InputModel input, float now)
    {
        bool hurt = _health!.health < _health.maxHealth * 0.45f && now - _hurtAt < 0.6f;
        if (hurt && _crouchUntil < 0f && !_controller!.crouchRequest)
        {
            input.SetButton(InputNames.Crouch, true);
            _crouchUntil = now + 1.4f;
            return true;
        }
        if (_crouchUntil < 0f) return false;
        if (now < _crouchUntil) return true;
        _crouchUntil = -1f;
        if (_controller!.crouchRequest) input.SetButton(InputNames.Crouch, true);
        return true;
    }

    /// <summary>Draws the knife when the target is in reach (and puts it away when not), and stabs with it.</summary>
    private bool UseKnife(InputModel input)
    {
        float distance = Vector3.Distance(_target!.transform.position, _player!.transform.position);
        bool knife = _selector!.knifeDrawn;
        if ((distance < KnifeReach) != knife && !_selector.isSwitching)
        {
            input.SetButton(InputNames.Knife, true);
            return true;
        }
        if (!knife) return false;
        Look(input, _target.transform.position + new Vector3(0, 1.1f, 0), zoomed: false);
        input.SetButton(InputNames.Fire1, true);
        return true;
    }

    private void Shoot(InputModel input, Level level)
    {
        var gun = _selector!.currentGun;
        if (gun is null) return;
        if (!_targetVisible)
        {
            // Keep the sights on where the enemy will show; top up the magazine meanwhile.
            Look(input, _aimPoint, zoomed: false);
            if (!gun.reloading && _selector.currentAmmo < gun.profile.magazine * 0.5f) input.SetButton(InputNames.Reload, true);
            return;
        }
        input.SetButton(InputNames.Aim, true);
        float error = Look(input, _aimPoint, zoomed: true);
        float dist = Vector3.Distance(_eye!.position, _aimPoint);
        if (error > FireTolerance(level, dist) || gun.reloading || dist > gun.profile.maxRange) { _firePhase = 0; return; }
        if (gun.profile.automatic) input.SetButton(InputNames.Fire1, true);
        else input.SetButton(InputNames.Fire1, (_firePhase++ & 1) == 0);
    }

    /// <summary>How far off the aim point (degrees) a shot may still go: the target's size seen from here, with a floor.</summary>
    private static float FireTolerance(Level level, float distance)
    {
        float size = level.levelType == LevelType.headshots ? 0.11f : 0.2f;
        return MathF.Max(0.25f, MathF.Atan2(size, distance) * Rotation.Rad2Deg * 0.8f);
    }

    private void Forget()
    {
        _player = null;
        _target = null;
        _lastHealth = -1f;
        _crouchUntil = -1f;
        _grenadePhase = 0;
        _introStart = -1f;
        _nextLook = 0f;
        _nextGrenade = 0f;
        _kills = 0;
        _lastKillAt = 0f;
    }

    private static void ReleaseAll(InputModel input)
    {
        input.SetAxis(InputNames.MouseX, 0f);
        input.SetAxis(InputNames.MouseY, 0f);
        foreach (var b in Buttons) input.SetButton(b, false);
    }

    private static readonly string[] Buttons =
    [
        InputNames.Fire1, InputNames.Aim, InputNames.Reload, InputNames.Crouch, InputNames.ThrowGrenade, InputNames.Knife, InputNames.Submit,
    ];

    private bool Find(GameObject player)
    {
        if (ReferenceEquals(_player, player) && _input is not null) return true;
        _player = player;
        _input = player.GetComponent<PlayerInput>();
        _controller = player.GetComponent<CharacterController>();
        _motor = player.GetComponent<Motor>();
        _health = player.GetComponent<Health>();
        _selector = player.GetComponent<WeaponSelector>();
        _eye = _input?.lookPivot;
        return _input is not null && _controller is not null && _motor is not null && _health is not null && _selector is not null && _eye is not null;
    }

    private void Track(float now)
    {
        float h = _health!.health;
        if (_lastHealth >= 0f && h < _lastHealth) _hurtAt = now;
        _lastHealth = h;
    }

    /// <summary>Picks the enemy to fight: a visible one near the sights first, else the nearest of the wave.</summary>
    private void Choose(Level level)
    {
        var eye = _eye!.position;
        var forward = _eye.forward;
        bool heads = level.levelType == LevelType.headshots;
        float range = (_selector!.currentGun?.profile.maxRange ?? 60f) * 0.97f;
        Motor? best = null;
        Vector3 bestPoint = default;
        bool bestVisible = false;
        float bestScore = float.MaxValue;
        int alive = 0;
        foreach (var e in level.enemies)
        {
            if (!e.IsAlive() || !e.activeInHierarchy) continue;
            var m = e.GetComponent<Motor>();
            if (m is null || m.isDead) continue;
            alive++;
            var head = e.GetComponentInChildren<HitZone>()?.transform.position ?? e.transform.position + new Vector3(0, 1.6f, 0);
            var body = e.GetComponent<CapsuleCollider>()?.bounds.center ?? e.transform.position + new Vector3(0, 1f, 0);
            Vector3? point = null;
            if (heads && Visible(eye, head, e)) point = head;
            else if (!heads && Visible(eye, body, e)) point = body;
            else if (Visible(eye, heads ? body : head, e)) point = heads ? body : head;
            var at = point ?? (heads ? head : body);
            var to = at - eye;
            float dist = to.Length();
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), forward), -1f, 1f)) * Rotation.Rad2Deg;
            // Prefer what can be hit now and what shoots back, then what is close to the sights, then what is near.
            float score = (point is null ? 1000f : 0f) + angle * 2f + dist * 0.3f;
            if (dist > range) score += 500f;
            if (e.GetComponent<AISight>() is { canSeeTarget: true }) score -= 40f;
            if (ReferenceEquals(m, _target)) score -= 8f;
            if (ReferenceEquals(m, _shunned) && Time.timeSinceLevelLoad < _shunUntil) score += 300f;
            if (score < bestScore)
            {
                bestScore = score;
                best = m;
                bestPoint = at;
                bestVisible = point is not null;
            }
        }
        int killed = level.enemies.Length - alive;
        if (killed != _kills) { _kills = killed; _lastKillAt = Time.timeSinceLevelLoad; }
        if (!ReferenceEquals(best, _target))
        {
            _engagedSince = Time.timeSinceLevelLoad;
            _engagedHealth = best?.GetComponent<Health>()?.health ?? 0f;
        }
        else if (best is not null && bestVisible)
        {
            float hp = best.GetComponent<Health>()?.health ?? 0f;
            if (hp < _engagedHealth) { _engagedHealth = hp; _engagedSince = Time.timeSinceLevelLoad; }
            else if (Time.timeSinceLevelLoad - _engagedSince > 5f)
            {
                // Shots that never land: try someone else for a while.
                _shunned = best;
                _shunUntil = Time.timeSinceLevelLoad + 6f;
                _engagedSince = Time.timeSinceLevelLoad;
            }
        }
        _target = best;
        _aimPoint = bestPoint;
        _targetVisible = bestVisible;
    }

    private float _engagedSince;
    private float _engagedHealth;
    private Motor? _shunned;
    private float _shunUntil;

    /// <summary>Whether a shot from the eye to the point would first strike the enemy itself.</summary>
    private bool Visible(Vector3 eye, Vector3 point, GameObject enemy)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 1e-3f) return true;
        int n = Physics.RaycastNonAlloc(eye, d, _hits, len + 0.3f, FireMask);
        float best = float.MaxValue;
        Collider? first = null;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c.transform.IsChildOf(_player!.transform)) continue;
            if (_hits[i].distance < best) { best = _hits[i].distance; first = c; }
        }
        return first is not null && first.transform.IsChildOf(enemy.transform);
    }

    private const int FireMask = ~((1 << KitLayers.FirstPerson) | (1 << KitLayers.Corpse) | (1 << Physics.IgnoreRaycastLayer));

    /// <summary>Turns the view toward a point with the look axes; returns the angle left, in degrees.</summary>
    private float Look(InputModel input, Vector3 point, bool zoomed)
    {
        var eye = _eye!;
        var to = point - eye.position;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(-to.X, -to.Z) * Rotation.Rad2Deg;
        float wantPitch = MathF.Atan2(to.Y, flat) * Rotation.Rad2Deg;
        return LookAngles(input, wantYaw, wantPitch, zoomed);
    }

    private float LookAngles(InputModel input, float wantYaw, float wantPitch, bool zoomed)
    {
        var eye = _eye!;
        float yaw = _player!.transform.eulerAngles.Y;
        float pitch = Rotation.WrapSigned(eye.localEulerAngles.X);
        float dyaw = Rotation.WrapSigned(wantYaw - yaw);
        float dpitch = Math.Clamp(wantPitch, _input!.minPitch, _input.maxPitch) - pitch;
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        float share = 1f - MathF.Pow(1f - TurnShare, dt * 60f);
        float max = TurnRate * dt;
        float sy = Math.Clamp(dyaw * share, -max, max), sp = Math.Clamp(dpitch * share, -max, max);
        // Small errors are taken whole, so the sights settle instead of creeping.
        if (MathF.Abs(dyaw) < 0.6f) sy = dyaw;
        if (MathF.Abs(dpitch) < 0.6f) sp = dpitch;
        // The look speeds of the player's input, slowed as it slows them when zoomed or scoped.
        float factor = 1f;
        if (zoomed || _controller!.zoomRequest || _controller.scopeRequest) factor = _input.zoomedLookFactor;
        if (_controller!.scopeRequest || (zoomed && _selector!.currentHasScope)) factor *= _input.scopedLookFactor;
        input.SetAxis(InputNames.MouseX, -sy / (_input.horizontalRotateSpeed * factor));
        input.SetAxis(InputNames.MouseY, sp / (_input.verticalRotateSpeed * factor));
        return MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
    }

    // Grenades ------------------------------------------------------------------------------

    private Vector3 _grenadeAt;
    private float _grenadePitch;
    private float _grenadeYaw;
    private float _grenadeWait;

    private bool TryGrenade(Level level, float now)
    {
        if (now < _nextGrenade || _motor!.isThrowing || _controller!.grenadeInHand) return false;
        var stock = CharacterKit.Grenades;
        if (stock is null || stock.grenadeCount < 1) return false;
        var eye = _eye!.position;
        bool stuck = now - _lastKillAt > 25f;
        foreach (var e in level.enemies)
        {
            if (!e.IsAlive() || !e.activeInHierarchy || e.GetComponent<Motor>() is not { isDead: false }) continue;
            var c = e.transform.position;
            int near = 0;
            var sum = Vector3.Zero;
            foreach (var o in level.enemies)
            {
                if (!o.IsAlive() || !o.activeInHierarchy || o.GetComponent<Motor>() is not { isDead: false }) continue;
                if (Vector3.Distance(o.transform.position, c) > GroupRadius) continue;
                near++;
                sum += o.transform.position;
            }
            if (near < grenadeGroup && !(stuck && ReferenceEquals(e.GetComponent<Motor>(), _target) && !_targetVisible)) continue;
            var at = sum / near;
            float dist = Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(eye.X, 0, eye.Z));
            if (dist < 9f || dist > 30f) continue;
            if (!Lob(eye, at, out float elevation)) continue;
            _grenadeAt = at;
            _grenadePitch = elevation - 12f;
            var to = at - eye;
            _grenadeYaw = MathF.Atan2(-to.X, -to.Z) * Rotation.Rad2Deg;
            _grenadePhase = 1;
            _nextGrenade = now + 12f;
            return true;
        }
        return false;
    }

    /// <summary>The low launch angle (degrees) that lands a throw at speed 16 on the point.</summary>
    private static bool Lob(Vector3 from, Vector3 to, out float elevation)
    {
        const float v = 16f, g = 9.81f;
        float x = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        float y = to.Y - from.Y;
        float disc = v * v * v * v - g * (g * x * x + 2f * y * v * v);
        elevation = 0f;
        if (disc < 0f || x < 0.5f) return false;
        elevation = MathF.Atan((v * v - MathF.Sqrt(disc)) / (g * x)) * Rotation.Rad2Deg;
        return true;
    }

    private void GrenadeStep(InputModel input, float now)
    {
        float error = LookAngles(input, _grenadeYaw, _grenadePitch, zoomed: false);
        switch (_grenadePhase)
        {
            case 1:
                if (error < 1.5f) _grenadePhase = 2;
                break;
            case 2:
                input.SetButton(InputNames.ThrowGrenade, true);
                _grenadePhase = 3;
                _grenadeWait = now + 0.5f;
                break;
            case 3:
                // Letting go throws it; the view holds still until the grenade has left the hand.
                if (_motor!.isThrowing) _grenadePhase = 4;
                else if (now > _grenadeWait) _grenadePhase = 0;
                break;
            default:
                if (!_motor!.isThrowing) _grenadePhase = 0;
                break;
        }
    }
}
