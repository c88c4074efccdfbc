using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>
/// While the player is alive and low on health: a dark red edge beats on the screen, over the
/// scope too, and a heartbeat plays. Both stop when health is back up or the player is dead.
/// </summary>
public sealed class LowHealthWarning : Component
{
    public Health? health;

    /// <summary>The full-screen edge, faded in and out with the beat.</summary>
    public Image? edge;

    /// <summary>Plays the heartbeat loop.</summary>
    public AudioSource? heartbeat;

    public float lowFraction = 0.35f;

    /// <summary>Beats per second of the edge's pulse.</summary>
    public float beatRate = 1.2f;

    public float minAlpha = 0.35f;
    public float maxAlpha = 0.8f;

    public bool isWarning { get; private set; }

    protected override void OnDisable() => SetWarning(false);

    protected override void LateUpdate()
    {
        bool low = health.IsAlive() && PlayerHealthHud.IsLow(health, lowFraction) && !(health.motor?.isDead ?? false);
        SetWarning(low);
        if (!low || !edge.IsAlive()) return;
        // The lower the health, the stronger the edge.
        float depth = 1f - Mathf.Clamp01(health!.health / MathF.Max(1f, health.maxHealth * lowFraction));
        float beat = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * beatRate * MathF.PI * 2f);
        float a = minAlpha + (maxAlpha - minAlpha) * (0.4f * depth + 0.6f * beat);
        edge.color = edge.color.WithAlpha(a);
    }

    private void SetWarning(bool on)
    {
        if (isWarning == on) return;
        isWarning = on;
        if (edge.IsAlive()) edge.gameObject.SetActive(on);
        if (!heartbeat.IsAlive()) return;
        if (on && !heartbeat.isPlaying) heartbeat.Play();
        else if (!on) heartbeat.Stop();
    }
}
