// The ear clipping below (hole bridging, the three fallback passes) follows the earcut algorithm by
// Mapbox, ported to C# with doubles and without its z-order hashing. Its licence:
//
//   ISC License. Copyright (c) 2016, Mapbox.
//   Permission to use, copy, modify, and/or distribute this software for any purpose with or without
//   fee is hereby granted, provided that the above copyright notice and this permission notice appear
//   in all copies.
//   THE SOFTWARE IS PROVIDED "AS IS" AND ISC DISCLAIMS ALL WARRANTIES WITH REGARD TO THIS SOFTWARE
//   INCLUDING ALL IMPLIED WARRANTIES OF MERCHANTABILITY AND FITNESS. IN NO EVENT SHALL ISC BE LIABLE
//   FOR ANY SPECIAL, DIRECT, INDIRECT, OR CONSEQUENTIAL DAMAGES OR ANY DAMAGES WHATSOEVER RESULTING
//   FROM LOSS OF USE, DATA OR PROFITS, WHETHER IN AN ACTION OF CONTRACT, NEGLIGENCE OR OTHER TORTIOUS
//   ACTION, ARISING OUT OF OR IN CONNECTION WITH THE USE OR PERFORMANCE OF THIS SOFTWARE.

namespace Platform;

/// <summary>
/// Ear-clipping triangulation of polygons with holes. Holes are merged into the outer ring by bridge
/// edges (to a vertex visible leftwards from each hole's leftmost vertex), then ears are clipped with fallback
/// passes for nearly degenerate input (collinear runs, local self-touching, split by a diagonal).
/// Works in doubles and runs at bake time only, so it allocates freely.
/// </summary>
internal static class Triangulator
{
    private sealed class Node
    {
        public int I;
        public double X, Y;
        public Node Prev, Next;
    }

    /// <summary>
    /// Triangulates one polygon. <paramref name="rings"/> holds vertex ranges [start, end) into
    /// <paramref name="xs"/>/<paramref name="ys"/>: ring 0 is the outer boundary, the others are holes;
    /// their orientation does not matter. Appends counter-clockwise index triples to <paramref name="triangles"/>.
    /// </summary>
    public static void Triangulate(double[] xs, double[] ys, IReadOnlyList<(int Start, int End)> rings, List<int> triangles)
    {
        if (rings.Count == 0) return;
        Node outer = LinkedList(xs, ys, rings[0].Start, rings[0].End, counterClockwise: true);
        if (outer == null || outer.Next == outer.Prev) return;
        if (rings.Count > 1) outer = EliminateHoles(xs, ys, rings, outer);
        ClipEars(outer, triangles, 0);
    }

    // Twice the signed area in the usual x-right/y-up sense: positive for counter-clockwise rings.
    private static double SignedArea(double[] xs, double[] ys, int start, int end)
    {
        double sum = 0;
        for (int i = start, j = end - 1; i < end; j = i++)
            sum += (xs[j] - xs[i]) * (ys[i] + ys[j]);
        return sum;
    }

    private static Node LinkedList(double[] xs, double[] ys, int start, int end, bool counterClockwise)
    {
        Node last = null;
        if (counterClockwise == (SignedArea(xs, ys, start, end) > 0))
        {
            for (int i = start; i < end; i++) last = InsertNode(i, xs[i], ys[i], last);
        }
        else
        {
            for (int i = end - 1; i >= start; i--) last = InsertNode(i, xs[i], ys[i], last);
        }

        if (last != null && SamePoint(last, last.Next))
        {
            RemoveNode(last);
            last = last.Next;
        }

        return last;
    }

    // Removes duplicate and collinear points between start and end.
    private static Node FilterPoints(Node start, Node end = null)
    {
        if (start == null) return null;
        end ??= start;
        Node p = start;
        bool again;
        do
        {
            again = false;
            if (SamePoint(p, p.Next) || Area(p.Prev, p, p.Next) == 0)
            {
                RemoveNode(p);
                p = end = p.Prev;
                if (p == p.Next) break;
                again = true;
            }
            else
            {
                p = p.Next;
            }
        } while (again || p != end);

        return end;
    }

