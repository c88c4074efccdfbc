/*
 * Finds walking routes around static colliders on a flat grid whose cells store their distance to
 * the nearest obstacle. EnsureCurrent comes before a query: it hashes the blocking shapes and has
 * Build refill the grid only when that hash, the area or its source no longer fits. FindPath tries
 * the straight way first, then runs AStar over the cells and shortens the result with Clear.
 * Before a build, points count as outside the grid and thus clear, so FindPath would answer with a
 * straight line. Searches share one set of buffers, so two must not run at the same time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stormcover.Engine;

/// <summary>
/// A walk grid over the level's static colliders. Each cell keeps its horizontal distance to the
/// nearest obstacle, so agents of any radius share one grid. Paths are A* over the cells
/// (8 neighbours, no corner cutting), then pulled straight where the way is clear.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cells further than this from every obstacle are simply "clear".</summary>
    public const float MaxClearance = 2f;
    /// <summary>
    /// Caps memory and search time. An area of 400 by 400 at cell size 0.25 would need 2,560,000
    /// cells, so Fit grows the cell to 0.375 (1,138,489 cells) and then to 0.5625 (506,944), which
    /// fits.
    /// </summary>
    private const int MaxCells = 1 << 20;

    private float _cell = 0.25f;
    private float _minX, _minZ;
    private int _w, _h;
    private float _floorY;
    /// <summary>
    /// Indexed as z * _w + x. The array only grows, so it can be longer than the grid in use, and
    /// entries from _w * _h on mean nothing.
    /// </summary>
    private float[] _clear = [];
    private int _signature;
    private bool _built;
    private bool _fromSurface;

    // Search buffers, kept between searches.
    private float[] _g = [];
    private int[] _parent = [];
    /// <summary>
    /// A cell counts as opened or closed only while its stamp equals _search, so raising that
    /// number empties both sets without touching the arrays. Cost and parent entries are valid only
    /// for cells opened in the current search.
    /// </summary>
    private int[] _openStamp = [];
    private int[] _closedStamp = [];
    private int _search;
    private int[] _heap = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _raw = new();

    public int BuildCount { get; private set; }

    /// <summary>The level is gone: the next request builds afresh, in the buffers already there.</summary>
    public void Forget() => _built = false;
    public float CellSize => _cell;

    /// <summary>
    /// Leaves out triggers, colliders attached to a rigidbody and parts of an agent. Otherwise an
    /// agent would stand inside its own obstacle, and each step it took would change the signature.
    /// </summary>
    private static bool IsCandidate(Collider c)
        => !c.isTrigger && c.attachedRigidbody is null && c.GetComponentInParent<NavMeshAgent>() is null;

    /// <summary>
    /// Both comparisons are strict. With the floor at 0, a step of 0.4 and a height of 1.8, a box
    /// whose top is at 0.4 is stepped over and one whose underside is at 1.8 is walked under.
    /// </summary>
    private static bool Blocks(in WorldShape s, float y0, float y1) => s.max.Y > y0 && s.min.Y < y1;

    public void EnsureCurrent(PhysicsWorld world, NavSurface? surface, float agentY, Vector3 a, Vector3 b)
    {
        // Without a surface, the floor of the last build is kept while the agent stays within 0.75
        // of it, so small changes in height do not alter the hash and force a rebuild.
        float floor = surface is not null ? surface.bounds.min.Y
            : _built && !_fromSurface && MathF.Abs(agentY - _floorY) < 0.75f ? _floorY : agentY;
        float step = surface?.stepHeight ?? 0.4f;
        float height = surface?.agentHeight ?? 1.8f;
        float y0 = floor + step, y1 = floor + height;

        var hc = new HashCode();
        hc.Add(floor);
        hc.Add(surface is null ? -1 : surface.version);
        if (surface is not null) hc.Add(surface.bounds.center);
        var colliders = world.Colliders;
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsCandidate(c)) continue;
            ref readonly var s = ref c.Shape;
            if (!any) { min = s.min; max = s.max; any = true; }
            else { min = Vector3.Min(min, s.min); max = Vector3.Max(max, s.max); }
            // The area above grows with every candidate, but only shapes in the height band enter
            // the hash, so a change to one that blocks nobody does not change the signature.
            if (!Blocks(s, y0, y1)) continue;
            hc.Add(RuntimeHelpers.GetHashCode(c));
            hc.Add(s.min);
            hc.Add(s.max);
            hc.Add(s.rotation);
        }
        int sig = hc.ToHashCode();
        // A surface fixes the area, so ends outside it cause no rebuild. Without one, both ends
        // must lie in the grid, or it is built again around them.
        bool inside = surface is not null || (Inside(a) && Inside(b));
        if (_built && sig == _signature && inside && _fromSurface == (surface is not null)) return;

        float minX, minZ, maxX, maxZ;
        if (surface is not null)
        {
            var bb = surface.bounds;
            minX = bb.min.X; minZ = bb.min.Z; maxX = bb.max.X; maxZ = bb.max.Z;
        }
        else
        {
            if (!any) { min = a; max = a; }
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
            // The margin is wider than MaxClearance, which leaves fully clear cells for a way
            // round the outermost obstacles.
            minX = min.X - 3f; minZ = min.Z - 3f; maxX = max.X + 3f; maxZ = max.Z + 3f;
        }
        Build(colliders, surface?.cellSize ?? 0.25f, minX, minZ, maxX, maxZ, floor, y0, y1);
        _signature = sig;
        _fromSurface = surface is not null;
    }

    private bool Inside(Vector3 p)
        => _built && p.X >= _minX && p.Z >= _minZ && p.X <= _minX + _w * _cell && p.Z <= _minZ + _h * _cell;

    private void Build(IReadOnlyList<Collider> colliders, float cell, float minX, float minZ, float maxX, float maxZ, float floor, float y0, float y1)
    {
        float spanX = MathF.Max(maxX - minX, cell), spanZ = MathF.Max(maxZ - minZ, cell);
        Fit(ref cell, spanX, spanZ, out _w, out _h);
        _cell = cell;
        _minX = minX;
        _minZ = minZ;
        _floorY = floor;
        int n = _w * _h;
        EnsureBuffers(n);
        // Cells start out clear and Rasterize only ever lowers them, so the result does not depend
        // on the order of the colliders.
        Array.Fill(_clear, MaxClearance, 0, n);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsCandidate(c)) continue;
            ref readonly var s = ref c.Shape;
            if (Blocks(s, y0, y1)) Rasterize(s, y0, y1);
        }
        _built = true;
        BuildCount++;
    }

    /// <summary>The cell size (grown until the grid fits its cap) and the grid's width and depth for an area.</summary>
    private static void Fit(ref float cell, float spanX, float spanZ, out int w, out int h)
    {
        while ((long)Math.Ceiling(spanX / cell) * (long)Math.Ceiling(spanZ / cell) > MaxCells) cell *= 1.5f;
        w = Math.Max(1, (int)Math.Ceiling(spanX / cell));
        h = Math.Max(1, (int)Math.Ceiling(spanZ / cell));
    }

    private void EnsureBuffers(int n)
    {
        // The arrays are replaced together to keep their lengths equal. New stamps are all 0, so
        // the search number can return to 0: the next search uses 1 and finds no cell marked. Old
        // clearances are dropped, which is why Build calls this before filling them.
        if (_clear.Length >= n) return;
        _clear = new float[n];
        _g = new float[n];
        _parent = new int[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
        _search = 0;
    }

    /// <summary>Makes the buffers a grid over a walk area of this size will need, before any path asks for them.</summary>
    public void Reserve(float spanX, float spanZ, float cell)
    {
        spanX = MathF.Max(spanX, cell);
        spanZ = MathF.Max(spanZ, cell);
        Fit(ref cell, spanX, spanZ, out int w, out int h);
        // A row and a column to spare: the area measured from its corners may round up a cell.
        EnsureBuffers((w + 1) * (h + 1));
    }

    private void Rasterize(in WorldShape s, float y0, float y1)
    {
        // Cells further than MaxClearance from the shape's bounds could not be lowered, so they
        // are skipped. With cell size 0.25, a grid starting at 0 and a shape from 5 to 6, columns
        // 12 to 32 are visited. A shape far outside gives an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((s.min.X - MaxClearance - _minX) / _cell));
        int x1 = Math.Min(_w - 1, (int)MathF.Floor((s.max.X + MaxClearance - _minX) / _cell));
        int z0 = Math.Max(0, (int)MathF.Floor((s.min.Z - MaxClearance - _minZ) / _cell));
        int z1 = Math.Min(_h - 1, (int)MathF.Floor((s.max.Z + MaxClearance - _minZ) / _cell));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = _minX + (x + 0.5f) * _cell, pz = _minZ + (z + 0.5f) * _cell;
                float d = HorizontalDistance(s, px, pz, y0, y1);
                int i = z * _w + x;
                if (d < _clear[i]) _clear[i] = d;
            }
        }
    }

    /// <summary>How far the column at (x, z) between the two heights is from the shape, sideways.</summary>
    internal static float HorizontalDistance(in WorldShape s, float x, float z, float y0, float y1)
    {
        var up = Rotation.Apply(s.rotation, Vector3.UnitY);
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                {
                    // Takes the sphere's widest slice within the height band. For a band from 0.4
                    // to 1.8, a radius of 0.5 and a centre at height 0.1, dy is 0.3 and the slice
                    // has radius 0.4.
                    float dy = s.center.Y < y0 ? y0 - s.center.Y : s.center.Y > y1 ? s.center.Y - y1 : 0f;
                    if (dy >= s.radius) return MaxClearance;
                    float re = MathF.Sqrt(s.radius * s.radius - dy * dy);
                    return MathF.Max(0f, Dist2(x - s.center.X, z - s.center.Z) - re);
                }
            case ShapeKind.Capsule when MathF.Abs(s.axis.Y) > 0.999f:
                // The rounded ends count at full radius, so the distance may come out short but
                // not long.
                return MathF.Max(0f, Dist2(x - s.center.X, z - s.center.Z) - s.radius);
            case ShapeKind.Box when up.Y > 0.999f:
                {
                    // Turning the offset into the box's own axes reduces the test to its half
                    // extents. Being 3 beyond one side and 4 beyond the other gives 5; inside,
                    // both parts are 0.
                    var local = Rotation.Apply(Quaternion.Conjugate(s.rotation), new Vector3(x - s.center.X, 0f, z - s.center.Z));
                    float dx = MathF.Max(0f, MathF.Abs(local.X) - s.halfExtents.X);
                    float dz = MathF.Max(0f, MathF.Abs(local.Z) - s.halfExtents.Z);
                    return Dist2(dx, dz);
                }
            default:
                {
                    // Tilted shapes: sample the column at a few heights.
                    float lo = MathF.Max(y0, s.min.Y), hi = MathF.Min(y1, s.max.Y);
                    float best = MaxClearance;
                    for (int k = 0; k <= 4; k++)
                    {
                        float y = lo + (hi - lo) * k / 4f;
                        var p = new Vector3(x, y, z);
                        var q = ShapeMath.ClosestPoint(s, p);
                        float d = Dist2(p.X - q.X, p.Z - q.Z);
                        if (d < best) best = d;
                    }
                    return best;
                }
        }
    }

    private static float Dist2(float dx, float dz) => MathF.Sqrt(dx * dx + dz * dz);

    // Cells ------------------------------------------------------------------------------------

    private int CellOf(Vector3 p)
    {
        // Points outside the grid are drawn to the nearest border cell, so the index is valid once
        // a grid is built.
        int x = Math.Clamp((int)MathF.Floor((p.X - _minX) / _cell), 0, _w - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - _minZ) / _cell), 0, _h - 1);
        return z * _w + x;
    }

    /// <summary>
    /// Undoes the index: with a width of 10 and cell size 0.25, cell 23 is column 3, row 2, and its
    /// centre lies 0.875 and 0.625 from the grid's corner.
    /// </summary>
    private Vector3 CenterOf(int i, float y) => new(_minX + (i % _w + 0.5f) * _cell, y, _minZ + (i / _w + 0.5f) * _cell);

    /// <summary>Clearance (distance to the nearest obstacle) at a point; 0 inside an obstacle.</summary>
    public float ClearanceAt(Vector3 p)
    {
        if (!Inside(p)) return MaxClearance;
        return _clear[CellOf(p)];
    }

    private bool Walkable(int i, float radius) => _clear[i] >= radius;

    /// <summary>
    /// Searches square rings of growing size around the cell, up to 24 rings at cell size 0.25, and
    /// returns -1 if none holds a walkable cell.
    /// </summary>
    private int NearestWalkable(int cell, Vector3 p, float radius)
    {
        if (Walkable(cell, radius)) return cell;
        int cx = cell % _w, cz = cell / _w;
        int maxRing = (int)MathF.Ceiling((MaxClearance * 2f + 2f) / _cell);
        for (int r = 1; r <= maxRing; r++)
        {
            int best = -1;
            float bestD = float.PositiveInfinity;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= _h) continue;
                bool edgeRow = dz == -r || dz == r;
                // Rows between the ring's top and bottom have only two cells on it, so the step
                // jumps from one side to the other; ring 2 visits 16 cells.
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if (x < 0 || x >= _w) continue;
                    int i = z * _w + x;
                    if (!Walkable(i, radius)) continue;
                    var c = CenterOf(i, p.Y);
                    float d = Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(p.X, p.Z));
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            // The first ring with a hit wins, which is near but not strictly nearest: a corner of
            // ring 3 is 4.24 cells away, a side of ring 4 only 4.
            if (best >= 0) return best;
        }
        return -1;
    }

    // Paths ------------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="start"/> toward
    /// <paramref name="goal"/> (start excluded). Returns false when no walkable cell is near the
    /// start; when the goal cannot be reached the path ends at the reachable point nearest to it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, float radius, List<Vector3> corners)
    {
        corners.Clear();
        // Stored clearances stop at MaxClearance, so a larger radius would find no walkable cell
        // at all. At cell size 0.25 the radius is held to 1.75.
        radius = Math.Clamp(radius, 0f, MaxClearance - _cell);
        goal.Y = start.Y;
        float relax = radius + _cell * 1.5f;
        if (Clear(start, goal, radius, start, goal, relax))
        {
            corners.Add(goal);
            return true;
        }
        int s = NearestWalkable(CellOf(start), start, radius);
        if (s < 0) return false;
        int t = NearestWalkable(CellOf(goal), goal, radius);
        // With no walkable cell near the goal, the path ends at the start cell. The loop below
        // stops at that cell before reading its parent, which no search has set in this case.
        int end = t < 0 ? s : AStar(s, t, radius);

        _cells.Clear();
        for (int i = end; i >= 0; i = _parent[i])
        {
            _cells.Add(i);
            if (i == s) break;
        }
        // Keep the start, the cells where the grid path turns, and its last cell.
        _raw.Clear();
        _raw.Add(start);
        for (int i = _cells.Count - 1; i >= 0; i--)
        {
            if (i > 0 && i < _cells.Count - 1)
            {
                // Equal index differences mean the same direction. In a grid 10 wide, cells 12, 23
                // and 34 differ by 11 each, so 23 is dropped.
                int prev = _cells[i + 1], cur = _cells[i], next = _cells[i - 1];
                if (cur - prev == next - cur) continue;
            }
            _raw.Add(CenterOf(_cells[i], start.Y));
        }
        // The exact goal is added only if its cell was reached and the last stretch is clear;
        // otherwise the path ends at a cell centre.
        bool reached = end == t && Clear(_raw[^1], goal, radius, start, goal, relax);
        if (reached) _raw.Add(goal);

        // Pull the string: from each kept point, go straight to the furthest point still in view.
        var endPoint = _raw[^1];
        int at = 0;
        while (at < _raw.Count - 1)
        {
            // The next point is taken untested, since the grid path already links the two, so the
            // loop always advances. Looking ahead stops at the first point out of view, even if a
            // later one could be seen.
            int k = at + 1;
            while (k + 1 < _raw.Count && Clear(_raw[at], _raw[k + 1], radius, start, endPoint, relax)) k++;
            corners.Add(_raw[k]);
            at = k;
        }
        return true;
    }

    /// <summary>
    /// True if the straight way keeps the agent's clearance. Near the two ends a tighter way is
    /// allowed (still outside obstacles), so agents can leave and reach spots hugging cover.
    /// </summary>
    private bool Clear(Vector3 a, Vector3 b, float radius, Vector3 start, Vector3 goal, float relax)
    {
        float len = Dist2(b.X - a.X, b.Z - a.Z);
        // Samples lie at most about a third of a cell apart, so the line cannot jump over a cell
        // it crosses broadly. A length of 1 at cell size 0.25 gives 13 steps.
        int samples = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.33f)));
        float relax2 = relax * relax;
        for (int k = 0; k <= samples; k++)
        {
            var p = Vector3.Lerp(a, b, k / (float)samples);
            if (!Inside(p)) continue;
            float c = _clear[CellOf(p)];
            if (c >= radius) continue;
            // Comes before the test for nearness to an end, so the relaxed rule never lets a line
            // through an obstacle.
            if (c <= 0f) return false;
            bool nearEnd = Dist2Sq(p, start) <= relax2 || Dist2Sq(p, goal) <= relax2;
            if (!nearEnd) return false;
        }
        return true;
    }

    private static float Dist2Sq(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private int AStar(int s, int t, float radius)
    {
        // Before the number can overflow, the stamps are wiped and counting restarts at 1, since 0
        // marks an untouched cell.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _search = 1;
        }
        int tx = t % _w, tz = t / _w;
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = -1;
        _openStamp[s] = _search;
        Push(s, Heuristic(s, tx, tz));
        // Remembers the closed cell with the lowest estimate to the target; it is the answer when
        // the heap runs empty without reaching the target.
        int best = s;
        float bestH = Heuristic(s, tx, tz);
        while (_heapCount > 0)
        {
            int cur = Pop();
            // A cell is pushed again when a cheaper way to it turns up, and the older entry stays
            // in the heap. This skips such leftovers.
            if (_closedStamp[cur] == _search) continue;
            _closedStamp[cur] = _search;
            // Tested on leaving the heap, not on entering it, because a cheaper way to the target
            // may still appear while it waits.
            if (cur == t) return t;
            float h = Heuristic(cur, tx, tz);
            if (h < bestH) { bestH = h; best = cur; }
            int cx = cur % _w, cz = cur / _w;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _h) continue;
                    int n = nz * _w + nx;
                    if (!Walkable(n, radius) || _closedStamp[n] == _search) continue;
                    float cost = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        // A diagonal step needs both cells beside it to be walkable, or the agent
                        // would clip the corner between them.
                        if (!Walkable(cz * _w + nx, radius) || !Walkable(nz * _w + cx, radius)) continue;
                        cost = 1.41421356f;
                    }
                    float ng = _g[cur] + cost;
                    // The stamp is checked first because the stored cost of an unopened cell is
                    // left over from an earlier search.
                    if (_openStamp[n] == _search && ng >= _g[n]) continue;
                    _openStamp[n] = _search;
                    _g[n] = ng;
                    _parent[n] = cur;
                    Push(n, ng + Heuristic(n, tx, tz));
                }
            }
        }
        return best;
    }

    /// <summary>
    /// For 5 columns and 2 rows it counts 3 straight and 2 diagonal steps, 5.828, nudged to about
    /// 5.834. Costs are in cells, matching the 1 and 1.414 in AStar.
    /// </summary>
    private float Heuristic(int i, int tx, int tz)
    {
        // Octile distance, nudged up a hair so ties resolve toward the goal instead of fanning out.
        int dx = Math.Abs(i % _w - tx), dz = Math.Abs(i / _w - tz);
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * 1.001f;
    }

    /// <summary>
    /// Adds to a binary min-heap in which the parent of entry i is (i - 1) / 2. Larger parents move
    /// down into the gap and the new entry is written once, with item and key kept at the same
    /// index.
    /// </summary>
    private void Push(int item, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = item;
        _heapKey[i] = key;
    }

    /// <summary>
    /// Needs a heap that is not empty. The last entry fills the gap at the root, which sinks past
    /// smaller children until the order holds again; if the heap is now empty, nothing is written
    /// back.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= lastKey) break;
            _heap[i] = _heap[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        if (_heapCount > 0)
        {
            _heap[i] = last;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
