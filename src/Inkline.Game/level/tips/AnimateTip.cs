using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A hint that circles over the play area until the player begins the first stroke.</summary>
public sealed class AnimateTip : Component
{
    public GameObject? toAnimate;
    public GameObject? toDeactivate;
    public DrawLine? drawLine;
    // The circle is the same on every level that teaches drawing, so scene values are overwritten at start.
    public float speed = 3;
    public float width = 0.35f;
    public float height = 0.35f;
    float timeCounter;

    static readonly Vector2 Centre = new(0.31f, 1.88f);

    public override void Start()
    {
        drawLine = FindObjectOfType<DrawLine>();
        speed = 3;
        width = 0.35f;
        height = 0.35f;
    }

    public override void Update()
    {
        if (drawLine is { startedDrawing: true })
        {
            toDeactivate?.SetActive(false);
            return;
        }
        timeCounter += Time.deltaTime * speed;
        if (toAnimate is not null)
            toAnimate.transform.position = new Vector3(MathF.Cos(timeCounter) * width + Centre.X, MathF.Sin(timeCounter) * height + Centre.Y, -1);
    }
}