    private static void ClipEars(Node ear, List<int> triangles, int pass)
    {
        if (ear == null) return;
        Node stop = ear;
        while (ear.Prev != ear.Next)
        {
            Node prev = ear.Prev, next = ear.Next;
            if (IsEar(ear))
            {
                triangles.Add(prev.I);
                triangles.Add(ear.I);
                triangles.Add(next.I);
                RemoveNode(ear);
                // Skipping one vertex avoids fans of slivers.
                ear = next.Next;
                stop = next.Next;
                continue;
            }

            ear = next;
            if (ear == stop)
            {
                // No ear found in a full loop: clean up and try again with stronger measures.
                if (pass == 0)
                {
                    ClipEars(FilterPoints(ear), triangles, 1);
                }
                else if (pass == 1)
                {
                    ear = CureLocalIntersections(FilterPoints(ear), triangles);
                    ClipEars(ear, triangles, 2);
                }
                else
                {
                    SplitAndClip(ear, triangles);
                }

                break;
            }
        }
    }

    private static bool IsEar(Node ear)
    {
        Node a = ear.Prev, b = ear, c = ear.Next;
        if (Area(a, b, c) >= 0) return false; // reflex

        double x0 = Math.Min(a.X, Math.Min(b.X, c.X)), y0 = Math.Min(a.Y, Math.Min(b.Y, c.Y));
        double x1 = Math.Max(a.X, Math.Max(b.X, c.X)), y1 = Math.Max(a.Y, Math.Max(b.Y, c.Y));
        Node p = c.Next;
        while (p != a)
        {
            if (p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1
                && !(p.X == a.X && p.Y == a.Y)
                && PointInTriangle(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.X, p.Y)
                && Area(p.Prev, p, p.Next) >= 0)
                return false;
            p = p.Next;
        }

        return true;
    }

    private static Node CureLocalIntersections(Node start, List<int> triangles)
    {
        Node p = start;
        do
        {
            Node a = p.Prev, b = p.Next.Next;
            if (!SamePoint(a, b) && Intersects(a, p, p.Next, b) && LocallyInside(a, b) && LocallyInside(b, a))
            {
                triangles.Add(a.I);
                triangles.Add(p.I);
                triangles.Add(b.I);
                RemoveNode(p);
                RemoveNode(p.Next);
                p = start = b;
            }

            p = p.Next;
        } while (p != start);

        return FilterPoints(p);
    }

    private static void SplitAndClip(Node start, List<int> triangles)
    {
        Node a = start;
        do
        {
            Node b = a.Next.Next;
            while (b != a.Prev)
            {
                if (a.I != b.I && IsValidDiagonal(a, b))
                {
                    Node c = SplitPolygon(a, b);
                    a = FilterPoints(a, a.Next);
                    c = FilterPoints(c, c.Next);
                    ClipEars(a, triangles, 0);
                    ClipEars(c, triangles, 0);
                    return;
                }

                b = b.Next;
            }

            a = a.Next;
        } while (a != start);
    }

    private static Node EliminateHoles(double[] xs, double[] ys, IReadOnlyList<(int Start, int End)> rings, Node outer)
    {
        var queue = new List<Node>(rings.Count - 1);
        for (int h = 1; h < rings.Count; h++)
        {
            Node list = LinkedList(xs, ys, rings[h].Start, rings[h].End, counterClockwise: false);
            if (list == null || list == list.Next) continue;
            queue.Add(Leftmost(list));
        }

        queue.Sort(CompareXYSlope);
        for (int i = 0; i < queue.Count; i++) outer = EliminateHole(queue[i], outer);
        return outer;
    }

    private static int CompareXYSlope(Node a, Node b)
    {
        double r = a.X - b.X;
        if (r == 0)
        {
            r = a.Y - b.Y;
            if (r == 0)
            {
                // Holes meeting at their leftmost vertex: order them so each bridge lands on that vertex.
                double sa = (a.Next.Y - a.Y) / (a.Next.X - a.X);
                double sb = (b.Next.Y - b.Y) / (b.Next.X - b.X);
                r = sa - sb;
            }
        }

        return r < 0 ? -1 : r > 0 ? 1 : 0;
    }

    private static Node EliminateHole(Node hole, Node outer)
    {
        Node bridge = FindHoleBridge(hole, outer);
        if (bridge == null) return outer;
        Node bridgeReverse = SplitPolygon(bridge, hole);
        FilterPoints(bridgeReverse, bridgeReverse.Next);
        return FilterPoints(bridge, bridge.Next);
    }

