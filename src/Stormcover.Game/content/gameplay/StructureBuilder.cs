/*
 * Turns the map's non-building blocks into scene objects made of simple primitives. Each public
 * method takes one block, opens a group at its position and yaw, and places parts in that group's
 * local space, where Y 0 is the foot of the block and size.Y its top. A collider follows the
 * block's size while the visible parts add the shape, with small trim put on the Detail and
 * Clutter layers so it can drop out at a distance. Block names matter as well as sizes: "Fence",
 * "Lighthouse", " Boom" and " Leg" choose shapes or link blocks, so renaming a block can change
 * what is built. No state is kept between calls, and only CraneBoom looks at other blocks, through
 * the map data rather than built objects, so blocks can be built in any order.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>Everything on a map that is not a building: containers, cranes, tanks, kerbs, walls, towers, the fountain.</summary>
internal static class StructureBuilder
{
    /// <summary>
    /// Holds the same seven colours as HarbourMap.ContainerColors, so picked containers match the
    /// ones coloured by the map. The index is taken modulo the length, so adding a colour works but
    /// reshuffles which container gets which paint.
    /// </summary>
    private static readonly Color[] ContainerPaint =
    [
        new(0.62f, 0.16f, 0.12f), new(0.14f, 0.30f, 0.55f), new(0.18f, 0.44f, 0.26f), new(0.85f, 0.45f, 0.10f),
        new(0.80f, 0.68f, 0.15f), new(0.45f, 0.47f, 0.48f), new(0.10f, 0.45f, 0.45f),
    ];

    /// <summary>A stack two containers wide; each container is drawn with its ribs and end doors.</summary>
    public static void Containers(MapBlock b, Transform parent)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        // One collider covers the whole stack, and sits half the height up because a box collider
        // is centred on its object.
        var body = new GameObject("Stack", root);
        body.transform.localPosition = new Vector3(0, size.Y / 2f, 0);
        body.AddComponent<BoxCollider>().size = size;
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z, width = alongX ? size.Z : size.X;
        // Height decides the tier count: 7.8 / 2.6 gives 3 tiers. A low block still gets one, and
        // dividing the height by the rounded count makes the tiers fill the collider exactly, so a
        // 3.5 high block becomes one container 3.5 tall.
        int tiers = Math.Max(1, (int)MathF.Round(size.Y / HarbourMap.ContainerTier));
        float tierH = size.Y / tiers;
        // Containers are laid out with their length along X; a block longer in Z gets the same
        // layout turned by 90 degrees.
        var stack = Parts.Group(root, "Containers", Vector3.Zero, alongX ? 0f : 90f);
        for (int t = 0; t < tiers; t++)
        {
            for (int side = 0; side < 2; side++)
            {
                // Name, tier and side make a key of its own for each container in the stack. Only
                // the bottom container on side 0 keeps the map's colour.
                string key = b.Name + t + side;
                var color = t == 0 && side == 0 ? b.Color : ContainerPaint[Parts.Pick(key) % ContainerPaint.Length];
                // Centres the two rows a quarter width either side of the middle: a width of 4.9
                // gives -1.225 and 1.225. The few centimetres taken off each container below leave
                // visible gaps between neighbours.
                float z = (side - 0.5f) * (width / 2f);
                var c = Parts.Group(stack, "Container", new Vector3(0, t * tierH, z));
                Container(c, length - 0.06f, tierH - 0.04f, width / 2f - 0.06f, color, outerSide: side == 0 ? -1 : 1);
            }
        }
    }

    /// <summary>
    /// Builds one container standing on its group's origin. outerSide is -1 or 1 and picks the long
    /// face that gets ribs; the other faces the neighbouring row, where ribs would hardly be seen.
    /// </summary>
    private static void Container(Transform c, float length, float height, float width, Color color, int outerSide)
    {
        Parts.BoxOnBase(c, "Box", Vector3.Zero, new Vector3(length, height, width), color);
        var rib = Palette.Darken(color, 0.78f);
        int ribs = 6;
        for (int r = 0; r < ribs; r++)
        {
            // Puts each rib in the middle of one of six equal slots, so a length of 12 gives -5,
            // -3, -1, 1, 3 and 5. The 0.03 offset is half the rib's thickness, which rests its
            // back on the wall.
            float x = -length / 2f + (r + 0.5f) * (length / ribs);
            Parts.Box(c, "Rib", new Vector3(x, height / 2f, outerSide * (width / 2f + 0.03f)), new Vector3(0.5f, height - 0.2f, 0.06f), rib).OnLayer(SceneLayers.Detail);
        }
        // The door end: two leaves and their lock bars.
        var end = Palette.Darken(color, 0.9f);
        // A single panel stands for both door leaves, on the positive X end. The lock bars are set
        // 0.08 out, so they stand proud of its outer face at 0.06.
        Parts.Box(c, "Doors", new Vector3(length / 2f + 0.03f, height / 2f, 0), new Vector3(0.06f, height - 0.15f, width - 0.15f), end).OnLayer(SceneLayers.Detail);
        for (int i = 0; i < 4; i++)
            Parts.Box(c, "Lock Bar", new Vector3(length / 2f + 0.08f, height / 2f, -width * 0.36f + i * width * 0.24f), new Vector3(0.05f, height - 0.35f, 0.05f), Palette.SteelDark)
                .OnLayer(SceneLayers.Clutter);
        // The rail's top is level with the container's, and it is 0.01 wider on each side so its
        // faces don't coincide with the box and flicker.
        Parts.Box(c, "Top Rail", new Vector3(0, height - 0.05f, 0), new Vector3(length + 0.02f, 0.1f, width + 0.02f), rib).OnLayer(SceneLayers.Detail);
    }

    public static void CraneLeg(MapBlock b, Transform parent)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Leg", Vector3.Zero, size, b.Color);
        Parts.BoxOnBase(root, "Foot", Vector3.Zero, new Vector3(size.X + 0.8f, 0.6f, size.Z + 0.8f), Palette.SteelDark);
        // Bands start at 0.8, 1.7 and 2.6, the first clearing the 0.6 high foot. They are 0.02
        // proud of the leg on each side to stay visible.
        for (int i = 0; i < 3; i++)
            Parts.BoxOnBase(root, "Hazard Band", new Vector3(0, 0.8f + i * 0.9f, 0), new Vector3(size.X + 0.04f, 0.4f, size.Z + 0.04f), Palette.Rubber).OnLayer(SceneLayers.Detail);
    }

    /// <summary>The boom, its trolley and cab, and the beams that tie the crane's legs together.</summary>
    public static void CraneBoom(MapBlock b, Transform parent, MapLayout map)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Boom", Vector3.Zero, size, b.Color);
        Parts.BoxOnBase(root, "Machine House", new Vector3(0, size.Y, size.Z * 0.25f), new Vector3(size.X * 0.8f, 2.6f, 6f), Palette.Frame);
        // The group's origin is the underside of the boom, so negative Y hangs below it. Trolley,
        // cab and cable share the same Z offset and must move together.
        Parts.BoxOnBase(root, "Trolley", new Vector3(0, -0.8f, -size.Z * 0.15f), new Vector3(size.X * 0.7f, 0.8f, 2.4f), Palette.SteelDark);
        Parts.Box(root, "Cab", new Vector3(size.X * 0.25f, -2.4f, -size.Z * 0.15f), new Vector3(2.2f, 2f, 2.2f), Palette.Frame);
        Parts.Glow(PrimitiveShape.Box, root, "Cab Window", new Vector3(size.X * 0.25f, -2.3f, -size.Z * 0.15f - 1.12f), new Vector3(1.8f, 0.9f, 0.05f), Palette.WindowLit, 0.5f);
        Parts.Box(root, "Cable", new Vector3(-size.X * 0.15f, -8f, -size.Z * 0.15f), new Vector3(0.06f, 14f, 0.06f), Palette.Rubber).OnLayer(SceneLayers.Clutter);
        Parts.Glow(PrimitiveShape.Sphere, root, "Warning Light", new Vector3(0, size.Y + 3f, size.Z * 0.25f), new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.2f, 0.1f));

        // Beams between the legs of this crane, found by the shared name.
        string prefix = b.Name.EndsWith(" Boom", StringComparison.Ordinal) ? b.Name[..^5] : b.Name;
        // "Crane -30 Boom" loses its last five characters and then matches every "Crane -30 Leg".
        // Including " Leg" in the match keeps "Crane 6" from also catching "Crane 60". If no leg
        // matches, no beams are drawn.
        var legs = map.Blocks.Where(x => x.Kind == MapBlockKind.crane && x.Name.StartsWith(prefix + " Leg", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < legs.Count; i++)
            for (int j = i + 1; j < legs.Count; j++)
            {
                var a = legs[i].Position; var c = legs[j].Position;
                // Joins only legs that line up along X or Z, within 0.1. Four legs in a rectangle
                // make six pairs; the two diagonals are skipped, leaving four beams.
                bool sameX = MathF.Abs(a.X - c.X) < 0.1f, sameZ = MathF.Abs(a.Z - c.Z) < 0.1f;
                if (!sameX && !sameZ) continue;
                var mid = (a + c) / 2f;
                // Length is measured on the ground plane, so leg heights don't affect it. The beam
                // goes under parent, not root, because leg positions are map coordinates; its
                // height is 0.62 of the boom's base, 16.12 for a base at 26.
                float len = Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(c.X, 0, c.Z));
                var beamSize = sameZ ? new Vector3(len, 0.8f, 0.8f) : new Vector3(0.8f, 0.8f, len);
                // A portal beam high up; the legs stay clear below it so the quay can be crossed.
                Parts.Box(parent, prefix + " Beam", new Vector3(mid.X, b.Position.Y * 0.62f, mid.Z), beamSize, b.Color);
            }
    }

    public static void Tank(MapBlock b, Transform parent, bool night)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        float d = MathF.Min(size.X, size.Z);
        var body = new GameObject("Tank", root);
        body.transform.localPosition = new Vector3(0, size.Y / 2f, 0);
        // A square box stands in for the round shell. At 0.9 of the diameter its sides lie
        // slightly inside the shell and its corners outside: for d 12, 5.4 and about 7.6 against a
        // radius of 6.
        body.AddComponent<BoxCollider>().size = new Vector3(d * 0.9f, size.Y, d * 0.9f);
        Parts.Post(root, "Shell", Vector3.Zero, d, size.Y, b.Color);
        Parts.Shape(PrimitiveShape.Cone, root, "Roof", new Vector3(0, size.Y + 0.6f, 0), new Vector3(d * 1.02f, 1.2f, d * 1.02f), Palette.Darken(b.Color, 0.92f));
        foreach (float y in new[] { size.Y * 0.33f, size.Y * 0.66f })
            Parts.Post(root, "Band", new Vector3(0, y, 0), d + 0.08f, 0.18f, Palette.Darken(b.Color, 0.8f)).OnLayer(SceneLayers.Detail);
        Parts.Post(root, "Bund", Vector3.Zero, d + 1.4f, 0.35f, night ? Palette.ConcreteNight : Palette.Concrete);
        // A ladder up the side, and a pipe leaving at the foot.
        foreach (float side in new[] { -0.25f, 0.25f })
            Parts.Box(root, "Ladder Rail", new Vector3(side, size.Y / 2f, d / 2f + 0.18f), new Vector3(0.06f, size.Y, 0.06f), Palette.SteelDark).OnLayer(SceneLayers.Detail);
        // Centred at 0.6 of the height and 0.8 tall, the cage runs from 0.2 of the height up to
        // the top, leaving the foot of the ladder open.
        Parts.Box(root, "Ladder Cage", new Vector3(0, size.Y * 0.6f, d / 2f + 0.35f), new Vector3(0.7f, size.Y * 0.8f, 0.04f), Palette.Steel).OnLayer(SceneLayers.Clutter);
        // The 90 degree turn about Z lays the upright cylinder along X, so its Y scale becomes the
        // pipe's length.
        Parts.Shape(PrimitiveShape.Cylinder, root, "Pipe", new Vector3(d / 2f + 1.5f, 0.6f, 0), new Vector3(0.45f, 3f, 0.45f), Palette.Steel, new Vector3(0, 0, 90))
            .OnLayer(SceneLayers.Detail);
        Parts.Glow(PrimitiveShape.Box, root, "Hazard Plate", new Vector3(0, 2.2f, -d / 2f - 0.02f), new Vector3(1.4f, 1.0f, 0.05f), Palette.HazardYellow, night ? 0.25f : 0f)
            .OnLayer(SceneLayers.Detail);
    }

    public static void Kerb(MapBlock b, Transform parent)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Kerb", Vector3.Zero, size, b.Color);
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        // Counts whole 3 m slots, and the loop paints every other one. A kerb of 10 has three
        // slots, with stripes centred at -3.5 and 2.5; one shorter than 3 gets none.
        int stripes = (int)(length / 3f);
        for (int i = 0; i < stripes; i += 2)
        {
            float t = -length / 2f + (i + 0.5f) * 3f;
            var p = alongX ? new Vector3(t, size.Y / 2f, 0) : new Vector3(0, size.Y / 2f, t);
            var s = alongX ? new Vector3(1.5f, size.Y + 0.02f, size.Z + 0.02f) : new Vector3(size.X + 0.02f, size.Y + 0.02f, 1.5f);
            Parts.Box(root, "Stripe", p, s, Palette.Rubber).OnLayer(SceneLayers.Clutter);
        }
        // Mooring bollards along the long kerbs.
        if (length > 20f)
            for (float t = -length / 2f + 5f; t < length / 2f - 2f; t += 12f)
            {
                var p = alongX ? new Vector3(t, 0, size.Z * 2.2f) : new Vector3(size.X * 2.2f, 0, t);
                Parts.Post(root, "Bollard", p, 0.45f, 0.7f, Palette.SteelDark).OnLayer(SceneLayers.Clutter);
                Parts.Post(root, "Bollard Cap", p + new Vector3(0, 0.7f, 0), 0.6f, 0.12f, Palette.SteelDark).OnLayer(SceneLayers.Clutter);
            }
    }

    public static void Wall(MapBlock b, Transform parent)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        // The mesh is drawn only 0.06 thick, and collider sizes are multiplied by the object's
        // scale. Dividing by 0.06 restores the block's thickness: 0.3 / 0.06 is 5, which scales
        // back to 0.3. Changing the drawn thickness means changing the divisor too.
        if (b.Name.StartsWith("Fence", StringComparison.Ordinal))
        {
            // Wire mesh between posts: the collider keeps the full box.
            Parts.SolidOnBase(root, "Mesh", Vector3.Zero, new Vector3(alongX ? size.X : 0.06f, size.Y, alongX ? 0.06f : size.Z), Palette.Darken(b.Color, 0.55f))
                .GetComponent<BoxCollider>()!.size = new Vector3(alongX ? 1f : size.X / 0.06f, 1f, alongX ? size.Z / 0.06f : 1f);
            // The extra 0.01 keeps rounding from dropping the last post. Where the length isn't a
            // multiple of 3, the last post stands short of the end.
            for (float t = -length / 2f; t <= length / 2f + 0.01f; t += 3f)
                Parts.Post(root, "Post", alongX ? new Vector3(t, 0, 0) : new Vector3(0, 0, t), 0.1f, size.Y + 0.1f, b.Color).OnLayer(SceneLayers.Detail);
            Parts.BoxOnBase(root, "Top Rail", new Vector3(0, size.Y - 0.05f, 0), alongX ? new Vector3(size.X, 0.06f, 0.06f) : new Vector3(0.06f, 0.06f, size.Z), b.Color)
                .OnLayer(SceneLayers.Detail);
            return;
        }
        Parts.SolidOnBase(root, "Wall", Vector3.Zero, size, b.Color);
        // Overhangs the wall by 0.08 a side, just more than the piers' 0.07, and is thicker than
        // the 0.1 they rise above the wall, so it covers their tops.
        Parts.BoxOnBase(root, "Coping", new Vector3(0, size.Y, 0), new Vector3(size.X + 0.16f, 0.16f, size.Z + 0.16f), Palette.Lighten(b.Color, 0.15f));
        // Piers start 3 m in and repeat every 6 m, stopping 1 m before the end; a 12 m wall gets
        // two, at -3 and 3.
        if (length > 10f)
            for (float t = -length / 2f + 3f; t < length / 2f - 1f; t += 6f)
                Parts.BoxOnBase(root, "Pier", alongX ? new Vector3(t, 0, 0) : new Vector3(0, 0, t),
                    new Vector3(alongX ? 0.45f : size.X + 0.14f, size.Y + 0.1f, alongX ? size.Z + 0.14f : 0.45f), Palette.Darken(b.Color, 0.9f))
                    .OnLayer(SceneLayers.Detail);
    }

    public static void Tower(MapBlock b, Transform parent, bool night)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        if (b.Name.Contains("Lighthouse", StringComparison.Ordinal))
        {
            var body = new GameObject("Tower", root);
            body.transform.localPosition = new Vector3(0, size.Y / 2f, 0);
            body.AddComponent<BoxCollider>().size = size;
            float d = MathF.Min(size.X, size.Z);
            Parts.Post(root, "Shaft", Vector3.Zero, d * 0.9f, size.Y, b.Color);
            // Band heights are fixed, not scaled: the last one runs from 9.5 to 11.1, so the shaft
            // has to be taller than that, as the harbour's 14 is.
            for (int i = 0; i < 3; i++)
                Parts.Post(root, "Band", new Vector3(0, 1.5f + i * 4f, 0), d * 0.92f, 1.6f, Palette.ExplosiveRed);
            Parts.Post(root, "Gallery", new Vector3(0, size.Y, 0), d * 1.15f, 0.25f, Palette.SteelDark);
            Parts.Glow(PrimitiveShape.Cylinder, root, "Lantern", new Vector3(0, size.Y + 1.1f, 0), new Vector3(d * 0.6f, 1.8f, d * 0.6f), Palette.Lamp, night ? 1f : 0.3f);
            Parts.Shape(PrimitiveShape.Cone, root, "Cap", new Vector3(0, size.Y + 2.5f, 0), new Vector3(d * 0.75f, 1.1f, d * 0.75f), Palette.ExplosiveRed);
            // The lantern glows by day too, only weaker, but the Light component is created at
            // night alone, at the lantern's centre.
            if (night)
            {
                var l = new GameObject("Lighthouse Light", root);
                l.transform.localPosition = new Vector3(0, size.Y + 1.1f, 0);
                var light = l.AddComponent<Light>();
                light.color = Palette.Lamp;
                light.intensity = 2f;
                light.range = 30f;
            }
            return;
        }
        Parts.SolidOnBase(root, "Pillar", Vector3.Zero, size, b.Color);
        Parts.BoxOnBase(root, "Cap", new Vector3(0, size.Y, 0), new Vector3(size.X + 0.4f, 0.35f, size.Z + 0.4f), Palette.Lighten(b.Color, 0.15f));
        Parts.BoxOnBase(root, "Base", Vector3.Zero, new Vector3(size.X + 0.3f, 0.7f, size.Z + 0.3f), Palette.Darken(b.Color, 0.85f));
        // With a radius of 0.4 and its centre 0.75 above the pillar, the ball rests exactly on the
        // 0.35 thick cap.
        Parts.Shape(PrimitiveShape.Sphere, root, "Finial", new Vector3(0, size.Y + 0.75f, 0), new Vector3(0.8f, 0.8f, 0.8f), Palette.Lighten(b.Color, 0.1f));
    }

    public static void Fountain(MapBlock b, Transform parent, bool night)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        float d = MathF.Min(size.X, size.Z);
        var body = new GameObject("Basin Volume", root);
        body.transform.localPosition = new Vector3(0, size.Y / 2f, 0);
        // The square collider is a compromise for the round basin, as on the tank, and ends at the
        // rim; the column and bowl rise above it.
        body.AddComponent<BoxCollider>().size = new Vector3(d * 0.85f, size.Y, d * 0.85f);
        Parts.Post(root, "Basin", Vector3.Zero, d, size.Y * 0.8f, b.Color);
        // Basin and rim split the height 0.8 to 0.2, so together they reach size.Y. Change both
        // shares together.
        Parts.Post(root, "Rim", new Vector3(0, size.Y * 0.8f, 0), d + 0.2f, size.Y * 0.2f, Palette.Lighten(b.Color, 0.15f));
        Parts.Glow(PrimitiveShape.Cylinder, root, "Water", new Vector3(0, size.Y * 0.82f, 0), new Vector3(d * 0.88f, 0.04f, d * 0.88f), new Color(0.28f, 0.55f, 0.66f), night ? 0f : 0.15f);
        Parts.Post(root, "Column", Vector3.Zero, 0.6f, size.Y + 1.3f, b.Color);
        // The bowl starts where the column ends, at size.Y + 1.3, and the spout's lower part sinks
        // into it, so the three heights depend on each other.
        Parts.Post(root, "Bowl", new Vector3(0, size.Y + 1.3f, 0), 1.9f, 0.25f, Palette.Lighten(b.Color, 0.1f));
        Parts.Shape(PrimitiveShape.Sphere, root, "Spout", new Vector3(0, size.Y + 1.75f, 0), new Vector3(0.45f, 0.55f, 0.45f), Palette.Lighten(b.Color, 0.1f));
    }
}
