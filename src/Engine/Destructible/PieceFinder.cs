namespace Erasewise.Engine.Destructible;

/// <summary>One 4-connected group of visible pixels.</summary>
public readonly record struct Piece(int Label, int PixelCount, PixelRect Bounds, int FirstRun, int RunCount);

/// <summary>A horizontal span of visible pixels [X0, X1) on row Y.</summary>
public readonly record struct PixelRun(int Y, int X0, int X1);

/// <summary>
/// Finds the 4-connected pieces of a bitmap from its row runs (union-find over overlapping runs),
/// which costs one vectorised scan of the pixels plus work per run. Buffers are kept between calls.
/// </summary>
public sealed class PieceFinder
{
    private PixelRun[] _runs = new PixelRun[256];
    private int[] _parent = new int[256];
    private int[] _rowFirst = new int[1];
    private int _runCount;
    private PixelRun[] _sorted = new PixelRun[256];
    private int[] _runLabel = new int[256];
    private readonly List<Piece> _pieces = new();
    // Per label while collecting: pixels, bounds, runs.
    private int[] _count = new int[16], _minX = new int[16], _minY = new int[16], _maxX = new int[16], _maxY = new int[16], _labelRuns = new int[16];
    private int _height;
    // Per label while ordering: label by rank, rank of each label, next slot of each rank's runs.
    private int[] _order = new int[16], _rank = new int[16], _offset = new int[16];

    /// <summary>The pieces of the last <see cref="Find"/>, largest first.</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Runs of a piece, ordered by row then x.</summary>
    public ReadOnlySpan<PixelRun> RunsOf(in Piece piece) => _sorted.AsSpan(piece.FirstRun, piece.RunCount);

