using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// The first-person grenade throw: answers "throwstuff" (the knife sends it) by starting the
/// player's throw, and is the launcher that puts the grenade into the world along an arc.
/// Its animation's state "throwAnim" lasts as long as a throw.
/// </summary>
public class GrenadeThrower : Component, IGrenadeLauncher
{
    public const string ThrowMessage = "throwstuff";
    public const string ThrowState = "throwAnim";

    /// <summary>The thrower's body; its motor counts the grenade and times the throw.</summary>
    public Motor? motor;

    /// <summary>The grenade to copy: a body with <see cref="Grenade"/> on it.</summary>
    public GameObject? grenadeTemplate;

    /// <summary>Where the grenade leaves the hand and which way is forward (the eye camera).</summary>
    public Transform? throwOrigin;

    public float throwSpeed = 16f;

    /// <summary>Degrees above the view direction the grenade is lobbed.</summary>
    public float loftDegrees = 12f;

    /// <summary>True from the start of a throw until the hand is back.</summary>
    public bool throwing { get; private set; }

    /// <summary>The last grenade thrown.</summary>
    public Grenade? lastThrown { get; private set; }

    public void throwstuff()
    {
        var m = motor.IsAlive() ? motor : GetComponentInParent<Motor>();
        m?.ThrowGrenade();
    }

    public void BeginThrow(Motor thrower)
    {
        throwing = true;
        // Every throw, from the knife or with a gun drawn, counts for the one-second rule.
        var selector = thrower.GetComponent<WeaponSelector>();
        if (selector is not null) selector.lastGrenadeTime = Time.timeSinceLevelLoad;
        if (!gameObject.activeSelf) { gameObject.SetActive(true); _activatedByThrow = true; }
        ThrowAnimation.Play(this);
    }

    private bool _activatedByThrow;

    public void Release(Motor thrower)
    {
        var origin = throwOrigin.IsAlive() ? throwOrigin : transform;
        var fwd = origin.forward;
        var right = origin.right;
        var dir = System.Numerics.Vector3.Transform(fwd, System.Numerics.Quaternion.CreateFromAxisAngle(right, loftDegrees * Rotation.Deg2Rad));
        var start = origin.position + fwd * 0.5f + right * 0.15f - origin.up * 0.1f;
        lastThrown = Grenade.Launch(grenadeTemplate, start, System.Numerics.Vector3.Normalize(dir) * throwSpeed, thrower.gameObject);
    }

    public void EndThrow(Motor thrower)
    {
        _ = thrower;
        throwing = false;
        if (_activatedByThrow && gameObject.activeSelf) gameObject.SetActive(false);
        _activatedByThrow = false;
    }
}
