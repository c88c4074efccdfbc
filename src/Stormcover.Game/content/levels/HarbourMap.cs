using System.Numerics;
using Stormcover.Engine;
using K = Stormcover.Game.content.levels.MapBlockKind;
using S = Stormcover.Game.content.levels.MapSurfaceKind;

namespace Stormcover.Game.content.levels;

/// <summary>
/// The wet harbour of the night levels. Land runs from the perimeter fence (Z 58) south to the
/// quay edge (Z -60); beyond it is water, with two piers reaching out and a breakwater with a
/// lighthouse across the basin (Z -165..-173). Warehouses line the north, the container yard
/// fills the middle (X -48..48), a tank farm stands east, the customs shed west; two gantry
/// cranes straddle the quay. Kerbs line every water edge so walkers stay dry.
/// </summary>
public static class HarbourMap
{
    private static readonly Color SteelBlue = new(0.36f, 0.45f, 0.55f);
    private static readonly Color Rust = new(0.55f, 0.27f, 0.20f);
    private static readonly Color DarkGreen = new(0.24f, 0.38f, 0.30f);
    private static readonly Color Grey = new(0.48f, 0.48f, 0.50f);
    private static readonly Color PaleGrey = new(0.70f, 0.70f, 0.66f);
    private static readonly Color Tin = new(0.58f, 0.60f, 0.60f);
    private static readonly Color Concrete = new(0.35f, 0.35f, 0.36f);
    private static readonly Color KerbYellow = new(0.80f, 0.66f, 0.12f);
    private static readonly Color CraneYellow = new(0.90f, 0.62f, 0.10f);
    private static readonly Color TankWhite = new(0.78f, 0.78f, 0.75f);
    private static readonly Color Water = new(0.05f, 0.09f, 0.13f);
    private static readonly Color Planks = new(0.30f, 0.25f, 0.20f);
    private static readonly Color LampLight = new(1f, 0.78f, 0.45f);

    private static readonly Color[] ContainerColors =
    [
        new(0.62f, 0.16f, 0.12f), // red
        new(0.14f, 0.30f, 0.55f), // blue
        new(0.18f, 0.44f, 0.26f), // green
        new(0.85f, 0.45f, 0.10f), // orange
        new(0.80f, 0.68f, 0.15f), // yellow
        new(0.45f, 0.47f, 0.48f), // grey
        new(0.10f, 0.45f, 0.45f), // teal
    ];

    /// <summary>Height of one container tier.</summary>
    public const float ContainerTier = 2.6f;

    public static readonly MapLayout Layout = Build();

