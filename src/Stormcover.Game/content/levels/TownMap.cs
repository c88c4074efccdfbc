using System.Numerics;
using Stormcover.Engine;
using K = Stormcover.Game.content.levels.MapBlockKind;
using S = Stormcover.Game.content.levels.MapSurfaceKind;

namespace Stormcover.Game.content.levels;

/// <summary>
/// The sun-bleached town of the day levels. Main Street runs north to south along X = 0
/// (from +Z towards -Z, the way the player pushes), crossed by Station Road (Z 0) and
/// Market Road (Z -60), opening into the plaza (Z -85..-125) and ending at the south gate
/// in the town wall (Z -190). Inner rows of houses front Main Street, outer rows stand
/// across the back alleys at X ±25, and open back lots run out to the perimeter walls.
/// </summary>
public static class TownMap
{
    private static readonly Color Sand = new(0.86f, 0.78f, 0.62f);
    private static readonly Color Terracotta = new(0.78f, 0.45f, 0.32f);
    private static readonly Color White = new(0.93f, 0.92f, 0.88f);
    private static readonly Color Ochre = new(0.85f, 0.66f, 0.35f);
    private static readonly Color PaleBlue = new(0.62f, 0.74f, 0.80f);
    private static readonly Color Pink = new(0.88f, 0.70f, 0.66f);
    private static readonly Color Olive = new(0.60f, 0.62f, 0.45f);
    private static readonly Color Stone = new(0.74f, 0.70f, 0.62f);
    private static readonly Color Asphalt = new(0.42f, 0.41f, 0.39f);
    private static readonly Color Dirt = new(0.70f, 0.60f, 0.45f);
    private static readonly Color Paving = new(0.80f, 0.76f, 0.68f);

    public static readonly MapLayout Layout = Build();

