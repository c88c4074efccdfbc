/*
 * Gives a blast its visible side, while explosionForce on the same object supplies the numbers for
 * its physical side. Start reports the blast to the character kit, spawns the fire and dust
 * effects and hangs a point light one unit above the object. Update then dims that light and
 * destroys it after lightSeconds.
 */
using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.weapons;

/// <summary>The look of a blast: fire and smoke, a short burst of light; tells the kit a blast is here.</summary>
public class ExplosionFlash : Component
{
    public float lightIntensity = 6f;
    public float lightSeconds = 0.45f;

    private Light? _light;
    private float _started;

    protected override void Start()
    {
        var at = transform.position;
        var force = GetComponent<explosionForce>();
        // Passes on the same power, radius and lift that explosionForce pushes bodies with;
        // without that component the visuals still run.
        if (force is not null) Stormcover.Kits.character.Blasts.Note(at, force.power, force.radius, explosionForce.UpwardsModifier);
        Effects.Spawn(EffectKind.Explosion, at, Vector3.UnitY);
        Effects.Spawn(EffectKind.Dust, at, Vector3.UnitY);
        var lightObj = new GameObject("BlastLight", transform);
        lightObj.transform.localPosition = new Vector3(0, 1f, 0);
        _light = lightObj.AddComponent<Light>();
        _light.type = LightType.Point;
        _light.color = new Color(1f, 0.62f, 0.3f);
        _light.range = 14f;
        _light.intensity = lightIntensity * Stormcover.Game.settings.PlayerOptions.FlashFactor;
        _started = Time.time;
    }

    protected override void Update()
    {
        if (!_light.IsAlive()) return;
        float t = (Time.time - _started) / lightSeconds;
        if (t >= 1f)
        {
            Destroy(_light.gameObject);
            _light = null;
            return;
        }
        // Squared fade: halfway through, 6 becomes 6 * 0.5 * 0.5 = 1.5, before FlashFactor.
        _light.intensity = lightIntensity * Stormcover.Game.settings.PlayerOptions.FlashFactor * (1f - t) * (1f - t);
    }
}
