using System.Numerics;

namespace Inkline.Desktop;

/// <summary>
/// Recognises a mesh made by <see cref="Engine.LineRenderer.BakeMesh"/> (a fan disc at every point and
/// a quad back to the point before) and recovers the polyline it was made from: points, widths and colours.
/// A finished stroke is then drawn as the live one was, with round joins at the window's resolution
/// and a fraction of the triangles (a 300-point stroke bakes to 3,000 triangles, most of them hidden
/// under their neighbours). Every disc and quad is checked against the recovered line; a mesh that
/// is anything else is not recognised and is drawn as the triangles it holds.
/// </summary>
internal static class BakedStroke
{
    public sealed record Line(Vector2[] points, float[] widths, Engine.Color[] colors);

    public static Line? TryParse(Engine.Mesh mesh)
    {
        var v = mesh.vertices;
        var tri = mesh.triangles;
        var col = mesh.colors;
        if (v.Length < 4 || tri.Length < 9 || tri.Length % 3 != 0 || col.Length != v.Length) return null;

        // The first disc's fan gives the number of segments round each disc.
        int seg = 0;
        while (3 * seg + 2 < tri.Length && tri[3 * seg] == 0 && tri[3 * seg + 1] == 1 + seg) seg++;
        if (seg < 3) return null;

        var points = new List<Vector2>();
        var widths = new List<float>();
        var colors = new List<Engine.Color>();
        int vi = 0, ti = 0;
        while (ti < tri.Length)
        {
            if (IsFan(tri, ti, vi, seg))
            {
                if (vi + seg >= v.Length) return null;
                var c = v[vi];
                float r = Vector2.Distance(v[vi + 1], c);
                for (int k = 1; k <= seg; k++)
                {
                    if (MathF.Abs(Vector2.Distance(v[vi + k], c) - r) > 1e-3f * MathF.Max(r, 1e-3f) + 1e-5f) return null;
                    if (col[vi + k] != col[vi]) return null;
                }
                points.Add(c);
                widths.Add(2 * r);
                colors.Add(col[vi]);
                vi += seg + 1;
                ti += 3 * seg;
            }
            else if (points.Count > 1 && IsQuad(tri, ti, vi) && vi + 3 < v.Length)
            {
                // The quad follows the disc it leads to: from the point before to the last one.
                float tol = 1e-3f * MathF.Max(widths[^1], 1e-3f) + 1e-5f;
                if (Vector2.Distance((v[vi] + v[vi + 1]) / 2, points[^2]) > tol) return null;
                if (Vector2.Distance((v[vi + 2] + v[vi + 3]) / 2, points[^1]) > tol) return null;
                vi += 4;
                ti += 6;
            }
            else return null;
        }
        if (vi != v.Length || points.Count == 0) return null;
        return new Line([.. points], [.. widths], [.. colors]);
    }

    static bool IsFan(int[] tri, int ti, int centre, int seg)
    {
        if (ti + 3 * seg > tri.Length) return false;
        for (int k = 0; k < seg; k++)
        {
            int t = ti + 3 * k;
            if (tri[t] != centre || tri[t + 1] != centre + 1 + k || tri[t + 2] != centre + 1 + (k + 1) % seg) return false;
        }
        return true;
    }

    static bool IsQuad(int[] tri, int ti, int b) =>
        ti + 6 <= tri.Length
        && tri[ti] == b && tri[ti + 1] == b + 1 && tri[ti + 2] == b + 2
        && tri[ti + 3] == b && tri[ti + 4] == b + 2 && tri[ti + 5] == b + 3;
}
