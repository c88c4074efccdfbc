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
/// fires, reloads, crouches, lobs grenades and knifes enemies in reach. How well it does each is
/// its <see cref="BotStyle"/>. <see cref="BeforeFrame"/> is called before each engine step; it
/// reads the scene and writes the engine's input, nothing else.
/// </summary>
public sealed class AutoplayBot
{
    private const float LookInterval = 0.1f;     // seconds between visibility checks
    private const float KnifeReach = 2.1f;
    private const float GroupRadius = 6f;

    private readonly GameEngine _engine;
    private readonly BotStyle _style;
    private readonly RandomSource _random;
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
    private float _nextGrenade;
    private int _grenadePhase;
    private float _introStart = -1f;
    private int _firePhase;
    private float _nextClick;
    private float _lastKillAt;
    private int _kills;

    // Ducking: why the bot is down, and until when.
    private float _hurtDuckUntil = -1f;
    private float _glintSeenAt = -100f;

    // The hand: where a new target was first seen, when the aim starts to move, and how far off the flick lands.
    private Motor? _engaged;
    private bool _engagedVisible;
    private float _reactUntil;
    private bool _flicked;
    private Vector2 _drift;
    private Vector2 _wobblePhase;

    public AutoplayBot(GameEngine engine) : this(engine, BotStyle.Sharp) { }

    public AutoplayBot(GameEngine engine, BotStyle style)
    {
        _engine = engine;
        _style = style;
        // Its own draws, so the game's random sequence is the same whatever the bot does with it.
        _random = new RandomSource(unchecked(engine.Random.Seed * 7919 + 17));
    }

    public BotStyle style => _style;

    /// <summary>Throws a grenade only when this many enemies stand close together.</summary>
    public int grenadeGroup { get; set; } = 2;

    /// <summary>The enemy being fought, if any.</summary>
    public Motor? target => _target;

    /// <summary>Degrees between the line of fire and the point aimed at, last frame the gun was aimed.</summary>
    public float aimError { get; private set; }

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
        if (_target is null || _target.isDead)
        {
            _target = null;
            if (!Duck(input, DuckWanted(now))) LookAbout(input, now);
            return;
        }
        React(now);

