/*
 * Collects a map's blocks, surfaces and lamps into three lists, turning edge coordinates into the
 * records a MapLayout holds.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.content.levels;

/// <summary>Writes map boxes by their extents, which is how the maps are drawn up on paper.</summary>
internal sealed class MapBuilder
{
    public readonly List<MapBlock> Blocks = [];
    public readonly List<MapSurface> Surfaces = [];
    public readonly List<MapLamp> Lamps = [];

    /// <summary>
    /// Edges 2 and 6 give centre 4 and size 4; swapped edges would give a negative size.
    /// </summary>
    public void Box(string name, MapBlockKind kind, float x0, float x1, float z0, float z1, float height, Color color, float bottom = 0f)
        => Blocks.Add(new MapBlock(name, kind, new Vector3((x0 + x1) / 2f, bottom, (z0 + z1) / 2f),
            new Vector3(x1 - x0, height, z1 - z0), color));

    /// <summary>
    /// Corners are stored unsorted, so a reversed pair makes MapSurface.Contains match nothing; add
    /// overlays last, since IsGround searches from the end.
    /// </summary>
    public void Area(string name, MapSurfaceKind kind, float x0, float x1, float z0, float z1, Color color,
        float top = 0.02f, float thickness = 0.02f, bool walkable = true)
        => Surfaces.Add(new MapSurface(name, kind, new Vector2(x0, z0), new Vector2(x1, z1), top, thickness, color, walkable));

    public void Lamp(float x, float z, float height, Color light, float range, bool lit)
        => Lamps.Add(new MapLamp(new Vector3(x, 0f, z), height, light, range, lit));
}
