/*
 * Show builds the whole leaderboard once from the list it is given, so scores reported while it is
 * open do not appear. It takes two figures from the list, the highest score and the final entry,
 * then sorts a copy for the ranking and lays out one row per entry. Close removes the root object
 * and everything built under it.
 */
using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The leaderboard of the local game services: the player's best heart-break count, the last one
/// reported, and the ten best reports with their dates, over whatever screen opened it.
/// </summary>
public sealed class LeaderboardPanel : Component
{
    /// <summary>
    /// Rows step down by 44 from 95, which puts the tenth at -301.
    /// </summary>
    public const int Shown = 10;

    internal static LeaderboardPanel Show(Runtime runtime, string player, IReadOnlyList<ScoreEntry> scores)
    {
        var root = Overlay.Open(runtime.scene, "Leaderboard");
        var t = root.transform;
        Overlay.Card(t, new Vector2(480, 820));
        Overlay.Label(t, "Leaderboard Title", "LEADERBOARD", new Vector2(0, 350), new Vector2(440, 60), 42, Palette.Ink, bold: true);
        Overlay.Label(t, "Leaderboard Player", player + " · heart breaks", new Vector2(0, 300), new Vector2(440, 36), 22, Palette.InkSoft);

        // Max would throw on an empty list, so no scores gives null, which Figure draws as a dash.
        long? best = scores.Count > 0 ? scores.Max(s => s.score) : null;
        // Takes the final entry as the latest report, so the caller must pass scores in the order
        // they were reported, not sorted by value.
        long? last = scores.Count > 0 ? scores[^1].score : null;
        Figure(t, "Best", best, new Vector2(-110, 215));
        Figure(t, "Last", last, new Vector2(110, 215));

        Overlay.Label(t, "Top Title", "Best ten", new Vector2(-120, 135), new Vector2(180, 30), 22, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        // Equal scores rank the earlier report first: 12 from Monday stands above 12 from Tuesday.
        // The sort makes a new list and leaves the caller's order alone.
        var top = scores.OrderByDescending(s => s.score).ThenBy(s => s.reportedUtc).Take(Shown).ToList();
        if (top.Count == 0)
            Overlay.Label(t, "No Scores", "No scores yet: finish a level.", new Vector2(0, 40), new Vector2(420, 40), 24, Palette.InkSoft);
        for (int i = 0; i < top.Count; i++)
        {
            float y = 95 - i * 44;
            // Shades ranks 1, 3, 5 and so on, since i counts from 0.
            if (i % 2 == 0) Overlay.Box(t, "Row " + (i + 1), new Vector2(0, y), new Vector2(420, 40), Palette.PaperShade.WithAlpha(0.6f), ImageStyle.Rounded, 12);
            Overlay.Label(t, "Rank " + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-180, y), new Vector2(40, 40), 22, Palette.InkSoft, bold: true);
            Overlay.Label(t, "Score " + (i + 1), top[i].score.ToString(CultureInfo.InvariantCulture), new Vector2(-60, y), new Vector2(160, 40), 24, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            // Reports are kept in UTC and shown as the player's local day, so one made near
            // midnight can show a different date from the stored one. The invariant culture keeps
            // the month names in English.
            Overlay.Label(t, "Date " + (i + 1), top[i].reportedUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture), new Vector2(120, y), new Vector2(160, 40), 20, Palette.InkSoft, alignment: TextAnchor.MiddleRight);
        }
        var panel = root.AddComponent<LeaderboardPanel>();
        Overlay.PillButton(t, "Leaderboard Back", "BACK", new Vector2(0, -345), new Vector2(220, 76), Overlay.BlueFace, Overlay.BlueBase, panel.Close, cancel: true);
        return panel;
    }

    /// <summary>
    /// Draws one boxed number centred on the given point. The name passed in also prefixes the
    /// object names, so it must differ between figures to keep them distinct.
    /// </summary>
    static void Figure(Transform t, string what, long? value, Vector2 at)
    {
        Overlay.Box(t, what + " Box", at, new Vector2(200, 110), Palette.Paper, ImageStyle.Rounded, 20);
        Overlay.Label(t, what + " Label", what.ToUpperInvariant(), at + new Vector2(0, 30), new Vector2(180, 30), 20, Palette.InkSoft, bold: true);
        Overlay.Label(t, what + " Value", value?.ToString(CultureInfo.InvariantCulture) ?? "–", at + new Vector2(0, -14), new Vector2(180, 50), 40, Palette.Ink, bold: true);
    }

    public void Close() => Destroy(gameObject);
}
