using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>
/// After each run between covers the player turns, in a moment, to the way the wave's position
/// faces (its marker's yaw: towards the fight), instead of keeping the direction of the last stride.
/// </summary>
public sealed class ArrivalFacing : Component
{
    public float turnSeconds = 0.35f;

    private MovePlayerScript? _run;
    private bool _wasRunning;
    private float _progress = -1f;
    private Quaternion _from, _to;

    protected override void Awake() => _run = GetComponent<MovePlayerScript>();

    protected override void Update()
    {
        var run = _run;
        if (run is null) return;
        bool running = run.autorun;
        if (_wasRunning && !running && run.destination.IsAlive())
        {
            _from = transform.rotation;
            float yaw = run.destination.transform.eulerAngles.Y;
            _to = Rotation.Euler(0, yaw, 0);
            _progress = 0f;
        }
        _wasRunning = running;
        if (_progress < 0f) return;
        _progress = MathF.Min(1f, _progress + Time.deltaTime / MathF.Max(0.01f, turnSeconds));
        transform.rotation = Quaternion.Slerp(_from, _to, Mathf.SmoothStep(_progress));
        if (_progress >= 1f) _progress = -1f;
    }
}
