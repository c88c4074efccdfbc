using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// On the main camera: the aiming crosshair. Shown while enabled, while the weapon asks for it
/// and while no scope is up. Its gap widens with the weapon's spread.
/// </summary>
public class Crosshair : Component
{
    public Color color = new(1f, 1f, 1f, 0.9f);

    /// <summary>Half gap in pixels at the reference height of 720 for no spread.</summary>
    public float baseGap = 6f;

    /// <summary>Extra gap per degree of spread.</summary>
    public float gapPerDegree = 7f;

    /// <summary>Set by the weapon: whether the current weapon aims with the crosshair.</summary>
    public bool weaponWantsCrosshair = true;

    /// <summary>Set by the weapon: its current spread in degrees.</summary>
    public float spreadDegrees;

    /// <summary>Hidden while a scope is up.</summary>
    public bool scoped;

    /// <summary>Flashes briefly when a shot lands on a character.</summary>
    public float hitMarkerUntil;

    public bool visible => isActiveAndEnabled && weaponWantsCrosshair && !scoped;

    public float gap => baseGap + spreadDegrees * gapPerDegree;

    public bool showHitMarker => visible && Time.time < hitMarkerUntil;

    /// <summary>The crosshair of the main camera, if one is there.</summary>
    public static Crosshair? main { get; internal set; }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(main, this)) main = null;
    }
}
