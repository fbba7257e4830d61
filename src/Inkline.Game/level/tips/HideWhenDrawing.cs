using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A lesson shown until the player starts drawing (a ghost stroke, a caption), then put away.</summary>
public sealed class HideWhenDrawing : Component
{
    public List<GameObject> objects = [];
    DrawLine? drawLine;

    public override void Start() => drawLine = FindObjectOfType<DrawLine>();

    public override void Update()
    {
        if (drawLine is not { startedDrawing: true }) return;
        foreach (var o in objects) o.SetActive(false);
        enabled = false;
    }
}
