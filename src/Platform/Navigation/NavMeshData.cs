using System.Numerics;

namespace Platform;

/// <summary>Outcome of a path query.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the mesh is empty.</summary>
    Invalid,

    /// <summary>The path ends at the destination (or its nearest point on the mesh).</summary>
    Complete,

    /// <summary>The destination lies on a part of the mesh the start cannot reach; the path ends at the
    /// reachable point nearest to it.</summary>
    Partial,
}

/// <summary>
/// A baked navigation mesh: counter-clockwise triangles in the ground plane (x, z) at <see cref="Height"/>,
/// with shared edges as portals. Queries take world points; their y is ignored for locating and kept
/// where a point is handed back (<see cref="ClampToMesh"/>), while path corners and sampled hits lie on
/// the mesh at <see cref="Height"/>. Queries reuse buffers owned by the mesh: use from one thread.
/// </summary>
public sealed class NavMeshData
{
    // Points this close outside a triangle still count as inside it; covers float error of clamped points.
    internal const float Tolerance = 1e-4f;

    private readonly Vector2[] _verts;
    private readonly int[] _tris;      // 3 per triangle, counter-clockwise
    private readonly int[] _nbr;       // neighbour across edge k (v[k] -> v[k+1]) or -1
    private readonly float[] _edgeLen; // length of edge k
    private readonly int[] _island;

    private readonly Vector2[] _bA, _bB; // boundary edges
    private readonly int[] _bTri;
    private readonly int[] _bStamp;
    private int _bQuery;

    private readonly Vector2 _gridMin;
    private readonly float _cell, _invCell;
    private readonly int _cols, _rows;
    private readonly int[] _triCellStart, _triCellItems;
    private readonly int[] _edgeCellStart, _edgeCellItems;

    // A* state, stamped per search so nothing needs clearing.
    private readonly float[] _g, _f;
    private readonly int[] _parent, _stamp, _closed, _heap, _heapPos;
    private readonly Vector2[] _entry;
    private int _search;
    private int _heapCount;
    private readonly int[] _corridor;
    private readonly Vector2[] _portalL, _portalR;

    /// <summary>The same mesh with query buffers of its own (the triangles are shared: nothing changes them).</summary>
    internal NavMeshData Copy() => new(_verts, _tris, AgentRadius, Height);

