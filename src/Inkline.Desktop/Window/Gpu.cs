using System.Numerics;
using System.Runtime.InteropServices;
using BitOperations = System.Numerics.BitOperations;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Inkline.Desktop;

/// <summary>
/// Everything the host draws in a frame goes into one vertex list, sent to the GPU in one upload and
/// drawn with one call per run of triangles sharing a texture. Software GL (llvmpipe, as under Xvfb)
/// pays dearly per draw call and per buffer update — a quarter of a millisecond for each mesh drawn
/// on its own, and raylib's batch costs about 100 ns a vertex through its per-vertex calls — while
/// transforming vertices in C# costs a few nanoseconds each. So cached strokes are kept as triangles
/// in their own space and transformed into this list every frame, and text is laid out here too.
/// </summary>
internal static unsafe partial class Gpu
{
    const int Slots = 4;
    static readonly FrameSlot[] slots = new FrameSlot[Slots];
    static int slot;
    static float[] pos = new float[3 * 4096];
    static float[] uv = new float[2 * 4096];
    static byte[] col = new byte[4 * 4096];
    static int count;
    static readonly List<(uint texture, int start, int count)> runs = [];

    public static int verticesThisFrame { get; private set; }
    public static int drawCallsThisFrame { get; private set; }

    [LibraryImport("raylib", EntryPoint = "rlDrawVertexArray")]
    private static partial void DrawVertexArray(int offset, int count);

    /// <summary>Adds the triangles, mapped by <paramref name="toWindow"/> when <paramref name="transform"/> is set.</summary>
    public static void Submit(GeometryBuffer buffer, uint texture, in Matrix3x2 toWindow, bool transform)
    {
        var verts = buffer.Vertices;
        if (verts.Length == 0) return;
        if (texture == 0) texture = Rlgl.GetTextureIdDefault();
        Reserve(count + verts.Length);
        if (runs.Count > 0 && runs[^1].texture == texture)
            runs[^1] = (texture, runs[^1].start, runs[^1].count + verts.Length);
        else runs.Add((texture, count, verts.Length));
        int p = count * 3, t = count * 2, c = count * 4;
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            if (transform)
            {
                var q = Vector2.Transform(new Vector2(v.x, v.y), toWindow);
                pos[p] = q.X;
                pos[p + 1] = q.Y;
            }
            else
            {
                pos[p] = v.x;
                pos[p + 1] = v.y;
            }
            pos[p + 2] = 0;
            uv[t] = v.u;
            uv[t + 1] = v.v;
            col[c] = v.color.r;
            col[c + 1] = v.color.g;
            col[c + 2] = v.color.b;
            col[c + 3] = v.color.a;
            p += 3; t += 2; c += 4;
        }
        count += verts.Length;
    }

    public static void Submit(GeometryBuffer buffer, uint texture = 0) => Submit(buffer, texture, Matrix3x2.Identity, false);

    static void Reserve(int n)
    {
        if (n * 3 <= pos.Length) return;
        int cap = Math.Max(n, pos.Length / 3 * 2);
        Array.Resize(ref pos, cap * 3);
        Array.Resize(ref uv, cap * 2);
        Array.Resize(ref col, cap * 4);
    }

    /// <summary>A new frame: the slots' buffers are free again once the last frame was shown.</summary>
    public static void BeginFrame()
    {
        slot = 0;
        verticesThisFrame = 0;
        drawCallsThisFrame = 0;
    }

    /// <summary>Draws what was added since the last flush (before a scissor change, and at the end of a frame).</summary>
    public static void Flush()
    {
        if (count == 0) return;
        // raylib's own batch (nothing of ours uses it, but keep its order if anything did) goes first.
        Rlgl.DrawRenderBatchActive();
        // A buffer that a pending draw still reads would make software GL finish that draw first:
        // each flush of a frame writes to a buffer of its own.
        ref var s = ref slots[slot];
        slot = (slot + 1) % Slots;
        s.Ensure(count);
        fixed (float* pp = pos) Raylib.UpdateMeshBuffer(s.mesh, 0, pp, count * 3 * sizeof(float), 0);
        fixed (float* tp = uv) Raylib.UpdateMeshBuffer(s.mesh, 1, tp, count * 2 * sizeof(float), 0);
        fixed (byte* cp = col) Raylib.UpdateMeshBuffer(s.mesh, 3, cp, count * 4, 0);

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[ColorDiffuse], &white, UniformVec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[MapDiffuse], &unit, UniformInt, 1);
        Rlgl.EnableVertexArray(s.mesh.VaoId);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (texture, start, n) in runs)
        {
            Rlgl.EnableTexture(texture);
            DrawVertexArray(start, n);
            drawCallsThisFrame++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        verticesThisFrame += count;
        count = 0;
        runs.Clear();
    }

    // raylib's shader location indices and uniform types.
    const int MatrixMvp = 6, ColorDiffuse = 12, MapDiffuse = 15;
    const int UniformVec4 = 3, UniformInt = 4;

    public static void Shutdown()
    {
        for (int i = 0; i < Slots; i++) slots[i].Dispose();
        count = 0;
        runs.Clear();
    }

    /// <summary>A dynamic vertex buffer on the GPU, grown as frames need.</summary>
    struct FrameSlot
    {
        public RlMesh mesh;
        int capacity;

        public void Ensure(int vertices)
        {
            if (vertices <= capacity) return;
            Dispose();
            capacity = Math.Max(16384, (int)BitOperations.RoundUpToPowerOf2((uint)vertices));
            mesh = new RlMesh(capacity, capacity / 3);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            Raylib.UploadMesh(ref mesh, true);
        }

        public void Dispose()
        {
            if (capacity == 0) return;
            Raylib.UnloadMesh(mesh);
            capacity = 0;
        }
    }
}

