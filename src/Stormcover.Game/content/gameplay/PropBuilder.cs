/*
 * Builds a level's props and covers out of primitive shapes. Prop and Cover follow the same path:
 * bound the size, make a root with its collider, let the method for the kind add the visible
 * pieces, then add the shadow. Those methods work in the root's local space, where the origin is
 * the middle of the base, and take their proportions from the bounded size so that model and
 * collider agree. Variety comes from hashing the object's name, so a level looks the same on each
 * run but renaming an object can change its colour.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Kits.character;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// The level's own objects and covers as models: each stands on its position, turned by its yaw,
/// with one box collider filling its size (what shots and sight meet) and a soft shadow.
/// </summary>
internal static class PropBuilder
{
    /// <summary>
    /// Makes one prop on the props layer. The name is also the seed for its colours.
    /// LevelObjectBuilder sends explosive barrels to BarrelFactory and does not bring them here. A
    /// kind without a case would get a collider and a shadow but no model.
    /// </summary>
    public static GameObject Prop(PropPlacement p, Transform parent, string name, bool night)
    {
        // Bounded once, before anything uses it, so that the collider, the model and the shadow
        // all work from the same numbers.
        var size = Bounded(p.EffectiveSize);
        var root = Root(parent, name, p.Position, p.Yaw, size, KitLayers.Props);
        var t = root.transform;
        switch (p.Kind)
        {
            case PropKind.crate: Crate(t, size, name); break;
            case PropKind.barrel: Barrel(t, size, Parts.Pick(name) % 2 == 0 ? Palette.BarrelBlue : Palette.BarrelGreen); break;
            case PropKind.barrel_explosive: ExplosiveBarrel(t, size); break;
            case PropKind.car: Car(t, size, name, night); break;
            case PropKind.truck: Truck(t, size, name, night); break;
            case PropKind.container: Container(t, size, name); break;
            case PropKind.sandbags: Sandbags(t, size); break;
            case PropKind.fence: Fence(t, size); break;
            case PropKind.lamp: LampPost(t, size, night); break;
            case PropKind.watchtower: Watchtower(t, size); break;
        }
        Shadow(root, size);
        return root;
    }

    /// <summary>
    /// Makes one cover or barrier as Prop does, but on the cover layer. Sandbags and cars share
    /// their models with the props, so a change to those shows in both.
    /// </summary>
    public static GameObject Cover(CoverObject c, Transform parent, string name, bool night)
    {
        var size = Bounded(c.EffectiveSize);
        var root = Root(parent, name, c.Position, c.Yaw, size, KitLayers.Cover);
        var t = root.transform;
        switch (c.Kind)
        {
            case CoverKind.sandbags: Sandbags(t, size); break;
            case CoverKind.crate_stack: CrateStack(t, size, name); break;
            case CoverKind.low_wall: LowWall(t, size, night); break;
            case CoverKind.car: Car(t, size, name, night); break;
            case CoverKind.concrete_barrier: Barrier(t, size, night); break;
        }
        Shadow(root, size);
        return root;
    }

    /// <summary>
    /// A size within the checker's bounds, whoever made the definition: a size the checker never
    /// saw must not become a collider the physics refuses or a model of a million parts.
    /// </summary>
    internal static Vector3 Bounded(Vector3 size)
    {
        // Each axis is handled by itself. NaN would pass through Math.Clamp unchanged, so values
        // that are not finite become 1 first: a NaN width gives 1, while a finite one past MaxSize
        // gives MaxSize.
        static float B(float f) => float.IsFinite(f) ? Math.Clamp(f, LevelValidator.MinSize, LevelValidator.MaxSize) : 1f;
        return new Vector3(B(size.X), B(size.Y), B(size.Z));
    }

    /// <summary>
    /// Makes the object that the model's pieces hang from. The yaw is set here, so the pieces and
    /// the collider turn together.
    /// </summary>
    private static GameObject Root(Transform parent, string name, Vector3 position, float yaw, Vector3 size, int layer)
    {
        var root = new GameObject(name, parent) { layer = layer };
        root.transform.localPosition = position;
        root.transform.localRotation = Rotation.Euler(0, yaw, 0);
        var box = root.AddComponent<BoxCollider>();
        box.size = size;
        // The root stands on the ground at the middle of its base, so the box is raised by half
        // its height to reach from the base to the top.
        box.center = new Vector3(0, size.Y / 2f, 0);
        return root;
    }

    /// <summary>
    /// Sizes the shadow by the longer side of the footprint: 4 long gives a radius of 2.2, and
    /// anything longer than about 5.45 stays at 3.
    /// </summary>
    private static void Shadow(GameObject root, Vector3 size)
    {
        var s = root.AddComponent<BlobShadow>();
        s.radius = MathF.Min(3f, MathF.Max(size.X, size.Z) * 0.55f);
        s.opacity = 0.45f;
    }

    /// <summary>
    /// Draws one crate filling the given size, in one of two wood tones chosen by the key.
    /// </summary>
    private static void Crate(Transform t, Vector3 s, string key)
    {
        var wood = Parts.Pick(key) % 2 == 0 ? Palette.Crate : Palette.Lighten(Palette.Crate, 0.12f);
        Parts.BoxOnBase(t, "Crate", Vector3.Zero, s, wood);
        Bands(t, s, Palette.CrateDark);
    }

    /// <summary>Dark boards round the edges of a crate-shaped box.</summary>
    private static void Bands(Transform t, Vector3 s, Color c)
    {
        // The bands are 0.03 wider than the crate, so their faces stand clear of its sides and do
        // not flicker against them.
        Parts.BoxOnBase(t, "Band", new Vector3(0, s.Y - 0.1f, 0), new Vector3(s.X + 0.03f, 0.1f, s.Z + 0.03f), c);
        Parts.BoxOnBase(t, "Band", new Vector3(0, 0.02f, 0), new Vector3(s.X + 0.03f, 0.1f, s.Z + 0.03f), c);
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                Parts.BoxOnBase(t, "Corner", new Vector3(x * (s.X / 2f - 0.04f), 0, z * (s.Z / 2f - 0.04f)), new Vector3(0.1f, s.Y, 0.1f), c).OnLayer(SceneLayers.Detail);
        // A diagonal board on the -Z face, 0.85 of the diagonal long so that its ends stay within
        // the frame. A face 3 wide and 4 high has a diagonal of 5, so the board is 4.25 long and
        // tilted by about 53 degrees.
        var brace = Parts.Box(t, "Brace", new Vector3(0, s.Y / 2f, -s.Z / 2f - 0.02f), new Vector3(MathF.Sqrt(s.X * s.X + s.Y * s.Y) * 0.85f, 0.1f, 0.04f), c);
        brace.transform.localRotation = Rotation.Euler(0, 0, MathF.Atan2(s.Y, s.X) * Rotation.Rad2Deg);
        brace.OnLayer(SceneLayers.Detail);
    }

    /// <summary>
    /// Builds the stack from three calls to Crate, each in a group of its own and with its own key,
    /// so the wood tones can differ within one stack.
    /// </summary>
    private static void CrateStack(Transform t, Vector3 s, string key)
    {
        // Two crates side by side and one on top, filling the cover's size.
        float w = s.X / 2f, h = s.Y * 0.55f;
        // The lower crates take 0.55 of the height and the upper one the rest, so the stack ends
        // at the cover's height. Each lower crate is 0.04 narrower than its half, which leaves a
        // visible gap between them.
        Crate(Parts.Group(t, "Left", new Vector3(-w / 2f, 0, 0)), new Vector3(w - 0.04f, h, s.Z), key + "L");
        Crate(Parts.Group(t, "Right", new Vector3(w / 2f, 0, 0)), new Vector3(w - 0.04f, h, s.Z), key + "R");
        // Set a little to the left and turned by 8 degrees, so the stack does not look
        // machine-made.
        Crate(Parts.Group(t, "Top", new Vector3(-w * 0.2f, h, 0), 8f), new Vector3(w * 0.95f, s.Y - h, s.Z * 0.85f), key + "T");
    }

    /// <summary>
    /// Takes the shorter side as the diameter, so the drum stays round and within its collider even
    /// when the footprint is not square. ExplosiveBarrel builds on it with its own colour.
    /// </summary>
    private static void Barrel(Transform t, Vector3 s, Color c)
    {
        float d = MathF.Min(s.X, s.Z);
        Parts.Post(t, "Drum", Vector3.Zero, d, s.Y, c);
        foreach (float y in new[] { s.Y * 0.3f, s.Y * 0.7f })
            Parts.Post(t, "Hoop", new Vector3(0, y, 0), d + 0.04f, 0.05f, Palette.Darken(c, 0.7f)).OnLayer(SceneLayers.Detail);
        Parts.Post(t, "Lid", new Vector3(0, s.Y, 0), d * 0.92f, 0.03f, Palette.Darken(c, 0.8f));
    }

    private static void ExplosiveBarrel(Transform t, Vector3 s)
    {
        Barrel(t, s, Palette.ExplosiveRed);
        float d = MathF.Min(s.X, s.Z);
        // The band covers 0.45 to 0.61 of the height, so the mark at 0.53 sits in its middle.
        Parts.Post(t, "Hazard Band", new Vector3(0, s.Y * 0.45f, 0), d + 0.05f, s.Y * 0.16f, Palette.HazardYellow);
        Parts.Box(t, "Warning Mark", new Vector3(0, s.Y * 0.53f, -d / 2f - 0.03f), new Vector3(0.12f, 0.12f, 0.02f), Palette.Rubber, 45f).OnLayer(SceneLayers.Clutter);
    }

    /// <summary>
    /// Stacks body and cabin so that the roof ends at the size's height. At a height of 1.5 the
    /// wheels are 0.675, the body runs from about 0.30 to 0.87, and the cabin fills the remaining
    /// 0.63.
    /// </summary>
    private static void Car(Transform t, Vector3 s, string key, bool night)
    {
        // Long axis along X, front at +X.
        var paint = Palette.CarPaint[Parts.Pick(key) % Palette.CarPaint.Length];
        float wheel = MathF.Min(0.7f, s.Y * 0.45f);
        Parts.BoxOnBase(t, "Body", new Vector3(0, wheel * 0.45f, 0), new Vector3(s.X, s.Y * 0.38f, s.Z), paint);
        Parts.BoxOnBase(t, "Cabin", new Vector3(-s.X * 0.06f, wheel * 0.45f + s.Y * 0.38f, 0), new Vector3(s.X * 0.52f, s.Y - wheel * 0.45f - s.Y * 0.38f, s.Z * 0.86f), paint);
        var glass = night ? Palette.GlassNight : Palette.GlassDay;
        // Half-way up the cabin, where the windows are centred.
        float cabinY = wheel * 0.45f + s.Y * 0.38f + (s.Y - wheel * 0.45f - s.Y * 0.38f) * 0.5f;
        // One box serves both sides: it is slightly wider than the cabin, so it shows through left
        // and right, and shorter, so it stays hidden at front and back.
        Parts.Box(t, "Side Windows", new Vector3(-s.X * 0.06f, cabinY, 0), new Vector3(s.X * 0.46f, (s.Y - s.Y * 0.38f - wheel * 0.45f) * 0.6f, s.Z * 0.88f), glass);
        Parts.Box(t, "Windscreen", new Vector3(s.X * 0.2f + 0.02f, cabinY, 0), new Vector3(0.04f, (s.Y - s.Y * 0.38f - wheel * 0.45f) * 0.62f, s.Z * 0.78f), glass);
        // A cylinder stands upright by default; turning it 90 degrees about X lays the axle along
        // Z, across the car.
        foreach (float x in new[] { -s.X * 0.32f, s.X * 0.32f })
            foreach (float z in new[] { -s.Z / 2f + 0.12f, s.Z / 2f - 0.12f })
                Parts.Shape(PrimitiveShape.Cylinder, t, "Wheel", new Vector3(x, wheel / 2f, z), new Vector3(wheel, 0.26f, wheel), Palette.Rubber, new Vector3(90, 0, 0));
        foreach (float x in new[] { -s.X / 2f, s.X / 2f })
            Parts.Box(t, "Bumper", new Vector3(x, wheel * 0.55f, 0), new Vector3(0.12f, 0.18f, s.Z + 0.04f), Palette.SteelDark).OnLayer(SceneLayers.Detail);
        // The lamps only glow, more strongly at night; no light source is added.
        foreach (float z in new[] { -s.Z * 0.34f, s.Z * 0.34f })
        {
            Parts.Glow(PrimitiveShape.Box, t, "Headlight", new Vector3(s.X / 2f + 0.01f, wheel * 0.45f + s.Y * 0.25f, z), new Vector3(0.04f, 0.12f, 0.3f), new Color(1f, 0.96f, 0.85f), night ? 0.9f : 0.2f)
                .OnLayer(SceneLayers.Detail);
            Parts.Glow(PrimitiveShape.Box, t, "Tail Light", new Vector3(-s.X / 2f - 0.01f, wheel * 0.45f + s.Y * 0.25f, z), new Vector3(0.04f, 0.12f, 0.26f), new Color(0.8f, 0.08f, 0.05f), night ? 0.6f : 0.1f)
                .OnLayer(SceneLayers.Detail);
        }
    }

    /// <summary>
    /// Differs from Car in its axes: the length is along Z, so the wheels are turned about Z to lay
    /// their axles along X.
    /// </summary>
    private static void Truck(Transform t, Vector3 s, string key, bool night)
    {
        // Long axis along Z, cab at -Z; the cargo box is the top a character can stand on.
        var paint = Palette.CarPaint[Parts.Pick(key, 2) % Palette.CarPaint.Length];
        float cabLen = s.Z * 0.26f, wheel = 1.0f;
        Parts.BoxOnBase(t, "Chassis", new Vector3(0, 0.55f, 0), new Vector3(s.X * 0.8f, 0.35f, s.Z), Palette.SteelDark);
        Parts.BoxOnBase(t, "Cab", new Vector3(0, 0.8f, -s.Z / 2f + cabLen / 2f), new Vector3(s.X, s.Y * 0.75f - 0.8f, cabLen), paint);
        Parts.Box(t, "Windscreen", new Vector3(0, s.Y * 0.6f, -s.Z / 2f - 0.02f), new Vector3(s.X * 0.86f, s.Y * 0.22f, 0.05f), night ? Palette.GlassNight : Palette.GlassDay);
        // Reaches from 0.9 up to the full height, so its roof is level with the collider's top,
        // and back to the rear end. On a truck 8 long the cab takes 2.08 and the box 5.72, with a
        // gap of 0.2 between them.
        Parts.BoxOnBase(t, "Cargo Box", new Vector3(0, 0.9f, cabLen / 2f + 0.1f), new Vector3(s.X, s.Y - 0.9f, s.Z - cabLen - 0.2f), Palette.Khaki);
        // Four ribs on the +X side, evenly spaced from 0.6 behind the cab to 0.6 before the rear
        // end.
        for (int i = 0; i < 4; i++)
            Parts.Box(t, "Cargo Rib", new Vector3(s.X / 2f + 0.03f, (0.9f + s.Y) / 2f, -s.Z / 2f + cabLen + 0.6f + i * (s.Z - cabLen - 1.2f) / 3f),
                new Vector3(0.06f, s.Y - 0.95f, 0.12f), Palette.Darken(Palette.Khaki, 0.8f)).OnLayer(SceneLayers.Detail);
        foreach (float z in new[] { -s.Z * 0.34f, s.Z * 0.1f, s.Z * 0.36f })
            foreach (float x in new[] { -s.X / 2f + 0.2f, s.X / 2f - 0.2f })
                Parts.Shape(PrimitiveShape.Cylinder, t, "Wheel", new Vector3(x, wheel / 2f, z), new Vector3(wheel, 0.4f, wheel), Palette.Rubber, new Vector3(0, 0, 90));
        foreach (float x in new[] { -s.X * 0.34f, s.X * 0.34f })
            Parts.Glow(PrimitiveShape.Box, t, "Headlight", new Vector3(x, 1.2f, -s.Z / 2f - 0.02f), new Vector3(0.3f, 0.18f, 0.04f), new Color(1f, 0.96f, 0.85f), night ? 0.9f : 0.2f)
                .OnLayer(SceneLayers.Detail);
    }

    /// <summary>
    /// A painted box with ribs on both long sides and doors on the +X end. Its own salt keeps its
    /// paint from simply following what a car of the same name would get.
    /// </summary>
    private static void Container(Transform t, Vector3 s, string key)
    {
        var paint = Palette.CarPaint[Parts.Pick(key, 4) % Palette.CarPaint.Length];
        Parts.BoxOnBase(t, "Box", Vector3.Zero, s, paint);
        for (int r = 0; r < 6; r++)
        {
            // Puts each rib in the middle of one sixth of the length: for a length of 6 they stand
            // at -2.5, -1.5 and so on up to 2.5.
            float x = -s.X / 2f + (r + 0.5f) * (s.X / 6f);
            foreach (float z in new[] { -1f, 1f })
                Parts.Box(t, "Rib", new Vector3(x, s.Y / 2f, z * (s.Z / 2f + 0.03f)), new Vector3(0.5f, s.Y - 0.2f, 0.06f), Palette.Darken(paint, 0.78f)).OnLayer(SceneLayers.Detail);
        }
        Parts.Box(t, "Doors", new Vector3(s.X / 2f + 0.03f, s.Y / 2f, 0), new Vector3(0.06f, s.Y - 0.15f, s.Z - 0.15f), Palette.Darken(paint, 0.9f)).OnLayer(SceneLayers.Detail);
    }

    /// <summary>
    /// Together these limits cap a wall at 282 bags, since the shifted rows hold one fewer.
    /// </summary>
    public const int MaxBagRows = 12;
    public const int MaxBagsPerRow = 24;

    /// <summary>
    /// Picks how many bags fit at roughly 0.62 by 0.28, then stretches them to fill the size. A
    /// wall 2.48 wide and 1.12 high gets four rows of 4, 3, 4 and 3 bags.
    /// </summary>
    private static void Sandbags(Transform t, Vector3 s)
    {
        // Bags grow rather than multiply past a wall's worth: a tall cover is a few big bags, not thousands.
        int rows = Math.Clamp((int)MathF.Round(s.Y / 0.28f), 2, MaxBagRows);
        float bagH = s.Y / rows;
        // At least two to a row, so that a shifted row still has one bag.
        int perRow = Math.Clamp((int)MathF.Round(s.X / 0.62f), 2, MaxBagsPerRow);
        float bagW = s.X / perRow;
        for (int r = 0; r < rows; r++)
        {
            // Alternate rows are set half a bag over, as they are laid.
            float shift = r % 2 == 0 ? 0f : bagW / 2f;
            // One bag fewer makes room for the shift; a full row would stick out half a bag past
            // the end.
            int n = r % 2 == 0 ? perRow : perRow - 1;
            for (int i = 0; i < n; i++)
            {
                float x = -s.X / 2f + bagW / 2f + shift + i * bagW;
                var color = (r + i) % 3 == 0 ? Palette.SandbagDark : Palette.Sandbag;
                // Bags are drawn larger than their share so that the round shapes overlap and
                // leave no holes. The top row is shallower, which rounds off the wall.
                Parts.Shape(PrimitiveShape.Sphere, t, "Bag", new Vector3(x, bagH * (r + 0.5f), 0), new Vector3(bagW * 1.08f, bagH * 1.25f, s.Z * (r == rows - 1 ? 0.8f : 1f)), color);
            }
        }
    }

    /// <summary>
    /// The coping takes the top 0.1 of the height, so wall and coping together match the collider.
    /// </summary>
    private static void LowWall(Transform t, Vector3 s, bool night)
    {
        var c = night ? Palette.ConcreteNight : new Color(0.80f, 0.74f, 0.62f);
        Parts.BoxOnBase(t, "Wall", Vector3.Zero, new Vector3(s.X, s.Y - 0.1f, s.Z), c);
        Parts.BoxOnBase(t, "Coping", new Vector3(0, s.Y - 0.1f, 0), new Vector3(s.X + 0.1f, 0.1f, s.Z + 0.1f), Palette.Lighten(c, 0.15f));
        // Two lines that split the wall below the coping into thirds; on a wall 1 high they lie at
        // 0.3 and 0.6. They stand out slightly so that they show on all sides.
        for (int i = 1; i < 3; i++)
            Parts.Box(t, "Course", new Vector3(0, i * (s.Y - 0.1f) / 3f, 0), new Vector3(s.X + 0.01f, 0.03f, s.Z + 0.01f), Palette.Darken(c, 0.82f)).OnLayer(SceneLayers.Detail);
    }

    /// <summary>
    /// A wide foot takes the lower 0.3 of the height and a narrower wall the rest. The collider
    /// still has the full depth all the way up.
    /// </summary>
    private static void Barrier(Transform t, Vector3 s, bool night)
    {
        var c = night ? Palette.ConcreteNight : Palette.Concrete;
        Parts.BoxOnBase(t, "Foot", Vector3.Zero, new Vector3(s.X, s.Y * 0.3f, s.Z), c);
        Parts.BoxOnBase(t, "Wall", new Vector3(0, s.Y * 0.3f, 0), new Vector3(s.X, s.Y * 0.7f, s.Z * 0.45f), c);
        Parts.Box(t, "Stripe", new Vector3(0, s.Y * 0.72f, -s.Z * 0.23f), new Vector3(s.X * 0.8f, 0.12f, 0.02f), night ? Palette.RoadLineYellow : Palette.ExplosiveRed).OnLayer(SceneLayers.Detail);
    }

    /// <summary>
    /// The mesh is a thin sheet whatever the depth, while the collider keeps the full depth.
    /// </summary>
    private static void Fence(Transform t, Vector3 s)
    {
        Parts.BoxOnBase(t, "Mesh", Vector3.Zero, new Vector3(s.X, s.Y, 0.04f), new Color(0.25f, 0.27f, 0.28f, 1f));
        // Steps by half the width to set a post at each end and one in the middle; the extra 0.01
        // keeps rounding from dropping the last. The width must be above zero or the loop would
        // not end.
        for (float x = -s.X / 2f; x <= s.X / 2f + 0.01f; x += s.X / 2f)
            Parts.Post(t, "Post", new Vector3(x, 0, 0), 0.09f, s.Y + 0.05f, Palette.Steel);
        Parts.BoxOnBase(t, "Rail", new Vector3(0, s.Y - 0.04f, 0), new Vector3(s.X, 0.05f, 0.05f), Palette.Steel);
    }

    /// <summary>
    /// Unlike a map lamp this one has no lit flag, so at night it shines. The globe sits above the
    /// given height and so above the collider.
    /// </summary>
    private static void LampPost(Transform t, Vector3 s, bool night)
    {
        Parts.Post(t, "Pole", Vector3.Zero, 0.16f, s.Y, Palette.SteelDark);
        if (night)
        {
            Parts.Glow(PrimitiveShape.Sphere, t, "Globe", new Vector3(0, s.Y + 0.2f, 0), new Vector3(0.45f, 0.45f, 0.45f), Palette.Lamp);
            var l = new GameObject("Lamp Light", t);
            l.transform.localPosition = new Vector3(0, s.Y, 0);
            var light = l.AddComponent<Light>();
            light.color = Palette.Lamp;
            light.intensity = 1.4f;
            light.range = 14f;
        }
        else
        {
            Parts.Shape(PrimitiveShape.Sphere, t, "Globe", new Vector3(0, s.Y + 0.2f, 0), new Vector3(0.45f, 0.45f, 0.45f), new Color(0.9f, 0.9f, 0.86f));
        }
    }

    /// <summary>
    /// Legs end 0.2 below the height and the platform fills that gap, so the boards are level with
    /// the collider's top, where someone can stand.
    /// </summary>
    private static void Watchtower(Transform t, Vector3 s)
    {
        // Legs up to a platform whose top is the tower's height; a rail round it, no roof over it.
        float leg = 0.25f;
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                Parts.BoxOnBase(t, "Leg", new Vector3(x * (s.X / 2f - leg), 0, z * (s.Z / 2f - leg)), new Vector3(leg, s.Y - 0.2f, leg), Palette.WoodDark);
        Parts.BoxOnBase(t, "Platform", new Vector3(0, s.Y - 0.2f, 0), new Vector3(s.X + 0.3f, 0.2f, s.Z + 0.3f), Palette.Wood);
        foreach (float y in new[] { s.Y * 0.33f, s.Y * 0.66f })
        {
            Parts.Box(t, "Brace", new Vector3(0, y, s.Z / 2f - leg), new Vector3(s.X - leg, 0.12f, 0.12f), Palette.WoodDark).OnLayer(SceneLayers.Detail);
            Parts.Box(t, "Brace", new Vector3(0, y, -s.Z / 2f + leg), new Vector3(s.X - leg, 0.12f, 0.12f), Palette.WoodDark).OnLayer(SceneLayers.Detail);
        }
        // The rails stand 0.5 above the platform, outside the collider, and are there for looks
        // only.
        foreach (var (p, sz) in new[]
                 {
                     (new Vector3(0, s.Y + 0.5f, s.Z / 2f + 0.1f), new Vector3(s.X + 0.3f, 0.08f, 0.08f)),
                     (new Vector3(0, s.Y + 0.5f, -s.Z / 2f - 0.1f), new Vector3(s.X + 0.3f, 0.08f, 0.08f)),
                     (new Vector3(s.X / 2f + 0.1f, s.Y + 0.5f, 0), new Vector3(0.08f, 0.08f, s.Z + 0.3f)),
                     (new Vector3(-s.X / 2f - 0.1f, s.Y + 0.5f, 0), new Vector3(0.08f, 0.08f, s.Z + 0.3f)),
                 })
            Parts.Box(t, "Rail", p, sz, Palette.Wood);
        Parts.Box(t, "Ladder", new Vector3(0, s.Y / 2f, s.Z / 2f + 0.2f), new Vector3(0.5f, s.Y, 0.06f), Palette.WoodDark).OnLayer(SceneLayers.Detail);
    }
}
