using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>
/// Small challenge scenes on the shipped challenge template, played headless. The template's balls start
/// at (∓1.5, 2) and its goals at (∓1.5, -3), both in the first screen.
/// </summary>
public sealed class ChallengeFixture : IDisposable
{
    readonly TestGame game;
    long frame;

    public Runtime runtime => game.runtime;
    public TestGame Game => game;
    public DCScript dc => runtime.scene.FindObjectOfType<DCScript>() ?? throw new Xunit.Sdk.XunitException("no challenge controller");

    public ChallengeFixture(int dcLevel, Action<IPrefs>? prefs, params string[] objects)
    {
        var parts = new List<string> { $"{{\"id\": \"challenge\", \"components\": {{\"DCScript\": {{\"DCLevel\": {dcLevel}}}}}}}" };
        parts.AddRange(objects);
        game = new TestGame(new Dictionary<string, string> { ["DC"] = "{\"template\": \"challenge\", \"objects\": [" + string.Join(",\n", parts) + "]}" }, prefs);
        runtime.Start("DC");
    }

    /// <summary>A ball or marker moved; balls float (gravity scale 0) unless told otherwise.</summary>
    public static string Place(string id, float x, float y, bool floating = true) => LevelFixture.Place(id, new Vector2(x, y), floating && id is "pink" or "blue" ? "\"gravityScale\": 0" : "");

    public static string Coin(string id, float x, float y) =>
        $"{{\"id\": \"{id}\", \"name\": \"Coin\", \"position\": [{LevelFixture.F(x)}, {LevelFixture.F(y)}], \"components\": {{\"CircleCollider2D\": {{\"radius\": 0.25, \"isTrigger\": true}}, \"DollarCoin\": {{\"coinSource\": {{\"ref\": \"coinSound\"}}}}}}}}";

    /// <summary>A loose box that floats where it is put.</summary>
    public static string Crate(string id, float x, float y) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{LevelFixture.F(x)}, {LevelFixture.F(y)}], \"components\": {{\"Rigidbody2D\": {{\"gravityScale\": 0}}, \"BoxCollider2D\": {{\"size\": [0.6, 0.6]}}}}}}";

    public void Play(long frames, InputScript? script = null)
    {
        for (long i = 0; i < frames; i++)
        {
            frame++;
            runtime.Frame(script?.ForFrame(frame, runtime) ?? RawInput.None);
        }
    }

    /// <summary>The stick held at a value for the next <paramref name="frames"/> frames.</summary>
    public void Hold(Vector2 stick, long frames)
    {
        for (long i = 0; i < frames; i++)
        {
            frame++;
            runtime.Frame(new RawInput { joystick = stick });
        }
    }

    public GameObject Object(string name) => game.Object(name);
    public int CoinsLeft => runtime.scene.FindObjectsOfType<DollarCoin>().Count();

    public void Dispose() => game.Dispose();
}
