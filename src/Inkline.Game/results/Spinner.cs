using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The prize wheel: it speeds up by 0.1 degree per physics step up to 20, then slows by
/// <see cref="reducer"/> per step until it rests. The first spin is the same on every visit; holding
/// space starts a new one with a random slow-down.
/// </summary>
public sealed class Spinner : Component
{
    public float reducer;
    public float multiplier = 1;
    bool round1;
    public bool isStoped;
    /// <summary>Seed of the slow-downs drawn for restarts, so a run can be replayed.</summary>
    public int seed = 20;
    Random random = null!;

    public bool Round1 => round1;

    public override void Start()
    {
        reducer = 0.2f;
        random = new Random(seed);
    }

    public override void FixedUpdate()
    {
        if (Input.GetKey(Key.Space))
        {
            multiplier = 1;
            reducer = 0.01f + (float)random.NextDouble() * (0.5f - 0.01f);
            round1 = false;
            isStoped = false;
        }

        if (multiplier > 0) transform.Rotate(multiplier);
        else isStoped = true;

        if (multiplier < 20 && !round1)
        {
            multiplier += 0.1f;
        }
        else
        {
            round1 = true;
            // May dip just below 0, which ends the spin on the next step.
            if (multiplier > 0) multiplier -= reducer;
        }
    }
}
