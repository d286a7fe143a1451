using System.Numerics;

namespace Erasewise.Engine.Destructible;

/// <summary>
/// Splits a polygon with holes into convex pieces of at most <c>maxVertices</c> corners:
/// holes are bridged into the outline, the result is ear-clipped, and triangles are merged
/// greedily while the union stays convex (Hertel-Mehlhorn).
/// Outer outline counter-clockwise, holes clockwise (y up).
/// </summary>
public static class ConvexDecomposer
{
    /// <summary>Returns false when the outline could not be triangulated (self-crossing input).</summary>
    public static bool TryDecompose(List<Vector2> outer, IReadOnlyList<List<Vector2>> holes, int maxVertices, List<Vector2[]> output)
    {
        var pts = new List<Vector2>(outer);
        var ring = new List<int>(outer.Count + 8);
        for (int i = 0; i < outer.Count; i++) ring.Add(i);
        // Holes are bridged leftward in order of their leftmost corner, so a ray never meets an unbridged hole.
        var order = new List<(float x, int h)>();
        for (int h = 0; h < holes.Count; h++)
        {
            if (holes[h].Count < 3) continue;
            float minX = float.MaxValue;
            foreach (var p in holes[h]) minX = Math.Min(minX, p.X);
            order.Add((minX, h));
        }
        order.Sort((a, b) => a.x != b.x ? a.x.CompareTo(b.x) : a.h.CompareTo(b.h));
        foreach (var (_, h) in order)
        {
            if (!BridgeHole(pts, ring, holes[h])) return false;
        }
        var tris = new List<int[]>();
        if (!EarClip(pts, ring, tris)) return false;
        Merge(pts, tris, maxVertices, output);
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool BridgeHole(List<Vector2> pts, List<int> ring, List<Vector2> hole)
    {
        // Leftmost hole corner M, then a ray toward -x to the nearest ring edge.
        int m = 0;
        for (int i = 1; i < hole.Count; i++)
            if (hole[i].X < hole[m].X || (hole[i].X == hole[m].X && hole[i].Y < hole[m].Y)) m = i;
        Vector2 M = hole[m];
        float bestX = float.NegativeInfinity;
        int bestEdge = -1;
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = pts[ring[i]], b = pts[ring[(i + 1) % n]];
            if (a.Y == b.Y) continue;
            if ((M.Y < Math.Min(a.Y, b.Y)) || (M.Y > Math.Max(a.Y, b.Y))) continue;
            float x = a.X + (M.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x <= M.X && x > bestX) { bestX = x; bestEdge = i; }
        }
        if (bestEdge < 0) return false;
        // Candidate: the edge end with the smaller x; then any reflex corner inside the
        // triangle (M, hit, candidate) that is closest in angle to the ray wins.
        int ia = bestEdge, ib = (bestEdge + 1) % n;
        int cand = pts[ring[ia]].X < pts[ring[ib]].X ? ia : ib;
        Vector2 hit = new(bestX, M.Y);
        if (pts[ring[ia]] == hit) cand = ia;
        else if (pts[ring[ib]] == hit) cand = ib;
        else
        {
            Vector2 P = pts[ring[cand]];
            float bestTan = float.MaxValue;
            int chosen = cand;
            for (int i = 0; i < n; i++)
            {
                Vector2 q = pts[ring[i]];
                if (q.X > M.X || q == P) continue;
                if (!InTriangle(M, hit, P, q)) continue;
                Vector2 prev = pts[ring[(i + n - 1) % n]], next = pts[ring[(i + 1) % n]];
                if (Cross(prev, q, next) > 0) continue; // convex corners never block the bridge
                float tan = Math.Abs(M.Y - q.Y) / Math.Max(1e-6f, M.X - q.X);
                if (tan < bestTan || (tan == bestTan && q.X > pts[ring[chosen]].X)) { bestTan = tan; chosen = i; }
            }
            cand = chosen;
        }
        // Splice: ..., P, M, hole..., M', P', ...
        int pIdx = ring[cand];
        var insert = new List<int>(hole.Count + 3);
        int baseIdx = pts.Count;
        for (int k = 0; k < hole.Count; k++) pts.Add(hole[(m + k) % hole.Count]);
        for (int k = 0; k < hole.Count; k++) insert.Add(baseIdx + k);
        pts.Add(M);
        insert.Add(pts.Count - 1);
        pts.Add(pts[pIdx]);
        insert.Add(pts.Count - 1);
        ring.InsertRange(cand + 1, insert);
        return true;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static bool EarClip(List<Vector2> pts, List<int> ring, List<int[]> tris)
    {
        int n = ring.Count;
        var prev = new int[n];
        var next = new int[n];
        for (int k = 0; k < n; k++) { prev[k] = (k + n - 1) % n; next[k] = (k + 1) % n; }
        var coords = new Vector2[n];
        for (int k = 0; k < n; k++) coords[k] = pts[ring[k]];
        Vector2 P(int node) => coords[node];
        int count = n;
        int ear = 0;
        int stop = ear;
        while (count > 3)
        {
            int a = prev[ear], c = next[ear];
            Vector2 pa = P(a), pb = P(ear), pc = P(c);
            if (pa == pb || (Cross(pa, pb, pc) == 0 && (pa == pc || Vector2.Dot(pb - pa, pc - pb) > 0)))
            {
                // Repeated corner, straight corner or a slit folded back on itself: drop it.
                Unlink(ear);
                ear = stop = a;
                continue;
            }
            if (IsEar(a, ear, c, pa, pb, pc))
            {
                tris.Add(new[] { ring[a], ring[ear], ring[c] });
                Unlink(ear);
                ear = stop = c;
                continue;
            }
            ear = next[ear];
            if (ear == stop) return false;
        }
        int x = ear, y = next[x], z = next[y];
        if (Cross(P(x), P(y), P(z)) > 0) tris.Add(new[] { ring[x], ring[y], ring[z] });
        return true;

        void Unlink(int node)
        {
            next[prev[node]] = next[node];
            prev[next[node]] = prev[node];
            count--;
        }

        bool IsEar(int a, int b, int c, Vector2 pa, Vector2 pb, Vector2 pc)
        {
            if (Cross(pa, pb, pc) <= 0) return false;
            float minX = Math.Min(pa.X, Math.Min(pb.X, pc.X)), maxX = Math.Max(pa.X, Math.Max(pb.X, pc.X));
            float minY = Math.Min(pa.Y, Math.Min(pb.Y, pc.Y)), maxY = Math.Max(pa.Y, Math.Max(pb.Y, pc.Y));
            // Only a reflex corner can lie inside a candidate ear.
            for (int k = next[c]; k != a; k = next[k])
            {
                Vector2 p = P(k);
                if (p.X < minX || p.X > maxX || p.Y < minY || p.Y > maxY) continue;
                if (p == pa || p == pb || p == pc) continue;
                if (Cross(P(prev[k]), p, P(next[k])) > 0) continue;
                if (InTriangle(pa, pb, pc, p)) return false;
            }
            return true;
        }
    }

    private static void Merge(List<Vector2> pts, List<int[]> tris, int maxVertices, List<Vector2[]> output)
    {
        var polys = new List<List<int>?>();
        // Directed edge u -> v as one number.
        long n = pts.Count;
        long Edge(int u, int v) => u * n + v;
        var edgeOwner = new EdgeOwners(tris.Count * 3);
        foreach (var t in tris)
        {
            int id = polys.Count;
            polys.Add(new List<int>(t));
            for (int k = 0; k < 3; k++) edgeOwner.Set(Edge(t[k], t[(k + 1) % 3]), id);
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int p = 0; p < polys.Count; p++)
            {
                var P = polys[p];
                if (P == null) continue;
                for (int e = 0; e < P.Count; e++)
                {
                    int u = P[e], v = P[(e + 1) % P.Count];
                    if (!edgeOwner.TryGetValue(Edge(v, u), out int q) || q == p) continue;
                    var Q = polys[q]!;
                    if (P.Count + Q.Count - 2 > maxVertices) continue;
                    // Both parts are convex, so only the two corners at the shared edge can turn reflex.
                    int qu = Q.IndexOf(u);
                    Vector2 pu = pts[u], pv = pts[v];
                    Vector2 beforeU = pts[P[(e + P.Count - 1) % P.Count]], afterU = pts[Q[(qu + 1) % Q.Count]];
                    Vector2 beforeV = pts[Q[(qu + Q.Count - 2) % Q.Count]], afterV = pts[P[(e + 2) % P.Count]];
                    if (Cross(beforeU, pu, afterU) < 0 || Cross(beforeV, pv, afterV) < 0) continue;
                    // Merged: P from v around to u, then Q's corners strictly between u and v.
                    var merged = new List<int>(P.Count + Q.Count - 2);
                    for (int k = 0; k < P.Count; k++) merged.Add(P[(e + 1 + k) % P.Count]);
                    for (int k = 1; k < Q.Count - 1; k++) merged.Add(Q[(qu + k) % Q.Count]);
                    edgeOwner.Remove(Edge(u, v));
                    edgeOwner.Remove(Edge(v, u));
                    for (int k = 0; k < merged.Count; k++)
                    {
                        edgeOwner.Replace(Edge(merged[k], merged[(k + 1) % merged.Count]), p);
                    }
                    polys[p] = merged;
                    polys[q] = null;
                    P = merged;
                    changed = true;
                    e = -1;
                }
            }
        }
        foreach (var poly in polys)
        {
            if (poly == null) continue;
            var arr = new Vector2[poly.Count];
            for (int k = 0; k < arr.Length; k++) arr[k] = pts[poly[k]];
            output.Add(arr);
        }
    }

