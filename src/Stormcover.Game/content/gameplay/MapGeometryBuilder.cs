/*
 * Builds the fixed scenery of a map under one root group, using only the layout and the night
 * flag. Build runs the stages in turn: ground slabs with holes cut for what cannot be walked on,
 * painted surfaces with their markings, blocks handed to the structure builders through a shared
 * MapContext, then lamps. The layout is flat, so the Y of a Vector2 is the world Z, and walkable
 * ground has its top at height 0. The class keeps no state between calls; what ties surfaces
 * together is their order in the list, which decides the one drawn on top where they cross.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// Turns a map layout into the scene: the ground (with colliders), the painted surfaces, every
/// block as a structure that reads for what it is, and the lamps (lit ones light up at night).
/// </summary>
internal static class MapGeometryBuilder
{
    /// <summary>Depth of the ground slab; its face is the quay wall where land meets water.</summary>
    private const float GroundDepth = 3f;

    public static Transform Build(MapLayout map, Transform parent, bool night, IReadOnlyCollection<Vector3> roofSpots)
    {
        // Carries the map, the night flag and the roof spots together, so block builders can ask
        // whether a roof is stood on.
        var ctx = new MapContext(map, night, roofSpots);
        var root = Parts.Group(parent, "Map " + map.Map, Vector3.Zero);
        Ground(map, root, night);
        var surfaces = Parts.Group(root, "Surfaces", Vector3.Zero);
        // The list index goes along as the drawing order, so reordering the layout's surfaces
        // changes which one shows at a crossing.
        for (int i = 0; i < map.Surfaces.Count; i++) Surface(map.Surfaces[i], i, surfaces, night);
        var blocks = Parts.Group(root, "Blocks", Vector3.Zero);
        foreach (var b in map.Blocks) Block(b, blocks, ctx);
        var lamps = Parts.Group(root, "Lamps", Vector3.Zero);
        foreach (var l in map.Lamps) Lamp(l, lamps, map, night);
        return root;
    }

    /// <summary>
    /// Picks the builder for a block by its kind. The builders take different arguments: some need
    /// the whole context, some only the night flag, and some neither.
    /// </summary>
    private static void Block(MapBlock b, Transform parent, MapContext ctx)
    {
        switch (b.Kind)
        {
            case MapBlockKind.building: BuildingBuilder.Building(b, parent, ctx); break;
            case MapBlockKind.warehouse: BuildingBuilder.Warehouse(b, parent, ctx); break;
            case MapBlockKind.shed: BuildingBuilder.Shed(b, parent, ctx); break;
            case MapBlockKind.containers: StructureBuilder.Containers(b, parent); break;
            // A crane is made of several blocks told apart by height: one placed above 1 is the
            // boom, one at or below it a leg. The guarded case must stay ahead of the plain one,
            // which would otherwise take both.
            case MapBlockKind.crane when b.Position.Y > 1f: StructureBuilder.CraneBoom(b, parent, ctx.map); break;
            case MapBlockKind.crane: StructureBuilder.CraneLeg(b, parent); break;
            case MapBlockKind.tank: StructureBuilder.Tank(b, parent, ctx.night); break;
            case MapBlockKind.kerb: StructureBuilder.Kerb(b, parent); break;
            case MapBlockKind.fountain: StructureBuilder.Fountain(b, parent, ctx.night); break;
            case MapBlockKind.tower: StructureBuilder.Tower(b, parent, ctx.night); break;
            // Any kind without a case of its own becomes a plain wall, so a new kind still shows
            // up in the scene.
            default: StructureBuilder.Wall(b, parent); break;
        }
    }

    /// <summary>
    /// The land: the map's extent less the areas that are not ground (water), as solid slabs, and
    /// wide plain land or sea round it out to the fog so the edge of the world is never seen.
    /// </summary>
    private static void Ground(MapLayout map, Transform root, bool night)
    {
        var g = Parts.Group(root, "Ground", Vector3.Zero);
        // Starts from the whole extent and cuts each unwalkable surface out in turn. The test is
        // Walkable and not the kind, so a surface becomes a hole in the land by that flag alone.
        var rects = new List<(Vector2 Min, Vector2 Max)> { (map.BoundsMin, map.BoundsMax) };
        foreach (var s in map.Surfaces)
            if (!s.Walkable) rects = Subtract(rects, s.Min, s.Max);
        foreach (var (min, max) in rects)
        {
            var size = new Vector3(max.X - min.X, GroundDepth, max.Y - min.Y);
            // Centred half its depth down, a slab runs from -3 up to 0, which puts its top at
            // walking height.
            var centre = new Vector3((min.X + max.X) / 2f, -GroundDepth / 2f, (min.Y + max.Y) / 2f);
            Parts.Solid(g, "Land", centre, size, Ground(map.GroundColor, night));
        }
        bool sea = map.Surfaces.Any(s => !s.Walkable);
        // The surroundings take the land's own colour, a little darker, and more so at night.
        var outer = Palette.Darken(Ground(map.GroundColor, night), night ? 0.8f : 0.94f);
        var c = (map.BoundsMin + map.BoundsMax) / 2f;
        // With a sea, land is laid only from the lowest remaining land edge towards +Z, so the
        // layout is taken to have its water on the low-Z side. With that edge at 0 and the map's
        // far edge at 100, the hinterland is 500 deep and centred on 250, reaching 400 past the
        // map. Its top lies at -0.01, just under the slabs, so the two do not flicker where they
        // overlap.
        if (sea)
        {
            Parts.Box(g, "Open Sea", new Vector3(c.X, -1.56f, c.Y), new Vector3(900f, 0.05f, 900f), new Color(0.04f, 0.08f, 0.11f));
            // The land goes on behind the fence; the sea lies past the quay.
            float landMinZ = rects.Count > 0 ? rects.Min(r => r.Min.Y) : map.BoundsMin.Y;
            Parts.Box(g, "Hinterland", new Vector3(c.X, -0.06f, (landMinZ + map.BoundsMax.Y + 400f) / 2f),
                new Vector3(900f, 0.1f, map.BoundsMax.Y + 400f - landMinZ), outer);
        }
        else
        {
            Parts.Box(g, "Plain", new Vector3(c.X, -0.06f, c.Y), new Vector3(900f, 0.1f, 900f), outer);
        }
    }

    /// <summary>Pale ground under the noon sun reads as glare; it is laid a shade darker by day.</summary>
    private static Color Ground(Color c, bool night) => night ? c : Palette.Darken(c, 0.84f);

    /// <summary>The parts of the rectangles that lie outside the hole.</summary>
    private static List<(Vector2 Min, Vector2 Max)> Subtract(List<(Vector2 Min, Vector2 Max)> rects, Vector2 hMin, Vector2 hMax)
    {
        // Each rectangle the hole touches is split into at most four strips: two of full width
        // below and above the hole, and two beside it that cover only the hole's own span of Y, so
        // no strips overlap. A 10 by 10 square with a hole from (4,4) to (6,6) leaves areas of 40,
        // 40, 8 and 8, which is 96 of 100. A hole covering the whole rectangle leaves nothing.
        var result = new List<(Vector2, Vector2)>();
        foreach (var (min, max) in rects)
        {
            // Rectangles that merely share an edge with the hole count as outside it and are kept
            // whole.
            if (hMax.X <= min.X || hMin.X >= max.X || hMax.Y <= min.Y || hMin.Y >= max.Y) { result.Add((min, max)); continue; }
            if (hMin.Y > min.Y) result.Add((min, new Vector2(max.X, hMin.Y)));
            if (hMax.Y < max.Y) result.Add((new Vector2(min.X, hMax.Y), max));
            float y0 = MathF.Max(min.Y, hMin.Y), y1 = MathF.Min(max.Y, hMax.Y);
            if (hMin.X > min.X) result.Add((new Vector2(min.X, y0), new Vector2(hMin.X, y1)));
            if (hMax.X < max.X) result.Add((new Vector2(hMax.X, y0), new Vector2(max.X, y1)));
        }
        return result;
    }

    /// <summary>
    /// Lays one surface as a slab whose top is at Top, then adds the details of its kind. Thin
    /// slabs are only painted on, while those at least 0.5 thick are solid and get no lift, so
    /// their collider stays at the stated height.
    /// </summary>
    private static void Surface(MapSurface s, int order, Transform parent, bool night)
    {
        var size = new Vector3(s.Max.X - s.Min.X, s.Thickness, s.Max.Y - s.Min.Y);
        // Later surfaces lie a hair higher, so crossings do not flicker.
        float lift = s.Thickness < 0.5f ? order * 0.002f : 0f;
        var centre = new Vector3((s.Min.X + s.Max.X) / 2f, s.Top - s.Thickness / 2f + lift, (s.Min.Y + s.Max.Y) / 2f);
        // Piers and the breakwater are walked on and thrown onto: they get colliders.
        var color = s.Kind == MapSurfaceKind.water ? s.Color : Ground(s.Color, night);
        var slab = s.Thickness >= 0.5f ? Parts.Solid(parent, s.Name, centre, size, color) : Parts.Box(parent, s.Name, centre, size, color);
        // Water keeps its colour by day and night, glows faintly, and leaves here because it has
        // no markings.
        if (s.Kind == MapSurfaceKind.water)
        {
            slab.GetComponent<MeshRenderer>()!.emissive = 0.04f;
            return;
        }
        switch (s.Kind)
        {
            case MapSurfaceKind.street: RoadMarkings(s, parent, night); break;
            case MapSurfaceKind.pier: PierPosts(s, parent); break;
            case MapSurfaceKind.plaza: PlazaPaving(s, parent); break;
            case MapSurfaceKind.quay: QuayEdge(s, parent); break;
        }
    }

    /// <summary>
    /// Paints the centre line along the longer side; a square street runs along Z. Dashes are 3
    /// long and start 7 apart, leaving gaps of 4. A street 20 long gets them at -8, -1 and 6 from
    /// its middle, and one of 4 or less gets none.
    /// </summary>
    private static void RoadMarkings(MapSurface s, Transform parent, bool night)
    {
        var w = s.Max - s.Min;
        bool alongZ = w.Y >= w.X;
        float length = alongZ ? w.Y : w.X, width = alongZ ? w.X : w.Y;
        var mid = (s.Min + s.Max) / 2f;
        var line = night ? Palette.RoadLineYellow : Palette.RoadLine;
        float y = s.Top + 0.02f;
        for (float t = -length / 2f + 2f; t < length / 2f - 2f; t += 7f)
        {
            var p = alongZ ? new Vector3(mid.X, y, mid.Y + t) : new Vector3(mid.X + t, y, mid.Y);
            Parts.Box(parent, "Lane Dash", p, alongZ ? new Vector3(0.16f, 0.01f, 3f) : new Vector3(3f, 0.01f, 0.16f), line).OnLayer(SceneLayers.Clutter);
        }
        // Kerb stones along both edges of wide roads.
        if (width >= 9f)
            foreach (float side in new[] { -1f, 1f })
            {
                var p = alongZ ? new Vector3(mid.X + side * (width / 2f - 0.15f), s.Top + 0.06f, mid.Y) : new Vector3(mid.X, s.Top + 0.06f, mid.Y + side * (width / 2f - 0.15f));
                Parts.Box(parent, "Kerb Stone", p, alongZ ? new Vector3(0.3f, 0.12f, length) : new Vector3(length, 0.12f, 0.3f), Palette.Concrete).OnLayer(SceneLayers.Detail);
            }
    }

    /// <summary>
    /// Sets pairs of posts down both long sides, 5 apart, then seams across the deck every 1.8.
    /// Posts start 1.5 below the slab and end 0.3 above the deck, so on a pier 0.5 thick they are
    /// 2.3 tall.
    /// </summary>
    private static void PierPosts(MapSurface s, Transform parent)
    {
        var w = s.Max - s.Min;
        bool alongZ = w.Y >= w.X;
        float length = alongZ ? w.Y : w.X;
        var mid = (s.Min + s.Max) / 2f;
        float bottom = s.Top - s.Thickness - 1.5f;
        for (float t = -length / 2f + 1f; t < length / 2f; t += 5f)
            foreach (float side in new[] { -1f, 1f })
            {
                // Standing 0.15 outside the edge with a radius of 0.225, the posts still bite into
                // the deck and leave no gap.
                float across = side * ((alongZ ? w.X : w.Y) / 2f + 0.15f);
                var p = alongZ ? new Vector3(mid.X + across, bottom, mid.Y + t) : new Vector3(mid.X + t, bottom, mid.Y + across);
                Parts.Post(parent, "Pier Post", p, 0.45f, s.Top - bottom + 0.3f, Palette.WoodDark).OnLayer(SceneLayers.Detail);
            }
        for (float t = -length / 2f + 0.6f; t < length / 2f; t += 1.8f)
        {
            var p = alongZ ? new Vector3(mid.X, s.Top + 0.005f, mid.Y + t) : new Vector3(mid.X + t, s.Top + 0.005f, mid.Y);
            Parts.Box(parent, "Plank Seam", p, alongZ ? new Vector3(w.X - 0.2f, 0.01f, 0.06f) : new Vector3(0.06f, 0.01f, w.Y - 0.2f), Palette.Darken(s.Color, 0.6f))
                .OnLayer(SceneLayers.Clutter);
        }
    }

    /// <summary>
    /// Draws a grid of joints 4 apart, counted from the low corner. A joint less than 1 from the
    /// far edge, or just 1 from it, is left out to avoid a sliver: a plaza 13 wide has joints at 4
    /// and 8, and its last row is 5 wide.
    /// </summary>
    private static void PlazaPaving(MapSurface s, Transform parent)
    {
        var w = s.Max - s.Min;
        var mid = (s.Min + s.Max) / 2f;
        var joint = Palette.Darken(s.Color, 0.86f);
        for (float x = s.Min.X + 4f; x < s.Max.X - 1f; x += 4f)
            Parts.Box(parent, "Paving Joint", new Vector3(x, s.Top + 0.02f, mid.Y), new Vector3(0.08f, 0.01f, w.Y), joint).OnLayer(SceneLayers.Clutter);
        for (float z = s.Min.Y + 4f; z < s.Max.Y - 1f; z += 4f)
            Parts.Box(parent, "Paving Joint", new Vector3(mid.X, s.Top + 0.02f, z), new Vector3(w.X, 0.01f, 0.08f), joint).OnLayer(SceneLayers.Clutter);
    }

    /// <summary>
    /// Dresses the low-Z edge only, which is taken to be the side facing the water. The fenders lie
    /// with their axis along Z, so their inner ends just touch the wall.
    /// </summary>
    private static void QuayEdge(MapSurface s, Transform parent)
    {
        // Fenders hang on the quay wall above the water.
        for (float x = s.Min.X + 4f; x < s.Max.X - 2f; x += 8f)
            Parts.Shape(PrimitiveShape.Cylinder, parent, "Fender", new Vector3(x, -0.8f, s.Min.Y - 0.25f), new Vector3(0.7f, 0.5f, 0.7f), Palette.Rubber, new Vector3(90, 0, 0))
                .OnLayer(SceneLayers.Detail);
        Parts.Box(parent, "Quay Edge Line", new Vector3((s.Min.X + s.Max.X) / 2f, s.Top + 0.02f, s.Min.Y + 2.2f), new Vector3(s.Max.X - s.Min.X, 0.01f, 0.2f), Palette.RoadLineYellow)
            .OnLayer(SceneLayers.Clutter);
    }

    /// <summary>
    /// Builds the lamp with its arm along local -Z; the group's yaw from ArmYaw then aims arm, head
    /// and light together.
    /// </summary>
    private static void Lamp(MapLamp l, Transform parent, MapLayout map, bool night)
    {
        var root = Parts.Group(parent, "Lamp Post", l.Position, ArmYaw(l.Position, map));
        Parts.Post(root, "Foot", Vector3.Zero, 0.34f, 0.5f, Palette.SteelDark);
        Parts.Post(root, "Pole", Vector3.Zero, 0.16f, l.Height, Palette.SteelDark);
        Parts.Box(root, "Arm", new Vector3(0, l.Height - 0.1f, -0.7f), new Vector3(0.1f, 0.1f, 1.5f), Palette.SteelDark);
        Parts.Box(root, "Head", new Vector3(0, l.Height - 0.22f, -1.35f), new Vector3(0.42f, 0.18f, 0.6f), Palette.SteelDark);
        // Only a lamp marked lit, and only at night, gets a glowing bulb and a real light; the
        // others end with a dull bulb.
        bool on = l.Lit && night;
        var bulbAt = new Vector3(0, l.Height - 0.33f, -1.35f);
        var bulbSize = new Vector3(0.34f, 0.05f, 0.5f);
        if (!on)
        {
            Parts.Box(root, "Bulb", bulbAt, bulbSize, new Color(0.85f, 0.85f, 0.8f));
            return;
        }
        Parts.Glow(PrimitiveShape.Box, root, "Bulb", bulbAt, bulbSize, l.LightColor);
        var lightObject = new GameObject("Lamp Light", root);
        // The light hangs just under the bulb and not inside it.
        lightObject.transform.localPosition = new Vector3(0, l.Height - 0.5f, -1.35f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = l.LightColor;
        light.intensity = 1.5f;
        light.range = l.Range;
    }

    /// <summary>Lamp arms reach out over the road the lamp stands beside.</summary>
    private static float ArmYaw(Vector3 p, MapLayout map)
    {
        // Finds the nearest walkable street, quay or plaza. The distance to a rectangle is 0
        // inside it, squared distances are enough for comparing, and on a tie the first in the
        // list wins.
        MapSurface? best = null;
        float bestD = float.MaxValue;
        foreach (var s in map.Surfaces)
        {
            if (!s.Walkable || s.Kind is not (MapSurfaceKind.street or MapSurfaceKind.quay or MapSurfaceKind.plaza)) continue;
            float dx = MathF.Max(0f, MathF.Max(s.Min.X - p.X, p.X - s.Max.X));
            float dz = MathF.Max(0f, MathF.Max(s.Min.Y - p.Z, p.Z - s.Max.Y));
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = s; }
        }
        if (best is null) return 0f;
        var mid = (best.Min + best.Max) / 2f;
        var w = best.Max - best.Min;
        // Aims straight across the road at its centre line, not at its middle point, which would
        // slant the arm on a long road. Beside a road along Z with its centre at x 0, a lamp at x
        // 6 gets the direction (-6, 0, 0).
        var to = w.Y >= w.X ? new Vector3(mid.X - p.X, 0, 0) : new Vector3(0, 0, mid.Y - p.Z);
        // A lamp within 0.1 of the centre line has no side to point to, so it keeps a yaw of 0.
        if (to.LengthSquared() < 0.01f) return 0f;
        return LevelGeometry.YawTowards(p, p + to);
    }
}