    // Finds a vertex of the outer ring visible from the hole's leftmost vertex (ray cast to the left).
    private static Node FindHoleBridge(Node hole, Node outer)
    {
        Node p = outer;
        double hx = hole.X, hy = hole.Y;
        double qx = double.NegativeInfinity;
        Node m = null;
        if (SamePoint(hole, p)) return p;
        do
        {
            if (SamePoint(hole, p.Next)) return p.Next;
            if (hy <= p.Y && hy >= p.Next.Y && p.Next.Y != p.Y)
            {
                double x = p.X + (hy - p.Y) * (p.Next.X - p.X) / (p.Next.Y - p.Y);
                if (x <= hx && x > qx)
                {
                    qx = x;
                    m = p.X < p.Next.X ? p : p.Next;
                    if (x == hx) return m;
                }
            }

            p = p.Next;
        } while (p != outer);

        if (m == null) return null;

        // Any reflex vertex inside the triangle (hole point, ray hit, m) blocks m; take the one with the
        // smallest angle to the ray instead.
        Node stop = m;
        double mx = m.X, my = m.Y, tanMin = double.PositiveInfinity;
        p = m;
        do
        {
            if (hx >= p.X && p.X >= mx && hx != p.X
                && PointInTriangle(hy < my ? hx : qx, hy, mx, my, hy < my ? qx : hx, hy, p.X, p.Y))
            {
                double tan = Math.Abs(hy - p.Y) / (hx - p.X);
                if (LocallyInside(p, hole)
                    && (tan < tanMin || (tan == tanMin && (p.X > m.X || (p.X == m.X && SectorContainsSector(m, p))))))
                {
                    m = p;
                    tanMin = tan;
                }
            }

            p = p.Next;
        } while (p != stop);

        return m;
    }

    private static bool SectorContainsSector(Node m, Node p)
        => Area(m.Prev, m, p.Prev) < 0 && Area(p.Next, m, m.Next) < 0;

    private static Node Leftmost(Node start)
    {
        Node p = start, left = start;
        do
        {
            if (p.X < left.X || (p.X == left.X && p.Y < left.Y)) left = p;
            p = p.Next;
        } while (p != start);
        return left;
    }

    private static bool IsValidDiagonal(Node a, Node b)
    {
        return a.Next.I != b.I && a.Prev.I != b.I && !IntersectsPolygon(a, b)
            && ((LocallyInside(a, b) && LocallyInside(b, a) && MiddleInside(a, b)
                    && (Area(a.Prev, a, b.Prev) != 0 || Area(a, b.Prev, b) != 0))
                || (SamePoint(a, b) && Area(a.Prev, a, a.Next) > 0 && Area(b.Prev, b, b.Next) > 0));
    }

    // Negative for a left (counter-clockwise) turn p -> q -> r.
    private static double Area(Node p, Node q, Node r)
        => (q.Y - p.Y) * (r.X - q.X) - (q.X - p.X) * (r.Y - q.Y);

