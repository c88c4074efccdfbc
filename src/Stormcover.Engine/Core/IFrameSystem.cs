namespace Stormcover.Engine;

/// <summary>
/// An engine subsystem that joins the frame at fixed points (pointer events, physics, audio).
/// </summary>
public interface IFrameSystem
{
    /// <summary>After input is sampled, before Starts: pointer events are dispatched here.</summary>
    void OnInput() { }

    /// <summary>After Starts, before Updates: physics steps here.</summary>
    void BeforeUpdate() { }

    /// <summary>After Updates and LateUpdates, before routines resume.</summary>
    void AfterUpdate() { }

    /// <summary>A scene is about to be unloaded; drop what belongs to it.</summary>
    void OnSceneUnload() { }
}
