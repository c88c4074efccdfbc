using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Plays clips from an object: its own clip (Play, Stop, Pause, looping) and any number of
/// overlapping one-shots. Sounds run on real time (see <see cref="AudioSystem"/>); they stop when
/// the source is disabled, its object deactivated or destroyed. A source that is not active and
/// enabled does not play.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private double _startAt;
    private AudioSystem? _system;

    public const float MaxPitch = 3f;

    /// <summary>The source's own clip, played by Play.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0..3: 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool loop { get; set; }

    /// <summary>Play the clip each time the source becomes active and enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public bool mute { get; set; }

    /// <summary>0 plays flat (2D); 1 is placed fully at the object, heard from the listener.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left -1 .. right 1, for the flat part of the sound.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Full volume within this distance; beyond, it halves with each doubling of distance.</summary>
    public float minDistance { get; set; } = 5f;

    /// <summary>The fall-off stops here.</summary>
    public float maxDistance { get; set; } = 500f;

    private AudioSystem System => _system ??= AudioSystem.Of(gameObject.engine);

    /// <summary>True while the clip or a one-shot is sounding (not while paused).</summary>
    public bool isPlaying => !IsDestroyed && System.AnyPlaying(this);

    /// <summary>
    /// Seconds into the playing clip. Set while playing to jump; set while stopped to choose
    /// where the next Play begins.
    /// </summary>
    public float time
    {
        get
        {
            int i = System.MainVoice(this);
            return i < 0 ? (float)_startAt : (float)System.VoiceAt(i).Time;
        }
        set
        {
            double t = float.IsNaN(value) ? 0 : Math.Max(0, value);
            int i = System.MainVoice(this);
            if (i < 0 || clip is null)
            {
                _startAt = t;
                return;
            }
            bool paused = System.VoiceAt(i).Paused;
            var c = System.VoiceAt(i).Clip;
            System.Stop(this, oneShotsToo: false);
            if (t >= c.length) return;
            System.Start(this, c, oneShot: false, 1f, t);
            if (paused) System.SetPaused(this, true);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        _system?.Stop(this, oneShotsToo: true);
    }

    protected override void OnDestroy()
    {
        _system?.Stop(this, oneShotsToo: true);
    }

    /// <summary>Plays the clip from the start (or resumes it if paused). Does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (!CanPlay() || clip is null) return;
        int i = System.MainVoice(this);
        if (i >= 0 && System.VoiceAt(i).Paused && ReferenceEquals(System.VoiceAt(i).Clip, clip))
        {
            System.SetPaused(this, false);
            return;
        }
        System.Stop(this, oneShotsToo: false);
        double at = _startAt;
        _startAt = 0;
        if (clip.samples == 0 || at >= clip.length) return;
        System.Start(this, clip, oneShot: false, 1f, at);
    }

    /// <summary>Plays a clip once on top of whatever the source is playing, at the source's volume times <paramref name="volumeScale"/> and its pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay() || oneShot is null || oneShot.samples == 0) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        System.Start(this, oneShot, oneShot: true, scale, 0);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _startAt = 0;
        if (IsDestroyed) return;
        System.Stop(this, oneShotsToo: true);
    }

    public void Pause()
    {
        if (IsDestroyed) return;
        System.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (IsDestroyed) return;
        System.SetPaused(this, false);
    }

    private bool CanPlay() => !IsDestroyed && isActiveAndEnabled;

    /// <summary>Set by PlayClipAtPoint: the object goes away once its sound has ended.</summary>
    internal bool destroyWhenDone;

    /// <summary>
    /// Plays a clip at a point in the world on a new object that destroys itself when the clip
    /// has played (on real time, like the sound); returns that object's source.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.samples == 0) return null;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }
}