    internal NavMeshData(Vector2[] vertices, int[] triangles, float agentRadius, float height)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));

        _verts = vertices;
        _tris = triangles;
        AgentRadius = agentRadius;
        Height = height;
        int triCount = triangles.Length / 3;
        TriangleCount = triCount;

        for (int t = 0; t < triCount; t++)
        {
            Vector2 a = vertices[triangles[t * 3]], b = vertices[triangles[t * 3 + 1]], c = vertices[triangles[t * 3 + 2]];
            // The builder hands over counter-clockwise triangles (decided in doubles; a sliver's float
            // area may round to zero or below, so orientation is not re-judged here).
            Area += Cross(a, b, c) * 0.5f;
        }

        _nbr = new int[triangles.Length];
        _edgeLen = new float[triangles.Length];
        var directed = new Dictionary<long, int>(triangles.Length);
        for (int e = 0; e < triangles.Length; e++)
        {
            _nbr[e] = -1;
            int a = triangles[e], b = triangles[NextInTri(e)];
            _edgeLen[e] = Vector2.Distance(vertices[a], vertices[b]);
            directed.TryAdd(Key(a, b), e);
        }

        for (int e = 0; e < triangles.Length; e++)
        {
            int a = triangles[e], b = triangles[NextInTri(e)];
            if (directed.TryGetValue(Key(b, a), out int o) && directed[Key(a, b)] == e) _nbr[e] = o / 3;
        }

        // Keep links symmetric even for non-manifold input.
        for (int e = 0; e < triangles.Length; e++)
        {
            int n = _nbr[e];
            if (n < 0) continue;
            if (EdgeTo(n, e / 3) < 0) _nbr[e] = -1;
        }

        _island = new int[triCount];
        IslandCount = FloodIslands();

        int boundary = 0;
        for (int e = 0; e < triangles.Length; e++) if (_nbr[e] < 0) boundary++;
        _bA = new Vector2[boundary];
        _bB = new Vector2[boundary];
        _bTri = new int[boundary];
        _bStamp = new int[boundary];
        for (int e = 0, w = 0; e < triangles.Length; e++)
        {
            if (_nbr[e] >= 0) continue;
            _bA[w] = vertices[triangles[e]];
            _bB[w] = vertices[triangles[NextInTri(e)]];
            _bTri[w] = e / 3;
            w++;
        }

        // Bounds over vertices that triangles use.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int i in triangles)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }

        if (triCount == 0)
        {
            min = Vector2.Zero;
            max = Vector2.Zero;
        }

        BoundsMin = min;
        BoundsMax = max;

        Vector2 size = max - min;
        float cell = MathF.Sqrt(MathF.Max(size.X * size.Y, 1e-6f) / Math.Max(triCount, 1));
        cell = MathF.Max(cell, 0.25f);
        while ((long)CellsFor(size.X, cell) * CellsFor(size.Y, cell) > 1 << 16) cell *= 1.5f;
        _cell = cell;
        _invCell = 1f / cell;
        _cols = CellsFor(size.X, cell);
        _rows = CellsFor(size.Y, cell);
        _gridMin = min;

        (_triCellStart, _triCellItems) = BuildTriangleCells();
        (_edgeCellStart, _edgeCellItems) = BuildEdgeCells();

        _g = new float[triCount];
        _f = new float[triCount];
        _parent = new int[triCount];
        _stamp = new int[triCount];
        _closed = new int[triCount];
        _heap = new int[triCount];
        _heapPos = new int[triCount];
        _entry = new Vector2[triCount];
        _corridor = new int[triCount];
        _portalL = new Vector2[triCount + 1];
        _portalR = new Vector2[triCount + 1];
    }

    /// <summary>Clearance the mesh was shrunk by.</summary>
    public float AgentRadius { get; }

    /// <summary>World y of the ground the mesh lies on.</summary>
    public float Height { get; }

    public int TriangleCount { get; }

    public int VertexCount => _verts.Length;

    /// <summary>Number of mutually unreachable parts.</summary>
    public int IslandCount { get; }

    /// <summary>Walkable area in square metres.</summary>
    public float Area { get; }

    /// <summary>Lower corner of the mesh bounds as (x, z).</summary>
    public Vector2 BoundsMin { get; }

    /// <summary>Upper corner of the mesh bounds as (x, z).</summary>
    public Vector2 BoundsMax { get; }

    /// <summary>Vertex <paramref name="index"/> as (x, z).</summary>
    public Vector2 GetVertex(int index) => _verts[index];

    /// <summary>Vertex indices of a triangle, counter-clockwise in (x, z).</summary>
    public void GetTriangle(int triangle, out int a, out int b, out int c)
    {
        a = _tris[triangle * 3];
        b = _tris[triangle * 3 + 1];
        c = _tris[triangle * 3 + 2];
    }

    /// <summary>The triangle across edge <paramref name="edge"/> (from vertex edge to edge + 1), or -1 on the boundary.</summary>
    public int GetNeighbor(int triangle, int edge) => _nbr[triangle * 3 + edge];

    /// <summary>Which connected part a triangle belongs to, 0 to <see cref="IslandCount"/> - 1.</summary>
    public int GetIsland(int triangle) => _island[triangle];

    /// <summary>The triangle under <paramref name="p"/> (y ignored), or -1 off the mesh.</summary>
    public int FindTriangle(Vector3 p) => Locate(new Vector2(p.X, p.Z));

    /// <summary>Whether <paramref name="p"/> (y ignored) stands on the mesh, boundary included.</summary>
    public bool IsOnMesh(Vector3 p) => Locate(new Vector2(p.X, p.Z)) >= 0;

    /// <summary>
    /// The point of the mesh nearest to <paramref name="p"/> in the ground plane, keeping p's y;
    /// p itself when it is on the mesh, p unchanged when the mesh is empty.
    /// </summary>
    public Vector3 ClampToMesh(Vector3 p)
    {
        if (!Nearest(new Vector2(p.X, p.Z), float.PositiveInfinity, -1, out Vector2 q, out _)) return p;
        return new Vector3(q.X, p.Y, q.Y);
    }

    /// <summary>
    /// Nearest point of the mesh to <paramref name="p"/> over all islands. Distance is measured in 3D
    /// to the mesh surface at <see cref="Height"/>; false when nothing lies within
    /// <paramref name="maxDistance"/>. The hit lies on the mesh (y = <see cref="Height"/>).
    /// </summary>
    public bool SamplePosition(Vector3 p, out Vector3 hit, float maxDistance)
    {
        hit = default;
        if (!(maxDistance >= 0)) return false;
        float dy = p.Y - Height;
        float h2 = maxDistance * maxDistance - dy * dy;
        if (h2 < 0) return false;
        if (!Nearest(new Vector2(p.X, p.Z), MathF.Sqrt(h2), -1, out Vector2 q, out _)) return false;
        hit = new Vector3(q.X, Height, q.Y);
        return true;
    }

    /// <summary>
    /// Straight path from <paramref name="from"/> to <paramref name="to"/> written into
    /// <paramref name="corners"/> (cleared first): the start, each turning point, the end, all at
    /// <see cref="Height"/>. Points off the mesh are replaced by their nearest mesh point. True only for a
    /// complete path; when <paramref name="to"/> is on an island the start cannot reach, the corners
    /// still hold a partial path to the reachable point nearest to it and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
        => CalculatePath(from, to, corners) == NavPathStatus.Complete;

    /// <summary>As <see cref="FindPath"/>, telling partial paths apart from no path.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
        => CalculatePath(from, to, corners, out _);

    internal NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out int endTri)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        endTri = -1;
        if (!Nearest(new Vector2(from.X, from.Z), float.PositiveInfinity, -1, out Vector2 sp, out int startTri))
            return NavPathStatus.Invalid;
        Nearest(new Vector2(to.X, to.Z), float.PositiveInfinity, -1, out Vector2 ep, out endTri);
        NavPathStatus status = NavPathStatus.Complete;
        if (_island[endTri] != _island[startTri])
        {
            Nearest(new Vector2(to.X, to.Z), float.PositiveInfinity, _island[startTri], out ep, out endTri);
            status = NavPathStatus.Partial;
        }

        // Open ground is common: a clear straight line needs no search.
        if (Walk(sp, startTri, ep, out _, out _))
        {
            AddCorner(corners, sp);
            AddCorner(corners, ep);
            if (corners.Count == 1) corners.Add(corners[0]);
            return status;
        }

        int len = SearchCorridor(startTri, sp, endTri, ep);
        Funnel(len, sp, ep, corners);
        return status;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> (its nearest mesh point) towards
    /// <paramref name="to"/> over the mesh. Returns true when the mesh boundary blocks it, with
    /// <paramref name="hit"/> the point where it leaves the mesh; false when the line is clear, with
    /// <paramref name="hit"/> the end point. Both at <see cref="Height"/>.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        hit = from;
        if (!Nearest(new Vector2(from.X, from.Z), float.PositiveInfinity, -1, out Vector2 a, out int tri)) return true;
        bool clear = Walk(a, tri, new Vector2(to.X, to.Z), out Vector2 end, out _);
        hit = new Vector3(end.X, Height, end.Y);
        return !clear;
    }

    // Crosses triangles along a -> b starting in tri. True if b is reached without leaving the mesh;
    // otherwise end is where the line leaves it. Edges shared at a vertex the line passes through
    // prefer the one that continues the mesh.
    internal bool Walk(Vector2 a, int tri, Vector2 b, out Vector2 end, out int endTri)
    {
        Vector2 d = b - a;
        int t = tri, previous = -1;
        for (int guard = 0; guard <= TriangleCount; guard++)
        {
            int exitEdge = ExitEdge(t, a, b, previous, Tolerance, out float exitS);
            bool forced = false;
            if (exitEdge < 0 && !Contains(t, b))
            {
                // Within the slack of every edge and still off the triangle: past a needle's tip, where floats
                // cannot even tell the sides of its long edges apart. The line leaves through the edge it
                // crosses first, however near the end.
                exitEdge = ExitEdge(t, a, b, previous, float.NegativeInfinity, out exitS);
                forced = exitEdge >= 0;
            }

            if (exitEdge < 0 || (exitS >= 1f && !forced))
            {
                end = b;
                endTri = t;
                return true;
            }

            int e0 = t * 3;
            int next = _nbr[e0 + exitEdge];
            if (next < 0)
            {
                end = a + d * Math.Clamp(exitS, 0f, 1f);
                endTri = t;
                return false;
            }

            previous = t;
            t = next;
        }

        end = a;
        endTri = tri;
        return false;
    }

    // The edge of t the line a -> b moves out through first (never back into the triangle just left), with the
    // crossing's place along the line; only edges that b lies more than slack (a distance) beyond count, and with
    // a slack of negative infinity every edge the line moves out through.
    private int ExitEdge(int t, Vector2 a, Vector2 b, int previous, float slack, out float exitS)
    {
        int e0 = t * 3;
        exitS = float.MaxValue;
        int exitEdge = -1;
        for (int k = 0; k < 3; k++)
        {
            Vector2 p = _verts[_tris[e0 + k]], q = _verts[_tris[NextInTri(e0 + k)]];
            float fa = Cross(p, q, a), fb = Cross(p, q, b);
            if (fb >= fa || fb >= -slack * _edgeLen[e0 + k]) continue;
            if (_nbr[e0 + k] == previous && previous >= 0) continue;
            float sParam = fa / (fa - fb);
            bool better = sParam < exitS - 1e-6f
                || (sParam <= exitS + 1e-6f && exitEdge >= 0 && _nbr[e0 + exitEdge] < 0 && _nbr[e0 + k] >= 0);
            if (better)
            {
                exitS = sParam;
                exitEdge = k;
            }
        }

        return exitEdge;
    }

    /// <summary>Length of a polyline given as corners, in the ground plane.</summary>
    public static float PathLength(List<Vector3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += DistXZ(corners[i - 1], corners[i]);
        return sum;
    }

    internal static float DistXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- point location ------------------------------------------------------------------------

    internal int Locate(Vector2 p)
    {
        if (TriangleCount == 0) return -1;
        int cx = (int)MathF.Floor((p.X - _gridMin.X) * _invCell);
        int cy = (int)MathF.Floor((p.Y - _gridMin.Y) * _invCell);
        // Points a hair outside the bounds may still touch a boundary triangle.
        if (cx == -1 || cx == _cols) cx = Math.Clamp(cx, 0, _cols - 1);
        if (cy == -1 || cy == _rows) cy = Math.Clamp(cy, 0, _rows - 1);
        if ((uint)cx >= (uint)_cols || (uint)cy >= (uint)_rows) return -1;
        int cell = cy * _cols + cx;
        for (int i = _triCellStart[cell], end = _triCellStart[cell + 1]; i < end; i++)
        {
            int t = _triCellItems[i];
            if (Contains(t, p)) return t;
        }

        return -1;
    }

    // Within the tolerance of the triangle, not of each edge's line: beyond a needle's sharp tip a point lies
    // within 0.1 mm of both long lines for up to 12 cm past a tip of a tenth of a degree (over water or into an
    // obstacle), and a few millimetres past it floats no longer tell the lines' sides apart. A point not clearly
    // inside (half the tolerance from every line, far above float noise) is judged by its distance to the edges
    // themselves; one inside that near a line lies as near an edge, so nothing inside is lost.
    private bool Contains(int t, Vector2 p)
    {
        int e = t * 3;
        Vector2 a = _verts[_tris[e]], b = _verts[_tris[e + 1]], c = _verts[_tris[e + 2]];
        float ab = Cross(a, b, p), slackAb = Tolerance * _edgeLen[e];
        if (ab < -slackAb) return false;
        float bc = Cross(b, c, p), slackBc = Tolerance * _edgeLen[e + 1];
        if (bc < -slackBc) return false;
        float ca = Cross(c, a, p), slackCa = Tolerance * _edgeLen[e + 2];
        if (ca < -slackCa) return false;
        return (ab >= 0.5f * slackAb && bc >= 0.5f * slackBc && ca >= 0.5f * slackCa) || WithinTolerance(a, b, c, p);
    }

    private static bool WithinTolerance(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        const float t2 = Tolerance * Tolerance;
        return Vector2.DistanceSquared(ClosestOnSegment(a, b, p), p) <= t2
            || Vector2.DistanceSquared(ClosestOnSegment(b, c, p), p) <= t2
            || Vector2.DistanceSquared(ClosestOnSegment(c, a, p), p) <= t2;
    }

    /// <summary>
    /// Nearest mesh point to p within maxDistance in the plane, optionally restricted to one island
    /// (island &lt; 0: any). Rings of grid cells are searched outwards until no closer edge can exist.
    /// </summary>
    internal bool Nearest(Vector2 p, float maxDistance, int island, out Vector2 q, out int tri)
    {
        q = p;
        tri = -1;
        if (TriangleCount == 0) return false;
        int inside = Locate(p);
        if (inside >= 0 && (island < 0 || _island[inside] == island))
        {
            tri = inside;
            return true;
        }

        if (++_bQuery == int.MaxValue)
        {
            Array.Clear(_bStamp);
            _bQuery = 1;
        }

        int cx = Math.Clamp((int)MathF.Floor((p.X - _gridMin.X) * _invCell), 0, _cols - 1);
        int cy = Math.Clamp((int)MathF.Floor((p.Y - _gridMin.Y) * _invCell), 0, _rows - 1);
        float best = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance;
        bool found = false;
        int maxRing = Math.Max(_cols, _rows);
        for (int r = 0; r <= maxRing; r++)
        {
            float lower = Math.Max(0, r - 1) * _cell;
            if (lower * lower > best) break;
            int x0 = cx - r, x1 = cx + r, y0 = cy - r, y1 = cy + r;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, _rows - 1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                int step = edgeRow ? 1 : Math.Max(x1 - x0, 1);
                for (int x = x0; x <= x1; x += step)
                {
                    if ((uint)x >= (uint)_cols) continue;
                    int cell = y * _cols + x;
                    for (int i = _edgeCellStart[cell], end = _edgeCellStart[cell + 1]; i < end; i++)
                    {
                        int e = _edgeCellItems[i];
                        if (_bStamp[e] == _bQuery) continue;
                        _bStamp[e] = _bQuery;
                        if (island >= 0 && _island[_bTri[e]] != island) continue;
                        Vector2 c = ClosestOnSegment(_bA[e], _bB[e], p);
                        float d = Vector2.DistanceSquared(c, p);
                        if (d <= best)
                        {
                            best = d;
                            q = c;
                            tri = _bTri[e];
                            found = true;
                        }
                    }
                }
            }
        }

        return found;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    // ---- A* over triangles -------------------------------------------------------------------

    // Finds a corridor of triangles from start to end (same island) and stores it in _corridor.
    private int SearchCorridor(int start, Vector2 sp, int end, Vector2 ep)
    {
        if (start == end)
        {
            _corridor[0] = start;
            return 1;
        }

        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            Array.Clear(_closed);
            _search = 1;
        }

        _heapCount = 0;
        Touch(start, 0, Vector2.Distance(sp, ep), -1, sp);
        Push(start);
        bool reached = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == end)
            {
                reached = true;
                break;
            }

            _closed[cur] = _search;
            int e0 = cur * 3;
            for (int k = 0; k < 3; k++)
            {
                int nb = _nbr[e0 + k];
                if (nb < 0) continue;
                Vector2 mid = PortalPoint(_verts[_tris[e0 + k]], _verts[_tris[e0 + (k + 1) % 3]], _entry[cur], ep);
                float g = _g[cur] + Vector2.Distance(_entry[cur], mid);
                float h = Vector2.Distance(mid, ep);
                // The goal's cost includes the last leg so its f is exact once reached.
                if (nb == end)
                {
                    g += h;
                    h = 0;
                }

                if (_stamp[nb] == _search)
                {
                    if (g >= _g[nb]) continue;
                    Touch(nb, g, g + h, cur, mid);
                    if (_heapPos[nb] >= 0) SiftUp(_heapPos[nb]);
                    else Push(nb);
                }
                else
                {
                    Touch(nb, g, g + h, cur, mid);
                    Push(nb);
                }
            }
        }

        if (!reached)
        {
            // Same island by construction, so this only happens on broken adjacency; walk straight.
            _corridor[0] = start;
            return 1;
        }

        int n = 0;
        for (int t = end; t >= 0; t = _parent[t]) n++;
        int w = n;
        for (int t = end; t >= 0; t = _parent[t]) _corridor[--w] = t;
        return n;
    }

    // Where a taut path from the current entry point to the goal would cross the portal p-q: where the
    // straight line crosses it, else whichever end makes the shorter detour. Much closer to true path
    // lengths than edge midpoints on large triangles.
    private static Vector2 PortalPoint(Vector2 p, Vector2 q, Vector2 from, Vector2 goal)
    {
        float sf = Cross(p, q, from), sg = Cross(p, q, goal);
        if ((sf > 0 && sg < 0) || (sf < 0 && sg > 0))
        {
            float u = Cross(from, goal, p) / (Cross(from, goal, p) - Cross(from, goal, q));
            if (u >= 0f && u <= 1f) return p + (q - p) * u;
        }

        float viaP = Vector2.Distance(from, p) + Vector2.Distance(p, goal);
        float viaQ = Vector2.Distance(from, q) + Vector2.Distance(q, goal);
        return viaP <= viaQ ? p : q;
    }

    private void Touch(int t, float g, float f, int parent, Vector2 entry)
    {
        if (_stamp[t] != _search) _heapPos[t] = -1;
        _stamp[t] = _search;
        _g[t] = g;
        _f[t] = f;
        _parent[t] = parent;
        _entry[t] = entry;
    }

    private void Push(int t)
    {
        _heap[_heapCount] = t;
        _heapPos[t] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int t = _heap[i];
        float f = _f[t];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_f[_heap[p]] <= f) break;
            _heap[i] = _heap[p];
            _heapPos[_heap[i]] = i;
            i = p;
        }

        _heap[i] = t;
        _heapPos[t] = i;
    }

    private void SiftDown(int i)
    {
        int t = _heap[i];
        float f = _f[t];
        while (true)
        {
            int l = i * 2 + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }

        _heap[i] = t;
        _heapPos[t] = i;
    }

    // ---- string pulling ----------------------------------------------------------------------

    // Simple stupid funnel over the corridor's portals; left/right as seen walking through them.
    private void Funnel(int corridorLength, Vector2 sp, Vector2 ep, List<Vector3> corners)
    {
        int count = 0;
        _portalL[count] = sp;
        _portalR[count] = sp;
        count++;
        for (int i = 0; i + 1 < corridorLength; i++)
        {
            int t = _corridor[i];
            int k = EdgeTo(t, _corridor[i + 1]);
            int e = t * 3 + k;
            _portalR[count] = _verts[_tris[e]];
            _portalL[count] = _verts[_tris[NextInTri(e)]];
            count++;
        }

        _portalL[count] = ep;
        _portalR[count] = ep;
        count++;

        AddCorner(corners, sp);
        Vector2 apex = sp, left = sp, right = sp;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            Vector2 pl = _portalL[i], pr = _portalR[i];

            if (Cross(apex, right, pr) >= 0)
            {
                if (apex == right || Cross(apex, left, pr) < 0)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, pl) <= 0)
            {
                if (apex == left || Cross(apex, right, pl) > 0)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, ep);
        // A path needs two ends even when start and end coincide.
        if (corners.Count == 1) corners.Add(corners[0]);
    }

    private void AddCorner(List<Vector3> corners, Vector2 p)
    {
        if (corners.Count > 0)
        {
            Vector3 last = corners[^1];
            if (MathF.Abs(last.X - p.X) < 1e-5f && MathF.Abs(last.Z - p.Y) < 1e-5f) return;
        }

        corners.Add(new Vector3(p.X, Height, p.Y));
    }

    // ---- build helpers -------------------------------------------------------------------------

    private int EdgeTo(int t, int neighbour)
    {
        for (int k = 0; k < 3; k++) if (_nbr[t * 3 + k] == neighbour) return k;
        return -1;
    }

    private int FloodIslands()
    {
        Array.Fill(_island, -1);
        var stack = new Stack<int>();
        int islands = 0;
        for (int s = 0; s < TriangleCount; s++)
        {
            if (_island[s] >= 0) continue;
            _island[s] = islands;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int t = stack.Pop();
                for (int k = 0; k < 3; k++)
                {
                    int n = _nbr[t * 3 + k];
                    if (n < 0 || _island[n] >= 0) continue;
                    _island[n] = islands;
                    stack.Push(n);
                }
            }

            islands++;
        }

        return islands;
    }

    private (int[] Start, int[] Items) BuildTriangleCells()
    {
        var pairs = new List<(int Cell, int Item)>();
        for (int t = 0; t < TriangleCount; t++)
        {
            Vector2 a = _verts[_tris[t * 3]], b = _verts[_tris[t * 3 + 1]], c = _verts[_tris[t * 3 + 2]];
            Vector2 lo = Vector2.Min(a, Vector2.Min(b, c)), hi = Vector2.Max(a, Vector2.Max(b, c));
            ForCells(lo, hi, (x, y, cmin, cmax) =>
            {
                if (TriangleTouchesBox(a, b, c, cmin, cmax)) pairs.Add((y * _cols + x, t));
            });
        }

        return ToCsr(pairs);
    }

    private (int[] Start, int[] Items) BuildEdgeCells()
    {
        var pairs = new List<(int Cell, int Item)>();
        for (int e = 0; e < _bA.Length; e++)
        {
            Vector2 a = _bA[e], b = _bB[e];
            ForCells(Vector2.Min(a, b), Vector2.Max(a, b), (x, y, cmin, cmax) =>
            {
                if (SegmentTouchesBox(a, b, cmin, cmax)) pairs.Add((y * _cols + x, e));
            });
        }

        return ToCsr(pairs);
    }

    private void ForCells(Vector2 lo, Vector2 hi, Action<int, int, Vector2, Vector2> visit)
    {
        int x0 = Math.Clamp((int)MathF.Floor((lo.X - Tolerance - _gridMin.X) * _invCell), 0, _cols - 1);
        int x1 = Math.Clamp((int)MathF.Floor((hi.X + Tolerance - _gridMin.X) * _invCell), 0, _cols - 1);
        int y0 = Math.Clamp((int)MathF.Floor((lo.Y - Tolerance - _gridMin.Y) * _invCell), 0, _rows - 1);
        int y1 = Math.Clamp((int)MathF.Floor((hi.Y + Tolerance - _gridMin.Y) * _invCell), 0, _rows - 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Cells reach a little past their edges so border points find their triangle.
                Vector2 cmin = _gridMin + new Vector2(x, y) * _cell - new Vector2(4 * Tolerance);
                Vector2 cmax = _gridMin + new Vector2(x + 1, y + 1) * _cell + new Vector2(4 * Tolerance);
                visit(x, y, cmin, cmax);
            }
        }
    }

    private (int[] Start, int[] Items) ToCsr(List<(int Cell, int Item)> pairs)
    {
        var start = new int[_cols * _rows + 1];
        foreach (var (cell, _) in pairs) start[cell + 1]++;
        for (int i = 0; i < _cols * _rows; i++) start[i + 1] += start[i];
        var items = new int[pairs.Count];
        var fill = (int[])start.Clone();
        foreach (var (cell, item) in pairs) items[fill[cell]++] = item;
        return (start, items);
    }

    private static bool TriangleTouchesBox(Vector2 a, Vector2 b, Vector2 c, Vector2 lo, Vector2 hi)
    {
        // Separating axes: the box axes are covered by the caller's bounds, so test the triangle's edges.
        return !SeparatedBy(a, b, c, lo, hi) && !SeparatedBy(b, c, a, lo, hi) && !SeparatedBy(c, a, b, lo, hi);
    }

    // Whether the line through a->b (with the triangle on its left, where o is) leaves the box on its right.
    private static bool SeparatedBy(Vector2 a, Vector2 b, Vector2 o, Vector2 lo, Vector2 hi)
    {
        float side = Cross(a, b, o);
        float m = side >= 0 ? float.MinValue : float.MaxValue;
        Span<Vector2> corners = [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        foreach (Vector2 k in corners)
        {
            float s = Cross(a, b, k);
            m = side >= 0 ? MathF.Max(m, s) : MathF.Min(m, s);
        }

        return side >= 0 ? m < 0 : m > 0;
    }

    private static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 lo, Vector2 hi)
    {
        float min = float.MaxValue, max = float.MinValue;
        Span<Vector2> corners = [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        foreach (Vector2 k in corners)
        {
            float s = Cross(a, b, k);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }

        return min <= 0 && max >= 0;
    }

    private static int CellsFor(float extent, float cell) => Math.Max(1, (int)MathF.Ceiling(extent / cell));

    private static int NextInTri(int e) => e % 3 == 2 ? e - 2 : e + 1;

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    // Twice the signed area of (o, a, b): positive when b lies left of o -> a.
    internal static float Cross(Vector2 o, Vector2 a, Vector2 b)
        => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