    public IReadOnlyList<Piece> Find(AlphaBitmap bitmap, byte threshold)
    {
        _pieces.Clear();
        _runCount = 0;
        _height = bitmap.Height;
        if (_rowFirst.Length < bitmap.Height + 1) _rowFirst = new int[bitmap.Height + 1];
        if (threshold == byte.MaxValue) { Array.Clear(_rowFirst); return _pieces; }
        byte lo = (byte)(threshold + 1);
        int w = bitmap.Width;
        int prevStart = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            _rowFirst[y] = _runCount;
            ReadOnlySpan<byte> row = bitmap.Data.AsSpan(y * w, w);
            if (y > 0 && row.SequenceEqual(bitmap.Data.AsSpan((y - 1) * w, w)))
            {
                // The same pixels as the row above (most rows of a sprite between cuts): the same runs, each
                // joined with the one above it alone. Comparing the rows is cheaper than finding runs again.
                for (int r = prevStart, rEnd = _rowFirst[y]; r < rEnd; r++)
                {
                    AddRun(_runs[r] with { Y = y });
                    _parent[_runCount - 1] = Root(r);
                }
                prevStart = _rowFirst[y];
                continue;
            }
            for (int x = 0, s; x < w && (s = NextRun(row, x, lo, threshold, out int e)) >= 0; x = e)
                AddRun(new PixelRun(y, s, e));
            // Join with overlapping runs of the row above (sharing at least one column).
            int a = prevStart, aEnd = _rowFirst[y], b = _rowFirst[y], bEnd = _runCount;
            while (a < aEnd && b < bEnd)
            {
                ref PixelRun ra = ref _runs[a];
                ref PixelRun rb = ref _runs[b];
                if (ra.X0 < rb.X1 && rb.X0 < ra.X1) Union(a, b);
                if (ra.X1 < rb.X1) a++; else b++;
            }
            prevStart = _rowFirst[y];
        }
        _rowFirst[bitmap.Height] = _runCount;
        Collect();
        return _pieces;
    }

    /// <summary>
    /// Every run of visible pixels, ordered by row then x, without joining them into pieces: what the
    /// outline needs of a bitmap known to hold a single piece.
    /// </summary>
    public PixelRun[] AllRuns(AlphaBitmap bitmap, byte threshold)
    {
        var list = new List<PixelRun>();
        if (threshold == byte.MaxValue) return list.ToArray();
        byte lo = (byte)(threshold + 1);
        int w = bitmap.Width;
        for (int y = 0; y < bitmap.Height; y++)
        {
            ReadOnlySpan<byte> row = bitmap.Data.AsSpan(y * w, w);
            for (int x = 0, s; x < w && (s = NextRun(row, x, lo, threshold, out int e)) >= 0; x = e)
                list.Add(new PixelRun(y, s, e));
        }
        return list.ToArray();
    }

    /// <summary>Index into <see cref="Pieces"/> of the piece holding pixel (x, y), or -1.</summary>
    public int PieceAt(int x, int y)
    {
        if ((uint)y >= (uint)_height) return -1;
        for (int r = _rowFirst[y]; r < _rowFirst[y + 1]; r++)
        {
            if (x < _runs[r].X0) return -1;
            if (x < _runs[r].X1) return _runLabel[r];
        }
        return -1;
    }

    /// <summary>Start of the next run of visible pixels at or after x, or -1; <paramref name="end"/> is where it stops.</summary>
    private static int NextRun(ReadOnlySpan<byte> row, int x, byte lo, byte threshold, out int end)
    {
        end = row.Length;
        int s = row[x..].IndexOfAnyInRange(lo, byte.MaxValue);
        if (s < 0) return -1;
        s += x;
        int e = row[s..].IndexOfAnyInRange((byte)0, threshold);
        if (e >= 0) end = e + s;
        return s;
    }

    private void AddRun(PixelRun run)
    {
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runCount * 2);
            Array.Resize(ref _parent, _runCount * 2);
        }
        _runs[_runCount] = run;
        _parent[_runCount] = _runCount;
        _runCount++;
    }

    private int Root(int i)
    {
        while (_parent[i] != i)
        {
            _parent[i] = _parent[_parent[i]];
            i = _parent[i];
        }
        return i;
    }

    private void Union(int a, int b)
    {
        a = Root(a);
        b = Root(b);
        if (a == b) return;
        if (a < b) _parent[b] = a; else _parent[a] = b;
    }

    private void Collect()
    {
        if (_sorted.Length < _runCount) _sorted = new PixelRun[_runs.Length];
        if (_runLabel.Length < _runs.Length) _runLabel = new int[_runs.Length];
        // Compact labels in order of first appearance (top-left first), gather sizes and bounds.
        if (_count.Length < _runCount)
        {
            int n = Math.Max(_runCount, _count.Length * 2);
            _count = new int[n]; _minX = new int[n]; _minY = new int[n]; _maxX = new int[n]; _maxY = new int[n]; _labelRuns = new int[n];
        }
        int labels = 0;
        // Locals, so the loop keeps the arrays in registers.
        PixelRun[] runs = _runs;
        int[] parents = _parent, runLabel = _runLabel, pixels = _count, minX = _minX, minY = _minY, maxX = _maxX, maxY = _maxY, labelRuns = _labelRuns;
        for (int i = 0; i < _runCount; i++)
        {
            // A run's parent is never after it (joins point the later root at the earlier one), so the parent's
            // label, already known, is the label of the whole piece: no walk up to the root.
            int parent = parents[i];
            int label;
            if (parent == i)
            {
                label = labels++;
                pixels[label] = 0; minX[label] = int.MaxValue; minY[label] = int.MaxValue; maxX[label] = -1; maxY[label] = -1; labelRuns[label] = 0;
            }
            else label = runLabel[parent];
            runLabel[i] = label;
            var r = runs[i];
            pixels[label] += r.X1 - r.X0;
            minX[label] = Math.Min(minX[label], r.X0);
            minY[label] = Math.Min(minY[label], r.Y);
            maxX[label] = Math.Max(maxX[label], r.X1 - 1);
            maxY[label] = Math.Max(maxY[label], r.Y);
            labelRuns[label]++;
        }
        // Largest piece first; ties keep top-left order so results are stable.
        if (_order.Length < labels) { _order = new int[_count.Length]; _rank = new int[_count.Length]; _offset = new int[_count.Length]; }
        int[] order = _order, rank = _rank, offset = _offset;
        for (int i = 0; i < labels; i++) order[i] = i;
        if (labels > 1)
        {
            var count = _count;
            Array.Sort(order, 0, labels, Comparer<int>.Create((p, q) => count[q] != count[p] ? count[q].CompareTo(count[p]) : p.CompareTo(q)));
        }
        int acc = 0;
        for (int k = 0; k < labels; k++)
        {
            int t = order[k];
            rank[t] = k;
            offset[k] = acc;
            _pieces.Add(new Piece(k, _count[t], new PixelRect(_minX[t], _minY[t], _maxX[t] - _minX[t] + 1, _maxY[t] - _minY[t] + 1), acc, _labelRuns[t]));
            acc += _labelRuns[t];
        }
        PixelRun[] sorted = _sorted;
        for (int i = 0; i < _runCount; i++)
        {
            int k = rank[runLabel[i]];
            runLabel[i] = k;
            sorted[offset[k]++] = runs[i];
        }
    }
}
