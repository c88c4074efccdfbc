using System.Numerics;
using System.Runtime.InteropServices;

namespace Stormcover.Engine;

/// <summary>One sound being played: a source's clip, or one of its one-shots.</summary>
public struct AudioVoice
{
    public int Id { get; internal set; }
    public AudioSource Source { get; internal set; }
    public AudioClip Clip { get; internal set; }

    /// <summary>Started by PlayOneShot: it overlaps the source's own clip and never loops.</summary>
    public bool OneShot { get; internal set; }

    /// <summary>The PlayOneShot volume factor (1 for the source's own clip).</summary>
    public float VolumeScale { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>The mix the backend was last told.</summary>
    public AudioVoiceMix Mix { get; internal set; }

    /// <summary>The frame it started in: it has not played any of that frame's time yet.</summary>
    internal long StartFrame;
}

/// <summary>
/// Keeps every live voice and its clock, and tells the backend (if there is one) what to play.
///
/// Voices run on real (unscaled) time: slow motion and pauses of game time do not slow sounds,
/// only pitch does, which sets the playback rate. So a one-second clip at pitch 2 ends after
/// half a second of real time, in a window or headless alike. A voice's clock advances at the
/// start of each frame by that frame's real time, so a clip started in frame N has played one
/// frame's worth by frame N+1.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>The one line said when there is nothing to play sound on.</summary>
    public const string SilentMessage = "Audio: no output device; running silent.";

    private readonly GameEngine _engine;
    private readonly List<AudioVoice> _voices = new();
    private int _nextVoice;
    private long _lastTicks;
    private bool _saidSilent;

    private AudioSystem(GameEngine engine)
    {
        _engine = engine;
        _lastTicks = engine.TimeState.UnscaledTicks;
    }

    /// <summary>The engine's audio system, made on first use.</summary>
    public static AudioSystem Of(GameEngine engine)
    {
        var s = engine.GetSystem<AudioSystem>();
        if (s is null)
        {
            s = new AudioSystem(engine);
            engine.AddSystem(s);
        }
        return s;
    }

    public IAudioBackend? Backend { get; private set; }

    /// <summary>Where 3D sounds are heard from; the enabled <see cref="SoundListener"/> sets it.</summary>
    public Transform? Listener { get; set; }

    /// <summary>The listener in use: the <see cref="SoundListener"/>, else the main camera, else none (3D sounds play flat).</summary>
    public Transform? Ears
    {
        get
        {
            // A listener on a switched-off object hears nothing; fall back as if there were none.
            if (Listener is { } listener && listener.gameObject.IsAlive() && listener.gameObject.activeInHierarchy) return listener;
            var cam = RenderRegistry.Of(_engine).MainCamera;
            return cam.IsAlive() ? cam.transform : null;
        }
    }

    /// <summary>The live voices, oldest first. Valid until the next audio call.</summary>
    public ReadOnlySpan<AudioVoice> Voices => CollectionsMarshal.AsSpan(_voices);

    public int VoiceCount => _voices.Count;

