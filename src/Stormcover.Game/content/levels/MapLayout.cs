using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.content.levels;

public enum MapBlockKind
{
    /// <summary>A house or shop: box walls, flat roof a character can stand on.</summary>
    building,
    /// <summary>A big shed with a flat roof.</summary>
    warehouse,
    /// <summary>A free-standing wall; not stood on.</summary>
    wall,
    /// <summary>A stack of shipping containers, two side by side; its top can be stood on.</summary>
    containers,
    /// <summary>A leg or the boom of a gantry crane.</summary>
    crane,
    /// <summary>A round storage tank filling this box (draw it as a cylinder).</summary>
    tank,
    /// <summary>A low kerb along a quay or pier edge; keeps walkers out of the water.</summary>
    kerb,
    /// <summary>A low stone basin.</summary>
    fountain,
    /// <summary>A tower or gate pillar whose top can be stood on.</summary>
    tower,
    /// <summary>A small shed with a flat roof.</summary>
    shed,
}

/// <summary>A static box of a map. <see cref="Position"/> is the middle of its base.</summary>
public sealed record MapBlock(string Name, MapBlockKind Kind, Vector3 Position, Vector3 Size, Color Color, float Yaw = 0f)
{
    public float Top => Position.Y + Size.Y;

    public bool RoofWalkable => Kind is MapBlockKind.building or MapBlockKind.warehouse or MapBlockKind.containers
        or MapBlockKind.tower or MapBlockKind.shed;

    /// <summary>Whether the box stands in the way of someone walking on the ground (raised booms do not).</summary>
    public bool BlocksWalking => Position.Y < 1.8f && Top > 0.2f;
}

public enum MapSurfaceKind
{
    street,
    alley,
    plaza,
    quay,
    pier,
    water,
    yard,
}

/// <summary>
/// A flat area drawn over the ground, a slab from <c>Top - Thickness</c> to <c>Top</c>.
/// Where surfaces overlap the later one counts (a pier over the water).
/// </summary>
public sealed record MapSurface(string Name, MapSurfaceKind Kind, Vector2 Min, Vector2 Max, float Top, float Thickness, Color Color, bool Walkable = true)
{
    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;
}

/// <summary>A lamp post standing at <see cref="Position"/>, its light at <see cref="Height"/>.</summary>
public sealed record MapLamp(Vector3 Position, float Height, Color LightColor, float Range, bool Lit);

/// <summary>The geometry every level of one map shares.</summary>
public sealed record MapLayout
{
    public required LevelMap Map { get; init; }
    /// <summary>Walkable extent on X and Z (min, max); everything lies inside.</summary>
    public required Vector2 BoundsMin { get; init; }
    public required Vector2 BoundsMax { get; init; }
    /// <summary>The land at height 0, drawn in <see cref="GroundColor"/>; past it (the harbour basin) is water.</summary>
    public required Vector2 GroundMin { get; init; }
    public required Vector2 GroundMax { get; init; }
    public required Color GroundColor { get; init; }
    public required IReadOnlyList<MapBlock> Blocks { get; init; }
    public required IReadOnlyList<MapSurface> Surfaces { get; init; }
    public required IReadOnlyList<MapLamp> Lamps { get; init; }

    public bool InBounds(float x, float z) => x >= BoundsMin.X && x <= BoundsMax.X && z >= BoundsMin.Y && z <= BoundsMax.Y;

    /// <summary>Whether (x, z) can be walked on at all: on the land or a pier, not in the water.</summary>
    public bool IsGround(float x, float z)
    {
        if (!InBounds(x, z)) return false;
        for (int i = Surfaces.Count - 1; i >= 0; i--)
            if (Surfaces[i].Contains(x, z)) return Surfaces[i].Walkable;
        return x >= GroundMin.X && x <= GroundMax.X && z >= GroundMin.Y && z <= GroundMax.Y;
    }

    /// <summary>Height of the walkable ground at (x, z): 0 everywhere a character can walk.</summary>
    public const float GroundLevel = 0f;

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through no block.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        foreach (var block in Blocks)
            if (LevelGeometry.SegmentHitsBox(a, b, block.Position, block.Size, block.Yaw)) return false;
        return true;
    }
}

/// <summary>The two maps.</summary>
public static class MapLayouts
{
    public static MapLayout Town => TownMap.Layout;
    public static MapLayout Harbour => HarbourMap.Layout;

    public static MapLayout For(LevelMap map) => map == LevelMap.town ? Town : Harbour;
}
