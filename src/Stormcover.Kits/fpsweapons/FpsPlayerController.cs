using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// The first-person side of the player's body: whether the player is running (moving faster than
/// a walk, as on the auto-run between covers) and how much the view bobs.
/// </summary>
public class FpsPlayerController : Component
{
    /// <summary>Speed above which the player counts as running.</summary>
    public float runThreshold = 1.5f;

    public bool running;

    /// <summary>Horizontal speed measured last frame.</summary>
    public float speed { get; private set; }

    /// <summary>Phase of the walk cycle, for the weapons' bob.</summary>
    public float bobPhase { get; private set; }

    private Vector3 _last;
    private bool _hasLast;

    protected override void OnEnable() => _hasLast = false;

    protected override void Update()
    {
        var p = transform.position;
        float dt = Time.deltaTime;
        if (_hasLast && dt > 0f)
        {
            var d = p - _last;
            d.Y = 0;
            float s = d.Length() / dt;
            // Smooth a little: the agent's steps are not even from frame to frame.
            speed = speed + (s - speed) * Mathf.Clamp01(dt * 10f);
            bobPhase += speed * dt * 1.8f;
        }
        _last = p;
        _hasLast = true;
        running = speed > runThreshold;
    }
}
