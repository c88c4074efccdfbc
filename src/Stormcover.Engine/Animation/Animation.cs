namespace Stormcover.Engine;

/// <summary>
/// Plays named clips on this object's children, one at a time, in game time. Time advances before
/// the Updates of each frame, so a clip of length L started in a frame reads as playing in the
/// Updates of the frames until L seconds of game time have passed.
/// </summary>
public sealed class Animation : Component
{
    private List<AnimationState> _states = new();
    private HashSet<string>? _warned;
    internal bool registered;

    /// <summary>The clip <see cref="Play()"/> plays, and plays by itself on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    /// <summary>Overrides the wrap mode of clips added after it is set (Default keeps each clip's own).</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public void AddClip(AnimationClip clip, string? newName = null)
    {
        string n = newName ?? clip.name;
        int i = IndexOf(n);
        var state = new AnimationState(n, clip) { owner = this };
        if (wrapMode != WrapMode.Default) state.wrapMode = wrapMode;
        if (i >= 0) _states[i] = state;
        else _states.Add(state);
    }

    public void RemoveClip(string clipName)
    {
        int i = IndexOf(clipName);
        if (i >= 0) _states.RemoveAt(i);
    }

    public AnimationClip? GetClip(string clipName) => this[clipName]?.clip;

    public int GetClipCount() => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string clipName]
    {
        get
        {
            int i = IndexOf(clipName);
            return i >= 0 ? _states[i] : null;
        }
    }

    public IReadOnlyList<AnimationState> states => _states;

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].playing) return true;
            return false;
        }
    }

    public bool IsPlaying(string clipName) => this[clipName]?.playing ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        if (IndexOf(clip.name) < 0) AddClip(clip);
        return Play(clip.name);
    }

    /// <summary>
    /// Plays the named clip and stops the others. A clip already playing goes on from where it
    /// is; a stopped one starts from its beginning.
    /// </summary>
    public bool Play(string clipName)
    {
        var state = this[clipName];
        if (state is null)
        {
            _warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warned.Add(clipName))
                gameObject.engine.Log.Write(LogLevel.Warning, $"Animation on '{gameObject.name}' has no clip named '{clipName}'.");
            return false;
        }
        for (int i = 0; i < _states.Count; i++)
            if (!ReferenceEquals(_states[i], state)) _states[i].playing = false;
        if (!state.playing)
        {
            state.time = state.speed < 0f ? state.length : 0f;
            state.playing = true;
        }
        state.startedThisFrame = true;
        state.bindings = null;
        if (!registered) AnimationSystem.Of(gameObject.engine).Add(this);
        return true;
    }

    /// <summary>Cross-fades are not blended here: the clip simply plays.</summary>
    public bool CrossFade(string clipName, float fadeLength = 0.3f)
    {
        _ = fadeLength;
        return Play(clipName);
    }

    /// <summary>Stops every clip; the pose stays where it is.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string clipName)
    {
        var s = this[clipName];
        if (s is not null) StopState(s);
    }

    private static void StopState(AnimationState s)
    {
        s.playing = false;
        s.time = 0f;
    }

    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].time = 0f;
    }

    public void Rewind(string clipName)
    {
        var s = this[clipName];
        if (s is not null) s.time = 0f;
    }

    /// <summary>Poses the children from the playing clips now.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].playing) Pose(_states[i]);
    }

    private int IndexOf(string clipName)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == clipName) return i;
        return -1;
    }

    private void Pose(AnimationState s)
    {
        if (s.bindings is null)
        {
            var curves = s.clip.curves;
            var b = new Transform?[curves.Count];
            for (int i = 0; i < b.Length; i++)
                b[i] = curves[i].path.Length == 0 ? transform : transform.Find(curves[i].path);
            s.bindings = b;
        }
        s.clip.Sample(s.bindings, s.ClipTime());
    }

    /// <summary>Moves the playing clips on by game time; a clip that plays once stops at its end.</summary>
    internal void Advance(float dt)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.playing) continue;
            s.startedThisFrame = false;
            s.time += dt * s.speed;
            bool ended = s.speed >= 0f ? s.time >= s.length : s.time <= 0f;
            if (ended && s.wrapMode is WrapMode.Once or WrapMode.Default)
            {
                s.time = s.speed >= 0f ? s.length : 0f;
                Pose(s);
                StopState(s);
                continue;
            }
            Pose(s);
        }
    }

    /// <summary>Poses clips started since time last advanced, so their first frame shows.</summary>
    internal void PoseStarted()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.startedThisFrame) continue;
            s.startedThisFrame = false;
            if (s.playing) Pose(s);
        }
    }

    protected override void Awake()
    {
        // A copy made by Instantiate shares the original's states until it makes its own.
        for (int i = 0; i < _states.Count; i++)
        {
            if (ReferenceEquals(_states[i].owner, this)) continue;
            var copy = _states[i].Copy();
            copy.owner = this;
            _states[i] = copy;
        }
        _warned = null;
        registered = false;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(gameObject.engine).Add(this);
        if (playAutomatically && clip is not null) Play();
    }

    protected override void OnDisable() => gameObject.engine.GetSystem<AnimationSystem>()?.Remove(this);
}
