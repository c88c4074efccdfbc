using Stormcover.Game.content.weapons;
using Stormcover.Game.content.soldiers;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.weapons;

/// <summary>Takes "Damage" like a character; at zero it blows up into a copy of the explosion template.</summary>
public class ExplosiveBarrel : Component
{
    public float health = 30f;
    public GameObject? explosionTemplate;

    /// <summary>Delay before a barrel caught in another blast goes off, so chains ripple.</summary>
    public float chainDelay = 0.15f;

    private bool _exploding;

    public bool exploded => _exploding;

    public void Damage(float amount)
    {
        if (_exploding) return;
        health -= amount;
        if (health > 0f) return;
        _exploding = true;
        Invoke(nameof(Explode), chainDelay);
    }

    public void Explode()
    {
        var t = explosionTemplate;
        if (t.IsAlive())
        {
            var e = Instantiate(t);
            e.transform.SetParent(null);
            e.transform.position = transform.position + new Vector3(0, 0.5f, 0);
            e.SetActive(true);
        }
        Destroy(gameObject);
    }
}