    private static bool PointInTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        return (cx - px) * (ay - py) >= (ax - px) * (cy - py)
            && (ax - px) * (by - py) >= (bx - px) * (ay - py)
            && (bx - px) * (cy - py) >= (cx - px) * (by - py);
    }

    private static bool SamePoint(Node a, Node b) => a.X == b.X && a.Y == b.Y;

    private static bool Intersects(Node p1, Node q1, Node p2, Node q2)
    {
        int o1 = Math.Sign(Area(p1, q1, p2));
        int o2 = Math.Sign(Area(p1, q1, q2));
        int o3 = Math.Sign(Area(p2, q2, p1));
        int o4 = Math.Sign(Area(p2, q2, q1));
        if (o1 != o2 && o3 != o4) return true;
        if (o1 == 0 && OnSegment(p1, p2, q1)) return true;
        if (o2 == 0 && OnSegment(p1, q2, q1)) return true;
        if (o3 == 0 && OnSegment(p2, p1, q2)) return true;
        if (o4 == 0 && OnSegment(p2, q1, q2)) return true;
        return false;
    }

    private static bool OnSegment(Node p, Node q, Node r)
        => q.X <= Math.Max(p.X, r.X) && q.X >= Math.Min(p.X, r.X) && q.Y <= Math.Max(p.Y, r.Y) && q.Y >= Math.Min(p.Y, r.Y);

    private static bool IntersectsPolygon(Node a, Node b)
    {
        Node p = a;
        do
        {
            if (p.I != a.I && p.Next.I != a.I && p.I != b.I && p.Next.I != b.I && Intersects(p, p.Next, a, b)) return true;
            p = p.Next;
        } while (p != a);
        return false;
    }

    private static bool LocallyInside(Node a, Node b)
    {
        return Area(a.Prev, a, a.Next) < 0
            ? Area(a, b, a.Next) >= 0 && Area(a, a.Prev, b) >= 0
            : Area(a, b, a.Prev) < 0 || Area(a, a.Next, b) < 0;
    }

    private static bool MiddleInside(Node a, Node b)
    {
        Node p = a;
        bool inside = false;
        double px = (a.X + b.X) / 2, py = (a.Y + b.Y) / 2;
        do
        {
            if (((p.Y > py) != (p.Next.Y > py)) && p.Next.Y != p.Y
                && px < (p.Next.X - p.X) * (py - p.Y) / (p.Next.Y - p.Y) + p.X)
                inside = !inside;
            p = p.Next;
        } while (p != a);
        return inside;
    }

    // Links a to b with a bridge; returns the duplicate of b on the other side of the cut.
    private static Node SplitPolygon(Node a, Node b)
    {
        var a2 = new Node { I = a.I, X = a.X, Y = a.Y };
        var b2 = new Node { I = b.I, X = b.X, Y = b.Y };
        Node an = a.Next, bp = b.Prev;
        a.Next = b;
        b.Prev = a;
        a2.Next = an;
        an.Prev = a2;
        b2.Next = a2;
        a2.Prev = b2;
        bp.Next = b2;
        b2.Prev = bp;
        return b2;
    }

    private static Node InsertNode(int i, double x, double y, Node last)
    {
        var p = new Node { I = i, X = x, Y = y };
        if (last == null)
        {
            p.Prev = p;
            p.Next = p;
        }
        else
        {
            p.Next = last.Next;
            p.Prev = last;
            last.Next.Prev = p;
            last.Next = p;
        }

        return p;
    }

    private static void RemoveNode(Node p)
    {
        p.Next.Prev = p.Prev;
        p.Prev.Next = p.Next;
    }

    /// <summary>
    /// Improves a triangulation towards Delaunay by flipping interior edges whose opposite vertex lies
    /// inside the circumcircle, so A* costs and the point-location grid are not skewed by slivers.
    /// Edges with one triangle are the boundary and never change. Triangles stay counter-clockwise.
    /// </summary>
    public static void DelaunayFlip(double[] xs, double[] ys, List<int> tris, int maxPasses = 64)
    {
        int triCount = tris.Count / 3;
        var edges = new Dictionary<long, (int T0, int T1, int Count)>(triCount * 3);
        var touched = new bool[triCount];
        for (int pass = 0; pass < maxPasses; pass++)
        {
            edges.Clear();
            for (int t = 0; t < triCount; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    long key = EdgeKey(tris[t * 3 + k], tris[t * 3 + (k + 1) % 3]);
                    if (edges.TryGetValue(key, out var e)) edges[key] = (e.T0, t, e.Count + 1);
                    else edges.Add(key, (t, -1, 1));
                }
            }

            Array.Clear(touched);
            int flips = 0;
            for (int t = 0; t < triCount; t++)
            {
                if (touched[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int a = tris[t * 3 + k], b = tris[t * 3 + (k + 1) % 3], c = tris[t * 3 + (k + 2) % 3];
                    // Exactly two triangles: an interior edge. One is the boundary, three or more is non-manifold.
                    var e = edges[EdgeKey(a, b)];
                    if (e.Count != 2) continue;
                    int other = e.T0 == t ? e.T1 : e.T0;
                    if (touched[other]) continue;
                    int d = OppositeVertex(tris, other, a, b);
                    if (d < 0 || d == c) continue;
                    // a, b, c counter-clockwise; flip if d is inside the circumcircle and the quad c-a-d-b is convex.
                    if (!ClearlyInCircle(xs, ys, a, b, c, d)) continue;
                    if (Orient(xs, ys, c, a, d) <= 0 || Orient(xs, ys, d, b, c) <= 0) continue;
                    long newKey = EdgeKey(c, d);
                    if (edges.ContainsKey(newKey)) continue;
                    // New triangles (c, a, d) and (d, b, c), both counter-clockwise.
                    tris[t * 3] = c;
                    tris[t * 3 + 1] = a;
                    tris[t * 3 + 2] = d;
                    tris[other * 3] = d;
                    tris[other * 3 + 1] = b;
                    tris[other * 3 + 2] = c;
                    edges[newKey] = (t, other, 2);
                    touched[t] = true;
                    touched[other] = true;
                    flips++;
                    break;
                }
            }

            if (flips == 0) break;
        }
    }

    /// <summary>
    /// Splits triangles whose open edge has another vertex lying on it. Ear clipping can cut a diagonal
    /// through a vertex that is collinear to within rounding; the triangles on the two sides then share
    /// no edge and the mesh would be cut along that line.
    /// </summary>
    public static void SplitTJunctions(double[] xs, double[] ys, List<int> tris, double tolerance = 1e-4)
    {
        var count = new Dictionary<long, int>(tris.Count);
        var used = new List<int>();
        var isUsed = new bool[xs.Length];
        foreach (int v in tris)
        {
            if (isUsed[v]) continue;
            isUsed[v] = true;
            used.Add(v);
        }

        for (int pass = 0; pass < 256; pass++)
        {
            count.Clear();
            for (int e = 0; e < tris.Count; e++)
            {
                long key = EdgeKey(tris[e], tris[e % 3 == 2 ? e - 2 : e + 1]);
                count[key] = count.GetValueOrDefault(key) + 1;
            }

            int splits = 0;
            int triCount = tris.Count / 3;
            for (int t = 0; t < triCount; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int a = tris[t * 3 + k], b = tris[t * 3 + (k + 1) % 3], c = tris[t * 3 + (k + 2) % 3];
                    if (count[EdgeKey(a, b)] != 1) continue;
                    int v = VertexOnSegment(xs, ys, used, a, b, c, tolerance);
                    if (v < 0) continue;
                    // (a, b, c) becomes (a, v, c) and (v, b, c).
                    tris[t * 3] = a;
                    tris[t * 3 + 1] = v;
                    tris[t * 3 + 2] = c;
                    tris.Add(v);
                    tris.Add(b);
                    tris.Add(c);
                    splits++;
                    break;
                }
            }

            if (splits == 0) break;
        }
    }

    // The vertex strictly inside segment a-b (within tolerance of it) nearest to a, or -1.
    private static int VertexOnSegment(double[] xs, double[] ys, List<int> candidates, int a, int b, int c, double tolerance)
    {
        double ax = xs[a], ay = ys[a], dx = xs[b] - ax, dy = ys[b] - ay;
        double len2 = dx * dx + dy * dy;
        if (len2 <= 0) return -1;
        double len = Math.Sqrt(len2);
        double minX = Math.Min(ax, xs[b]) - tolerance, maxX = Math.Max(ax, xs[b]) + tolerance;
        double minY = Math.Min(ay, ys[b]) - tolerance, maxY = Math.Max(ay, ys[b]) + tolerance;
        int best = -1;
        double bestT = double.MaxValue;
        foreach (int v in candidates)
        {
            if (v == a || v == b || v == c) continue;
            double px = xs[v], py = ys[v];
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            double t = ((px - ax) * dx + (py - ay) * dy) / len2;
            if (t * len <= tolerance || (1 - t) * len <= tolerance) continue;
            double dist = Math.Abs((px - ax) * dy - (py - ay) * dx) / len;
            if (dist > tolerance || t >= bestT) continue;
            best = v;
            bestT = t;
        }

        return best;
    }

    private static int OppositeVertex(List<int> tris, int t, int a, int b)
    {
        for (int k = 0; k < 3; k++)
            if (tris[t * 3 + k] == b && tris[t * 3 + (k + 1) % 3] == a) return tris[t * 3 + (k + 2) % 3];
        return -1;
    }

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static double Orient(double[] xs, double[] ys, int a, int b, int c)
        => (xs[b] - xs[a]) * (ys[c] - ys[a]) - (ys[b] - ys[a]) * (xs[c] - xs[a]);

    // True when d lies inside the circumcircle of the counter-clockwise triangle a, b, c by more than
    // rounding noise; near-cocircular quads (regular polygons) are left alone so flips cannot oscillate.
    private static bool ClearlyInCircle(double[] xs, double[] ys, int a, int b, int c, int d)
    {
        double adx = xs[a] - xs[d], ady = ys[a] - ys[d];
        double bdx = xs[b] - xs[d], bdy = ys[b] - ys[d];
        double cdx = xs[c] - xs[d], cdy = ys[c] - ys[d];
        double ad = adx * adx + ady * ady, bd = bdx * bdx + bdy * bdy, cd = cdx * cdx + cdy * cdy;
        double det = adx * (bdy * cd - bd * cdy) - ady * (bdx * cd - bd * cdx) + ad * (bdx * cdy - bdy * cdx);
        double scale = ad + bd + cd;
        return det > 1e-9 * scale * scale;
    }
}
