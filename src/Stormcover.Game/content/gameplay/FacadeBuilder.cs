using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>How the windows and doors of one building look.</summary>
internal sealed record FacadeStyle(Color wall, Color frame, Color glass, bool night, Color? shutters, Color door);

/// <summary>Windows, doors, awnings and trim on the sides of a box-shaped building.</summary>
internal static class FacadeBuilder
{
    public const float FloorHeight = 3.2f;
    private const float WindowW = 1.15f, WindowH = 1.45f, WindowSpacing = 3.1f;

    /// <summary>Floors a building of <paramref name="height"/> has (at least one).</summary>
    public static int Floors(float height) => Math.Max(1, (int)((height - 0.4f) / FloorHeight));

    /// <summary>
    /// Rows of windows on one side, one row per floor. Where <paramref name="doorAlong"/> is set the
    /// ground floor leaves room for a door there.
    /// </summary>
    public static void Windows(Transform root, Face face, float height, FacadeStyle s, string key, float? doorAlong)
    {
        int floors = Floors(height);
        int columns = Math.Clamp((int)((face.width - 1.6f) / WindowSpacing), 0, 9);
        if (columns == 0) return;
        float span = (columns - 1) * WindowSpacing;
        for (int f = 0; f < floors; f++)
        {
            float sill = 0.95f + f * FloorHeight;
            if (sill + WindowH > height - 0.35f) break;
            for (int c = 0; c < columns; c++)
            {
                float along = -span / 2f + c * WindowSpacing;
                if (f == 0 && doorAlong is { } d && MathF.Abs(along - d) < 1.9f) continue;
                string k = key + f + "/" + c;
                bool lit = s.night && Parts.Pick(k, 3) % 4 == 0;
                Window(root, face, along, sill, s, lit, Parts.Pick(k, 5) % 3 == 0);
            }
        }
    }

    private static void Window(Transform root, Face face, float along, float sill, FacadeStyle s, bool lit, bool shuttered)
    {
        float mid = sill + WindowH / 2f;
        Parts.Box(root, "Window Frame", face.Point(along, mid, 0.03f), face.Size(WindowW + 0.22f, WindowH + 0.22f, 0.08f), s.frame)
            .OnLayer(SceneLayers.Detail);
        var glass = lit
            ? Parts.Glow(PrimitiveShape.Box, root, "Window Lit", face.Point(along, mid, 0.05f), face.Size(WindowW, WindowH, 0.08f), Palette.WindowLit, 0.85f)
            : Parts.Box(root, "Window", face.Point(along, mid, 0.05f), face.Size(WindowW, WindowH, 0.08f), s.glass);
        glass.OnLayer(SceneLayers.Detail);
        Parts.Box(root, "Sill", face.Point(along, sill - 0.08f, 0.08f), face.Size(WindowW + 0.4f, 0.12f, 0.2f), Palette.Lighten(s.frame, 0.1f))
            .OnLayer(SceneLayers.Detail);
        if (s.shutters is { } sc && shuttered)
        {
            foreach (float side in new[] { -1f, 1f })
                Parts.Box(root, "Shutter", face.Point(along + side * (WindowW / 2f + 0.42f), mid, 0.06f), face.Size(0.55f, WindowH + 0.1f, 0.06f), sc)
                    .OnLayer(SceneLayers.Detail);
        }
    }

    /// <summary>A door with its frame and step; shops get an awning over it.</summary>
    public static void Door(Transform root, Face face, float along, FacadeStyle s, Color? awning)
    {
        const float W = 1.5f, H = 2.4f;
        Parts.Box(root, "Door Frame", face.Point(along, H / 2f + 0.06f, 0.03f), face.Size(W + 0.3f, H + 0.18f, 0.08f), s.frame).OnLayer(SceneLayers.Detail);
        Parts.Box(root, "Door", face.Point(along, H / 2f, 0.06f), face.Size(W, H, 0.08f), s.door).OnLayer(SceneLayers.Detail);
        Parts.Box(root, "Door Handle", face.Point(along + W * 0.32f, 1.1f, 0.12f), face.Size(0.08f, 0.08f, 0.06f), Palette.SteelDark).OnLayer(SceneLayers.Clutter);
        Parts.Box(root, "Step", face.Point(along, 0.07f, 0.3f), face.Size(W + 0.8f, 0.14f, 0.6f), Palette.Concrete).OnLayer(SceneLayers.Detail);
        if (awning is { } a)
        {
            // A sloping canvas over the door, striped with the wall colour.
            var pivot = Parts.Group(root, "Awning", face.Point(along, H + 0.45f, 0f), face.Yaw);
            Parts.Box(pivot, "Canvas", new Vector3(0, -0.15f, -0.55f), new Vector3(3.2f, 0.08f, 1.3f), a).transform.localRotation = Rotation.Euler(-18f, 0, 0);
            for (int i = 0; i < 4; i++)
                Parts.Box(pivot, "Stripe", new Vector3(-1.2f + i * 0.8f, -0.1f, -0.55f), new Vector3(0.32f, 0.09f, 1.32f), Palette.Lighten(a, 0.55f)).OnLayer(SceneLayers.Detail)
                    .transform.localRotation = Rotation.Euler(-18f, 0, 0);
            Parts.Box(pivot, "Valance", new Vector3(0, -0.52f, -1.18f), new Vector3(3.2f, 0.32f, 0.05f), a);
        }
    }

    /// <summary>The side that looks onto the nearest street (or towards the middle of the map).</summary>
    public static int StreetFace(Vector3 position, Vector3 size, Func<float, float, bool> isStreet, Vector2 mapCentre)
    {
        var faces = Face.Of(size);
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            var probe = position + f.normal * (f.half + 3f);
            float score = isStreet(probe.X, probe.Z) ? 100f : 0f;
            // Prefer the long sides and the side facing the middle of the map.
            score += f.width * 0.2f;
            var toCentre = new Vector2(mapCentre.X - position.X, mapCentre.Y - position.Z);
            if (toCentre.LengthSquared() > 1e-4f)
                score += Vector2.Dot(Vector2.Normalize(toCentre), new Vector2(f.normal.X, f.normal.Z)) * 10f;
            if (score > bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
