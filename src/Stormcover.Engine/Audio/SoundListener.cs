namespace Stormcover.Engine;

/// <summary>
/// Marks the object that hears 3D sounds when it is not the main camera. The most recently
/// enabled one is used; with none, the main camera hears them.
/// </summary>
public sealed class SoundListener : Component
{
    protected override void OnEnable() => AudioSystem.Of(gameObject.engine).Listener = transform;

    protected override void OnDisable()
    {
        var system = AudioSystem.Of(gameObject.engine);
        if (ReferenceEquals(system.Listener, transform)) system.Listener = null;
    }
}
