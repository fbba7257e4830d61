using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The simulator's banner: a strip of the standard banner size (320 × 50 canvas points) at the bottom
/// centre of the screen, labelled as simulated. It belongs to the scene it was made in: it shows itself
/// a second after a load, only while that scene runs, and goes with it. The strip takes presses, as a
/// real banner does, so a press on it never starts a stroke. The level's lower buttons sit beside it,
/// and the camera keeps the strip's height clear at the bottom (<see cref="Camera.bottomInset"/>) from the
/// moment a banner that will show is asked for, so the view does not shrink under a stroke being drawn
/// when the strip appears a second later.
/// </summary>
public sealed class SimulatedBanner : IBannerView
{
    public const string ObjectName = "Simulated Banner";
    /// <summary>Where the strip lies on the canvas (centre origin, y up).</summary>
    public static readonly Vector2 Size = new(320, 50);
    public static Vector2 Centre => new(0, -480 + Size.Y / 2);

    readonly AdSimulator ads;
    readonly Scene? scene;
    GameObject? strip;
    bool destroyed;

    internal SimulatedBanner(AdSimulator ads, string adUnitId, AdPosition position, Scene? scene)
    {
        this.ads = ads;
        this.scene = scene;
        this.adUnitId = adUnitId;
        this.position = position;
    }

    public string adUnitId { get; }
    public AdPosition position { get; }
    public bool isShowing => strip is { destroyed: false };

    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        // A simulated banner always loads, so its strip is set aside now: the level's view sits above it
        // from its first frame and never covers the bottom wall or moves once play has begun.
        if (ads.mode == AdMode.Simulated) Reserve(true);
        ads.After(AdSimulator.LoadFrames, () =>
        {
            if (destroyed) return;
            if (ads.mode != AdMode.Simulated)
            {
                var message = ads.mode == AdMode.Off ? "Ads are off: no banner to show" : "Simulated failure: no banner to show";
                ads.Deliver(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
                return;
            }
            // A loaded banner shows itself, but only on the screen that asked for it.
            if (scene is null || ads.Runtime.sceneOrNull != scene || isShowing) return;
            strip = Build(scene, position);
        });
    }

    public void Destroy()
    {
        destroyed = true;
        if (ads.Runtime.sceneOrNull == scene)
        {
            if (strip is { destroyed: false } s) scene!.Destroy(s);
            Reserve(false);
        }
        strip = null;
    }

    void Reserve(bool clear)
    {
        if (position == AdPosition.Bottom && scene?.mainCamera is { } cam) cam.bottomInset = clear ? Size.Y : 0;
    }

    static GameObject Build(Scene scene, AdPosition position)
    {
        var root = scene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().sortingOrder = 9_000;
        var y = position == AdPosition.Bottom ? Centre.Y : -Centre.Y;
        root.transform.localPosition = new Vector3(0, y, 0);
        root.AddComponent<RectTransform>().sizeDelta = Size;
        var back = root.AddComponent<Image>();
        back.style = ImageStyle.Rounded;
        back.cornerRadius = 10;
        back.color = Color.FromHex("#FFFDF8");
        back.outlineColor = Palette.Ink;
        back.outlineWidth = 2;

        var badge = scene.CreateObject("Simulated Banner Badge", root.transform);
        badge.transform.localPosition = new Vector3(-122, 0, 0);
        badge.AddComponent<RectTransform>().sizeDelta = new Vector2(60, 30);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.style = ImageStyle.Pill;
        badgeImage.color = Color.FromHex("#FFC83A");
        badgeImage.raycastTarget = false;
        var badgeText = scene.CreateObject("Simulated Banner Badge Text", badge.transform);
        badgeText.AddComponent<RectTransform>().sizeDelta = new Vector2(60, 30);
        var bt = badgeText.AddComponent<Text>();
        bt.text = "AD";
        bt.fontSize = 18;
        bt.bold = true;
        bt.color = Palette.Ink;

        var label = scene.CreateObject("Simulated Banner Text", root.transform);
        label.transform.localPosition = new Vector3(32, 0, 0);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 40);
        var t = label.AddComponent<Text>();
        t.text = "Simulated banner ad";
        t.fontSize = 20;
        t.color = Palette.InkSoft;
        return root;
    }
}
