namespace Stormcover.Engine;

/// <summary>
/// How a voice should sound right now. Volume already includes the listener volume and any
/// distance fall-off; pan is -1 (left) .. 1 (right); pitch is the playback rate.
/// </summary>
public readonly record struct AudioVoiceMix(float Volume, float Pitch, float Pan, bool Loop, bool Paused);

/// <summary>
/// Plays the voices the engine's audio system keeps. The engine owns the clock and the state
/// (what plays, for how long); a backend only makes it heard. Voice numbers are never reused.
/// All calls come from the engine's thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice <paramref name="startTime"/> seconds into the clip.</summary>
    void Start(int voice, AudioClip clip, in AudioVoiceMix mix, float startTime);

    /// <summary>The mix of a playing voice changed.</summary>
    void Update(int voice, in AudioVoiceMix mix);

    /// <summary>Cut the voice now (stopped, restarted, or its source went away).</summary>
    void Stop(int voice);

    /// <summary>The engine's clock says the voice has ended; let it ring out and forget it.</summary>
    void Release(int voice);
}
