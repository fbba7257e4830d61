using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// A simulated full-screen video ad: a dark screen over everything, plainly labelled as simulated, with a
/// 5-second countdown, a skip control from 2 seconds on and a close control at the end. Its objects live
/// in the scene it was shown in, above every canvas, so the window draws them and a headless dump lists
/// them with their texts. While it is up the scene stands still (it is the runtime's cover), takes no
/// input and its music is paused.
/// </summary>
public sealed class AdOverlay : ISceneCover
{
    public enum Kind { Video, Placement }
    public enum End { Watched, Skipped, Abandoned }

    public const int LengthFrames = 5 * 60;
    public const int SkipAfterFrames = 2 * 60;

    /// <summary>Object names, so scripts and tests can find and press them.</summary>
    public const string RootName = "Simulated Ad", CountdownName = "Simulated Ad Countdown",
        SkipName = "Simulated Ad Skip", CloseName = "Simulated Ad Close", SkipHintName = "Simulated Ad Skip Hint";

    static readonly Color Backdrop = Color.FromHex("#1C1928");
    static readonly Color Screen = Color.FromHex("#2F2A3D");
    static readonly Color Badge = Color.FromHex("#FFC83A");

    readonly Scene scene;
    readonly List<AudioSource> paused = [];
    readonly Text countdown, skipHint, status;
    readonly GameObject skip, close, ball;
    readonly Slider progress;
    int frames;
    bool over;

    public Kind kind { get; }
    public GameObject root { get; }
    /// <summary>Seconds left, as the countdown shows them.</summary>
    public int secondsLeft => (LengthFrames - Math.Min(frames, LengthFrames) + 59) / 60;
    public bool canSkip => !over && frames >= SkipAfterFrames && frames < LengthFrames;
    public bool watchedToEnd => frames >= LengthFrames;

    /// <summary>The video played to its end (before the player closes it).</summary>
    public event Action? Completed;
    /// <summary>The overlay is gone: watched and closed, skipped, or its scene ended under it.</summary>
    public event Action<End>? Ended;

    internal AdOverlay(Scene scene, Kind kind)
    {
        this.scene = scene;
        this.kind = kind;

        root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().sortingOrder = 10_000;
        Rect(root, Vector2.Zero, new Vector2(540, 960));
        // Full-screen and a press target: nothing below it can be touched.
        root.AddComponent<Image>().color = Backdrop;

        var label = Child(root, "Simulated Ad Label", new(0, 400), new(300, 52));
        var labelBack = label.AddComponent<Image>();
        labelBack.style = ImageStyle.Pill;
        labelBack.color = Badge;
        labelBack.raycastTarget = false;
        MakeText(Child(label, "Simulated Ad Label Text", Vector2.Zero, new(300, 52)), "SIMULATED AD", 26, Palette.Ink, bold: true);

        MakeText(Child(root, "Simulated Ad Note", new(0, 330), new(460, 70)),
            kind == Kind.Video ? "A stand-in for a rewarded video. No real ad, nothing fetched." : "A stand-in for a placement video. No real ad, nothing fetched.",
            20, Color.FromHex("#D8D2E8"));

        var screen = Child(root, "Simulated Ad Screen", new(0, 40), new(440, 440));
        var screenImage = screen.AddComponent<Image>();
        screenImage.style = ImageStyle.Rounded;
        screenImage.cornerRadius = 28;
        screenImage.color = Screen;
        screenImage.raycastTarget = false;
        ball = Child(screen, "Simulated Ad Ball", Vector2.Zero, new(90, 90));
        var ballImage = ball.AddComponent<Image>();
        ballImage.style = ImageStyle.Circle;
        ballImage.color = Palette.PinkBall;
        ballImage.raycastTarget = false;
        status = MakeText(Child(screen, "Simulated Ad Status", new(0, -170), new(400, 50)), "Playing…", 24, Color.white, bold: true);

        countdown = MakeText(Child(root, CountdownName, new(0, -240), new(200, 80)), "5", 64, Color.white, bold: true);

        var bar = Child(root, "Simulated Ad Progress", new(0, -300), new(400, 14));
        progress = bar.AddComponent<Slider>();
        progress.fillColor = Badge;
        progress.backgroundColor = Color.FromHex("#4A4563");

        skipHint = MakeText(Child(root, SkipHintName, new(0, -380), new(360, 50)), "", 22, Color.FromHex("#B9B2CC"));
        skip = MakeButton("Simulated Ad Skip", "SKIP", Palette.InkSoft, OnSkip);
        close = MakeButton(CloseName, "CLOSE", Palette.Mint, OnClose);
        skip.SetActive(false);
        close.SetActive(false);
        Refresh();
    }

