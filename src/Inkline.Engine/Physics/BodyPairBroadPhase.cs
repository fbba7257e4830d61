using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Inkline.Engine;

/// <summary>
/// The physics world's pair finding, which never pairs two fixtures of one body. The package's own broad
/// phase collects every overlap of a moved proxy, sorts them all and only then drops the pairs within a
/// body; a finished stroke is a few hundred overlapping pieces, so its first step sorted over ten thousand
/// pairs that could never touch. Here they are dropped as they are found. The pairs that remain are
/// reported in the same order as the package reports them (sorted by proxy ids, each once), so contacts
/// are made in the same order and the simulation is the same step for step.
/// Each piece's box is fattened by <see cref="DefaultMargin"/> rather than the package's fixed 0.1, which is
/// large next to a stroke's 0.12-wide pieces: in a heap of sticks nine pairs in ten were near but never
/// touching, and each costs a narrow-phase test every step.
/// </summary>
internal sealed class BodyPairBroadPhase : IBroadPhase
{
    /// <summary>How far a piece's box reaches past the piece: a piece that trembles within it keeps its place in
    /// the tree; one that leaves it is put back with a new box. A quarter of a stroke's width.</summary>
    public const float DefaultMargin = 0.03f;
    /// <summary>What the package's tree adds to every box it is given (a constant inside it).</summary>
    const float TreeMargin = 0.1f;

    readonly DynamicTree<FixtureProxy> tree = new();
    readonly float margin;
    readonly BroadPhaseQueryCallback queryCallback;
    readonly BroadPhaseQueryCallback collectCallback;
    readonly List<int> near = [];
    /// <summary>From this many moved proxies of one body on, they are paired as a group.</summary>
    const int GroupSize = 8;
    int[] moveBuffer = new int[16];
    int moveCount;
    long[] pairs = new long[64];
    int pairCount;
    int queryProxy;
    Body? queryBody;

    /// <param name="margin">How far a piece's box reaches past it; the package's own is 0.1.</param>
    public BodyPairBroadPhase(float margin = DefaultMargin)
    {
        if (!(margin >= 0 && margin <= TreeMargin)) throw new ArgumentOutOfRangeException(nameof(margin));
        this.margin = margin;
        queryCallback = OnOverlap;
        collectCallback = Collect;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var box = ForTree(aabb, Vector2.Zero);
        int id = tree.AddProxy(ref box);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++)
            if (moveBuffer[i] == proxyId) moveBuffer[i] = -1;
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (margin == TreeMargin)
        {
            if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
            return;
        }
        // The tree's own move would test the shrunk box against the fat one, so the test is made here and
        // the piece put back by hand, with the same sums the tree uses (ahead by twice the displacement).
        // A removed node is the first the tree hands out again, so the piece keeps its id.
        if (tree.GetFatAABB(proxyId).Contains(ref aabb)) return;
        var data = tree.GetUserData(proxyId);
        tree.RemoveProxy(proxyId);
        var box = ForTree(aabb, 2f * displacement);
        if (tree.AddProxy(ref box) != proxyId)
            throw new InvalidOperationException("The physics package's tree gave a moved piece a new id");
        tree.SetUserData(proxyId, data);
        BufferMove(proxyId);
    }

    /// <summary>The box to hand the tree so that, once it adds its own margin, the piece's box reaches past
    /// it by ours, and further along the way it is going.</summary>
    AABB ForTree(in AABB aabb, Vector2 ahead)
    {
        if (margin == TreeMargin && ahead == Vector2.Zero) return aabb;
        var shrink = new Vector2(TreeMargin - margin, TreeMargin - margin);
        var box = new AABB { LowerBound = aabb.LowerBound + shrink, UpperBound = aabb.UpperBound - shrink };
        if (ahead.X < 0) box.LowerBound.X += ahead.X; else box.UpperBound.X += ahead.X;
        if (ahead.Y < 0) box.LowerBound.Y += ahead.Y; else box.UpperBound.Y += ahead.Y;
        return box;
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < moveCount;)
        {
            if (moveBuffer[i] == -1) { i++; continue; }
            // Moved proxies of one body come together (its fixtures are made and moved in turn).
            var body = BodyOf(moveBuffer[i]);
            int end = i + 1;
            while (end < moveCount && moveBuffer[end] != -1 && BodyOf(moveBuffer[end]) == body) end++;
            if (end - i >= GroupSize && body is not null) PairGroup(i, end, body);
            else
                for (int k = i; k < end; k++)
                {
                    queryProxy = moveBuffer[k];
                    queryBody = body;
                    var aabb = tree.GetFatAABB(queryProxy);
                    tree.Query(queryCallback, ref aabb);
                }
            i = end;
        }
        moveCount = 0;
        queryBody = null;
        // A pair is one long, the larger id above the smaller, so sorting orders pairs as the package does
        // (by the larger id, then the smaller).
        Array.Sort(pairs, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            if (i > 0 && pairs[i] == pairs[i - 1]) continue;
            callback((int)pairs[i], (int)(pairs[i] >> 32));
        }
    }

    /// <summary>Many moved proxies of one body: one query over all of them finds the other bodies'
    /// proxies near it, and only those are tested against each moved one (the same test the tree makes).</summary>
    void PairGroup(int from, int to, Body body)
    {
        var all = tree.GetFatAABB(moveBuffer[from]);
        for (int k = from + 1; k < to; k++)
        {
            var box = tree.GetFatAABB(moveBuffer[k]);
            all.Combine(ref box);
        }
        near.Clear();
        queryBody = body;
        tree.Query(collectCallback, ref all);
        if (near.Count == 0) return;
        for (int k = from; k < to; k++)
        {
            int moved = moveBuffer[k];
            foreach (int other in near)
                if (tree.TestFatAABBOverlap(moved, other)) AddPair(moved, other);
        }
    }

    Body? BodyOf(int proxyId) => tree.GetUserData(proxyId).Fixture?.Body;

    bool OnOverlap(int proxyId)
    {
        if (proxyId == queryProxy) return true;
        if (queryBody is not null && BodyOf(proxyId) == queryBody) return true;
        AddPair(proxyId, queryProxy);
        return true;
    }

    bool Collect(int proxyId)
    {
        if (BodyOf(proxyId) != queryBody) near.Add(proxyId);
        return true;
    }

    void AddPair(int p, int q)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        long a = Math.Min(p, q), b = Math.Max(p, q);
        pairs[pairCount++] = b << 32 | a;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
