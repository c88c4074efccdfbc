namespace Stormcover.Engine;

/// <summary>The playback of one clip on an <see cref="Animation"/>: its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal Transform?[]? bindings;
    internal bool playing;
    internal bool startedThisFrame;
    internal Animation? owner;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>Playback speed factor (game time, so it also slows with the time scale).</summary>
    public float speed { get; set; } = 1f;

    public WrapMode wrapMode { get; set; }

    public float weight { get; set; } = 1f;

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>True while the state plays.</summary>
    public bool enabled
    {
        get => playing;
        set => playing = value;
    }

    internal AnimationState Copy() => new(name, clip)
    {
        time = time,
        speed = speed,
        wrapMode = wrapMode,
        weight = weight,
        playing = playing,
    };

    /// <summary>Where in the clip the current time falls, after wrapping.</summary>
    internal float ClipTime()
    {
        float len = length;
        if (len <= 0f) return 0f;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                return ((time % len) + len) % len;
            case WrapMode.PingPong:
                {
                    float t = ((time % (2f * len)) + 2f * len) % (2f * len);
                    return t <= len ? t : 2f * len - t;
                }
            default:
                return Math.Clamp(time, 0f, len);
        }
    }
}
