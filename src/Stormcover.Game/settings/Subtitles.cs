using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.settings;

/// <summary>
/// Captions, for a player who plays without sound: the briefing's radio voice while the intro
/// types it, a sniper's scope glint before the shot, and a grenade that lands close to the player.
/// Shown only when the player turned subtitles on.
/// </summary>
public sealed class Subtitles : Component
{
    public const string GlintLine = "[SNIPER GLINT] A scope is on you: take cover!";
    public const string GrenadeLine = "[GRENADE] A grenade landed close by: get clear!";
    public const string BriefingSpeaker = "RADIO: ";

    /// <summary>Metres within which a landing grenade is worth a caption.</summary>
    public float grenadeNear = 7f;

    /// <summary>Seconds a grenade caption stays up.</summary>
    public float grenadeSeconds = 2.5f;

    public GameObject panel = null!;
    public Text caption = null!;

    private readonly List<FighterBrain> _shooters = new();
    private readonly List<Grenade> _grenades = new();
    private readonly Dictionary<Grenade, float> _fallSpeed = new();
    private float _nextScan = float.NegativeInfinity;
    private float _grenadeUntil = float.NegativeInfinity;

    /// <summary>The caption shown now, empty when none.</summary>
    public string line => panel.activeSelf ? caption.text : "";

    protected override void Update()
    {
        float now = Time.unscaledTime;
        if (!PlayerOptions.Subtitles)
        {
            // Off: nothing is watched, so a fight without captions pays nothing for them.
            if (panel.activeSelf) panel.SetActive(false);
            _fallSpeed.Clear();
            _nextScan = float.NegativeInfinity;
            return;
        }
        if (now >= _nextScan)
        {
            // The lists change slowly (a wave, a throw); a scan a few times a second is enough.
            _nextScan = now + 0.2f;
            _shooters.Clear();
            _shooters.AddRange(FindObjectsOfType<FighterBrain>(includeInactive: true));
            _grenades.Clear();
            _grenades.AddRange(FindObjectsOfType<Grenade>());
        }
        WatchGrenades(now);
        string text = Current(now);
        bool show = text.Length > 0;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (show && caption.text != text) caption.text = text;
    }

    private string Current(float now)
    {
        if (now < _grenadeUntil) return GrenadeLine;
        foreach (var s in _shooters)
            if (s.IsAlive() && s.aimGlint.IsAlive() && s.aimGlint.activeInHierarchy) return GlintLine;
        var typing = TypingIntro();
        return typing is null ? "" : BriefingSpeaker + typing.story;
    }

    private static TypingStart? TypingIntro()
    {
        var cutscene = CutsceneManager.instance;
        if (!cutscene.IsAlive() || !cutscene.briefingText.IsAlive() || !cutscene.briefingText.activeInHierarchy) return null;
        var t = FindObjectOfType<TypingStart>();
        return t is not null && t.story.Length > 0 ? t : null;
    }

    /// <summary>A grenade "lands" when its fall is stopped: a bounce or coming to rest.</summary>
    private void WatchGrenades(float now)
    {
        var gm = GameManager.instance;
        var player = gm.IsAlive() && gm.player.IsAlive() ? gm.player.transform.position : (Vector3?)null;
        foreach (var g in _grenades)
        {
            if (!g.IsAlive() || g.exploded) { _fallSpeed.Remove(g); continue; }
            float vy = g.velocity.Y;
            bool landed = _fallSpeed.TryGetValue(g, out float before) && before < -0.5f && vy > before + 0.5f;
            _fallSpeed[g] = vy;
            if (landed && player is { } p && Vector3.Distance(p, g.transform.position) <= grenadeNear) _grenadeUntil = now + grenadeSeconds;
        }
        if (_fallSpeed.Count > 16)
            foreach (var g in _fallSpeed.Keys.Where(k => !k.IsAlive()).ToList()) _fallSpeed.Remove(g);
    }
}