/// <summary>
/// The GPU copies of the engine's textures, keyed by instance and <see cref="Engine.Texture2D.version"/>:
/// uploaded once with their mipmaps (made here, see <see cref="MipChain"/>) and trilinear filtering, freed when a new scene no longer refers to them.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public long lastUsed;
    }

    readonly Dictionary<Engine.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long now;

    public int Count => entries.Count;
    public long uploads { get; private set; }

    public void BeginFrame(long frame) => now = frame;

    /// <summary>A picture being made ready to upload on another thread, from the version it had then.</summary>
    sealed class Early(Engine.Texture2D t)
    {
        public readonly int version = t.version;
        public readonly Task<byte[]> chain = Task.Run(() => Prepare(t));
    }

    readonly Dictionary<Engine.Texture2D, Early> foreseen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts preparing <paramref name="pictures"/> for upload on other threads (reading, edges,
    /// mipmaps), so that the first frame that draws them only has to upload them. Called before the
    /// window's thread uses the cache, as <see cref="SceneDrawer.Foresee"/> is.</summary>
    public void Foresee(IEnumerable<Engine.Texture2D> pictures)
    {
        foreach (var t in pictures)
            if (!entries.ContainsKey(t)) foreseen.TryAdd(t, new Early(t));
    }

    static byte[] Prepare(Engine.Texture2D t) => MipChain.Make(BleedEdges(t.pixels, t.width, t.height), t.width, t.height, 4);

    public uint Get(Engine.Texture2D texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.version != texture.version)
            {
                Raylib.UnloadTexture(e.texture);
                e.texture = Upload(texture);
                e.version = texture.version;
            }
            e.lastUsed = now;
            return e.texture.Id;
        }
        e = new Entry { texture = Upload(texture), version = texture.version, lastUsed = now };
        entries[texture] = e;
        return e.texture.Id;
    }

    RlTexture Upload(Engine.Texture2D texture)
    {
        uploads++;
        byte[]? pixels = null;
        if (foreseen.Remove(texture, out var early) && early.version == texture.version)
        {
            try { pixels = early.chain.Result; }
            catch (AggregateException) { } // prepared again below, where a fault shows as it always did
        }
        pixels ??= Prepare(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = MipChain.Levels(texture.width, texture.height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            // The card has them now; pixels the catalogue can read again need not stay in memory too.
            texture.ReleasePixels();
            return t;
        }
    }

    /// <summary>A picture this large takes a frame's time or more to make again (edges and mipmaps on
    /// the window's thread), so leaving its screen does not free it (the home screen's logo, say).</summary>
    public const int CostlyTexels = 512 * 512;

    /// <summary>How many texels of such pictures stay on the card while no screen shows them.</summary>
    public const int CostlyBudget = 2 * 1024 * 1024;

    /// <summary>Frees every texture not in <paramref name="keep"/> and not used this frame, except the
    /// costly ones last drawn, up to <see cref="CostlyBudget"/>.</summary>
    public void Retain(IReadOnlySet<Engine.Texture2D> keep)
    {
        // Pictures made ready but not drawn let go of the pixels they read (read again when wanted).
        foreach (var (t, early) in foreseen) early.chain.ContinueWith(_ => t.ReleasePixels(), TaskScheduler.Default);
        foreseen.Clear();
        var left = entries.Where(p => !keep.Contains(p.Key) && p.Value.lastUsed != now).ToList();
        var kept = Kept(left.Select(p => (p.Key.width * p.Key.height, p.Value.lastUsed)).ToList());
        for (int i = 0; i < left.Count; i++)
        {
            if (kept[i]) continue;
            Raylib.UnloadTexture(left[i].Value.texture);
            entries.Remove(left[i].Key);
        }
    }

    /// <summary>Which of the pictures no screen shows stay: the costly ones, most recently drawn first,
    /// while they fit in the budget.</summary>
    internal static bool[] Kept(IReadOnlyList<(int texels, long lastUsed)> left)
    {
        var kept = new bool[left.Count];
        long room = CostlyBudget;
        foreach (int i in Enumerable.Range(0, left.Count).Where(i => left[i].texels >= CostlyTexels).OrderByDescending(i => left[i].lastUsed))
        {
            if (left[i].texels > room) continue;
            room -= left[i].texels;
            kept[i] = true;
        }
        return kept;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.texture);
        entries.Clear();
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their nearest visible neighbours (alpha stays 0).
    /// Filtering and mipmaps mix neighbouring texels; with straight alpha, the black of empty pixels
    /// would otherwise darken every soft edge.
    /// </summary>
    public static byte[] BleedEdges(byte[] rgba, int w, int h, int passes = 8)
    {
        var px = (byte[])rgba.Clone();
        var known = new bool[w * h];
        int unknown = 0;
        for (int i = 0; i < w * h; i++)
        {
            known[i] = px[4 * i + 3] > 0;
            if (!known[i]) unknown++;
        }
        if (unknown == 0 || unknown == w * h) return px;
        var next = new List<int>();
        for (int pass = 0; pass < passes && unknown > 0; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx == 0 && dy == 0) || (uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            int j = ny * w + nx;
                            if (!known[j]) continue;
                            r += px[4 * j]; g += px[4 * j + 1]; b += px[4 * j + 2]; n++;
                        }
                    if (n == 0) continue;
                    px[4 * i] = (byte)(r / n);
                    px[4 * i + 1] = (byte)(g / n);
                    px[4 * i + 2] = (byte)(b / n);
                    next.Add(i);
                }
            foreach (var i in next) known[i] = true;
            unknown -= next.Count;
            if (next.Count == 0) break;
        }
        return px;
    }
}
