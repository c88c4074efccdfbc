using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.weapons;

namespace Stormcover.Game.content.menu;

/// <summary>
/// The picture on the level screen: the level's own map, props, covers and first wave, built by
/// the gameplay scene's builders, seen from just behind and above where the player fights that
/// first wave, looking at the enemies. The host renders it once and keeps the PNG.
/// </summary>
public static class LevelPreviewScene
{
    public const int Width = 512;
    public const int Height = 288;

    /// <summary>Raise when the picture's framing changes, so cached pictures are made again.</summary>
    private const int Version = 2;

    /// <summary>The cache name of a level's picture: it changes with the level's data and with the game build that drew it.</summary>
    public static string CacheName(LevelDefinition def)
    {
        string data = JsonSerializer.Serialize(def) + "|" + Version + "|" + typeof(LevelPreviewScene).Assembly.ManifestModule.ModuleVersionId;
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(data)))[..12].ToLowerInvariant();
        return $"level-previews/level-{def.Index:00}-{hash}.png";
    }

    /// <summary>Asks the host for the picture of a level; null when the level file has no playable entry for it.</summary>
    public static SnapshotRequest? Request(GameEngine engine, int level)
    {
        if (!GameplayScenes.Catalog.TryGetPlayable(level, out var def) || def.Map is not { } map) return null;
        bool night = map == LevelMap.harbour;
        var levelsOnMap = GameplayScenes.LevelsOf(night)
            .Select(i => GameplayScenes.Catalog.TryGetPlayable(i, out var d) ? d : null)
            .OfType<LevelDefinition>()
            .ToList();
        return SceneSnapshots.For(engine).Request(CacheName(def), Width, Height, () => Build(def, night, levelsOnMap));
    }

    /// <summary>Builds the level's first area and the camera that frames it.</summary>
    public static void Build(LevelDefinition def, bool night, IReadOnlyCollection<LevelDefinition> levelsOnMap)
    {
        GameplaySceneBuilder.Lighting(night);
        var world = new GameObject("Preview");
        MapGeometryBuilder.Build(MapLayouts.For(def.Map!.Value), world.transform, night, GameplaySceneBuilder.RoofSpots(levelsOnMap));
        var explosion = ExplosionFactory.CreateTemplate(world.transform);
        explosion.SetActive(false);
        var level = LevelObjectBuilder.Build(def, world.transform, explosion, night);
        // The first wave's cover stands where the player will crouch behind it.
        if (def.Waves.Count > 0 && level.transform.Find("Cover 0") is { } cover) cover.gameObject.SetActive(true);
        level.SetActive(true);
        Camera(def);
    }

    private const float MinFieldOfView = 55f;
    private const float MaxFieldOfView = 80f;
    private const float Margin = 1.15f;

    /// <summary>
    /// Where the preview camera stands, what it looks at and how wide it sees: behind and above the
    /// spot the first wave is fought from, aimed at the middle of that wave, widened (and, for a
    /// wave spread wider than that, pulled back) until every one of its enemies is in the picture.
    /// </summary>
    public static (Vector3 Eye, Vector3 Target, float FieldOfView) Framing(LevelDefinition def)
    {
        var from = def.FightPosition(0);
        var firstWave = def.Enemies.Where(e => e.Wave == 0).Select(e => e.Position + new Vector3(0, 1.1f, 0)).ToList();
        var target = firstWave.Count > 0
            ? firstWave.Aggregate(Vector3.Zero, (a, b) => a + b) / firstWave.Count
            : from + Vector3.Transform(Rotation.Forward * 12f, Rotation.Euler(0, def.PlayerStart?.Yaw ?? 0f, 0)) + new Vector3(0, 1.5f, 0);
        var flat = new Vector3(target.X - from.X, 0, target.Z - from.Z);
        var back = flat.LengthSquared() > 1e-4f ? -Vector3.Normalize(flat) : Vector3.UnitZ;
        // Over the player's shoulder and a little higher, so the first cover does not fill the picture.
        var eye = from + back * 3.5f + new Vector3(0, 3.2f, 0);
        float fov = MinFieldOfView;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            fov = Math.Max(MinFieldOfView, NeededFieldOfView(eye, target, firstWave));
            if (fov <= MaxFieldOfView) break;
            eye += back * 4f + new Vector3(0, 1.2f, 0);
        }
        return (eye, target, Math.Min(fov, MaxFieldOfView));
    }

    /// <summary>The vertical field of view that holds every point, with a margin, looking from eye to target.</summary>
    private static float NeededFieldOfView(Vector3 eye, Vector3 target, IReadOnlyList<Vector3> points)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float aspect = Width / (float)Height;
        float tanV = 0f;
        foreach (var p in points)
        {
            var d = p - eye;
            float z = Vector3.Dot(d, forward);
            if (z < 0.5f) return 180f;
            float x = MathF.Abs(Vector3.Dot(d, right)) / z, y = MathF.Abs(Vector3.Dot(d, up)) / z;
            tanV = Math.Max(tanV, Math.Max(y, x / aspect) * Margin);
        }
        return 2f * MathF.Atan(tanV) * Rotation.Rad2Deg;
    }

    private static void Camera(LevelDefinition def)
    {
        var (eye, target, fov) = Framing(def);
        var go = new GameObject("PreviewCamera");
        go.transform.position = eye;
        go.transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClipPlane = 220f;
    }
}
