namespace Stormcover.Engine;

/// <summary>
/// What the renderer draws this frame: every enabled renderer, camera, light, shadow, emitter and
/// the scene lighting. Components join when enabled and leave when disabled, so the host never
/// searches the scene.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<SceneLighting> _lighting = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<RainArea> _rain = new();

    /// <summary>The registry of an engine, made on first use.</summary>
    public static RenderRegistry Of(GameEngine engine) => engine.GetOrAddSystem(static () => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<BlobShadow> Shadows => _shadows;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<RainArea> RainAreas => _rain;

    /// <summary>The most recently enabled scene lighting, or null (the host then uses the day look).</summary>
    public SceneLighting? Lighting => _lighting.Count == 0 ? null : _lighting[^1];

    /// <summary>The first enabled camera marked main, in the order cameras were enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].isMain) return _cameras[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by depth (ties keep enabling order).</summary>
    public void CamerasByDepth(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>The first enabled directional light (sun or moon), or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    /// <summary>
    /// The most renderers the scene can have on at once, inactive ones counted: a wave switched on
    /// mid-fight finds the registry and the host's per-frame arrays already that large.
    /// </summary>
    public int RendererCapacity { get; private set; }

    /// <summary>Makes room for <paramref name="renderers"/> enabled at once; the room is only ever grown.</summary>
    public void Reserve(int renderers)
    {
        if (renderers <= RendererCapacity) return;
        RendererCapacity = renderers;
        _renderers.EnsureCapacity(renderers);
    }

    internal void Add(MeshRenderer r)
    {
        // A copy made by Instantiate carries its original's index, so check the slot really is ours.
        int at = r.registryIndex;
        if (at >= 0 && at < _renderers.Count && ReferenceEquals(_renderers[at], r)) return;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].registryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(BlobShadow s) { if (!_shadows.Contains(s)) _shadows.Add(s); }
    internal void Remove(BlobShadow s) => _shadows.Remove(s);
    internal void Add(SceneLighting s) { if (!_lighting.Contains(s)) _lighting.Add(s); }
    internal void Remove(SceneLighting s) => _lighting.Remove(s);
    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(RainArea r) { if (!_rain.Contains(r)) _rain.Add(r); }
    internal void Remove(RainArea r) => _rain.Remove(r);
}
