using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The player's ball skin, ball trail and pen: the values the cosmetics screen stores, and the dressing
/// every level and daily challenge gives its balls and pencil at set-up, so both read a choice the same way.
/// </summary>
public static class Cosmetics
{
    public const string SkinKey = "ballSkin";
    public const string TrailKey = "ballTrail";
    public const string PenKey = "pencilSkin";

    /// <summary>What the nine skin choices store, in screen order: the third is the default ball.</summary>
    public static readonly string[] SkinValues = ["1", "2", "", "4", "5", "6", "7", "8", "9"];
    /// <summary>What the nine trail choices store, in screen order (names kept as saved stores hold them).</summary>
    public static IReadOnlyList<string> TrailValues => ResourcePaths.TrailNames;
    /// <summary>What the nine pen choices store, in screen order.</summary>
    public static readonly string[] PenValues = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The picture of a skin value: "" is the default pair.</summary>
    public static string SkinPicture(string value) => value == "" ? ResourcePaths.CurrentBalls : ResourcePaths.BallSkins + value;

    /// <summary>
    /// Both balls take the chosen trail's colours and skin sprite (on their child "New Sprite"); an empty
    /// choice leaves the scene's own. A trail name the resources do not hold is logged and left alone.
    /// </summary>
    public static void DressBalls(IPrefs prefs, Resources resources, DebugLog log, params GameObject?[] balls) =>
        DressBalls(prefs, resources, log, keepFaceOnMiss: false, balls);

    /// <param name="keepFaceOnMiss">A skin name that finds no picture leaves the balls' own faces (the
    /// challenges' rule) instead of none (the levels').</param>
    public static void DressBalls(IPrefs prefs, Resources resources, DebugLog log, bool keepFaceOnMiss, params GameObject?[] balls)
    {
        var trail = prefs.GetString(TrailKey);
        if (trail != "")
        {
            var source = resources.Load<GameObject>(ResourcePaths.Trails + trail)?.GetComponent<TrailRenderer>();
            if (source is null) log.Log("No trail named " + trail);
            else
                foreach (var ball in balls)
                    // A copy: the resource's gradient is shared by every scene of the process.
                    if (ball?.GetComponent<TrailRenderer>() is { } tr) tr.colorGradient = source.colorGradient.Clone();
        }

        var skin = prefs.GetString(SkinKey);
        if (skin != "")
        {
            var sprite = resources.Load<Sprite>(ResourcePaths.BallSkins + skin);
            if (sprite is null && keepFaceOnMiss)
            {
                log.Log("No ball skin named " + skin);
                return;
            }
            foreach (var ball in balls)
                if (ball?.transform.Find("New Sprite")?.gameObject.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
        }
    }

    /// <summary>
    /// The pencil takes the chosen pen's sprite at scale 0.3 × 0.3 × 1, and its renderer is returned; an
    /// empty choice leaves the scene's pencil and returns null.
    /// </summary>
    public static SpriteRenderer? DressPencil(IPrefs prefs, Resources resources, GameObject? pencil)
    {
        var pen = prefs.GetString(PenKey);
        if (pen == "" || pencil is null) return null;
        var sr = pencil.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.sprite = resources.Load<Sprite>(ResourcePaths.Pens + pen);
        pencil.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        return sr;
    }
}
