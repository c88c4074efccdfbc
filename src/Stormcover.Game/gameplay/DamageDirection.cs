using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Arcs around the crosshair that point to where the player was hit from. Each hit lights the
/// arc nearest its direction (or the next free one); it follows the view as the player turns
/// and fades out.
/// </summary>
public sealed class DamageDirection : Component
{
    public Health? health;

    /// <summary>The view the directions are measured from (the main camera).</summary>
    public Transform? view;

    /// <summary>The arcs, pointing up when not turned; placed on a circle around the centre.</summary>
    public Image[] arcs = [];

    public float radius = 220f;
    public float showSeconds = 1.4f;

    private Vector3[] _from = [];
    private float[] _until = [];
    private Health? _listening;

    /// <summary>Degrees clockwise from straight ahead to where the hit came from, of each lit arc (NaN when dark).</summary>
    public float AngleOf(int arc) => arc < _until.Length && Time.time < _until[arc] ? Bearing(_from[arc]) : float.NaN;

    public int litCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _until.Length; i++) if (Time.time < _until[i]) n++;
            return n;
        }
    }

    protected override void OnEnable()
    {
        _from = new Vector3[arcs.Length];
        _until = new float[arcs.Length];
        Listen();
    }

    protected override void OnDisable()
    {
        if (_listening.IsAlive()) _listening.Damaged -= OnDamaged;
        _listening = null;
        foreach (var a in arcs) if (a.IsAlive()) a.gameObject.SetActive(false);
    }

    private void Listen()
    {
        if (_listening == health || !health.IsAlive()) return;
        if (_listening.IsAlive()) _listening.Damaged -= OnDamaged;
        _listening = health;
        health.Damaged += OnDamaged;
    }

    private void OnDamaged(Health victim, float amount, bool head)
    {
        if (victim.lastHitFrom is not { } from || arcs.Length == 0) return;
        float bearing = Bearing(from);
        // The same shooter lights the same arc again rather than a second one beside it.
        int slot = -1;
        float oldest = float.MaxValue;
        for (int i = 0; i < arcs.Length; i++)
        {
            bool lit = Time.time < _until[i];
            if (lit && MathF.Abs(Rotation.WrapSigned(Bearing(_from[i]) - bearing)) < 20f) { slot = i; break; }
            float t = lit ? _until[i] : float.MinValue;
            if (t < oldest) { oldest = t; slot = i; }
        }
        _from[slot] = from;
        _until[slot] = Time.time + showSeconds;
    }

    /// <summary>Degrees clockwise on the ground from the view's forward to a point.</summary>
    public float Bearing(Vector3 point)
    {
        if (!view.IsAlive()) return 0f;
        var d = point - view.position;
        var f = view.forward;
        var r = view.right;
        float x = d.X * r.X + d.Z * r.Z;
        float z = d.X * f.X + d.Z * f.Z;
        if (MathF.Abs(x) < 1e-5f && MathF.Abs(z) < 1e-5f) return 0f;
        return MathF.Atan2(x, z) * Rotation.Rad2Deg;
    }

    protected override void LateUpdate()
    {
        Listen();
        for (int i = 0; i < arcs.Length; i++)
        {
            var a = arcs[i];
            if (!a.IsAlive()) continue;
            float left = _until.Length > i ? _until[i] - Time.time : 0f;
            bool lit = left > 0f;
            if (a.gameObject.activeSelf != lit) a.gameObject.SetActive(lit);
            if (!lit) continue;
            float b = Bearing(_from[i]);
            float rad = b * Rotation.Deg2Rad;
            var rt = a.rectTransform;
            if (rt is not null) rt.anchoredPosition = new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * radius;
            a.transform.localRotation = Rotation.Euler(0f, 0f, -b);
            a.color = a.color.WithAlpha(Mathf.Clamp01(left / (showSeconds * 0.5f)));
        }
    }
}
