using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A picture panel that explains the level; drawing waits until it is dismissed.</summary>
public sealed class AnimatePictureTip : Component
{
    public GameObject? panel;
    public DrawLine? dL;
    public GameObject? curvedLine;

    public override void Start()
    {
        dL = FindObjectOfType<DrawLine>();
        if (dL is not null) dL.gamePaused = true;
        Invoke(nameof(ShowTip), 0.3f);
    }

    void ShowTip() => panel?.SetActive(true);

    /// <summary>The panel's close button: shows the hint line and lets the player draw.</summary>
    public void DismissTip()
    {
        curvedLine?.SetActive(true);
        if (dL is not null) dL.gamePaused = false;
        panel?.SetActive(false);
    }
}
