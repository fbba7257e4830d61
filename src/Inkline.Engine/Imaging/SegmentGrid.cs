using System.Numerics;

namespace Inkline.Engine.Imaging;

/// <summary>
/// Speeds up "nearest segment" questions for paths with many segments: a grid of cells over the path's
/// surroundings, each listing only the segments that can be nearest to some point of the cell (those
/// whose lower distance bound does not exceed the best upper bound). Points off the grid use every segment.
/// </summary>
sealed class SegmentGrid
{
    const float Cell = 8f;
    readonly float x0, y0;
    readonly int cols, rows;
    readonly int[][] cells;
    readonly int[] all;

    /// <param name="halfWidths">Per segment (i from 1), the smallest and largest half width subtracted from its distance.</param>
    public SegmentGrid(Vector2[] pts, Func<int, (float min, float max)> halfWidths, float margin)
    {
        all = [.. Enumerable.Range(1, pts.Length - 1)];
        var b = RectF.Around(pts).Inflate(margin);
        x0 = b.x0; y0 = b.y0;
        cols = Math.Max(1, (int)MathF.Ceiling(b.Width / Cell));
        rows = Math.Max(1, (int)MathF.Ceiling(b.Height / Cell));
        cells = new int[cols * rows][];
        var lower = new float[pts.Length];
        var list = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                float cx0 = x0 + c * Cell, cy0 = y0 + r * Cell, cx1 = cx0 + Cell, cy1 = cy0 + Cell;
                float bestUpper = float.MaxValue;
                for (int i = 1; i < pts.Length; i++)
                {
                    var a = pts[i - 1];
                    var e = pts[i];
                    var (wMin, wMax) = halfWidths(i);
                    float bx = MathF.Max(MathF.Max(MathF.Min(a.X, e.X) - cx1, cx0 - MathF.Max(a.X, e.X)), 0);
                    float by = MathF.Max(MathF.Max(MathF.Min(a.Y, e.Y) - cy1, cy0 - MathF.Max(a.Y, e.Y)), 0);
                    lower[i] = MathF.Sqrt(bx * bx + by * by) - wMax;
                    if (lower[i] >= bestUpper) continue;
                    // The distance to a segment is convex, so over the cell it is largest at a corner.
                    float up = MathF.Max(
                        MathF.Max(Shape.SegmentDistance(new(cx0, cy0), a, e, out _), Shape.SegmentDistance(new(cx1, cy0), a, e, out _)),
                        MathF.Max(Shape.SegmentDistance(new(cx0, cy1), a, e, out _), Shape.SegmentDistance(new(cx1, cy1), a, e, out _))) - wMin;
                    if (up < bestUpper) bestUpper = up;
                }
                list.Clear();
                for (int i = 1; i < pts.Length; i++)
                    if (lower[i] <= bestUpper) list.Add(i);
                cells[r * cols + c] = [.. list];
            }
        }
    }

    /// <summary>The segments (by end index) worth measuring for a point.</summary>
    public int[] Candidates(float x, float y)
    {
        int c = (int)MathF.Floor((x - x0) / Cell), r = (int)MathF.Floor((y - y0) / Cell);
        if (c < 0 || r < 0 || c >= cols || r >= rows) return all;
        return cells[r * cols + c];
    }
}
