using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.character;

/// <summary>
/// On the main camera: the aiming crosshair, four ticks around a dot on a canvas of its own.
/// Shown while enabled, while the weapon asks for it and while no scope is up; its gap widens
/// with the weapon's spread. A hit marker flashes when a shot lands on a character, in the scope
/// too: four white ticks for the body, longer red ticks in a red ring for the head.
/// </summary>
public class Crosshair : Component
{
    public Color color = new(1f, 1f, 1f, 0.9f);
    public Color hitColor = new(1f, 0.25f, 0.15f, 1f);
    public Color bodyHitColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Gap in reference pixels for no spread.</summary>
    public float baseGap = 6f;

    /// <summary>Extra gap per degree of spread.</summary>
    public float gapPerDegree = 9f;

    /// <summary>Set by the weapon: whether the current weapon aims with the crosshair.</summary>
    public bool weaponWantsCrosshair = true;

    /// <summary>Set by the weapon: its current spread in degrees.</summary>
    public float spreadDegrees;

    /// <summary>Hidden while a scope is up.</summary>
    public bool scoped;

    public float hitMarkerSeconds = 0.18f;

    /// <summary>A head hit's marker stays a little longer, so it reads as the better shot.</summary>
    public float headMarkerSeconds = 0.32f;

    private float _hitUntil;
    private bool _headHit;
    private Canvas? _canvas;
    private RectTransform?[] _ticks = new RectTransform?[4];
    private RectTransform?[] _marks = new RectTransform?[4];
    private RectTransform?[] _shades = new RectTransform?[4];
    private Image? _dot;
    private Image? _headRing;

    public bool visible => isActiveAndEnabled && weaponWantsCrosshair && !scoped;

    public float gap => baseGap + spreadDegrees * gapPerDegree;

    /// <summary>Whether a hit marker is on screen now: with the crosshair, or over the scope.</summary>
    public bool showHitMarker => isActiveAndEnabled && (weaponWantsCrosshair || scoped) && Time.time < _hitUntil;

    /// <summary>Whether the marker on screen (or the last one shown) is the head marker.</summary>
    public bool hitMarkerIsHead => _headHit;

    /// <summary>The crosshair of the main camera, if one is there.</summary>
    public static Crosshair? main => _main.IsAlive() ? _main : null;

    private static Crosshair? _main;

    /// <summary>A shot struck a character: flash the marker (the head one for the head).</summary>
    public void ShowHit(bool head)
    {
        // A body hit in the same burst does not cut a head marker short.
        if (head || !(_headHit && Time.time < _hitUntil))
        {
            _headHit = head;
            _hitUntil = Time.time + (head ? headMarkerSeconds : hitMarkerSeconds);
        }
    }

    protected override void Awake()
    {
        _main = this;
        _canvas = UiBuilder.Canvas("CrosshairCanvas", 4);
        var root = _canvas.transform;
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var shade = UiBuilder.Image(root, "Shade" + i, UiPlace.Center(vertical ? 6 : 18, vertical ? 18 : 6), "white", new Color(0f, 0f, 0f, 0.35f));
            shade.raycastTarget = false;
            _shades[i] = shade.rectTransform;
            var tick = UiBuilder.Image(root, "Tick" + i, UiPlace.Center(vertical ? 3 : 15, vertical ? 15 : 3), "white", color);
            tick.raycastTarget = false;
            _ticks[i] = tick.rectTransform;
            var mark = UiBuilder.Image(root, "Hit" + i, UiPlace.Center(4, 16), "white", bodyHitColor);
            mark.raycastTarget = false;
            mark.transform.localRotation = Rotation.Euler(0, 0, 45f + 90f * i);
            _marks[i] = mark.rectTransform;
        }
        _headRing = UiBuilder.Image(root, "HeadRing", UiPlace.Center(46, 46), "ring", hitColor);
        _headRing.raycastTarget = false;
        _headRing.gameObject.SetActive(false);
        _dot = UiBuilder.Image(root, "Dot", UiPlace.Center(4, 4), "circle", color);
        _dot.raycastTarget = false;
        _canvas.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_canvas.IsAlive()) _canvas.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_canvas.IsAlive()) Destroy(_canvas.gameObject);
        if (ReferenceEquals(_main, this)) _main = null;
    }

    protected override void LateUpdate()
    {
        var c = _canvas;
        if (!c.IsAlive()) return;
        bool cross = visible;
        bool hit = showHitMarker;
        bool show = cross || hit;
        if (c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
        if (!show) return;
        float g = gap + 8f;
        for (int i = 0; i < 4; i++)
        {
            var at = i switch { 0 => new Vector2(0, g), 1 => new Vector2(0, -g), 2 => new Vector2(g, 0), _ => new Vector2(-g, 0) };
            Place(_ticks[i], at, cross);
            Place(_shades[i], at, cross);
        }
        if (_dot.IsAlive() && _dot.gameObject.activeSelf != cross) _dot.gameObject.SetActive(cross);
        bool head = hit && _headHit;
        if (_headRing.IsAlive() && _headRing.gameObject.activeSelf != head) _headRing.gameObject.SetActive(head);
        for (int i = 0; i < 4; i++)
        {
            var m = _marks[i];
            if (!m.IsAlive()) continue;
            if (m.gameObject.activeSelf != hit) m.gameObject.SetActive(hit);
            if (!hit) continue;
            float a = (45f + 90f * i) * Rotation.Deg2Rad;
            m.anchoredPosition = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (head ? 20f : 14f);
            m.sizeDelta = head ? new Vector2(5f, 22f) : new Vector2(4f, 16f);
            var img = m.GetComponent<Image>();
            if (img is not null) img.color = head ? hitColor : bodyHitColor;
        }
    }

    private static void Place(RectTransform? t, Vector2 p, bool shown)
    {
        if (!t.IsAlive()) return;
        if (t.gameObject.activeSelf != shown) t.gameObject.SetActive(shown);
        t.anchoredPosition = p;
    }

    /// <summary>Recolours the ticks and the dot, and the head-hit marker, at once.</summary>
    public void SetColours(Color normal, Color head)
    {
        color = normal;
        hitColor = head;
        foreach (var t in _ticks)
            if (t.IsAlive() && t.GetComponent<Image>() is { } img) img.color = normal;
        if (_dot.IsAlive()) _dot.color = normal;
    }
}
