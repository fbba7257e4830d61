using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// What a player sees in the 0.4 s between a loss and the restart: a puff in the lost ball's colour
/// where it was last seen (held inside the view, so a ball that rolled off the edge bursts at the edge),
/// a short "Try again" (or "Out of ink"), and the fail sound. It changes neither the rules nor the timing.
/// </summary>
public sealed class LossFeedback : Component
{
    public ParticleSystem? burst;
    public Text? message;
    public AudioClip? failClip;

    DrawLine? level;
    Vector3? pinkSeen, blueSeen;
    bool shown;
    float shownAt;

    public override void Start()
    {
        level = FindObjectOfType<DrawLine>();
        failClip ??= Resources.Load<AudioClip>(ResourcePaths.SoundFail);
        if (message is not null) message.gameObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (level is null) return;
        if (Seen(level.pinkBallPrefab)) pinkSeen = level.pinkBallPrefab.transform.position;
        if (Seen(level.blueBallPrefab)) blueSeen = level.blueBallPrefab.transform.position;
        if (shown && message is not null)
        {
            // A quick pop: up to 1.15 and back to 1 in the first fifth of a second.
            float t = Math.Clamp((Time.time - shownAt) / 0.2f, 0, 1);
            float s = t < 0.5f ? 0.6f + 1.1f * t : 1.15f - 0.3f * (t - 0.5f);
            message.transform.localScale = new Vector3(s, s, 1);
        }
    }

    static bool Seen(GameObject ball) => ball.activeInHierarchy && ball.GetComponent<Renderer>() is { isVisible: true };

    /// <summary>A watched ball is gone: out of the view, or burst by a hazard (which plays its own puff).</summary>
    public void BallLost(GameObject ball)
    {
        if (shown || level is null) return;
        bool pink = ball == level.pinkBallPrefab;
        if (ball.activeInHierarchy && (pink ? pinkSeen : blueSeen) is { } at && burst is not null)
        {
            burst.transform.position = InsideView(at);
            burst.startColor = pink ? Palette.PinkBall : Palette.BlueBall;
            burst.endColor = (pink ? Palette.PinkBallLight : Palette.BlueBallLight).WithAlpha(0);
            burst.Play();
        }
        Show("Try again");
    }

    public void InkRanOut() => Show("Out of ink");

    void Show(string text)
    {
        if (shown) return;
        shown = true;
        shownAt = Time.time;
        if (message is not null)
        {
            message.text = text;
            message.gameObject.SetActive(true);
        }
        if (level is { playSound: 0 } && failClip is not null && GetComponent<AudioSource>() is { } source) source.PlayOneShot(failClip, 0.5f);
    }

    Vector3 InsideView(Vector3 p)
    {
        if (mainCamera is not { } cam) return p;
        var (min, max) = cam.ViewRect();
        const float margin = 0.35f;
        return new Vector3(Math.Clamp(p.X, min.X + margin, max.X - margin), Math.Clamp(p.Y, min.Y + margin, max.Y - margin), p.Z);
    }
}
