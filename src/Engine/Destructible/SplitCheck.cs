namespace Erasewise.Engine.Destructible;

/// <summary>
/// Tells whether clearing pixels inside a rectangle can have split a piece, by looking only at the
/// rectangle and a one-pixel frame around it. Every path of the old piece through the cleared pixels
/// enters and leaves that window through its frame (which the cut did not touch), so when the solid
/// pixels of the window still form one piece, every pair of pixels that was joined still is.
/// </summary>
public sealed class SplitCheck
{
    private int[] _label = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();

    /// <summary>True when the solid pixels of the window around <paramref name="cleared"/> form more than one piece.</summary>
    public bool MaySplit(AlphaBitmap bitmap, byte threshold, PixelRect cleared)
    {
        int x0 = Math.Max(0, cleared.X - 1), y0 = Math.Max(0, cleared.Y - 1);
        int x1 = Math.Min(bitmap.Width, cleared.X + cleared.Width + 1), y1 = Math.Min(bitmap.Height, cleared.Y + cleared.Height + 1);
        int ww = x1 - x0, wh = y1 - y0;
        if (ww <= 0 || wh <= 0) return false;
        int n = ww * wh;
        if (_label.Length < n) { _label = new int[n]; _stack = new int[n]; }
        Array.Clear(_label, 0, n);
        var data = bitmap.Data;
        int w = bitmap.Width, pieces = 0;
        for (int i = 0; i < n; i++)
        {
            if (_label[i] != 0 || data[(y0 + i / ww) * w + x0 + i % ww] <= threshold) continue;
            if (++pieces > 1) return true;
            // Flood the window from here (4-connected).
            int top = 0;
            _stack[top++] = i;
            _label[i] = pieces;
            while (top > 0)
            {
                int k = _stack[--top];
                int kx = k % ww, ky = k / ww;
                if (kx > 0) Visit(k - 1);
                if (kx < ww - 1) Visit(k + 1);
                if (ky > 0) Visit(k - ww);
                if (ky < wh - 1) Visit(k + ww);
            }

            void Visit(int j)
            {
                if (_label[j] != 0 || data[(y0 + j / ww) * w + x0 + j % ww] <= threshold) return;
                _label[j] = pieces;
                _stack[top++] = j;
            }
        }
        return false;
    }
}
