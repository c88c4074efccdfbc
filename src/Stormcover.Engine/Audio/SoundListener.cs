namespace Stormcover.Engine;

/// <summary>
/// Marks the object that hears 3D sounds (usually the main camera). The most recently enabled
/// one is used; with none, 3D sounds play flat.
/// </summary>
public sealed class SoundListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(gameObject.engine).Listener = transform;

    protected internal override void OnDisable()
    {
        var system = AudioSystem.Of(gameObject.engine);
        if (ReferenceEquals(system.Listener, transform)) system.Listener = null;
    }
}