    /// <summary>While true every voice holds where it is and is silent (a full-screen ad is showing).</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Plugs in the device. Null means there is none: the game runs silent and the log says so
    /// once. Voices already playing move over to the new backend at their current time.
    /// </summary>
    public void SetBackend(IAudioBackend? backend)
    {
        if (ReferenceEquals(Backend, backend))
        {
            if (backend is null) SaySilent();
            return;
        }
        var old = Backend;
        var span = CollectionsMarshal.AsSpan(_voices);
        if (old is not null)
            for (int i = 0; i < span.Length; i++) old.Stop(span[i].Id);
        Backend = backend;
        if (backend is null)
        {
            SaySilent();
            return;
        }
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            backend.Start(v.Id, v.Clip, v.Mix, (float)v.Time);
        }
    }

    private void SaySilent()
    {
        if (_saidSilent) return;
        _saidSilent = true;
        _engine.Log.Write(LogLevel.Info, SilentMessage);
    }

    // The frame --------------------------------------------------------------------------------

    void IFrameSystem.OnInput() => Tick();

    /// <summary>Advances every voice by the real time since the last tick, ends finished ones and pushes changed mixes.</summary>
    internal void Tick()
    {
        long now = _engine.TimeState.UnscaledTicks;
        double dt = TimeState.ToSeconds(now - _lastTicks);
        _lastTicks = now;
        long frame = _engine.TimeState.FrameCount;

        var ears = _voices.Count > 0 ? Ears : null;
        var span = CollectionsMarshal.AsSpan(_voices);
        int keep = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (!v.Source.IsAlive() || !v.Source.isActiveAndEnabled)
            {
                Backend?.Stop(v.Id);
                continue;
            }
            if (!v.Paused && !Paused && v.StartFrame != frame)
            {
                // The backend played the last interval at the pitch it was told.
                v.Time += dt * v.Mix.Pitch;
                double len = v.Clip.length;
                if (v.Time >= len - EndTolerance(v.Clip))
                {
                    if (v.Mix.Loop && len > 0) v.Time %= len;
                    else
                    {
                        Backend?.Release(v.Id);
                        if (v.Source.destroyWhenDone) _engine.Destroy(v.Source.gameObject, 0f);
                        continue;
                    }
                }
            }
            var mix = MixOf(v.Source, v.OneShot, v.VolumeScale, v.Paused || Paused, ears);
            if (mix != v.Mix)
            {
                v.Mix = mix;
                Backend?.Update(v.Id, mix);
            }
            if (keep != i) span[keep] = v;
            keep++;
        }
        if (keep < _voices.Count) _voices.RemoveRange(keep, _voices.Count - keep);
    }

    // Clocks add whole frames of ticks; half a sample of slack keeps a clip of exactly N frames
    // from lasting N+1.
    private static double EndTolerance(AudioClip clip) => 0.5 / clip.frequency;

    private AudioVoiceMix MixOf(AudioSource s, bool oneShot, float scale, bool paused, Transform? listener)
    {
        float volume = s.mute ? 0f : s.volume * scale * Math.Clamp(_engine.ListenerVolume, 0f, 1f);
        float pan = s.panStereo;
        float blend = s.spatialBlend;
        if (blend > 0f && listener is not null)
        {
            Vector3 to = s.transform.position - listener!.position;
            float d = to.Length();
            float min = Math.Max(s.minDistance, 0.01f);
            float far = Math.Clamp(d, min, Math.Max(s.maxDistance, min));
            float fall = min / far;
            float spatialPan = d > 1e-4f ? Vector3.Dot(to / d, listener.right) * 0.8f : 0f;
            volume *= 1f + (fall - 1f) * blend;
            pan = pan * (1f - blend) + spatialPan * blend;
        }
        return new AudioVoiceMix(volume, s.pitch, Math.Clamp(pan, -1f, 1f), !oneShot && s.loop, paused);
    }

    // Voices of a source (called by AudioSource) -----------------------------------------------

    internal void Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double time)
    {
        var v = new AudioVoice
        {
            Id = ++_nextVoice,
            Source = source,
            Clip = clip,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            Time = time,
            StartFrame = _engine.TimeState.FrameCount,
        };
        v.Mix = MixOf(source, oneShot, volumeScale, paused: false, source.spatialBlend > 0f ? Ears : null);
        _voices.Add(v);
        Backend?.Start(v.Id, clip, v.Mix, (float)time);
    }

    /// <summary>Stops the source's own clip, and its one-shots too when asked.</summary>
    internal void Stop(AudioSource source, bool oneShotsToo)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        int keep = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (ReferenceEquals(v.Source, source) && (oneShotsToo || !v.OneShot))
            {
                Backend?.Stop(v.Id);
                continue;
            }
            if (keep != i) span[keep] = v;
            keep++;
        }
        if (keep < _voices.Count) _voices.RemoveRange(keep, _voices.Count - keep);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (!ReferenceEquals(v.Source, source) || v.Paused == paused) continue;
            v.Paused = paused;
            v.Mix = v.Mix with { Paused = paused };
            Backend?.Update(v.Id, v.Mix);
        }
    }

    /// <summary>Index of the source's own (not one-shot) voice, or -1.</summary>
    internal int MainVoice(AudioSource source)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i].Source, source) && !span[i].OneShot) return i;
        return -1;
    }

    internal ref AudioVoice VoiceAt(int index) => ref CollectionsMarshal.AsSpan(_voices)[index];

    internal bool AnyPlaying(AudioSource source)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i].Source, source) && !span[i].Paused) return true;
        return false;
    }
}
