/*
 * Holds an engine's registered animations and drives them twice a frame: BeforeUpdate advances
 * them by the delta time, and AfterUpdate calls PoseStarted. Both passes walk a snapshot, so Add
 * and Remove can change the list meanwhile; an animation added during a pass waits for the next
 * one.
 */
namespace Stormcover.Engine;

/// <summary>Advances the enabled legacy animations each frame in game time.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly GameEngine _engine;
    private readonly List<Animation> _animations = new();
    private Animation[] _buffer = new Animation[16];

    private AnimationSystem(GameEngine engine) => _engine = engine;

    public static AnimationSystem Of(GameEngine engine)
        => engine.GetSystem<AnimationSystem>() ?? Create(engine);

    // Kept apart so the common path above makes no closure.
    private static AnimationSystem Create(GameEngine engine) => engine.GetOrAddSystem(static e => new AnimationSystem(e));

    public void Add(Animation a)
    {
        // An inactive animation is ignored, not queued, so it must be added again once active.
        if (a.registered || !a.isActiveAndEnabled) return;
        a.registered = true;
        _animations.Add(a);
    }

    public void Remove(Animation a)
    {
        if (!a.registered) return;
        a.registered = false;
        _animations.Remove(a);
    }

    void IFrameSystem.BeforeUpdate()
    {
        float dt = _engine.TimeState.DeltaTime;
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var a = _buffer[i];
            // Clearing the slot stops the reused buffer from keeping a removed animation alive.
            _buffer[i] = null!;
            // An earlier Advance in this pass may have removed or destroyed this one.
            if (a.registered && !a.IsDestroyed) a.Advance(dt);
        }
    }

    void IFrameSystem.AfterUpdate()
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var a = _buffer[i];
            _buffer[i] = null!;
            if (a.registered && !a.IsDestroyed) a.PoseStarted();
        }
    }

    private int Snapshot()
    {
        int n = _animations.Count;
        // Doubling keeps reallocations rare: a 17th animation grows 16 slots to 32.
        if (_buffer.Length < n) _buffer = new Animation[Math.Max(n, _buffer.Length * 2)];
        _animations.CopyTo(_buffer);
        return n;
    }
}
