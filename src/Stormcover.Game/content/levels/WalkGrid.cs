using System.Collections.Concurrent;
using System.Numerics;

namespace Stormcover.Game.content.levels;

/// <summary>
/// A coarse ground grid that answers "can the player run from here to there" the way the
/// game's pathfinding will: around every standing box, through gaps of at least 2 m.
/// Near the two ends a run may squeeze closer, since a fight position sits right behind its cover.
/// </summary>
internal sealed class WalkGrid
{
    public const float Cell = 0.5f;
    /// <summary>Half the corridor a run needs.</summary>
    public const float Corridor = 1.0f;
    /// <summary>How close a body may stand to a box.</summary>
    public const float Body = 0.35f;
    private const float EndReach = 2.5f;

    private const byte Free = 0, Tight = 1, Blocked = 2;

    // Levels are checked side by side: each map's base grid is built once, not once per thread.
    private static readonly ConcurrentDictionary<LevelMap, Lazy<WalkGrid>> Bases = new();

    private readonly float x0, z0;
    private readonly int w, h;
    private readonly byte[] cells;

    private WalkGrid(float x0, float z0, int w, int h, byte[] cells)
    {
        this.x0 = x0;
        this.z0 = z0;
        this.w = w;
        this.h = h;
        this.cells = cells;
    }

    /// <summary>The map's grid with the level's own standing boxes added.</summary>
    public static WalkGrid For(MapLayout map, IEnumerable<(Vector3 Position, Vector3 Size, float Yaw)> boxes)
    {
        var b = Bases.GetOrAdd(map.Map, _ => new Lazy<WalkGrid>(() => Build(map))).Value;
        var g = new WalkGrid(b.x0, b.z0, b.w, b.h, (byte[])b.cells.Clone());
        foreach (var (p, s, y) in boxes)
            if (p.Y < 1.8f && p.Y + s.Y > 0.2f) g.AddBox(p, s, y);
        return g;
    }

    private static WalkGrid Build(MapLayout map)
    {
        int w = (int)MathF.Ceiling((map.BoundsMax.X - map.BoundsMin.X) / Cell);
        int h = (int)MathF.Ceiling((map.BoundsMax.Y - map.BoundsMin.Y) / Cell);
        var g = new WalkGrid(map.BoundsMin.X, map.BoundsMin.Y, w, h, new byte[w * h]);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var c = g.Centre(i, j);
                if (!map.IsGround(c.X, c.Y)) g.cells[j * w + i] = Blocked;
            }
        foreach (var block in map.Blocks)
            if (block.BlocksWalking) g.AddBox(block.Position, block.Size, block.Yaw);
        foreach (var lamp in map.Lamps)
            g.AddBox(lamp.Position, new Vector3(0.3f, lamp.Height, 0.3f), 0f);
        return g;
    }

    private Vector2 Centre(int i, int j) => new(x0 + (i + 0.5f) * Cell, z0 + (j + 0.5f) * Cell);

    private void AddBox(Vector3 position, Vector3 size, float yaw)
    {
        float reach = MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2f + Corridor;
        int i0 = Math.Max(0, (int)((position.X - reach - x0) / Cell)), i1 = Math.Min(w - 1, (int)((position.X + reach - x0) / Cell));
        int j0 = Math.Max(0, (int)((position.Z - reach - z0) / Cell)), j1 = Math.Min(h - 1, (int)((position.Z + reach - z0) / Cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                var c = Centre(i, j);
                float d = LevelGeometry.FootprintDistance(c.X, c.Y, position, size, yaw);
                ref byte cell = ref cells[j * w + i];
                if (d < Body) cell = Blocked;
                else if (d < Corridor && cell == Free) cell = Tight;
            }
    }

    private bool CellOf(Vector3 p, out int index)
    {
        int i = (int)MathF.Floor((p.X - x0) / Cell), j = (int)MathF.Floor((p.Z - z0) / Cell);
        index = j * w + i;
        return i >= 0 && j >= 0 && i < w && j < h;
    }

    /// <summary>Whether a body can stand at <paramref name="p"/> (on the ground, clear of every box).</summary>
    public bool CanStand(Vector3 p) => CellOf(p, out int k) && cells[k] != Blocked;

    // A level's check asks many runs, and levels are checked side by side: each thread keeps one
    // pair of search buffers for every grid it searches, and marks the cells it has seen with the
    // search's number, so nothing is cleared or allocated per run.
    private sealed class SearchBuffers
    {
        public int[] Seen = [];
        public int[] Queue = [];
        public int Search;
    }

    private static readonly ThreadLocal<SearchBuffers> Scratch = new(() => new SearchBuffers());

    /// <summary>Breadth-first search on the grid; true when a run from <paramref name="from"/> gets to <paramref name="to"/>.</summary>
    public bool Reachable(Vector3 from, Vector3 to)
    {
        if (!CellOf(from, out int start) || !CellOf(to, out int goal)) return false;
        if (cells[start] == Blocked || cells[goal] == Blocked) return false;
        var scratch = Scratch.Value!;
        if (scratch.Seen.Length < cells.Length)
        {
            scratch.Seen = new int[cells.Length];
            scratch.Queue = new int[cells.Length];
            scratch.Search = 0;
        }
        if (scratch.Search == int.MaxValue)
        {
            Array.Clear(scratch.Seen);
            scratch.Search = 0;
        }
        var seen = scratch.Seen;
        var q = scratch.Queue;
        int mark = ++scratch.Search;
        int head = 0, tail = 0;
        q[tail++] = start;
        seen[start] = mark;
        float reach2 = EndReach * EndReach;
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        while (head < tail)
        {
            int k = q[head++];
            if (k == goal) return true;
            int i = k % w, j = k / w;
            for (int n = 0; n < 4; n++)
            {
                int ni = i + (n == 0 ? 1 : n == 1 ? -1 : 0), nj = j + (n == 2 ? 1 : n == 3 ? -1 : 0);
                if (ni < 0 || nj < 0 || ni >= w || nj >= h) continue;
                int nk = nj * w + ni;
                if (seen[nk] == mark) continue;
                byte c = cells[nk];
                if (c == Blocked) continue;
                if (c == Tight)
                {
                    var p = Centre(ni, nj);
                    if (Vector2.DistanceSquared(p, a) > reach2 && Vector2.DistanceSquared(p, b) > reach2) continue;
                }
                seen[nk] = mark;
                q[tail++] = nk;
            }
        }
        return false;
    }
}