    private static MapLayout Build()
    {
        var m = new MapBuilder();

        m.Area("Harbour Water", S.water, -122, 122, -192, -60, Water, top: -1.5f, thickness: 0.1f, walkable: false);
        m.Area("West Pier", S.pier, -62, -52, -110, -60, Planks, top: 0f, thickness: 2.5f);
        m.Area("East Pier", S.pier, 18, 28, -115, -60, Planks, top: 0f, thickness: 2.5f);
        m.Area("Breakwater", S.pier, -122, 64, -173, -165, Concrete, top: 0f, thickness: 4f);
        m.Area("Quay", S.quay, -120, 120, -60, -44, Concrete);
        m.Area("Warehouse Road", S.street, -120, 120, 10, 22, new Color(0.25f, 0.25f, 0.27f));
        m.Area("Central Lane", S.street, -12, 12, -44, 10, new Color(0.25f, 0.25f, 0.27f));

        // Warehouses along the north fence.
        m.Box("Warehouse 1", K.warehouse, -110, -80, 26, 54, 10, SteelBlue);
        m.Box("Warehouse 2", K.warehouse, -70, -38, 26, 54, 12, Rust);
        m.Box("Harbour Office", K.building, -12, 12, 40, 54, 7, PaleGrey);
        m.Box("Warehouse 3", K.warehouse, 38, 70, 26, 54, 10, DarkGreen);
        m.Box("Warehouse 4", K.warehouse, 80, 110, 26, 54, 8, Grey);
        m.Box("Tool Shed West", K.shed, -30, -20, 30, 40, 4, Tin);
        m.Box("Tool Shed East", K.shed, 20, 30, 30, 40, 4, Tin);

        // Container yard: stacks two containers wide, 12.2 m long, in four rows.
        (float x, float z, int tiers, int color)[] stacks =
        [
            (-38, 2, 2, 0), (-22, 2, 1, 1), (22, 2, 3, 2), (38, 2, 2, 3),
            (-38, -10, 3, 1), (-22, -10, 2, 4), (0, -10, 1, 5), (22, -10, 2, 0), (38, -10, 1, 1),
            (-38, -22, 1, 3), (-22, -22, 3, 0), (22, -22, 1, 6), (38, -22, 3, 5),
            (-38, -34, 2, 2), (-22, -34, 1, 1), (0, -34, 2, 3), (22, -34, 2, 4), (38, -34, 1, 0),
        ];
        foreach (var (x, z, tiers, color) in stacks)
            m.Box($"Containers {x:0} {z:0}", K.containers, x - 6.1f, x + 6.1f, z - 2.45f, z + 2.45f,
                tiers * ContainerTier, ContainerColors[color]);

        // Tank farm to the east, customs shed to the west.
        m.Box("Fuel Tank 1", K.tank, 69, 81, -18, -6, 9, TankWhite);
        m.Box("Fuel Tank 2", K.tank, 89, 101, -18, -6, 9, TankWhite);
        m.Box("Fuel Tank 3", K.tank, 79, 91, -38, -26, 7, TankWhite);
        m.Box("Customs Shed", K.shed, -100, -80, -30, -10, 5, PaleGrey);

        // Gantry cranes on the quay: four legs, a boom reaching out over the water.
        foreach (float cx in new[] { -30f, 60f })
        {
            foreach (float lx in new[] { cx - 5f, cx + 5f })
                foreach (float lz in new[] { -46f, -57f })
                    m.Box($"Crane {cx:0} Leg", K.crane, lx - 0.6f, lx + 0.6f, lz - 0.6f, lz + 0.6f, 26, CraneYellow);
            m.Box($"Crane {cx:0} Boom", K.crane, cx - 5.6f, cx + 5.6f, -80, -40, 2, CraneYellow, bottom: 26);
        }
        m.Box("Lighthouse", K.tower, 56, 62, -172, -166, 14, new Color(0.85f, 0.85f, 0.82f));

        // Kerbs on every water edge; the pier mouths stay open.
        const float KerbH = 0.5f, KerbW = 0.4f;
        m.Box("Quay Kerb West", K.kerb, -120, -62, -60, -60 + KerbW, KerbH, KerbYellow);
        m.Box("Quay Kerb Middle", K.kerb, -52, 18, -60, -60 + KerbW, KerbH, KerbYellow);
        m.Box("Quay Kerb East", K.kerb, 28, 120, -60, -60 + KerbW, KerbH, KerbYellow);
        m.Box("West Pier Kerb W", K.kerb, -62, -62 + KerbW, -110, -60, KerbH, KerbYellow);
        m.Box("West Pier Kerb E", K.kerb, -52 - KerbW, -52, -110, -60, KerbH, KerbYellow);
        m.Box("West Pier Kerb End", K.kerb, -62, -52, -110, -110 + KerbW, KerbH, KerbYellow);
        m.Box("East Pier Kerb W", K.kerb, 18, 18 + KerbW, -115, -60, KerbH, KerbYellow);
        m.Box("East Pier Kerb E", K.kerb, 28 - KerbW, 28, -115, -60, KerbH, KerbYellow);
        m.Box("East Pier Kerb End", K.kerb, 18, 28, -115, -115 + KerbW, KerbH, KerbYellow);
        m.Box("Breakwater Kerb N", K.kerb, -122, 64, -165 - KerbW, -165, KerbH, KerbYellow);
        m.Box("Breakwater Kerb S", K.kerb, -122, 64, -173, -173 + KerbW, KerbH, KerbYellow);
        m.Box("Breakwater Kerb End", K.kerb, 64 - KerbW, 64, -173, -165, KerbH, KerbYellow);

        // Perimeter fence.
        m.Box("Fence North", K.wall, -120, 120, 57.7f, 58, 2.5f, Grey);
        m.Box("Fence West", K.wall, -120, -119.7f, -60, 58, 2.5f, Grey);
        m.Box("Fence East", K.wall, 119.7f, 120, -60, 58, 2.5f, Grey);

        foreach (float x in new[] { -100f, -80f, -60f, -45f, -10f, 10f, 40f, 80f, 100f })
            m.Lamp(x, -48, 9, LampLight, 22, lit: true);
        foreach (float z in new[] { -4f, -28f })
        {
            m.Lamp(-11, z, 8, LampLight, 18, lit: true);
            m.Lamp(11, z, 8, LampLight, 18, lit: true);
        }
        foreach (float x in new[] { -75f, -25f, 25f, 75f })
            m.Lamp(x, 23.5f, 8, LampLight, 18, lit: true);
        m.Lamp(-57, -106, 6, LampLight, 16, lit: true);
        m.Lamp(23, -111, 6, LampLight, 16, lit: true);

        return new MapLayout
        {
            Map = LevelMap.harbour,
            BoundsMin = new Vector2(-122, -192),
            BoundsMax = new Vector2(122, 62),
            GroundMin = new Vector2(-122, -60),
            GroundMax = new Vector2(122, 62),
            GroundColor = new Color(0.20f, 0.21f, 0.23f),
            Blocks = m.Blocks,
            Surfaces = m.Surfaces,
            Lamps = m.Lamps,
        };
    }
}
