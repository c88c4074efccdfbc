/*
 * Builds the courtyard, its soldiers, cameras and panel in code, and hands the parts that change
 * at run time to a SandboxDirector. Build is the entry point and creates the director first,
 * because the helpers it calls then store windows, lamps, rigs and panel parts in it. The
 * director's Start needs those references, so Build must have filled them before Start runs.
 * Scenery is made of primitives placed under one World transform, while crates, barrels and
 * sandbags come from PropBuilder. Two cameras share the picture, split by layer: one for the scene
 * and one for the held gun.
 */
using System.Numerics;
using Stormcover.Game.content.palette;
using Stormcover.Kits.fpsweapons;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.lighting;
using Stormcover.Game.content.looks;

namespace Stormcover.Game.content.dev;

/// <summary>
/// A courtyard on a quay that shows everything the renderer does at once: props under the sun,
/// posed soldiers, gunfire, smoke, an explosion, a weapon held in view, and at night rain,
/// lamps and wet stone. N switches between day and night.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>The program sets this from --night before the first frame.</summary>
    public static bool StartAtNight { get; set; }

    // Sun-bleached palette.
    private static readonly Color Sand = Color.FromBytes(214, 194, 156);
    private static readonly Color Paving = Color.FromBytes(186, 166, 132);
    private static readonly Color PavingDark = Color.FromBytes(166, 146, 114);
    private static readonly Color Whitewash = Color.FromBytes(238, 230, 214);
    private static readonly Color Ochre = Color.FromBytes(218, 170, 112);
    private static readonly Color Terracotta = Color.FromBytes(192, 104, 72);
    private static readonly Color Teal = Color.FromBytes(62, 134, 138);
    private static readonly Color WoodDark = Color.FromBytes(120, 84, 50);
    private static readonly Color Steel = Color.FromBytes(70, 74, 80);
    /// <summary>
    /// The same bytes as the unlit window colour in SandboxDirector.SetNight; keep the two equal,
    /// or windows will change tint the first time the director sets them.
    /// </summary>
    private static readonly Color Glass = Color.FromBytes(52, 64, 74);
    private static readonly Color WindowGlow = Color.FromBytes(255, 196, 120);
    private static readonly Color Water = Color.FromBytes(36, 78, 96);
    /// <summary>
    /// Colours the lamp light itself. The bulbs get a dimmed version that SetNight replaces at the
    /// start.
    /// </summary>
    private static readonly Color Lamp = Color.FromBytes(255, 190, 120);

    public static void Build()
    {
        var director = new GameObject("Sandbox").AddComponent<SandboxDirector>();
        var lighting = director.gameObject.AddComponent<SceneLighting>();
        // A first state for the scene; the director's Start applies day or night again according
        // to StartAtNight.
        lighting.ApplyDay();
        director.lighting = lighting;

        var sun = new GameObject("Sun");
        sun.transform.localRotation = Rotation.Euler(-47f, -40f, 0f);
        director.sun = sun.AddComponent<Light>();
        director.sun.type = LightType.Directional;
        director.sun.color = Color.FromBytes(255, 244, 222);
        director.sun.intensity = 1.05f;

        // Sun and moon are both kept in the scene, and SetNight enables one and disables the
        // other, so neither has to be turned or recoloured.
        var moon = new GameObject("Moon");
        moon.transform.localRotation = Rotation.Euler(-58f, 150f, 0f);
        director.moon = moon.AddComponent<Light>();
        director.moon.type = LightType.Directional;
        director.moon.color = Color.FromBytes(130, 150, 200);
        director.moon.intensity = 0.35f;

        // The root stays at the origin without turn or scale, so positions given under it can be
        // read as world positions.
        var world = new GameObject("World").transform;
        Ground(world);
        Buildings(world, director);
        Quay(world, director);
        Props(world);
        Lamps(world, director);

        var smoke = new GameObject("BarrelFire", world);
        // Sits over the barrel placed below at the same x and z. Fire, smoke, embers and light
        // share this one object, so moving the fire means changing this position and the barrel's.
        smoke.transform.position = new Vector3(7.2f, 1.05f, -3.5f);
        var fire = smoke.AddComponent<ParticleEmitter>();
        fire.kind = EmitterKind.Fire;
        fire.rate = 28f;
        fire.radius = 0.18f;
        var smokeEm = smoke.AddComponent<ParticleEmitter>();
        smokeEm.kind = EmitterKind.Smoke;
        smokeEm.rate = 7f;
        smokeEm.wind = new Vector3(0.25f, 0, 0.1f);
        var embers = smoke.AddComponent<ParticleEmitter>();
        embers.kind = EmitterKind.Embers;
        embers.rate = 6f;
        var fireLight = smoke.AddComponent<Light>();
        fireLight.color = Color.FromBytes(255, 140, 60);
        fireLight.intensity = 1.2f;
        fireLight.range = 6f;
        Barrel(world, new Vector3(7.2f, 0, -3.5f));

        var steam = new GameObject("Steam", world);
        // Lies on the drain cover, which has the same x and z. SetNight lets the steam out at
        // night and stops it by day.
        steam.transform.position = new Vector3(-2.5f, 0.05f, -7.5f);
        director.steam = steam.AddComponent<ParticleEmitter>();
        director.steam.kind = EmitterKind.Steam;
        director.steam.rate = 5f;
        director.steam.radius = 0.3f;
        Primitives.Create(PrimitiveShape.Cylinder, "Drain", world, new Vector3(-2.5f, 0.02f, -7.5f), new Vector3(0.8f, 0.04f, 0.8f), Steel);

        Soldiers(world, director);
        HeldWeapon(director);

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(1.5f, 5.2f, 14.5f);
        camGo.transform.LookAt(new Vector3(-0.5f, 1.2f, -1f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 250f;
        // Every bit set but bit 8. Without this the scene camera could also draw the gun and its
        // flash, which belong to the view camera.
        cam.cullingMask = ~(1u << SandboxDirector.ViewModelLayer);
        // The layer number is an index here, not a bit. The bollards use this layer, and the
        // farthest is about 37 units from this camera, so they stay within the 40 from here; a
        // camera moved back would lose some of them.
        cam.layerCullDistances[SandboxDirector.DetailLayer] = 40f;
        director.mainCamera = cam;

        Panel(director);

        // Hangs under the camera so the rain goes where the view goes, 8 units ahead of it along
        // local -Z. One limited box is enough, as the rest of the yard needs no rain of its own.
        var rainGo = new GameObject("Rain", camGo.transform);
        rainGo.transform.localPosition = new Vector3(0, 0, -8f);
        director.rain = rainGo.AddComponent<RainArea>();
        director.rain.size = new Vector3(26f, 12f, 26f);
        director.rain.intensity = 0.8f;
    }

    private static void Ground(Transform world)
    {
        Primitives.Create(PrimitiveShape.Plane, "Ground", world, new Vector3(0, 0, 10f), new Vector3(240f, 1f, 200f), Sand);
        // Paved courtyard in a checker of two stones.
        for (int x = -4; x < 4; x++)
            for (int z = -4; z < 3; z++)
            {
                // The low bit tells odd from even for negative sums too: x = -4 and z = -3 give
                // -7, whose low bit is 1, so that slab is dark. A remainder would give -1 there.
                var c = ((x + z) & 1) == 0 ? Paving : PavingDark;
                // Slabs stand 2.5 apart and are 2.42 wide, which leaves joints of 0.08. The eight
                // by seven slabs cover x from -10 to 10 and z from -10 to 7.5, where the kerb
                // closes the edge.
                Primitives.Create(PrimitiveShape.Box, "Slab", world, new Vector3(x * 2.5f + 1.25f, 0.02f, z * 2.5f + 1.25f), new Vector3(2.42f, 0.04f, 2.42f), c);
            }
        Primitives.Create(PrimitiveShape.Box, "Kerb", world, new Vector3(0, 0.06f, 7.6f), new Vector3(20.5f, 0.12f, 0.35f), Whitewash * 0.9f);
    }

    private static void Buildings(Transform world, SandboxDirector d)
    {
        // The size is in the house's own axes: X is the width of the front, Z the depth. A yaw of
        // 90 turns the front to +X and -90 to -X, so the two side houses face the courtyard. The
        // order of these calls also sets the order of the director's windows, and with it which of
        // them are lit.
        House(world, d, new Vector3(-11.5f, 0, -2f), new Vector3(5f, 6.5f, 9f), Ochre, 90f);
        House(world, d, new Vector3(11.8f, 0, 0f), new Vector3(5f, 5f, 8f), Whitewash, -90f);
        House(world, d, new Vector3(-6f, 0, -14.5f), new Vector3(8f, 7.5f, 5f), Whitewash, 0f);
        House(world, d, new Vector3(14f, 0, -12f), new Vector3(6f, 9f, 6f), Terracotta * 1.1f, 0f);
        House(world, d, new Vector3(-16f, 0, -13f), new Vector3(6f, 5.5f, 6f), Terracotta * 1.15f, 0f);

        // Courtyard walls with an arch towards the quay.
        Primitives.Create(PrimitiveShape.Box, "WallL", world, new Vector3(-7.5f, 1.1f, -10.2f), new Vector3(5f, 2.2f, 0.5f), Whitewash);
        Primitives.Create(PrimitiveShape.Box, "WallR", world, new Vector3(6.5f, 1.1f, -10.2f), new Vector3(9f, 2.2f, 0.5f), Whitewash);
        // The posts leave an opening from x = -4.0 to 1.2. They are 3.6 high while the top piece
        // starts at 3.55, so the pieces overlap and no gap shows.
        Primitives.Create(PrimitiveShape.Box, "ArchL", world, new Vector3(-4.4f, 1.8f, -10.2f), new Vector3(0.8f, 3.6f, 0.7f), Ochre);
        Primitives.Create(PrimitiveShape.Box, "ArchR", world, new Vector3(1.6f, 1.8f, -10.2f), new Vector3(0.8f, 3.6f, 0.7f), Ochre);
        Primitives.Create(PrimitiveShape.Box, "ArchTop", world, new Vector3(-1.4f, 3.9f, -10.2f), new Vector3(6.8f, 0.7f, 0.8f), Ochre);
        Primitives.Create(PrimitiveShape.Box, "WallCap", world, new Vector3(6.5f, 2.27f, -10.2f), new Vector3(9.2f, 0.14f, 0.62f), Ochre);
    }

    /// <summary>
    /// Builds everything under a pivot at the middle of the base, so heights count from the ground
    /// and one yaw turns the whole house. Openings go on the local +Z face alone; the other three
    /// stay blank.
    /// </summary>
    private static void House(Transform world, SandboxDirector d, Vector3 at, Vector3 size, Color wall, float yaw)
    {
        var h = Primitives.Pivot("House", world, at, new Vector3(0, yaw, 0));
        Primitives.Create(PrimitiveShape.Box, "Walls", h, new Vector3(0, size.Y / 2, 0), size, wall);
        Primitives.Create(PrimitiveShape.Box, "Roof", h, new Vector3(0, size.Y + 0.12f, 0), new Vector3(size.X + 0.5f, 0.24f, size.Z + 0.5f), wall * 0.82f);
        // Runs along the front edge only. Its lower end sinks into the roof slab, whose top is
        // 0.24 above the walls.
        Primitives.Create(PrimitiveShape.Box, "Parapet", h, new Vector3(0, size.Y + 0.35f, size.Z / 2 + 0.1f), new Vector3(size.X + 0.5f, 0.5f, 0.2f), wall * 0.9f);
        Primitives.Create(PrimitiveShape.Box, "Plinth", h, new Vector3(0, 0.3f, 0), new Vector3(size.X + 0.12f, 0.6f, size.Z + 0.12f), wall * 0.75f);
        // Windows and shutters on the front (+Z) face.
        float front = size.Z / 2 + 0.03f;
        // Each column needs 2.2 for a window with its open shutters, which together are 1.66 wide.
        // A front of 5 gets two columns and one of 8 gets three; a narrower front than 2.2 still
        // gets one.
        int cols = Math.Max(1, (int)(size.X / 2.2f));
        // Whole storeys of 2.6: a height of 6.5 gives two rows and 9 gives three. Below 2.6 there
        // would be no row, and so no door either.
        for (int floor = 0; floor < (int)(size.Y / 2.6f); floor++)
            for (int i = 0; i < cols; i++)
            {
                // Centres each column in its share of the width: with a width of 8 and three
                // columns, x is -2.67, 0 and 2.67.
                float x = -size.X / 2 + size.X * (i + 0.5f) / cols;
                float y = 1.6f + floor * 2.6f;
                // The door takes the middle column of the ground floor, or the right one of two,
                // and no window is made there.
                if (floor == 0 && i == cols / 2)
                {
                    // Its depth of 0.08 brings the door 0.07 out from the wall, just past the
                    // plinth at 0.06, which would otherwise cover its foot.
                    Primitives.Create(PrimitiveShape.Box, "Door", h, new Vector3(x, 1.05f, front), new Vector3(1.1f, 2.1f, 0.08f), WoodDark);
                    Primitives.Create(PrimitiveShape.Box, "Awning", h, new Vector3(x, 2.45f, front + 0.45f), new Vector3(1.8f, 0.08f, 0.9f), Teal, new Vector3(-14f, 0, 0));
                    continue;
                }
                var win = Primitives.Create(PrimitiveShape.Box, "Window", h, new Vector3(x, y, front), new Vector3(0.8f, 1.1f, 0.06f), Glass);
                // The director relights these later; doors are not in the list, so they do not
                // shift the pattern of dark windows beyond the place they take.
                d.windows.Add(win.GetComponent<MeshRenderer>()!);
                // The inner edge lies 0.41 from the window's middle and the glass ends at 0.40, so
                // the shutter stands beside the pane.
                Primitives.Create(PrimitiveShape.Box, "ShutterL", h, new Vector3(x - 0.62f, y, front + 0.02f), new Vector3(0.42f, 1.15f, 0.05f), Teal);
                Primitives.Create(PrimitiveShape.Box, "ShutterR", h, new Vector3(x + 0.62f, y, front + 0.02f), new Vector3(0.42f, 1.15f, 0.05f), Teal);
                Primitives.Create(PrimitiveShape.Box, "Sill", h, new Vector3(x, y - 0.6f, front + 0.06f), new Vector3(1.0f, 0.08f, 0.16f), wall * 0.8f);
            }
    }

    private static void Quay(Transform world, SandboxDirector d)
    {
        // Reaches from 0.15 above the ground to -0.75, below the water at -0.55, so the quay has a
        // closed face down to the surface.
        Primitives.Create(PrimitiveShape.Box, "QuayEdge", world, new Vector3(0, -0.3f, -19.2f), new Vector3(80f, 0.9f, 1.2f), Paving * 0.8f);
        var water = Primitives.Create(PrimitiveShape.Plane, "Water", world, new Vector3(0, -0.55f, -70f), new Vector3(300f, 1f, 100f), Water);
        // May be null without harm, as SetNight checks before colouring it.
        d.water = water.GetComponent<MeshRenderer>();
        // Sand stops at the quay.
        Primitives.Create(PrimitiveShape.Box, "QuayFloor", world, new Vector3(0, -0.02f, -16.5f), new Vector3(80f, 0.03f, 5f), PavingDark * 0.95f);
        // Seven bollards, 5.5 apart, from x = -15.5 to 17.5.
        for (int i = -3; i <= 3; i++)
        {
            var b = Primitives.Pivot("Bollard", world, new Vector3(i * 5.5f + 1f, 0, -18.3f));
            Primitives.Create(PrimitiveShape.Cylinder, "Post", b, new Vector3(0, 0.3f, 0), new Vector3(0.32f, 0.6f, 0.32f), Steel);
            Primitives.Create(PrimitiveShape.Sphere, "Cap", b, new Vector3(0, 0.62f, 0), new Vector3(0.42f, 0.22f, 0.42f), Steel);
            // Comes after the post and cap are attached, because the call can reach only the
            // children that exist by then.
            b.gameObject.SetLayerRecursively(SandboxDirector.DetailLayer);
        }
        // A moored boat.
        var boat = Primitives.Pivot("Boat", world, new Vector3(-6f, -0.35f, -23f), new Vector3(0, 8f, 0));
        // The pivot lies at -0.35, so the hull's bottom comes to -0.55, level with the water.
        Primitives.Create(PrimitiveShape.Box, "Hull", boat, new Vector3(0, 0.35f, 0), new Vector3(9f, 1.1f, 2.8f), Whitewash);
        // Slightly larger than the hull in length and width, so the two surfaces never coincide
        // and flicker.
        Primitives.Create(PrimitiveShape.Box, "Stripe", boat, new Vector3(0, 0.72f, 0), new Vector3(9.05f, 0.18f, 2.85f), Terracotta);
        // The turn of -90 about Z lays the cone down with its tip towards +X. Its length of 1.8
        // starts 0.1 inside the end of the hull.
        Primitives.Create(PrimitiveShape.Cone, "Bow", boat, new Vector3(5.3f, 0.35f, 0), new Vector3(2.8f, 1.8f, 1.1f), Whitewash, new Vector3(0, 0, -90f));
        Primitives.Create(PrimitiveShape.Box, "Cabin", boat, new Vector3(-1.5f, 1.5f, 0), new Vector3(3f, 1.3f, 2.2f), Whitewash * 0.95f);
        Primitives.Create(PrimitiveShape.Box, "CabinRoof", boat, new Vector3(-1.5f, 2.2f, 0), new Vector3(3.3f, 0.12f, 2.5f), Teal);
        Primitives.Create(PrimitiveShape.Cylinder, "Mast", boat, new Vector3(1f, 3f, 0), new Vector3(0.12f, 4.5f, 0.12f), Steel);
    }

    private static void Props(Transform world)
    {
        CrateStack(world, new Vector3(-6.5f, 0, -6.5f), 0f);
        CrateStack(world, new Vector3(4.5f, 0, -7f), 20f);
        Crate(world, new Vector3(2.6f, 0, 3.2f), 1.1f, 35f);
        Crate(world, new Vector3(-8.2f, 0, 3.5f), 1.2f, -10f);
        // Stands on the crate above: same x and z, raised by that crate's size of 1.2. Change both
        // if the lower one is resized.
        Crate(world, new Vector3(-8.2f, 1.2f, 3.5f), 0.8f, 25f);
        Barrel(world, new Vector3(-5f, 0, -7.8f));
        Barrel(world, new Vector3(-4.2f, 0, -8.3f));
        Barrel(world, new Vector3(8.2f, 0, -1.8f));
        Barrel(world, new Vector3(8.9f, 0, 4.5f));
        Barrel(world, new Vector3(-8.6f, 0, -1.5f));

        // Sandbag wall the crouching soldier hides behind.
        Prop(world, PropKind.sandbags, new Vector3(-0.7f, 0, 1.2f), 0f, new Vector3(3.6f, 0.8f, 0.7f));

        // Palms in pots.
        Palm(world, new Vector3(9.2f, 0, -8.6f));
        Palm(world, new Vector3(-9f, 0, -8.4f));
    }

    /// <summary>
    /// Two crates side by side and one across them, raised by the 1.2 of the lower pair. The yaw
    /// turns each crate in place; the offsets stay along the world axes, and the small extra angles
    /// keep the stack from looking machine-made.
    /// </summary>
    private static void CrateStack(Transform world, Vector3 at, float yaw)
    {
        Crate(world, at, 1.2f, yaw);
        Crate(world, at + new Vector3(1.3f, 0, 0.1f), 1.2f, yaw + 6f);
        Crate(world, at + new Vector3(0.6f, 1.2f, 0.05f), 1.1f, yaw - 8f);
    }

    // The props are the levels' own, so the sandbox shows what a level shows.
    private static void Crate(Transform world, Vector3 at, float size, float yaw)
        => Prop(world, PropKind.crate, at, yaw, new Vector3(size));

    /// <summary>
    /// Gives no size of its own, unlike the crates and sandbags.
    /// </summary>
    private static void Barrel(Transform world, Vector3 at) => Prop(world, PropKind.barrel, at, 0f, null);

    /// <summary>
    /// Always asks for the day version, since props are built once and SetNight does not touch
    /// them.
    /// </summary>
    private static void Prop(Transform world, PropKind kind, Vector3 at, float yaw, Vector3? size)
        => PropBuilder.Prop(new PropPlacement { Kind = kind, Position = at, Yaw = yaw, Size = size }, world, kind.ToString(), night: false);

    private static void Palm(Transform world, Vector3 at)
    {
        var p = Primitives.Pivot("Palm", world, at);
        Primitives.Create(PrimitiveShape.Cylinder, "Pot", p, new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), Terracotta);
        // The trunk starts inside the pot and leans 5 degrees towards +X, which brings its top to
        // about (0.21, 3.2), where the fronds are fixed. Changing its length or lean means moving
        // the fronds too.
        Primitives.Create(PrimitiveShape.Cylinder, "Trunk", p, new Vector3(0.1f, 1.9f, 0), new Vector3(0.22f, 2.6f, 0.22f), WoodDark * 1.1f, new Vector3(0, 0, -5f));
        var leaf = Color.FromBytes(96, 136, 70);
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f;
            var frond = Primitives.Pivot("Frond", p, new Vector3(0.2f, 3.2f, 0), new Vector3(0, yaw, 0));
            // The leaf lies along -Z of its own pivot, so the pivot's yaw spreads the six around
            // the trunk at 60 degrees, and the pitch of -22 lets the outer end hang. Shades of
            // 0.9, 0.95 and 1.0 repeat, so neighbours differ.
            Primitives.Create(PrimitiveShape.Box, "Leaf", frond, new Vector3(0, -0.1f, -0.75f), new Vector3(0.45f, 0.05f, 1.6f), leaf * (0.9f + 0.05f * (i % 3)), new Vector3(-22f, 0, 0));
        }
        p.gameObject.AddComponent<BlobShadow>().radius = 1.1f;
    }

    private static void Lamps(Transform world, SandboxDirector d)
    {
        Vector3[] spots =
        [
            new(-5.8f, 0, -9.3f), new(3.4f, 0, -9.3f), new(-9.6f, 0, 6f), new(9.6f, 0, 6f), new(-3f, 0, -17.8f), new(8f, 0, -17.8f),
        ];
        // Each spot adds one bulb and one light to the director. SetNight drives both lists, the
        // bulb for the look of the lamp and the light for what it throws on the ground.
        foreach (var at in spots)
        {
            var lamp = Primitives.Pivot("Lamp", world, at);
            Primitives.Create(PrimitiveShape.Cylinder, "Base", lamp, new Vector3(0, 0.15f, 0), new Vector3(0.35f, 0.3f, 0.35f), Steel);
            Primitives.Create(PrimitiveShape.Cylinder, "Pole", lamp, new Vector3(0, 1.8f, 0), new Vector3(0.12f, 3.6f, 0.12f), Steel);
            Primitives.Create(PrimitiveShape.Box, "Arm", lamp, new Vector3(0, 3.55f, 0.3f), new Vector3(0.08f, 0.08f, 0.6f), Steel);
            Primitives.Create(PrimitiveShape.Cone, "Shade", lamp, new Vector3(0, 3.5f, 0.6f), new Vector3(0.5f, 0.3f, 0.5f), Steel);
            var bulb = Primitives.Create(PrimitiveShape.Sphere, "Bulb", lamp, new Vector3(0, 3.3f, 0.6f), new Vector3(0.24f, 0.24f, 0.24f), Lamp * 0.6f);
            d.bulbs.Add(bulb.GetComponent<MeshRenderer>()!);
            var lightGo = new GameObject("LampLight", lamp);
            // Just under the bulb, whose lowest point is at 3.18, so the light's origin is outside
            // the sphere.
            lightGo.transform.localPosition = new Vector3(0, 3.1f, 0.6f);
            var l = lightGo.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = Lamp;
            l.intensity = 1.2f;
            l.range = 10f;
            d.lamps.Add(l);
        }
    }

    private static void Soldiers(Transform world, SandboxDirector d)
    {
        d.idle = HumanoidRig.Build("Idle", world, new Vector3(0.8f, 0, 4.6f), SoldierLooks.Player, 200f);
        // Needs no yaw: the director writes this rig's position and rotation on each Update, so
        // the place given here lasts only until then.
        d.runner = HumanoidRig.Build("Runner", world, new Vector3(-4f, 0, 3f), SoldierLooks.Player);
        // Stands behind the sandbags and faces the enemy: the way there is -1.0 in x and -7.2 in
        // z, which is a yaw of about 8 degrees. Moving either man calls for a new angle.
        d.gunner = HumanoidRig.Build("Gunner", world, new Vector3(-0.6f, 0, 2.0f), SoldierLooks.Player, 8f);
        // Crouch and aim are held states set once here; the director later adds the fire trigger
        // and leaves these alone.
        d.gunner.GetComponent<Animator>()!.SetBool(CharacterParams.Crouch, true);
        d.gunner.GetComponent<Animator>()!.SetBool(CharacterParams.Aim, true);
        d.target = HumanoidRig.Build("Enemy", world, new Vector3(-1.6f, 0, -5.2f), SoldierLooks.Enemy, 170f);
        d.aimer = HumanoidRig.Build("Sentry", world, new Vector3(4.6f, 0, -4.2f), SoldierLooks.Enemy, 150f);
        d.aimer.GetComponent<Animator>()!.SetBool(CharacterParams.Aim, true);
    }

    /// <summary>The house UI over the scene: a heading, a button, a slider, a bar, a toggle and text.</summary>
    private static void Panel(SandboxDirector d)
    {
        // Rows are placed by hand from the panel's top edge, so a new row means moving those below
        // it. The last one ends at 316 of the panel's 330.
        var canvas = UiBuilder.Canvas("SandboxCanvas");
        var c = canvas.transform;
        var panel = UiBuilder.Panel(c, "Panel", UiPlace.At(UiAnchor.TopLeft, 20, -20, 330, 330)).transform;
        UiBuilder.Heading(panel, "Title", UiPlace.At(UiAnchor.Top, 0, -14, 300, 44), "SANDBOX");
        // Reads the state when clicked, not when built, so the button and the N key can be mixed
        // freely.
        UiBuilder.Button(panel, "DayNight", UiPlace.At(UiAnchor.Top, 0, -66, 290, 64), "DAY / NIGHT", () => d.SetNight(!d.night));
        // Left empty on purpose: the director writes the text when it sees the quality level
        // change, whether the slider or something else changed it.
        d.qualityLabel = UiBuilder.Text(panel, "QualityLabel", UiPlace.At(UiAnchor.Top, 0, -142, 290, 28), "", alignment: TextAnchor.MiddleLeft);
        // Levels count from 0, so the last is Levels - 1. Whole numbers make the cast to int
        // exact.
        UiBuilder.Slider(panel, "Quality", UiPlace.At(UiAnchor.Top, 0, -176, 290, 36), 0, QualitySettings.Levels - 1,
            QualitySettings.GetQualityLevel(), v => QualitySettings.SetQualityLevel((int)v), wholeNumbers: true);
        UiBuilder.Text(panel, "HealthLabel", UiPlace.At(UiAnchor.Top, 0, -214, 290, 24), "Enemy health", alignment: TextAnchor.MiddleLeft);
        d.healthBar = UiBuilder.FilledBar(panel, "Health", UiPlace.At(UiAnchor.Top, 0, -244, 290, 20), 1f);
        // The time scale is shared by the whole game, not just this scene; 0.2 runs it at a fifth
        // of normal speed.
        d.slowToggle = UiBuilder.Toggle(panel, "Slow", UiPlace.At(UiAnchor.Top, 0, -276, 290, 40), "Slow motion", false,
            on => Time.timeScale = on ? 0.2f : 1f);
        UiBuilder.Text(c, "Hint", UiPlace.At(UiAnchor.BottomLeft, 20, 16, 600, 28), "N  day / night     F11  full screen",
            fontSize: 18, alignment: TextAnchor.MiddleLeft, bold: true).effect = TextEffect.Shadow;
    }

    /// <summary>A rifle in view, drawn by a second camera over the scene like a first-person weapon.</summary>
    private static void HeldWeapon(SandboxDirector d)
    {
        var rigCam = new GameObject("View Camera");
        // Far below the courtyard, and with a far plane of 10, so the gun's surroundings are empty
        // even before the layer mask is applied.
        rigCam.transform.position = new Vector3(0, -50f, 0);
        var cam = rigCam.AddComponent<Camera>();
        cam.isMain = false;
        // Keeps the picture already drawn and clears its depth, so nearby scenery cannot cover the
        // gun. This depends on the view camera coming after the main one, which its depth of 1 is
        // for.
        cam.clearDepthOnly = true;
        cam.depth = 1f;
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.02f;
        cam.farClipPlane = 10f;
        cam.cullingMask = 1u << SandboxDirector.ViewModelLayer;
        var gun = new GameObject("ViewGun", rigCam.transform) { layer = SandboxDirector.ViewModelLayer };
        // Holds until the director's first Update, which sets the position each frame for the
        // recoil; the rotation and scale set here remain.
        gun.transform.localPosition = new Vector3(0.2f, -0.24f, -0.86f);
        gun.transform.localRotation = Rotation.Euler(3f, 6f, 0f);
        gun.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        // The carbine the player carries, with the player's hands, from the game's own gun models.
        var model = GunModels.Build(2, gun.transform, Vector3.Zero, 1f);
        // The front hand's distance grows with the gun's range value, so both calls must name the
        // same gun, here 2.
        GunModels.AddHands(model.transform, Palette.Sleeve, Palette.Glove, 0.16f + GunCatalog.Get(2).range * 0.12f);
        var g = gun.transform;
        d.viewGun = g;
        // The director's Start hangs the flash on this transform, so it must not be null: a model
        // without a "Muzzle" gets a pivot in front of the gun instead.
        d.viewMuzzle = model.transform.FindDeep("Muzzle") ?? Primitives.Pivot("ViewMuzzle", g, new Vector3(0, 0.01f, -0.72f));
    }
}
