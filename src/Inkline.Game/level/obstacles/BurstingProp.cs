using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// What the hostile props share: the level's two balls, found at start, and the burst of the first of them
/// that touches the prop. A burst ball is switched off; the level's loss test then sees it gone.
/// </summary>
public abstract class BurstingProp : Component
{
    public DrawLine? dL;
    public GameObject? pinkBall, blueBall;
    /// <summary>Effects played where the blue or the pink ball burst; either may be left empty.</summary>
    public ParticleSystem? bs, ps;
    protected bool didBurst;

    public override void Start()
    {
        dL = FindObjectOfType<DrawLine>();
        if (dL is null)
        {
            Debug.Log(GetType().Name + " on " + name + " found no level controller");
            return;
        }
        pinkBall = dL.pinkBallPrefab;
        blueBall = dL.blueBallPrefab;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (pinkBall is not null && other == pinkBall) Burst(pinkBall, ps);
        else if (blueBall is not null && other == blueBall) Burst(blueBall, bs);
    }

    void Burst(GameObject ball, ParticleSystem? effect)
    {
        // One ball per prop: after it, the prop keeps moving but touches nothing.
        if (didBurst) return;
        if (effect is not null)
        {
            effect.transform.position = ball.transform.position;
            effect.Play();
        }
        ball.SetActive(false);
        didBurst = true;
    }
}