    GameObject MakeButton(string name, string label, Color colour, Action onClick)
    {
        var go = Child(root, name, new(0, -380), new(240, 68));
        var image = go.AddComponent<Image>();
        image.style = ImageStyle.Pill;
        image.color = colour;
        var button = go.AddComponent<Button>();
        button.isCancel = true; // Escape skips or closes, once that is allowed
        button.clicked += onClick;
        MakeText(Child(go, name + " Label", Vector2.Zero, new(240, 68)), label, 28, Color.white, bold: true);
        return go;
    }

    GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = scene.CreateObject(name, parent.transform);
        Rect(go, at, size);
        return go;
    }

    static void Rect(GameObject go, Vector2 at, Vector2 size)
    {
        go.transform.localPosition = new Vector3(at, 0);
        go.AddComponent<RectTransform>().sizeDelta = size;
    }

    static Text MakeText(GameObject go, string text, float size, Color colour, bool bold = false)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.bold = bold;
        return t;
    }

    internal void Open()
    {
        foreach (var a in scene.FindObjectsOfType<AudioSource>())
            if (a.isPlaying)
            {
                a.Pause();
                paused.Add(a);
            }
        scene.runtime.cover = this;
        scene.runtime.log.Log("Simulated ads: showing a " + (kind == Kind.Video ? "rewarded video" : "placement video"));
    }

    internal void Tick()
    {
        if (over) return;
        if (root.destroyed || scene.runtime.sceneOrNull != scene)
        {
            Finish(End.Abandoned);
            return;
        }
        if (frames < LengthFrames)
        {
            frames++;
            if (frames == LengthFrames) Completed?.Invoke();
        }
        Refresh();
    }

    void Refresh()
    {
        countdown.text = watchedToEnd ? "0" : secondsLeft.ToString(CultureInfo.InvariantCulture);
        progress.value = frames / (float)LengthFrames;
        skip.SetActive(canSkip);
        close.SetActive(watchedToEnd);
        int untilSkip = (SkipAfterFrames - frames + 59) / 60;
        skipHint.text = frames < SkipAfterFrames ? "Skip in " + untilSkip.ToString(CultureInfo.InvariantCulture) : "";
        status.text = watchedToEnd ? (kind == Kind.Video ? "Reward earned" : "Finished") : "Playing…";
        // The stand-in "video": a ball bouncing across the screen.
        float t = frames / 60f;
        ball.transform.localPosition = new Vector3(MathF.Sin(t * 1.7f) * 150, MathF.Abs(MathF.Sin(t * 3.1f)) * 150 - 60, 0);
    }

    void OnSkip()
    {
        if (canSkip) Finish(End.Skipped);
    }

    void OnClose()
    {
        if (watchedToEnd && !over) Finish(End.Watched);
    }

    void Finish(End end)
    {
        if (over) return;
        over = true;
        var runtime = scene.runtime;
        if (runtime.cover == this) runtime.cover = null;
        if (!root.destroyed && runtime.sceneOrNull == scene) scene.Destroy(root);
        foreach (var a in paused)
            if (!a.gameObject.destroyed) a.UnPause();
        runtime.log.Log("Simulated ads: " + end switch { End.Watched => "watched to the end", End.Skipped => "skipped", _ => "cut short: its screen has gone" });
        Ended?.Invoke(end);
    }
}
