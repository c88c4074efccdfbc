using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

public enum Side
{
    Player,
    Enemy,
}

/// <summary>
/// A character the AI can notice. Only enabled actors of the other side whose motor is alive are
/// targets; the auto-run switches the player's actor off so nobody aims at a running player.
/// </summary>
public class Actor : Component
{
    // One list per engine, so actors left behind by another engine (a finished test) never show up.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, List<Actor>> PerEngine = new();

    private static List<Actor> Registered => PerEngine.GetValue(GameEngine.Current, static _ => new List<Actor>());

    public Side side = Side.Enemy;

    /// <summary>Height of the eyes above the feet when standing.</summary>
    public float eyeHeight = 1.6f;

    /// <summary>Height of the chest above the feet when standing.</summary>
    public float chestHeight = 1.25f;

    private Motor? _motor;

    /// <summary>Enabled actors; read-only for the AI.</summary>
    public static IReadOnlyList<Actor> All => Registered;

    public Motor? motor => _motor.IsAlive() ? _motor : _motor = GetComponent<Motor>();

    public bool isAlive => motor is not { isDead: true };

    public float crouchAmount => motor?.crouchAmount ?? 0f;

    /// <summary>The head, lowered while crouching.</summary>
    public Vector3 headPoint => transform.position + new Vector3(0, Height(eyeHeight), 0);

    public Vector3 chestPoint => transform.position + new Vector3(0, Height(chestHeight), 0);

    private float Height(float standing) => standing * (1f - 0.45f * crouchAmount);

    protected override void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    protected override void OnDisable() => Registered.Remove(this);

    protected override void OnDestroy() => Registered.Remove(this);

    /// <summary>The nearest live, enabled actor of the other side, or none.</summary>
    public static Actor? NearestOpponent(Side of, Vector3 from)
    {
        Actor? best = null;
        float bestD = float.MaxValue;
        for (int i = Registered.Count - 1; i >= 0; i--)
        {
            var a = Registered[i];
            if (!a.IsAlive()) { Registered.RemoveAt(i); continue; }
            if (a.side == of || !a.isAlive || !a.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(a.transform.position, from);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }
}
