/*
 * Starts the real game in its own process and works it with the desktop's mouse and keyboard, to
 * show that the leaderboard opens from Home and that Escape closes it. Nothing inside the game can
 * be read from here, so the state is judged by the brightness of one pixel in a picture of the
 * window. Each step acts and then looks again until the pixel changes or a time limit passes.
 * Canvas positions are turned into window pixels first, so the test holds for any window size.
 */
using System.Diagnostics;
using Inkline.Engine;

namespace Inkline.Tests;

[Collection("console")]
public class LeaderboardWindowTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);

    [ClickFact]
    public void The_leaderboard_opens_from_the_home_screen_by_a_real_click_and_escape_closes_it()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("play", "--scene", "Home", "--data-dir", data.path, "--signin", "accept");
        using var game = Process.Start(psi)!;
        // Both streams are read and thrown away; left unread, a full pipe would make the game wait
        // on its own output.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.True(found is not null, "the game's window did not show within 30 s");
            var (window, w, h) = found.Value;
            // The page is 540 by 960, scaled to fit and centred. A window of 1080 by 960 gives
            // scale 1 and ox 270, so canvas x 0 lands on pixel 540.
            float scale = MathF.Min(w / 540f, h / 960f);
            float ox = (w - 540 * scale) / 2, oy = (h - 960 * scale) / 2;
            int X(float canvasX) => (int)MathF.Round(ox + (270 + canvasX) * scale);
            // Canvas y runs upwards from the centre and window y downwards from the top, hence the
            // minus: canvas 408 is 72 units below the top edge.
            int Y(float canvasY) => (int)MathF.Round(oy + (480 - canvasY) * scale);

            // A corner of the page: paper before, dimmed under the leaderboard, paper again after Escape.
            (int r, int g, int b) Corner()
            {
                // A new name for each picture, so File.Exists can't be satisfied by an earlier
                // one.
                var file = data.File($"shot-{Guid.NewGuid():N}.png");
                for (int attempt = 0; attempt < 3 && !File.Exists(file); attempt++) Run("import", "-window", window, file);
                Assert.True(File.Exists(file), "import took no picture of the window three times running");
                using var shot = new Window.Shot(file);
                // 20 units in from the left edge and 40 up from the bottom one.
                return shot.At(X(-250), Y(-440));
            }
            // The sum runs from 0 to 765, and less than 600 is an average under 200 a channel. A
            // window still black counts as dimmed too.
            bool Dimmed((int r, int g, int b) c) => c.r + c.g + c.b < 600;

            // The window can be there before the page is drawn, so the test waits for bright paper
            // before it clicks.
            var clock = Stopwatch.StartNew();
            while (Dimmed(Corner()) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(300);
            Assert.False(Dimmed(Corner()), "the home screen shows its paper");

            bool open = false;
            clock.Restart();
            // The click is repeated until the page dims, as a single one may come before the game
            // takes input. The loop looks after each click, so it stops before clicking into the
            // open board.
            while (!open && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Run("xdotool", "mousemove", "--window", window, X(120).ToString(), Y(408).ToString());
                Run("xdotool", "mousedown", "1");
                // The button stays down for a while so that the game can see it pressed before it
                // is released.
                Thread.Sleep(120);
                Run("xdotool", "mouseup", "1");
                Thread.Sleep(600);
                open = Dimmed(Corner());
            }
            Assert.True(open, "the leaderboard did not open over the home screen");

            Run("xdotool", "key", "--window", window, "Escape");
            clock.Restart();
            while (Dimmed(Corner()) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(200);
            Assert.False(Dimmed(Corner()), "Escape closed the leaderboard");
            // Escape has to close the board and leave the game running.
            Assert.False(game.HasExited);
        }
        finally
        {
            // Runs after a failed check as well. The wait lets the process end before the data
            // folder it uses is removed.
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
