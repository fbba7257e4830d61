/*
 * Replays each given challenge through ChallengeVerifier and prints the ball positions at
 * intervals, then how the run ended.
 */
using System.Globalization;

namespace Inkline.Desktop.Verify;

/// <summary><c>verify DC --trace N</c>: where the balls are every N frames of a challenge's first solution.</summary>
static class ChallengeTrace
{
    public static int Run(string content, IEnumerable<string> scenes, int every, int? seed)
    {
        var ic = CultureInfo.InvariantCulture;
        foreach (var scene in scenes)
        {
            // A scene without a recorded solution gives null here and is replayed with no input.
            var script = ChallengeVerifier.ReadSolutions(content, scene).FirstOrDefault()?.script;
            if (seed is { } s && script is not null) script = ChallengeVerifier.Jittered(script, s);
            // The seed sets both the jitter and the clock offset, just as in
            // ChallengeVerifier.Check, so seed 5 replays its fifth robustness try.
            var run = ChallengeVerifier.Replay(content, scene, script, clockOffset: seed is { } o ? LevelVerifier.ClockOffset(o) : 0, trace: (f, dc) =>
            {
                // Frames count from 1, so every 30 prints frames 30, 60 and so on.
                if (f % every != 0) return;
                var p = dc.pinkBall.transform.position;
                var b = dc.blueBall.transform.position;
                Console.WriteLine(string.Create(ic, $"{scene} f{f,5}  pink ({p.X,6:0.00},{p.Y,6:0.00})  blue ({b.X,6:0.00},{b.Y,6:0.00})  coins {dc.coins}{(dc.PinkWon ? "  pink home" : "")}{(dc.BlueWon ? "  blue home" : "")}"));
            });
            Console.WriteLine(string.Create(ic, $"{scene}: {(run.won ? "won" : "not won")} in {run.frames} frames, {run.coins} coins, {run.coinsLeft} left {run.why}"));
        }
        return 0;
    }
}