        // One job a frame, in this order: a throw under way, cover, the knife, a grenade, the gun.
        if (_grenadePhase > 0) { GrenadeStep(input, now); return; }
        if (UseKnife(input, now)) return;
        bool down = DuckWanted(now);
        if (Duck(input, down)) return;
        if (down)
        {
            // Down behind cover: a new player just hides; the sharp bot keeps its sights where the enemy will be.
            if (_style.aimsWhileDucked) AimAt(input, zoomed: false, now);
            TopUp(input);
            return;
        }
        if (_style.grenades && TryGrenade(level, now)) return;
        Shoot(input, level, now);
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
        if (_motor!.isDead || !_input!.isActiveAndEnabled) { _inControl = false; return null; }
        if (!_inControl)
        {
            // Control comes back at each cover the level ran the player to, facing the fight.
            _inControl = true;
            _homeYaw = View().yaw;
        }
        if (gm.pause.IsAlive() && gm.pause.activeSelf) return null;
        return level;
    }

    // Cover -----------------------------------------------------------------------------------

    /// <summary>Whether the bot wants to be down behind cover now.</summary>
    private bool DuckWanted(float now)
    {
        // A hard hit: down for a breather, whatever the style.
        bool hurt = _health!.health < _health.maxHealth * 0.45f && now - _hurtAt < 0.6f;
        // The sharp bot only ducks where ducking hides it; a new player ducks anyway.
        if (hurt && _style.usesCover && _target is not null && !CoverHidesFrom(_target.gameObject)) hurt = false;
        if (hurt && _hurtDuckUntil < 0f) _hurtDuckUntil = now + 1.4f;
        if (_hurtDuckUntil >= 0f)
        {
            if (now < _hurtDuckUntil) return true;
            if (now - _hurtAt > 0.6f) _hurtDuckUntil = -1f;
        }
        if (!_style.usesCover) return false;
        var gun = _selector!.currentGun;
        // Reloading in the open is how fights are lost: the magazine is filled behind cover.
        if (gun is { reloading: true } && _target is not null && CoverHidesFrom(_target.gameObject)) return true;
        if (SniperAboutToFire()) _glintSeenAt = now;
        return now - _glintSeenAt < 0.25f;
    }

    /// <summary>A sniper who sees the player shows its glint and is not the one the sights are on.</summary>
    private bool SniperAboutToFire()
    {
        if (GameManager.instance?.currentLevel is not { } level) return false;
        foreach (var e in level.enemies)
        {
            if (!e.IsAlive() || !e.activeInHierarchy) continue;
            var brain = e.GetComponent<FighterBrain>();
            if (brain?.aimGlint is not { } glint || !glint.IsAlive() || !glint.activeSelf) continue;
            if (e.GetComponent<Motor>() is not { isDead: false } m) continue;
            // The sights are on it and a shot is ready: shooting first beats hiding.
            if (ReferenceEquals(m, _target) && _targetVisible && aimError < 1f && _selector!.currentGun is { reloading: false }) continue;
            if (CoverHidesFrom(e)) return true;
        }
        return false;
    }

    /// <summary>Whether something stands between the enemy's eyes and the player's head once the player is down.</summary>
    private bool CoverHidesFrom(GameObject enemy)
    {
        var eyes = enemy.GetComponent<AISight>()?.eyePosition ?? enemy.transform.position + new Vector3(0, 1.65f, 0);
        var actor = _player!.GetComponent<Actor>();
        float standing = actor?.eyeHeight ?? 1.6f;
        var head = _player.transform.position + new Vector3(0, standing * 0.55f, 0);
        var d = head - eyes;
        float len = d.Length();
        if (len < 1e-3f) return false;
        int n = Physics.RaycastNonAlloc(eyes, d, _hits, len, SightMask);
        for (int i = 0; i < n; i++)
        {
            var t = _hits[i].collider.transform;
            if (t.IsChildOf(_player.transform) || t.IsChildOf(enemy.transform)) continue;
            return true;
        }
        return false;
    }

    private const int SightMask = ~((1 << KitLayers.FirstPerson) | (1 << KitLayers.Corpse) | (1 << Physics.IgnoreRaycastLayer));

    /// <summary>
    /// Goes down or up as wanted; true when the press takes the frame. Only a crouch the bot made
    /// is undone: a stance the level holds (seated in a helicopter) is left as it is.
    /// </summary>
    private bool Duck(InputModel input, bool down)
    {
        bool crouched = _controller!.crouchRequest;
        if (down && !_ducked)
        {
            if (crouched) return false;
            _ducked = true;
            input.SetButton(InputNames.Crouch, true);
            return true;
        }
        if (down || !_ducked) return false;
        _ducked = false;
        if (!crouched) return false;
        input.SetButton(InputNames.Crouch, true);
        return true;
    }

    private bool _ducked;

    /// <summary>Fills the magazine while there is a moment: in cover, or with nobody in sight.</summary>
    private void TopUp(InputModel input)
    {
        var gun = _selector!.currentGun;
        if (gun is null || gun.reloading || !gun.canReload) return;
        int ammo = _selector.currentAmmo;
        bool want = _style.tacticalReload ? ammo < gun.profile.magazine * 0.5f : ammo <= 0;
        if (want) input.SetButton(InputNames.Reload, true);
    }

    /// <summary>Draws the knife when the target is in reach (and puts it away when not), and stabs with it.</summary>
    private bool UseKnife(InputModel input, float now)
    {
        float distance = Vector3.Distance(_target!.transform.position, _player!.transform.position);
        bool knife = _selector!.knifeDrawn;
        if ((distance < KnifeReach) != knife && !_selector.isSwitching && now >= _reactUntil)
        {
            input.SetButton(InputNames.Knife, true);
            return true;
        }
        if (!knife) return false;
        Look(input, _target.transform.position + new Vector3(0, 1.1f, 0), zoomed: false);
        if (now >= _reactUntil) input.SetButton(InputNames.Fire1, true);
        return true;
    }

    private void Shoot(InputModel input, Level level, float now)
    {
        var gun = _selector!.currentGun;
        if (gun is null) return;
        if (!_targetVisible)
        {
            // Keep the sights on where the enemy will show; top up the magazine meanwhile.
            AimAt(input, zoomed: false, now);
            TopUp(input);
            return;
        }
        if (_style.tacticalReload && !gun.reloading && gun.profile.magazine >= 8 && _selector.currentAmmo <= gun.profile.magazine / 6)
        {
            // Nearly dry in a fight: reload now (the bot ducks for it) rather than run out mid-burst.
            input.SetButton(InputNames.Reload, true);
            return;
        }
        input.SetButton(InputNames.Aim, true);
        float error = AimAt(input, zoomed: true, now);
        if (now < _reactUntil) { _firePhase = 0; return; }
        float dist = Vector3.Distance(_eye!.position, _aimPoint);
        if (error > FireTolerance(level, dist) || gun.reloading || dist > gun.profile.maxRange) { _firePhase = 0; return; }
        if (gun.profile.automatic)
        {
            // Holding the trigger down pulls the sights once, as the press starts.
            if (_firePhase == 0) Pull();
            _firePhase = 2;
            input.SetButton(InputNames.Fire1, true);
            return;
        }
        // A click is a press and a release: one frame down, one up, no faster than the hand clicks.
        if ((_firePhase & 1) == 1) { _firePhase++; return; }
        if (now < _nextClick) return;
        input.SetButton(InputNames.Fire1, true);
        Pull();
        _firePhase++;
        _nextClick = now + 1f / _style.clickRate;
    }

    /// <summary>The finger's press moves the hand: the sights (aimed) are knocked off and settle back as after a flick.</summary>
    private void Pull()
    {
        if (_style.clickPull <= 0f) return;
        float a = _random.Range(0f, MathF.Tau);
        _drift += new Vector2(MathF.Cos(a), MathF.Sin(a)) * _style.clickPull * LookFactor(zoomed: true) * _random.Range(0.5f, 1f);
    }

    /// <summary>How far off the aim point (degrees) a shot may still go: the target's size seen from here, with a floor.</summary>
    private float FireTolerance(Level level, float distance)
    {
        float size = level.levelType == LevelType.headshots ? 0.11f : 0.2f;
        return MathF.Max(0.25f, MathF.Atan2(size, distance) * Rotation.Rad2Deg * _style.fireTolerance);
    }

    private void Forget()
    {
        _player = null;
        _target = null;
        _engaged = null;
        _lastHealth = -1f;
        _hurtDuckUntil = -1f;
        _ducked = false;
        _inControl = false;
        _known.Clear();
        _shotsSeen.Clear();
        _hurtBy = null;
        _glintSeenAt = -100f;
        _grenadePhase = 0;
        _introStart = -1f;
        _nextLook = 0f;
        _nextGrenade = 0f;
        _nextClick = 0f;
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

    private bool _inControl;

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
        bool hit = _lastHealth >= 0f && h < _lastHealth;
        if (hit) _hurtAt = now;
        _lastHealth = h;
        // Who fired this frame: a hit shows the direction it came from, so the player knows who hurt them.
        if (GameManager.instance?.currentLevel is not { } level) return;
        foreach (var e in level.enemies)
        {
            if (!e.IsAlive() || e.GetComponent<FighterBrain>() is not { } brain) continue;
            _shotsSeen.TryGetValue(brain, out int before);
            if (brain.shotsFired == before) continue;
            _shotsSeen[brain] = brain.shotsFired;
            if (hit && e.GetComponent<Motor>() is { isDead: false } m) { _hurtBy = m; _hurtByAt = now; }
        }
    }

    private readonly Dictionary<FighterBrain, int> _shotsSeen = new();
    private Motor? _hurtBy;
    private float _hurtByAt = -100f;

    // Choosing whom to fight ------------------------------------------------------------------

    /// <summary>
    /// Picks the enemy to fight. The sharp bot takes the nearest of those shooting at the player,
    /// a sniper first; a new player takes what is nearest the sights. What cannot be hit from here
    /// comes last either way.
    /// </summary>
    private void Choose(Level level)
    {
        var eye = _eye!.position;
        var forward = _eye.forward;
        bool heads = level.levelType == LevelType.headshots;
        float range = (_selector!.currentGun?.profile.maxRange ?? 60f) * 0.97f;
        float now = Time.timeSinceLevelLoad;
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
            bool shooting = e.GetComponent<AISight>() is { canSeeTarget: true };
            if (_style.noticeAngle > 0f && !Noticed(m, point is not null, angle, shooting, now)) continue;
            float score = point is null ? 1000f : 0f;
            if (dist > range) score += 500f;
            if (_style.threatFirst)
            {
                // The nearest of those who shoot back, a scoped rifle first: it hits hardest.
                score += dist * 0.6f + angle * 0.4f;
                if (shooting) score -= e.GetComponent<FighterBrain>() is { aimGlint: not null } ? 80f : 40f;
            }
            else
            {
                score += angle * 2f + dist * 0.3f;
                if (shooting) score -= 20f;
                // The one who just hurt them: a player turns to where the hit came from.
                if (ReferenceEquals(m, _hurtBy) && now - _hurtByAt < 4f) score -= 60f;
            }
            if (ReferenceEquals(m, _target)) score -= 8f;
            if (ReferenceEquals(m, _shunned) && now < _shunUntil) score += 300f;
            if (score < bestScore)
            {
                bestScore = score;
                best = m;
                bestPoint = at;
                bestVisible = point is not null;
            }
        }
        int killed = level.enemies.Length - alive;
        if (killed != _kills) { _kills = killed; _lastKillAt = now; }
        if (!ReferenceEquals(best, _target))
        {
            _engagedSince = now;
            _engagedHealth = best?.GetComponent<Health>()?.health ?? 0f;
        }
        else if (best is not null && bestVisible)
        {
            float hp = best.GetComponent<Health>()?.health ?? 0f;
            if (hp < _engagedHealth) { _engagedHealth = hp; _engagedSince = now; }
            else if (now - _engagedSince > _style.giveUpAfter)
            {
                // Shots that never land: try someone else for a while.
                _shunned = best;
                _shunUntil = now + 6f;
                _engagedSince = now;
            }
        }
        _target = best;
        _aimPoint = bestPoint;
        _targetVisible = bestVisible;
    }

    /// <summary>Whether a player who sees only the screen knows of this enemy: once in view, or once it hit them.</summary>
    private bool Noticed(Motor enemy, bool inOpen, float angle, bool shooting, float now)
    {
        if (_known.Contains(enemy)) return true;
        // A hit shows where it came from; the view in front shows what is in the open there.
        bool seen = inOpen && angle < _style.noticeAngle;
        bool hitBy = (shooting && now - _hurtAt < 0.5f) || (ReferenceEquals(enemy, _hurtBy) && now - _hurtByAt < 0.5f);
        if (!seen && !hitBy) return false;
        _known.Add(enemy);
        return true;
    }

    private readonly HashSet<Motor> _known = new();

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

    // The hand ---------------------------------------------------------------------------------

    /// <summary>
    /// A new target, or one that showed again: the eyes need their reaction time before the hand
    /// moves, and the flick that follows lands off the mark by a share of the angle turned.
    /// </summary>
    private void React(float now)
    {
        bool fresh = !ReferenceEquals(_engaged, _target) || (_targetVisible && !_engagedVisible);
        _engaged = _target;
        _engagedVisible = _targetVisible;
        if (fresh && _style.reaction > 0f)
        {
            _reactUntil = now + _style.reaction + _random.Range(-_style.reactionJitter, _style.reactionJitter);
            _flicked = false;
        }
        if (_flicked || now < _reactUntil) return;
        _flicked = true;
        if (_style.driftShare <= 0f && _style.driftFloor <= 0f) { _drift = Vector2.Zero; return; }
        var (dyaw, dpitch) = ErrorTo(_aimPoint);
        float off = MathF.Sqrt(dyaw * dyaw + dpitch * dpitch) * _style.driftShare + _style.driftFloor;
        float a = _random.Range(0f, MathF.Tau);
        // Flicks overshoot along the turn more often than they fall short or stray across it.
        _drift = new Vector2(MathF.Cos(a), MathF.Sin(a)) * off * _random.Range(0.5f, 1f);
        _wobblePhase = new Vector2(_random.Range(0f, MathF.Tau), _random.Range(0f, MathF.Tau));
    }

    /// <summary>
    /// Nobody known to fight: a player sweeps the view slowly across the way the level faced them
    /// when they took cover, a little either side, looking for the next enemy.
    /// </summary>
    private void LookAbout(InputModel input, float now)
    {
        if (_style.noticeAngle <= 0f) return;
        float yaw = _homeYaw + 30f * MathF.Sin(now * 0.7f);
        var gun = _selector!.currentGun;
        LookAngles(input, yaw, 2f, zoomed: false);
        if (gun is { reloading: false } && _selector.currentAmmo <= 0) input.SetButton(InputNames.Reload, true);
    }

    private float _homeYaw;

    /// <summary>Aims at the target's point as the style's hand does; returns the degrees between the line of fire and the point.</summary>
    private float AimAt(InputModel input, bool zoomed, float now)
    {
        if (now < _reactUntil)
        {
            // Not yet seen: the hand is still.
            var (y, p) = ErrorTo(_aimPoint);
            aimError = MathF.Sqrt(y * y + p * p);
            return aimError;
        }
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        _drift *= MathF.Exp(-dt / MathF.Max(_style.settleTime, 1e-3f));
        var off = _drift;
        if (_style.wobble > 0f)
            off += new Vector2(MathF.Sin(now * 1.7f + _wobblePhase.X) + 0.5f * MathF.Sin(now * 4.1f + _wobblePhase.Y),
                               MathF.Sin(now * 1.3f + _wobblePhase.Y) + 0.5f * MathF.Sin(now * 3.7f + _wobblePhase.X)) * (_style.wobble / 1.5f * LookFactor(zoomed));
        var (dyaw, dpitch) = ErrorTo(_aimPoint);
        Turn(input, dyaw + off.X, dpitch + off.Y, zoomed);
        aimError = MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
        return aimError;
    }

    /// <summary>Turns the view toward a point with the look axes at once (no hand); returns the angle left, in degrees.</summary>
    private float Look(InputModel input, Vector3 point, bool zoomed)
    {
        var (dyaw, dpitch) = ErrorTo(point);
        Turn(input, dyaw, dpitch, zoomed);
        return MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
    }

    private float LookAngles(InputModel input, float wantYaw, float wantPitch, bool zoomed)
    {
        var (yaw, pitch) = View();
        float dyaw = Rotation.WrapSigned(wantYaw - yaw);
        float dpitch = Math.Clamp(wantPitch, _input!.minPitch, _input.maxPitch) - pitch;
        Turn(input, dyaw, dpitch, zoomed);
        return MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
    }

    /// <summary>
    /// Yaw and pitch (degrees, pitch up) of the line the gun fires along. Read from the world
    /// direction each frame, so whatever moves the view (recoil, its recovery, a shake) is seen.
    /// </summary>
    private (float yaw, float pitch) View()
    {
        var gun = _selector!.currentGun;
        var from = gun?.rayfirer is { } r && r.IsAlive() ? r : _eye!;
        var f = from.forward;
        return (MathF.Atan2(-f.X, -f.Z) * Rotation.Rad2Deg, MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Rotation.Rad2Deg);
    }

    /// <summary>The yaw and pitch (degrees) the view must still turn to look at a point.</summary>
    private (float dyaw, float dpitch) ErrorTo(Vector3 point)
    {
        var to = point - _eye!.position;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(-to.X, -to.Z) * Rotation.Rad2Deg;
        float wantPitch = Math.Clamp(MathF.Atan2(to.Y, flat) * Rotation.Rad2Deg, _input!.minPitch, _input.maxPitch);
        var (yaw, pitch) = View();
        return (Rotation.WrapSigned(wantYaw - yaw), wantPitch - pitch);
    }

    /// <summary>
    /// The player's look speed, slowed as the input slows it when zoomed or scoped. The hand's
    /// shakes are in mouse movement, so they shrink in the view by the same factor.
    /// </summary>
    private float LookFactor(bool zoomed)
    {
        float factor = 1f;
        if (zoomed || _controller!.zoomRequest || _controller.scopeRequest) factor = _input!.zoomedLookFactor;
        if (_controller!.scopeRequest || (zoomed && _selector!.currentHasScope)) factor *= _input!.scopedLookFactor;
        return factor;
    }

    /// <summary>Moves the look axes to take a share of the error this frame, within the style's turn rate.</summary>
    private void Turn(InputModel input, float dyaw, float dpitch, bool zoomed)
    {
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        float share = 1f - MathF.Pow(1f - _style.turnShare, dt * 60f);
        float sy = dyaw * share, sp = dpitch * share;
        float len = MathF.Sqrt(sy * sy + sp * sp), max = _style.turnRate * dt;
        if (len > max) { sy *= max / len; sp *= max / len; }
        // Small errors are taken whole, so the sights settle instead of creeping.
        if (MathF.Abs(dyaw) < _style.snapBelow) sy = dyaw;
        if (MathF.Abs(dpitch) < _style.snapBelow) sp = dpitch;
        float factor = LookFactor(zoomed);
        input.SetAxis(InputNames.MouseX, -sy / (_input!.horizontalRotateSpeed * factor));
        input.SetAxis(InputNames.MouseY, sp / (_input.verticalRotateSpeed * factor));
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