    private static MapLayout Build()
    {
        var m = new MapBuilder();

        m.Area("Main Street", S.street, -7, 7, -202, 53, Asphalt);
        m.Area("Station Road", S.street, -62, 62, -5, 5, Asphalt);
        m.Area("Market Road", S.street, -62, 62, -66, -54, Asphalt);
        m.Area("West Alley", S.alley, -27, -23, -189, 50, Dirt);
        m.Area("East Alley", S.alley, 23, 27, -189, 50, Dirt);
        m.Area("Plaza", S.plaza, -26, 26, -125, -85, Paving, top: 0.03f, thickness: 0.03f);
        m.Area("Depot Yard", S.yard, 27, 55, -52, -7, Dirt);

        // North blocks, Z 5..49.
        m.Box("Bakery", K.building, -23, -9, 29, 47, 6, Sand);
        m.Box("Hotel", K.building, -23, -9, 7, 25, 9, Terracotta);
        m.Box("Pharmacy", K.building, 9, 23, 33, 47, 4, White);
        m.Box("Post Office", K.building, 9, 23, 7, 29, 7, Ochre);
        m.Box("Grain Store", K.building, -41, -27, 9, 45, 5, Olive);
        m.Box("Apartments North", K.building, 27, 41, 11, 45, 10, Pink);

        // Between the roads, Z -54..-5.
        m.Box("Cafe", K.building, -23, -9, -23, -7, 4, White);
        m.Box("Bank", K.building, -23, -9, -52, -27, 12, Ochre);
        m.Box("Hardware Store", K.building, 9, 23, -19, -7, 8, Terracotta);
        m.Box("Barber", K.building, 9, 23, -37, -23, 3.5f, PaleBlue);
        m.Box("Tailor", K.building, 9, 23, -52, -41, 6, Sand);
        m.Box("School", K.building, -41, -27, -30, -7, 7, Pink);
        m.Box("Garage", K.building, -41, -27, -52, -34, 5, Sand);
        m.Box("Depot Wall North A", K.wall, 27, 36, -7.6f, -7, 2.5f, Stone);
        m.Box("Depot Wall North B", K.wall, 42, 55, -7.6f, -7, 2.5f, Stone);
        m.Box("Depot Wall East", K.wall, 54.4f, 55, -52, -7, 2.5f, Stone);
        m.Box("Depot Wall South A", K.wall, 27, 36, -52, -51.4f, 2.5f, Stone);
        m.Box("Depot Wall South B", K.wall, 42, 55, -52, -51.4f, 2.5f, Stone);
        m.Box("Depot Wall West A", K.wall, 27, 27.6f, -27, -7, 2.5f, Stone);
        m.Box("Depot Wall West B", K.wall, 27, 27.6f, -52, -33, 2.5f, Stone);
        m.Box("Depot Shed", K.shed, 44, 54, -30, -20, 4.5f, Olive);

        // South of Market Road, Z -85..-66.
        m.Box("Tavern", K.building, -23, -9, -84, -68, 6, Terracotta);
        m.Box("Clinic", K.building, 9, 23, -84, -68, 9, White);
        m.Box("Stables", K.building, -41, -27, -84, -68, 4, Ochre);
        m.Box("Workshop", K.building, 27, 41, -84, -68, 5, Sand);

        // Around the plaza, Z -125..-85.
        m.Box("Fountain", K.fountain, -3, 3, -108, -102, 1, Stone);
        m.Box("Town Hall", K.building, -41, -27, -103, -87, 8, PaleBlue);
        m.Box("Library", K.building, -41, -27, -123, -107, 5, White);
        m.Box("Church", K.building, 27, 41, -123, -87, 14, Sand);

        // South Avenue down to the gate, Z -189..-125.
        m.Box("Inn", K.building, -23, -9, -145, -127, 5, Ochre);
        m.Box("Mill House", K.building, -23, -9, -170, -149, 10, Terracotta);
        m.Box("Gate Lodge", K.building, -21, -9, -186, -174, 3.5f, White);
        m.Box("Market Hall", K.building, 9, 21, -140, -127, 7, Pink);
        m.Box("Chandler", K.building, 9, 23, -160, -144, 4, PaleBlue);
        m.Box("Customs House", K.building, 9, 23, -186, -164, 8, Sand);
        m.Box("Granary", K.building, -41, -27, -160, -127, 6, White);
        m.Box("Storehouse", K.building, 27, 41, -150, -127, 4, Ochre);
        m.Box("Old Barracks", K.building, 27, 41, -186, -156, 9, Terracotta);
        m.Box("Cottage", K.building, -41, -27, -186, -166, 4, Sand);

        // The town wall and its gate, the road beyond, and the perimeter.
        m.Box("Town Wall West", K.wall, -61, -8, -191, -189, 5, Stone);
        m.Box("Town Wall East", K.wall, 8, 61, -191, -189, 5, Stone);
        m.Box("Gate Pillar West", K.tower, -8, -6, -192, -188, 7, Stone);
        m.Box("Gate Pillar East", K.tower, 6, 8, -192, -188, 7, Stone);
        m.Box("Outer Wall", K.wall, -62, 62, -201, -200, 2.5f, Stone);
        m.Box("Perimeter West", K.wall, -62, -61, -200, 51, 3, Stone);
        m.Box("Perimeter East", K.wall, 61, 62, -200, 51, 3, Stone);
        m.Box("Perimeter North", K.wall, -62, 62, 50, 51, 3, Stone);

        foreach (float z in new[] { 40f, 18f, -15f, -35f, -75f, -135f, -160f, -180f })
        {
            m.Lamp(-7.6f, z, 6, new Color(1f, 0.85f, 0.6f), 14, lit: false);
            m.Lamp(7.6f, z, 6, new Color(1f, 0.85f, 0.6f), 14, lit: false);
        }

        return new MapLayout
        {
            Map = LevelMap.town,
            BoundsMin = new Vector2(-64, -202),
            BoundsMax = new Vector2(64, 53),
            GroundMin = new Vector2(-64, -202),
            GroundMax = new Vector2(64, 53),
            GroundColor = new Color(0.82f, 0.74f, 0.58f),
            Blocks = m.Blocks,
            Surfaces = m.Surfaces,
            Lamps = m.Lamps,
        };
    }
}
