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

    /// <summary>Horizontal metres a throw must fly before it may meet anything standing above the thrower's feet.</summary>
    public float clearDistance = 3f;

    /// <summary>The steepest lob tried when the view's own arc would meet the cover in front.</summary>
    public float maxLoftDegrees = 65f;

    public void Release(Motor thrower)
    {
        var origin = throwOrigin.IsAlive() ? throwOrigin : transform;
        var (start, velocity) = ClearingThrow(origin, thrower.gameObject, thrower.transform.position.Y);
        lastThrown = Grenade.Launch(grenadeTemplate, start, velocity, thrower.gameObject);
    }

    /// <summary>
    /// The throw along the view, lofted by <see cref="loftDegrees"/>, from the hand. If that arc
    /// would meet something standing (the cover the thrower crouches behind) within
    /// <see cref="clearDistance"/>, the lob is raised step by step, and the grenade leaves from
    /// further back (the eye) or higher (the thrower rising over a tall cover) until it clears: a
    /// grenade never comes back at its thrower.
    /// </summary>
    private (System.Numerics.Vector3 start, System.Numerics.Vector3 velocity) ClearingThrow(Transform origin, GameObject thrower, float feet)
    {
        var fwd = origin.forward;
        var right = origin.right;
        var up = origin.up;
        var eye = origin.position;
        var hand = eye + fwd * 0.5f + right * 0.15f - up * 0.1f;
        // Pressed against cover, the hand may already be past its face.
        if (GrenadeFlight.Blocked(eye, hand, thrower)) hand = eye + up * 0.1f;
        System.ReadOnlySpan<System.Numerics.Vector3> starts = [hand, eye + up * 0.1f, eye + System.Numerics.Vector3.UnitY * 0.6f];
        // A hand's breadth to spare, so the grenade does not clip the cover's top edge.
        float spare = grenadeRadius + 0.12f;
        for (float loft = loftDegrees; loft <= maxLoftDegrees; loft += 6f)
        {
            var v = Lofted(fwd, right, loft);
            foreach (var s in starts)
                if (!GrenadeFlight.Blocked(eye, s, thrower) && GrenadeFlight.ClearsNearCover(s, v, thrower, clearDistance, feet + 0.25f, spare))
                    return (s, v);
        }
        return (starts[2], Lofted(fwd, right, maxLoftDegrees));
    }

    private float grenadeRadius => grenadeTemplate.IsAlive() && grenadeTemplate.GetComponent<Grenade>() is { } g ? g.radius : 0.08f;

    private System.Numerics.Vector3 Lofted(System.Numerics.Vector3 fwd, System.Numerics.Vector3 right, float loft)
    {
        var dir = System.Numerics.Vector3.Transform(fwd, System.Numerics.Quaternion.CreateFromAxisAngle(right, loft * Rotation.Deg2Rad));
        return System.Numerics.Vector3.Normalize(dir) * throwSpeed;
    }

    public void EndThrow(Motor thrower)
    {
        _ = thrower;
        throwing = false;
        if (_activatedByThrow && gameObject.activeSelf) gameObject.SetActive(false);
        _activatedByThrow = false;
    }
}