    /// <summary>
    /// Owner of each directed edge while triangles merge: open addressing over one array of keys and one of
    /// owners, far cheaper per look-up than a general dictionary. Removal shifts later entries back, so a probe
    /// always stops at the first empty slot.
    /// </summary>
    private sealed class EdgeOwners
    {
        private readonly long[] _keys;
        private readonly int[] _owners;
        private readonly int _mask, _shift;

        public EdgeOwners(int count)
        {
            int bits = Math.Max(4, 64 - BitOperations.LeadingZeroCount((ulong)Math.Max(1, count) * 2 - 1));
            _keys = new long[1 << bits];
            _owners = new int[1 << bits];
            Array.Fill(_keys, -1);
            _mask = (1 << bits) - 1;
            _shift = 64 - bits;
        }

        private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

        private int Find(long key)
        {
            for (int i = Home(key); ; i = (i + 1) & _mask)
            {
                if (_keys[i] == key) return i;
                if (_keys[i] < 0) return ~i;
            }
        }

        public void Set(long key, int owner)
        {
            int i = Find(key);
            if (i < 0) { i = ~i; _keys[i] = key; }
            _owners[i] = owner;
        }

        /// <summary>Gives an edge a new owner only when it has one.</summary>
        public void Replace(long key, int owner)
        {
            int i = Find(key);
            if (i >= 0) _owners[i] = owner;
        }

        public bool TryGetValue(long key, out int owner)
        {
            int i = Find(key);
            owner = i >= 0 ? _owners[i] : 0;
            return i >= 0;
        }

        public void Remove(long key)
        {
            int hole = Find(key);
            if (hole < 0) return;
            for (int j = (hole + 1) & _mask; _keys[j] >= 0; j = (j + 1) & _mask)
            {
                // An entry may move back into the hole unless its home lies cyclically after the hole, up to j.
                int home = Home(_keys[j]);
                bool stays = hole <= j ? hole < home && home <= j : hole < home || home <= j;
                if (stays) continue;
                _keys[hole] = _keys[j];
                _owners[hole] = _owners[j];
                hole = j;
            }
            _keys[hole] = -1;
        }
    }
}
