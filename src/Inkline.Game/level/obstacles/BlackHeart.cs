using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A heart that chases one of the balls and bursts the first ball it touches.</summary>
public sealed class BlackHeart : BurstingProp
{
    /// <summary>Chase speed in world units per second.</summary>
    public float speed = 100;
    /// <summary>0 chases the pink ball, anything else the blue one; 1 also waits for the blue ball's part.</summary>
    public int toFollow;
    Transform? target;

    public override void Start()
    {
        base.Start();
        var ball = toFollow == 0 ? pinkBall : blueBall;
        target = ball?.transform;
    }

    public override void Update()
    {
        if (target is null || dL is null) return;
        if (toFollow == 1 && !dL.onGuy) return;
        var from = new Vector2(transform.position.X, transform.position.Y);
        var to = new Vector2(target.position.X, target.position.Y);
        var next = MoveTowards(from, to, speed * Time.deltaTime);
        transform.position = new Vector3(next, 0);
    }

    /// <summary>A step of at most <paramref name="maxStep"/> toward the target, landing on it when nearer.</summary>
    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        return dist <= maxStep || dist == 0 ? to : from + d / dist * maxStep;
    }
}
