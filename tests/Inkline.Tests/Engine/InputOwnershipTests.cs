/*
 * Checks who receives a press or key: a UI control, or the game code that reads Input. Scenes are
 * built with click counters on their buttons, the runtime is stepped one frame at a time with
 * input from a parsed script or a hand-filled RawInput, and the counters are then compared.
 * Malformed scripts need no scene, because parsing alone must refuse them.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

public class InputOwnershipTests
{
    /// <summary>
    /// Public, unlike the watcher below, because EscapeKeyTests counts clicks with it too.
    /// </summary>
    public sealed class Clicks : Component
    {
        public int count;
        public void Clicked() => count++;
    }

    sealed class TouchWatcher : Component
    {
        public int touchedFrames;
        public override void Update() { if (Input.touchCount > 0) touchedFrames++; }
    }

    [Fact]
    public void A_press_that_begins_on_a_control_is_the_UI_s_and_clicks_it()
    {
        using var f = new EngineFixture();
        Clicks? clicks = null;
        TouchWatcher? watcher = null;
        f.scenes.Add("A", s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = s.CreateObject("Pause Button", canvas.transform);
            b.transform.localPosition = new Vector3(-200, 400, 0);
            b.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 60);
            b.AddComponent<Image>();
            clicks = b.AddComponent<Clicks>();
            // The event finds its handler by method name, and nameof keeps that string in step if
            // the method is renamed.
            b.AddComponent<Button>().onClick = [new UIEvent { target = b, method = nameof(Clicks.Clicked) }];
            watcher = s.CreateObject("watcher").AddComponent<TouchWatcher>();
        });
        f.runtime.Start("A");
        var script = InputScript.Parse("""{"events": [{"frame": 2, "press": "Pause Button"}, {"frame": 10, "hold": [0, 0], "frames": 5}]}""");
        // Frames are counted from 1, the lowest number a script may use, and 20 of them leave room
        // after the hold that starts at 10.
        for (long i = 1; i <= 20; i++) f.runtime.Frame(script.ForFrame(i, f.runtime));
        Assert.Equal(1, clicks!.count);
        // Only the press on empty space reaches game code (5 held frames and the release).
        Assert.Equal(6, watcher!.touchedFrames);
    }

    [Theory]
    [InlineData("""{"events": [{"frame": 0, "key": "Escape"}]}""", "frame")]
    [InlineData("""{"events": [{"frame": 3, "stroke": []}]}""", "at least one point")]
    [InlineData("""{"events": [{"frame": 3, "hold": [1, "x"], "frames": 2}]}""", "[x, y]")]
    [InlineData("""{"events": [{"frame": 3, "key": "Hyperspace"}]}""", "unknown key")]
    [InlineData("""{"evnts": []}""", "{\"events\"")]
    [InlineData("""not json""", "not valid JSON")]
    public void Bad_input_files_are_refused_with_the_reason(string json, string reason)
    {
        // Assert.Throws accepts this exact exception type only, so even a JSON syntax error must
        // surface as a FormatException.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}

public class EscapeKeyTests
{
    [Fact]
    public void Escape_clicks_the_topmost_cancel_button_only()
    {
        using var f = new EngineFixture();
        InputOwnershipTests.Clicks? back = null, close = null;
        GameObject? panel = null;
        f.scenes.Add("A", s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            GameObject Make(string name, bool cancel, out InputOwnershipTests.Clicks c, Transform parent)
            {
                var b = s.CreateObject(name, parent);
                b.AddComponent<RectTransform>();
                b.AddComponent<Image>();
                c = b.AddComponent<InputOwnershipTests.Clicks>();
                var button = b.AddComponent<Button>();
                button.isCancel = cancel;
                button.onClick = [new UIEvent { target = b, method = nameof(InputOwnershipTests.Clicks.Clicked) }];
                return b;
            }
            Make("Back", true, out back, canvas.transform);
            Make("Play", false, out _, canvas.transform);
            panel = s.CreateObject("Panel", canvas.transform);
            // Close is created last and inside the panel, which puts it above Back while the panel
            // is active.
            Make("Close", true, out close, panel.transform);
        });
        f.runtime.Start("A");
        var esc = new RawInput();
        esc.keysPressed.Add(Key.Escape);
        f.runtime.Frame(esc);
        Assert.Equal((0, 1), (back!.count, close!.count));
        panel!.SetActive(false);
        // A frame without input separates the two presses, so the second Escape counts as a new
        // one.
        f.runtime.Frame(RawInput.None);
        f.runtime.Frame(esc);
        // With the panel off, Close is out of reach and Back is next in line: its count goes from
        // 0 to 1 while Close stays at 1.
        Assert.Equal((1, 1), (back.count, close.count));
    }
}
