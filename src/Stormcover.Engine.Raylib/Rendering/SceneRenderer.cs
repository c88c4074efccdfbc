using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using EColor = Stormcover.Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene of an engine for every enabled camera: sky, lit primitives (batched into a few
/// world-space meshes), blob shadows, particles. Everything it needs per frame is held in reused buffers.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxLightCandidates = 64;

    private readonly SceneBatch _batch = new();
    private readonly Shader _lit;
    private readonly Shader _vertexLit;
    private Material _vertexLitMaterial;
    private readonly int _vlViewPos, _vlFogColor, _vlFogRange;
    private readonly Shader _sky;
    private readonly Shader _shadow;
    private Material _shadowMaterial;
    private readonly int _shViewPos, _shFog, _shStrength;
    private Material _material;
    private readonly Texture2D _soft;
    private readonly ParticleRenderer _particles;
    private readonly SceneLighting _fallbackLighting = new();
    private readonly List<Camera> _cameras = new();
    private float[] _sortKeys = new float[512];
    private MeshRenderer[] _sortItems = new MeshRenderer[512];
    private int _sortCount;
    private int _lightCount;

    // STORMCOVER_LIGHTING=pixel lights every face per pixel, the way the renderer used to: the
    // smoke test draws a scene both ways and compares the pictures.
    private readonly bool _allPerPixel = Environment.GetEnvironmentVariable("STORMCOVER_LIGHTING") == "pixel";

    private readonly Vector3[] _lightPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _lightColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _lightRange = new float[ShaderSources.MaxPointLights];
    private readonly Vector3[] _candPos = new Vector3[MaxLightCandidates];
    private readonly Vector3[] _candColor = new Vector3[MaxLightCandidates];
    private readonly float[] _candRange = new float[MaxLightCandidates];
    private readonly float[] _candScore = new float[MaxLightCandidates];

    private readonly int _locViewPos, _locSunDir, _locSunColor, _locAmbSky, _locAmbGround, _locFogColor, _locFogRange,
        _locReflect, _locWet, _locSpec, _locLightCount, _locLightPos, _locLightColor, _locLightRange;
    private readonly int _skyRes, _skyFwd, _skyRight, _skyUp, _skyTan, _skyTop, _skyHorizon, _skyGround, _skySunDir,
        _skySunColor, _skySunSize, _skyNight;

    public SceneRenderer()
    {
        _lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _locViewPos = RL.GetShaderLocation(_lit, "viewPos");
        _locSunDir = RL.GetShaderLocation(_lit, "sunDir");
        _locSunColor = RL.GetShaderLocation(_lit, "sunColor");
        _locAmbSky = RL.GetShaderLocation(_lit, "ambientSky");
        _locAmbGround = RL.GetShaderLocation(_lit, "ambientGround");
        _locFogColor = RL.GetShaderLocation(_lit, "fogColor");
        _locFogRange = RL.GetShaderLocation(_lit, "fogRange");
        _locReflect = RL.GetShaderLocation(_lit, "reflectColor");
        _locWet = RL.GetShaderLocation(_lit, "wetness");
        _locSpec = RL.GetShaderLocation(_lit, "specular");
        _locLightCount = RL.GetShaderLocation(_lit, "lightCount");
        _locLightPos = RL.GetShaderLocation(_lit, "lightPos");
        _locLightColor = RL.GetShaderLocation(_lit, "lightColor");
        _locLightRange = RL.GetShaderLocation(_lit, "lightRange");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit;

        _vertexLit = RL.LoadShaderFromMemory(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);
        _vlViewPos = RL.GetShaderLocation(_vertexLit, "viewPos");
        _vlFogColor = RL.GetShaderLocation(_vertexLit, "fogColor");
        _vlFogRange = RL.GetShaderLocation(_vertexLit, "fogRange");
        _vertexLitMaterial = RL.LoadMaterialDefault();
        _vertexLitMaterial.Shader = _vertexLit;

        _shadow = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.ShadowFragment);
        _shViewPos = RL.GetShaderLocation(_shadow, "viewPos");
        _shFog = RL.GetShaderLocation(_shadow, "fogRange");
        _shStrength = RL.GetShaderLocation(_shadow, "strength");
        _shadowMaterial = RL.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;

        _sky = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skyRes = RL.GetShaderLocation(_sky, "resolution");
        _skyFwd = RL.GetShaderLocation(_sky, "camForward");
        _skyRight = RL.GetShaderLocation(_sky, "camRight");
        _skyUp = RL.GetShaderLocation(_sky, "camUp");
        _skyTan = RL.GetShaderLocation(_sky, "tanHalf");
        _skyTop = RL.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = RL.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = RL.GetShaderLocation(_sky, "skyGround");
        _skySunDir = RL.GetShaderLocation(_sky, "sunDir");
        _skySunColor = RL.GetShaderLocation(_sky, "sunColor");
        _skySunSize = RL.GetShaderLocation(_sky, "sunSize");
        _skyNight = RL.GetShaderLocation(_sky, "night");

        var img = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _particles = new ParticleRenderer(_soft);
    }

    public void Dispose()
    {
        RL.UnloadTexture(_soft);
        RL.UnloadShader(_sky);
        _shadowMaterial.Shader = default;
        RL.UnloadShader(_shadow);
        _material.Shader = default;
        RL.UnloadShader(_lit);
        _vertexLitMaterial.Shader = default;
        RL.UnloadShader(_vertexLit);
        _batch.Dispose();
    }

    /// <summary>While set, the frame drawn is also written into this dump (see <see cref="SceneDump"/>).</summary>
    public SceneDump? Recording
    {
        get => _batch.Recording;
        set
        {
            _batch.Recording = value;
            FxQuads.Recording = value;
        }
    }

    /// <summary>Objects drawn in the last frame (all cameras), for the stats line.</summary>
    public int DrawnObjects { get; private set; }

    public void Draw(GameEngine engine, int width, int height)
    {
        var reg = RenderRegistry.Of(engine);
        var lighting = reg.Lighting ?? _fallbackLighting;
        var quality = GraphicsQuality.Get(engine.QualityLevel);
        reg.CamerasByDepth(_cameras);
        DrawnObjects = 0;
        if (_cameras.Count == 0)
        {
            RL.ClearBackground(ToRl(lighting.skyHorizon));
            return;
        }
        var sun = reg.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.4f)) : -sun.transform.forward;
        var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : V3(sun.color) * sun.intensity;
        float aspect = width / (float)Math.Max(height, 1);
        for (int c = 0; c < _cameras.Count; c++)
        {
            var cam = _cameras[c];
            bool overlay = cam.clearDepthOnly && c > 0;
            if (!overlay) Rlgl.ClearScreenBuffers();
            else if (!GlDepth.Clear()) Rlgl.DisableDepthTest();
            DrawCamera(engine, reg, cam, lighting, quality, sunDir, sunColor, width, height, aspect, overlay);
        }
    }

    private void DrawSky(Camera cam, SceneLighting l, Vector3 sunDir, Vector3 sunColor, int w, int h, float aspect)
    {
        var t = cam.transform;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * Rotation.Deg2Rad * 0.5f);
        Set(_sky, _skyRes, new Vector2(w, h));
        Set(_sky, _skyFwd, t.forward);
        Set(_sky, _skyRight, t.right);
        Set(_sky, _skyUp, t.up);
        Set(_sky, _skyTan, new Vector2(tanY * aspect, tanY));
        Set(_sky, _skyTop, V3(l.skyTop));
        Set(_sky, _skyHorizon, V3(l.skyHorizon));
        Set(_sky, _skyGround, V3(l.skyGround));
        Set(_sky, _skySunDir, sunDir);
        Set(_sky, _skySunColor, Vector3.Normalize(sunColor + new Vector3(1e-3f)));
        Set(_sky, _skySunSize, l.sunDiscSize);
        Set(_sky, _skyNight, l.night ? 1f : 0f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(_sky);
        RL.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawCamera(GameEngine engine, RenderRegistry reg, Camera cam, SceneLighting l, GraphicsQuality q,
        Vector3 sunDir, Vector3 sunColor, int width, int height, float aspect, bool overlay)
    {
        var camPos = cam.transform.position;
        var view = cam.ViewMatrix;
        float near = MathF.Max(cam.nearClipPlane, 0.01f), far = MathF.Max(cam.farClipPlane, near + 0.1f);
        var proj = GlPerspective(cam.fieldOfView, aspect, near, far);
        var viewProj = view * proj;
        Span<Vector4> planes = stackalloc Vector4[5];
        FrustumPlanes(viewProj, planes);

        float fogStart = l.fogStart * q.fogDistanceFactor, fogEnd = l.fogEnd * q.fogDistanceFactor;
        // A camera drawn over the others is not fogged.
        if (overlay) { fogStart = 1e5f; fogEnd = 2e5f; }

        SetLitUniforms(engine, reg, camPos, l, q, sunDir, sunColor, fogStart, fogEnd);
        Begin3D(cam, proj, near, far);
        var dump = Recording;
        int litFrom = dump?.LitVertices ?? 0;
        bool sunShadows = !overlay && q.sunShadows && l.shadowStrength > 0f && sunDir.Y > 0.15f;
        GatherMeshes(reg.Renderers, reg.RendererCapacity, cam, camPos, planes, fogEnd);
        // The shadows are flattened on the workers with the lit faces, and drawn over them.
        if (sunShadows) GatherSunShadows(reg.Renderers, cam, camPos, planes, sunDir, l, q.shadowDistance * 2f);
        FramePhases.End(FramePhases.Gather);
        _batch.Flush();
        if (dump is not null)
        {
            var t = cam.transform;
            dump.Value("camera", camPos.X, camPos.Y, camPos.Z, t.forward.X, t.forward.Y, t.forward.Z, t.up.X, t.up.Y, t.up.Z,
                cam.fieldOfView, near, far, fogStart, fogEnd, overlay ? 1f : 0f, litFrom, dump.LitVertices - litFrom);
            if (!overlay) RecordLighting(dump, l, sunDir, sunColor);
        }

        if (sunShadows)
        {
            Set(_shadow, _shViewPos, camPos);
            Set(_shadow, _shFog, new Vector2(fogStart, MathF.Min(fogEnd, q.shadowDistance * 2f)));
            Set(_shadow, _shStrength, l.shadowStrength);
            _batch.FlushShadows(_shadowMaterial);
        }
        FramePhases.End(FramePhases.Shadows);
        if (dump is not null && sunShadows) dump.Value("shadow", fogStart, MathF.Min(fogEnd, q.shadowDistance * 2f), l.shadowStrength);
        if (!overlay) DrawBackdropAndEffects(engine, reg, cam, view, l, q, sunDir, sunColor, width, height, aspect, fogStart, fogEnd);
        RL.EndMode3D();
        FramePhases.End(FramePhases.Effects);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Gives the lit shader this camera's view, the sun, the mood and the nearest point lights.</summary>
    private void SetLitUniforms(GameEngine engine, RenderRegistry reg, Vector3 camPos, SceneLighting l, GraphicsQuality q,
        Vector3 sunDir, Vector3 sunColor, float fogStart, float fogEnd)
    {
        int lights = CollectLights(reg, engine, camPos, q.maxPointLights);
        _lightCount = lights;
        var nightReflect = V3(l.skyHorizon) * (l.night ? 1.4f : 0.8f);
        var fl = _batch.Lighting;
        fl.SunDir = sunDir;
        fl.SunColor = sunColor;
        fl.AmbientSky = V3(l.ambientSky);
        fl.AmbientGround = V3(l.ambientGround);
        fl.Reflect = nightReflect;
        fl.Wetness = l.wetness;
        fl.Specular = l.specular;
        fl.SetLights(_lightPos, _lightColor, _lightRange, lights);
        fl.FogRange = new Vector2(fogStart, fogEnd);
        Set(_vertexLit, _vlViewPos, camPos);
        Set(_vertexLit, _vlFogColor, V3(l.fogColor));
        Set(_vertexLit, _vlFogRange, new Vector2(fogStart, fogEnd));

        Set(_lit, _locViewPos, camPos);
        Set(_lit, _locSunDir, sunDir);
        Set(_lit, _locSunColor, sunColor);
        Set(_lit, _locAmbSky, V3(l.ambientSky));
        Set(_lit, _locAmbGround, V3(l.ambientGround));
        Set(_lit, _locFogColor, V3(l.fogColor));
        Set(_lit, _locFogRange, new Vector2(fogStart, fogEnd));
        Set(_lit, _locReflect, nightReflect);
        Set(_lit, _locWet, l.wetness);
        Set(_lit, _locSpec, l.specular);
        RL.SetShaderValue(_lit, _locLightCount, &lights, ShaderUniformDataType.Int);
        fixed (Vector3* p = _lightPos) RL.SetShaderValueV(_lit, _locLightPos, p, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (Vector3* p = _lightColor) RL.SetShaderValueV(_lit, _locLightColor, p, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
        fixed (float* p = _lightRange) RL.SetShaderValueV(_lit, _locLightRange, p, ShaderUniformDataType.Float, ShaderSources.MaxPointLights);
    }

    /// <summary>Gathers the visible meshes this camera sees, culled by layer, distance, fog and frustum, near first.</summary>
    private void GatherMeshes(IReadOnlyList<MeshRenderer> renderers, int capacity, Camera cam, Vector3 camPos, ReadOnlySpan<Vector4> planes, float fogEnd)
    {
        _batch.AllPerPixel = _allPerPixel;
        if (capacity > _batchRoom) GrowForScene(capacity);
        _batch.Begin(_vertexLitMaterial, _material, camPos, planes);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.visible) continue;
            var go = r.gameObject;
            var m = go.transform.localToWorldMatrix;
            var centre = m.Translation;
            float radius = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            if (r.shape == PrimitiveShape.Capsule) radius *= 1.2f;
            else radius *= 0.87f;
            float dist = Vector3.Distance(centre, camPos);
            if (!cam.ShouldDraw(go.layer, dist)) continue;
            if (dist - radius > fogEnd) continue;
            if (!InFrustum(planes, centre, radius)) continue;
            if (_sortCount == _sortKeys.Length)
            {
                Array.Resize(ref _sortKeys, _sortKeys.Length * 2);
                Array.Resize(ref _sortItems, _sortItems.Length * 2);
            }
            // Near first so the depth test spares shading what lies behind; huge pieces (the ground) last.
            _sortKeys[_sortCount] = radius > 20f ? 1e6f + dist : dist;
            _sortItems[_sortCount++] = r;
            DrawnObjects++;
        }
        Array.Sort(_sortKeys, _sortItems, 0, _sortCount);
        for (int i = 0; i < _sortCount; i++)
        {
            var r = _sortItems[i];
            var m = r.gameObject.transform.localToWorldMatrix;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            _batch.Add(r.shape, m, r.color, r.emissive, _allPerPixel || _batch.Lighting.Reaches(m.Translation, scale), scale);
            _sortItems[i] = null!;
        }
        _sortCount = 0;
    }

    // Renderers the sort arrays and the batch's list of primitives have room for.
    private int _batchRoom;

    /// <summary>
    /// Grows the per-frame arrays (the sort, the batch's primitives and shadows) to what the scene
    /// can switch on, a later wave included, so they do not grow mid-fight.
    /// </summary>
    private void GrowForScene(int capacity)
    {
        int size = _sortKeys.Length;
        while (size < capacity) size *= 2;
        if (size > _sortKeys.Length)
        {
            Array.Resize(ref _sortKeys, size);
            Array.Resize(ref _sortItems, size);
        }
        _batch.Reserve(capacity);
        _batchRoom = capacity;
    }

    /// <summary>The sky behind the meshes, then the blob shadows, lamp halos and particles over them, without writing depth.</summary>
    private void DrawBackdropAndEffects(GameEngine engine, RenderRegistry reg, Camera cam, Matrix4x4 view, SceneLighting l, GraphicsQuality q,
        Vector3 sunDir, Vector3 sunColor, int width, int height, float aspect, float fogStart, float fogEnd)
    {
        var camPos = cam.transform.position;
        DrawSky(cam, l, sunDir, sunColor, width, height, aspect);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows(reg, camPos, q.shadowDistance, l, fogStart, fogEnd);
        DrawLampHalos(reg, camPos, view, l, fogStart, fogEnd);
        _particles.Draw(ParticleSystem.Of(engine), camPos, view, l, fogStart, fogEnd);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Gathers what casts a sun shadow within <paramref name="maxDistance"/> whose shadow may be seen.</summary>
    private void GatherSunShadows(IReadOnlyList<MeshRenderer> renderers, Camera cam, Vector3 camPos, ReadOnlySpan<Vector4> planes,
        Vector3 toSun, SceneLighting l, float maxDistance)
    {
        float g = l.groundHeight + 0.05f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.visible || !r.castShadow || r.emissive > 0.2f || r.shape == PrimitiveShape.Plane) continue;
            var go = r.gameObject;
            if (!cam.ShouldDraw(go.layer, 0f)) continue;
            var m = go.transform.localToWorldMatrix;
            var centre = m.Translation;
            // Pieces lying flat on the ground (paving, rugs) have nothing to cast.
            float halfHeight = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
            if (centre.Y + halfHeight < g + 0.06f) continue;
            float dist = Vector3.Distance(centre, camPos);
            if (dist > maxDistance) continue;
            // The shadow lies between the object's foot and where its top lands on the ground.
            var foot = new Vector3(centre.X - toSun.X * (centre.Y - g) / toSun.Y, g, centre.Z - toSun.Z * (centre.Y - g) / toSun.Y);
            float reach = Vector3.Distance(foot, centre) * 0.5f + 2f + MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M22 * m.M22, m.M33 * m.M33));
            if (!InFrustum(planes, (foot + centre) * 0.5f, reach)) continue;
            _batch.AddShadow(r.shape, m, toSun, g);
        }
    }

    private static void Begin3D(Camera cam, Matrix4x4 proj, float near, float far)
    {
        var t = cam.transform;
        var p = t.position;
        Rlgl.SetClipPlanes(near, far);
        // BeginMode3D keeps the 2D matrices for EndMode3D to restore; its look-at view is the same
        // right-handed one as ours, and the projection is replaced by our exact one.
        RL.BeginMode3D(new Camera3D(p, p + t.forward, t.up, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
    }

    private void DrawShadows(RenderRegistry reg, Vector3 camPos, float maxDistance, SceneLighting l, float fogStart, float fogEnd)
    {
        if (maxDistance <= 0f) return;
        var shadows = reg.Shadows;
        if (shadows.Count == 0) return;
        RL.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: false, textured: true);
        float darkness = l.night ? 0.7f : 1f;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.transform.position;
            float h = MathF.Max(0f, p.Y - s.groundHeight);
            float dist = Vector3.Distance(p, camPos);
            if (dist > maxDistance || h > 6f) continue;
            float lift = 1f - h / 6f;
            float fade = Math.Clamp((maxDistance - dist) / (maxDistance * 0.25f), 0f, 1f) * (1f - Fog(dist, fogStart, fogEnd));
            float a = s.opacity * lift * fade * darkness;
            if (a <= 0.01f) continue;
            float r = s.radius * (0.6f + 0.4f * lift) * 1.6f;
            float y = s.groundHeight + 0.06f;
            FxQuads.Color(0, 0, 0, (byte)Math.Clamp(a * 255f, 0f, 255f));
            FxQuads.Vertex(0, 0, p.X - r, y, p.Z - r);
            FxQuads.Vertex(0, 1, p.X - r, y, p.Z + r);
            FxQuads.Vertex(1, 1, p.X + r, y, p.Z + r);
            FxQuads.Vertex(1, 0, p.X + r, y, p.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    /// <summary>Soft glows around lamps at night: the mist catching their light.</summary>
    private void DrawLampHalos(RenderRegistry reg, Vector3 camPos, Matrix4x4 view, SceneLighting l, float fogStart, float fogEnd)
    {
        if (!l.night) return;
        var lights = reg.Lights;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        RL.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        FxQuads.Group(additive: true, textured: true);
        for (int i = 0; i < lights.Count; i++)
        {
            var li = lights[i];
            if (li.type != LightType.Point || li.intensity <= 0f) continue;
            var p = li.transform.position;
            float dist = Vector3.Distance(p, camPos);
            float k = 0.22f * (1f - 0.7f * Fog(dist, fogStart, fogEnd)) * MathF.Min(li.intensity, 2f);
            ParticleRenderer.Billboard(p, right, up, MathF.Min(li.range * 0.18f, 2.2f), li.color, k);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    /// <summary>The lit shader's and the sky's values of the frame, as they were set.</summary>
    private void RecordLighting(SceneDump dump, SceneLighting l, Vector3 sunDir, Vector3 sunColor)
    {
        dump.Value("sunDir", sunDir);
        dump.Value("sunColor", sunColor);
        dump.Value("ambientSky", V3(l.ambientSky));
        dump.Value("ambientGround", V3(l.ambientGround));
        dump.Value("fogColor", V3(l.fogColor));
        dump.Value("reflectColor", V3(l.skyHorizon) * (l.night ? 1.4f : 0.8f));
        dump.Value("wetness", l.wetness);
        dump.Value("specular", l.specular);
        for (int k = 0; k < _lightCount; k++)
            dump.Value("light", _lightPos[k].X, _lightPos[k].Y, _lightPos[k].Z, _lightColor[k].X, _lightColor[k].Y, _lightColor[k].Z, _lightRange[k]);
        dump.Value("skyTop", V3(l.skyTop));
        dump.Value("skyHorizon", V3(l.skyHorizon));
        dump.Value("skyGround", V3(l.skyGround));
        dump.Value("sunSize", l.sunDiscSize);
        dump.Value("night", l.night ? 1f : 0f);
    }

    internal static float Fog(float dist, float start, float end)
    {
        float f = Math.Clamp((dist - start) / MathF.Max(end - start, 1e-3f), 0f, 1f);
        return f * f * (3f - 2f * f);
    }

    /// <summary>Picks the point lights (lamps and effect flashes) that matter most near the camera.</summary>
    private int CollectLights(RenderRegistry reg, GameEngine engine, Vector3 camPos, int max)
    {
        int n = 0;
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count && n < MaxLightCandidates; i++)
        {
            var li = lights[i];
            if (li.type != LightType.Point || li.intensity <= 0f || li.range <= 0f) continue;
            var p = li.transform.position;
            _candPos[n] = p;
            _candColor[n] = V3(li.color) * li.intensity;
            _candRange[n] = li.range;
            _candScore[n] = Vector3.Distance(p, camPos) - li.range;
            n++;
        }
        var flashes = ParticleSystem.Of(engine).Flashes;
        for (int i = 0; i < flashes.Length && n < MaxLightCandidates; i++)
        {
            var f = flashes[i];
            _candPos[n] = f.position;
            _candColor[n] = V3(f.color) * f.CurrentIntensity;
            _candRange[n] = f.range;
            _candScore[n] = Vector3.Distance(f.position, camPos) - f.range - 20f; // brief and bright: they win
            n++;
        }
        int take = Math.Min(Math.Min(n, max), ShaderSources.MaxPointLights);
        for (int k = 0; k < take; k++)
        {
            int best = k;
            for (int j = k + 1; j < n; j++)
                if (_candScore[j] < _candScore[best]) best = j;
            Swap(k, best);
            _lightPos[k] = _candPos[k];
            _lightColor[k] = _candColor[k];
            _lightRange[k] = _candRange[k];
        }
        for (int k = take; k < ShaderSources.MaxPointLights; k++)
        {
            _lightColor[k] = Vector3.Zero;
            _lightRange[k] = 1f;
        }
        return take;
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (_candPos[a], _candPos[b]) = (_candPos[b], _candPos[a]);
        (_candColor[a], _candColor[b]) = (_candColor[b], _candColor[a]);
        (_candRange[a], _candRange[b]) = (_candRange[b], _candRange[a]);
        (_candScore[a], _candScore[b]) = (_candScore[b], _candScore[a]);
    }

    /// <summary>An OpenGL projection (depth -1..1) in System.Numerics' row-vector layout.</summary>
    internal static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * Rotation.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes) => Frustum.Planes(m, planes);

    private static bool InFrustum(ReadOnlySpan<Vector4> planes, Vector3 c, float r) => Frustum.Touches(planes, c, r);

    private static void Set(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    private static void Set(Shader s, int loc, float v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    internal static Vector3 V3(EColor c) => new(c.r, c.g, c.b);

    internal static Raylib_cs.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
