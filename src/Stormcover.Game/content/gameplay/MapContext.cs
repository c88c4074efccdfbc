using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.content.gameplay;

/// <summary>What the structure builders need to know about the map they dress.</summary>
internal sealed class MapContext(MapLayout map, bool night, IReadOnlyCollection<Vector3> roofSpots)
{
    public MapLayout map { get; } = map;
    public bool night { get; } = night;

    public Vector2 centre => (map.BoundsMin + map.BoundsMax) / 2f;

    /// <summary>Whether someone stands on top of the block in some level: its roof must stay flat and clear.</summary>
    public bool RoofUsed(MapBlock b)
    {
        foreach (var p in roofSpots)
            if (LevelGeometry.StandsOnTop(p, b.Position, b.Size, b.Yaw, inset: -0.5f)) return true;
        return false;
    }

    public bool IsStreet(float x, float z)
    {
        for (int i = map.Surfaces.Count - 1; i >= 0; i--)
        {
            var s = map.Surfaces[i];
            if (s.Contains(x, z)) return s.Walkable && s.Kind is MapSurfaceKind.street or MapSurfaceKind.plaza or MapSurfaceKind.quay or MapSurfaceKind.alley;
        }
        return false;
    }
}
