/*
 * Builds the scenes that the window tests render and then probe pixel by pixel. Each public scene
 * method fills the Scene it is given, starting with a camera whose background colour the tests
 * expect wherever nothing is drawn. Tiny places three objects by hand, Ordinary and Busy share one
 * level builder with different stroke counts, and Gallery lines up shapes, a turned sprite and UI
 * states. The camera shows 10 units over 960 pixels, so at 540 × 960 a world unit is 96 pixels and
 * a canvas unit is one. Positions, sizes and names here are repeated as numbers and strings in the
 * tests and must change together with them.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests.Window;

/// <summary>Scenes the window tests draw, with their objects at known places.</summary>
public static class SampleScenes
{
    /// <summary>
    /// The tests compare pixels with these same constants. Keep them as # and six digits, because
    /// the level builder appends two alpha digits to Pink and Blue.
    /// </summary>
    public const string Background = "#f7f1e3";
    public const string Pink = "#ff5fa2";
    public const string Blue = "#3fa7ff";
    public const string Ink = "#2f2a40";

    static GameObject Camera(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(Background);
        return cam;
    }

    /// <summary>
    /// A camera, a pink circle of diameter 1 at world (1, 2), a blue 100 × 60 image centred at canvas
    /// point (-150, -300) and a large black text centred at canvas (0, 300).
    /// </summary>
    public static void Tiny(Scene s)
    {
        Camera(s);
        var ball = s.CreateObject("Pink Ball");
        // Lands at window pixel (270 + 96, 480 - 192) = (366, 288), where the tests look for pink.
        ball.transform.position = new Vector3(1, 2, 0);
        var shape = ball.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.Circle;
        shape.size = new Vector2(1, 1);
        shape.color = Color.FromHex(Pink);

        // The canvas comes before its children, which need its transform as their parent.
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = s.CreateObject("Blue Box", canvas.transform);
        // Canvas points count from the centre with y up, so this is window pixel (270 - 150, 480 +
        // 300) = (120, 780).
        image.transform.localPosition = new Vector3(-150, -300, 0);
        image.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 60);
        image.AddComponent<Image>().color = Color.FromHex(Blue);
        var text = s.CreateObject("Title", canvas.transform);
        text.transform.localPosition = new Vector3(0, 300, 0);
        // The tests count dark pixels within this 440 × 120 box, so the text has to stay black and
        // large enough to fill a good part of it.
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(440, 120);
        var t = text.AddComponent<Text>();
        t.text = "INKLINE ×";
        t.fontSize = 80;
        t.bold = true;
        t.color = Color.black;
    }

    /// <summary>
    /// A busy level: 20 long strokes of 300 points, 19 finished (baked meshes, as the game leaves
    /// them) and one being drawn, two balls with trails circling, goal particles and win stars, and a
    /// full level UI.
    /// </summary>
    public static void Busy(Scene s) => Level(s, 20, 300);

    /// <summary>A level as a player sees one: three strokes of 80 points, balls, goals, the level UI.</summary>
    public static void Ordinary(Scene s) => Level(s, 3, 80);

    /// <summary>
    /// Needs at least two points a stroke, as the spacing divides by points - 1. The last stroke
    /// stays a live line and the others are turned into meshes, so one scene exercises both ways of
    /// drawing a stroke.
    /// </summary>
    static void Level(Scene s, int strokes, int points)
    {
        Camera(s);
        var ink = Color.FromHex(Ink);
        for (int i = 0; i < strokes; i++)
        {
            var go = s.CreateObject($"Stroke {i}");
            var line = go.AddComponent<LineRenderer>();
            line.startColor = line.endColor = ink;
            var pts = new List<Vector3>();
            for (int k = 0; k < points; k++)
            {
                float t = k / (points - 1f);
                float x = -2.5f + 5f * t;
                // Strokes start at y = -4.2 and share 8.4 units of height: 20 of them sit 0.42
                // apart, 3 sit 2.8 apart. Adding i inside the sines shifts each wave, so the
                // strokes are not copies of one another.
                float y = -4.2f + i * 8.4f / strokes + 0.25f * MathF.Sin(t * 9 + i) + 0.05f * MathF.Sin(t * 57 + i * 3);
                pts.Add(new Vector3(x, y, 0));
            }
            line.SetPositions(pts);
            if (i == strokes - 1) continue; // the stroke still being drawn stays a polyline
            // The order matters: the mesh is baked from the line while it still exists, and the
            // line is then destroyed so that the stroke is not drawn twice.
            var mesh = new Mesh();
            line.BakeMesh(mesh);
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>();
            s.Destroy(line);
        }
        // The phases 0 and π put the balls on opposite sides of their path. The phase also serves
        // below as the switch for which side the goal and stars go.
        foreach (var (name, hex, phase) in new[] { ("Pink Ball", Pink, 0f), ("Blue Ball", Blue, MathF.PI) })
        {
            var ball = s.CreateObject(name);
            var shape = ball.AddComponent<ShapeRenderer>();
            shape.shape = ShapeKind.Circle;
            shape.size = new Vector2(0.6f, 0.6f);
            shape.color = Color.FromHex(hex);
            // The ball's 10 ranks above its trail's 5, and the stars' 20 is highest, so the
            // overlaps have a fixed order.
            shape.sortingOrder = 10;
            var trail = ball.AddComponent<TrailRenderer>();
            trail.time = 0.5f;
            trail.startWidth = 0.45f;
            trail.endWidth = 0;
            // The two appended digits are alpha: the trail starts about two thirds opaque (aa is
            // 170 of 255) and fades to nothing in the same colour.
            trail.colorGradient = Gradient.Of(Color.FromHex(hex + "aa"), Color.FromHex(hex + "00"));
            trail.sortingOrder = 5;
            // The ball gets no position here; Orbit sets it on each update.
            ball.AddComponent<Orbit>().phase = phase;
            var goal = s.CreateObject(name + " Goal");
            goal.transform.position = new Vector3(phase == 0 ? -1.5f : 1.5f, -3, 0);
            var ring = goal.AddComponent<ShapeRenderer>();
            ring.shape = ShapeKind.Ring;
            ring.size = new Vector2(0.9f, 0.9f);
            ring.outlineWidth = 0.08f;
            ring.color = Color.FromHex(hex);
            var ps = goal.AddComponent<ParticleSystem>();
            ps.startColor = Color.FromHex(hex);
            ps.endColor = Color.FromHex(hex + "00");
            // 30 particles a second, each living one second, settle at about 30 alive for each
            // goal.
            ps.rateOverTime = 30;
            ps.startLifetime = 1f;
            ps.startSize = 0.14f;
            var stars = s.CreateObject(name + " Stars");
            stars.transform.position = new Vector3(0, phase == 0 ? 1 : -1, 0);
            var sp = stars.AddComponent<ParticleSystem>();
            sp.stars = true;
            sp.rateOverTime = 30;
            sp.startSpeed = 2;
            sp.startSize = 0.2f;
            sp.startColor = Color.FromHex("#ffd54a");
            sp.endColor = Color.FromHex("#ffd54a00");
            sp.sortingOrder = 20;
        }
        LevelUi(s);
    }

    /// <summary>
    /// Lays out the level's controls with fixed numbers in canvas units. The texts are plain
    /// strings tied to nothing, so a bar and its label agree only because both are written here.
    /// </summary>
    static void LevelUi(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Makes a child of the given size whose position is relative to its parent, so things
        // placed inside a card or button move with it.
        GameObject Rect(string name, Transform parent, float x, float y, float w, float h)
        {
            var go = s.CreateObject(name, parent);
            go.transform.localPosition = new Vector3(x, y, 0);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(w, h);
            return go;
        }
        // Fills the parent with bold text of the same size. The parent must already have a
        // RectTransform, as everything made by Rect does, since its size is read here.
        void Label(Transform parent, string text, float size, string color = "#ffffff")
        {
            var rt = parent.gameObject.GetComponent<RectTransform>()!;
            var t = Rect(parent.name + " Label", parent, 0, 0, rt.sizeDelta.X, rt.sizeDelta.Y).AddComponent<Text>();
            t.text = text;
            t.fontSize = size;
            t.bold = true;
            t.color = Color.FromHex(color);
        }
        var root = canvas.transform;
        var level = Rect("Level Number", root, 0, 440, 300, 50).AddComponent<Text>();
        level.text = "Level 14";
        level.fontSize = 34;
        level.bold = true;
        level.color = Color.FromHex("#3b3552");
        var heart = Rect("Heart Icon", root, 170, 440, 34, 34).AddComponent<Image>();
        heart.style = ImageStyle.Circle;
        heart.color = Color.FromHex("#ff5f7e");
        var score = Rect("Heart Breaks", root, 225, 440, 80, 40).AddComponent<Text>();
        score.text = "2500";
        score.fontSize = 24;
        score.alignment = TextAnchor.MiddleLeft;
        score.color = Color.FromHex("#3b3552");
        var slider = Rect("Ink Slider", root, 0, 390, 300, 22).AddComponent<Slider>();
        slider.maxValue = 100;
        // Matches the 64% written in the text below; change both together.
        slider.value = 64;
        slider.fillColor = Color.FromHex("#3b3552");
        slider.backgroundColor = Color.FromHex("#ddd3bd");
        var pct = Rect("Ink Percentage", root, 0, 390, 120, 22).AddComponent<Text>();
        pct.text = "64%";
        pct.fontSize = 16;
        pct.color = Color.white;
        // Stars at x = -45, 0 and 45. The first two are gold and the third is pale, which shows
        // two of three earned.
        for (int i = 0; i < 3; i++)
        {
            var star = Rect($"Star {i + 1}", root, -45 + 45 * i, 352, 34, 34).AddComponent<Image>();
            star.style = ImageStyle.Circle;
            star.color = Color.FromHex(i < 2 ? "#ffc93c" : "#d8cfb8");
        }
        // x, y and w are canvas units and the height is 60 for all four. Pause, at (-220, 440), is
        // centred on window pixel (50, 40), and a test samples it 20 pixels higher.
        foreach (var (name, label, x, y, w) in new[] { ("Pause", "II", -220f, 440f, 70f), ("Replay", "↻", -220f, -430f, 80f), ("Skins", "☺", 220f, -430f, 80f), ("Gravity", "GRAVITY", 0f, -430f, 150f) })
        {
            var b = Rect(name + " Button", root, x, y, w, 60);
            var img = b.AddComponent<Image>();
            img.style = ImageStyle.Pill;
            img.color = Color.FromHex("#5b6cff");
            b.AddComponent<Button>();
            Label(b.transform, label, 24);
        }
        // Centred on window pixel (270, 780) and 150 high, so it covers rows 705 to 855. The test
        // that counts ink stops above it.
        var power = Rect("Power Up", root, 0, -300, 420, 150);
        var card = power.AddComponent<Image>();
        card.style = ImageStyle.Rounded;
        card.cornerRadius = 24;
        card.color = Color.FromHex("#fffaf0");
        card.outlineColor = Color.FromHex("#ffc93c");
        card.outlineWidth = 4;
        // Placed relative to the card: (-40, 35) here is (-40, -265) on the canvas.
        var pt = Rect("Power Up Text", power.transform, -40, 35, 320, 50).AddComponent<Text>();
        pt.text = "Skip to the blue ball?";
        pt.fontSize = 24;
        pt.bold = true;
        pt.color = Color.FromHex("#3b3552");
        var watch = Rect("Watch Button", power.transform, 0, -30, 260, 56);
        var wi = watch.AddComponent<Image>();
        wi.style = ImageStyle.Pill;
        wi.color = Color.FromHex("#1fb98a");
        watch.AddComponent<Button>();
        Label(watch.transform, "WATCH A VIDEO", 24);
    }

    /// <summary>Moves its object round a circle, so trails have something to follow.</summary>
    public sealed class Orbit : Component
    {
        /// <summary>
        /// Angle in radians at time zero, set after the component is added.
        /// </summary>
        public float phase;

        public override void Update()
        {
            // The place is worked out from the time alone, not added up frame by frame, so a given
            // moment gives the same picture. At 2.4 radians a second one round takes about 2.6
            // seconds, on an ellipse centred at (0, 0.5) that reaches 1.6 sideways and 2.2 up and
            // down.
            float a = Time.time * 2.4f + phase;
            transform.position = new Vector3(1.6f * MathF.Cos(a), 0.5f + 2.2f * MathF.Sin(a), 0);
        }
    }

    /// <summary>A checker texture: red and white squares of 8 pixels, 32 × 32, opaque.</summary>
    public static Texture2D Checker()
    {
        var px = new byte[32 * 32 * 4];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Whole-number division gives the square's column and row, and an even sum is red:
                // (0, 0) is red, (8, 0) white, (8, 8) red again.
                bool red = (x / 8 + y / 8) % 2 == 0;
                // Rows follow one another with four bytes a pixel, in the order red, green, blue,
                // alpha.
                int i = (y * 32 + x) * 4;
                px[i] = 255; px[i + 1] = red ? (byte)0 : (byte)255; px[i + 2] = red ? (byte)0 : (byte)255; px[i + 3] = 255;
            }
        return new Texture2D("checker", 32, 32, px);
    }

    /// <summary>
    /// One of each world shape in a row at y = 3 (box, rounded box, capsule, ring, outlined circle), a
    /// sprite at (0, 0) turned 45°, and UI: an image with a sprite, a half-filled bar, and three buttons
    /// (to be pressed, disabled, plain) along the bottom.
    /// </summary>
    public static void Gallery(Scene s)
    {
        Camera(s);
        var kinds = new[] { ShapeKind.Box, ShapeKind.RoundedBox, ShapeKind.Capsule, ShapeKind.Ring, ShapeKind.Circle };
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = s.CreateObject(kinds[i].ToString());
            // Centres run from x = -2.2 to 2.2 in steps of 1.1. Shapes are 0.9 wide, which leaves
            // 0.2 of background between neighbours.
            go.transform.position = new Vector3(-2.2f + i * 1.1f, 3, 0);
            var sh = go.AddComponent<ShapeRenderer>();
            sh.shape = kinds[i];
            // The capsule is half as high as the others, so background shows where a square shape
            // would still be filled.
            sh.size = kinds[i] == ShapeKind.Capsule ? new Vector2(0.9f, 0.45f) : new Vector2(0.9f, 0.9f);
            sh.cornerRadius = 0.2f;
            sh.color = Color.FromHex(Blue);
            // For the ring this is the thickness of the band itself, in the main colour. The
            // circle below keeps its fill and gets a rim in a second colour.
            if (kinds[i] == ShapeKind.Ring) sh.outlineWidth = 0.12f;
            if (kinds[i] == ShapeKind.Circle) { sh.outlineWidth = 0.1f; sh.outlineColor = Color.FromHex(Ink); }
        }
        // 32 pixels to a unit makes the 32-pixel texture one unit wide, 96 window pixels. The
        // world sprite and the UI picture share it.
        var sprite = new Sprite("checker", Checker(), 32);
        var sgo = s.CreateObject("Sprite");
        // Turned 45°, the square's corner points straight up, half a diagonal or about 68 pixels
        // from the centre.
        sgo.transform.rotationZ = 45;
        sgo.AddComponent<SpriteRenderer>().sprite = sprite;

        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // As in the level UI, but each child goes straight under the canvas.
        GameObject Rect(string name, float x, float y, float w, float h)
        {
            var go = s.CreateObject(name, canvas.transform);
            go.transform.localPosition = new Vector3(x, y, 0);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(w, h);
            return go;
        }
        var pic = Rect("Picture", -150, -200, 100, 100).AddComponent<Image>();
        pic.sprite = sprite;
        var bar = Rect("Bar", 100, -200, 200, 40).AddComponent<Image>();
        bar.style = ImageStyle.Rounded;
        bar.cornerRadius = 10;
        bar.color = Color.FromHex(Pink);
        // The bar covers window x from 270 to 470, so half filled it ends at 370.
        bar.fillAmount = 0.5f;
        // The input script of the gallery test presses the first button by its name, so renaming
        // it here breaks that test.
        string[] names = ["Pressed", "Disabled", "Plain"];
        for (int i = 0; i < 3; i++)
        {
            var b = Rect(names[i], -170 + i * 170, -380, 150, 60);
            var img = b.AddComponent<Image>();
            img.style = ImageStyle.Pill;
            img.color = Color.FromHex("#5b6cff");
            var button = b.AddComponent<Button>();
            // Only the middle button is disabled. The one on its right is left alone, so the tests
            // can compare the other two with it.
            if (i == 1) button.interactable = false;
        }
    }
}

