using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.weapons;

/// <summary>
/// On a short-lived explosion object: when it starts it turns the object, plays one of its
/// explosion sounds, pushes every physics body in reach, sends full damage to every collider in
/// reach (no falloff) and removes the object a few seconds later.
/// </summary>
public class explosionForce : Component
{
    public const float UpwardsModifier = 3f;

    public float radius = 5f;
    public float power = 200f;
    public float waitTime = 5f;
    public float damage = 150f;
    public List<AudioClip> explodeSounds = new();
    public Vector3 myrotation;
    public AudioSource? myaudio;

    protected override void Start()
    {
        transform.rotation = Rotation.Euler(myrotation);
        myaudio = GetComponent<AudioSource>();
        Destroy(gameObject, waitTime);

        // Slot 0 holds the sound played last time, so the same one never plays twice running.
        int d = GameRandom.Range(1, explodeSounds.Count);
        var clip = explodeSounds[d];
        myaudio!.clip = clip;
        myaudio.pitch = 0.9f + GameRandom.value * 0.1f;
        myaudio.PlayOneShot(clip);
        explodeSounds[d] = explodeSounds[0];
        explodeSounds[0] = clip;

        var at = transform.position;
        foreach (var hit in Physics.OverlapSphere(at, radius))
        {
            if (!hit.IsAlive()) continue;
            var body = hit.attachedRigidbody;
            if (body is not null) body.AddExplosionForce(power, at, radius, UpwardsModifier);
            hit.gameObject.SendMessageUpwards(Health.DamageMessage, damage, SendMessageOptions.DontRequireReceiver);
        }
    }
}
