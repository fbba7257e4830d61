/*
 * Checks the services the game keeps on the local machine: scheduled notifications, sign-in with
 * its leaderboard, and recordings of play. The notification and score tests work through a data
 * folder that outlives one TestGame, so a second game on the same folder shows what was saved.
 * Services are swapped in before the scene starts, since scenes use them as they open. Time comes
 * from FakeClock where due or reported times matter, while frames only give the services a chance
 * to look at it. Some tests write rows straight into the database to see how unreadable data is
 * handled.
 */
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

/// <summary>A wall clock the test sets.</summary>
public sealed class FakeClock(DateTime utc) : IWallClock
{
    /// <summary>
    /// Stands still until a test sets it: running frames does not move it, so due times are reached
    /// only on purpose.
    /// </summary>
    public DateTime UtcNow { get; set; } = utc;
}

/// <summary>
/// Most of these tests open the level select, because Home schedules a notification of its own that
/// would mix with those under test.
/// </summary>
public class NotificationTests
{
    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Several calls with the same folder act as restarts of one installed game. The caller owns
    /// both results and disposes n itself before the folder is opened again.
    /// </summary>
    static (TestGame g, StoredNotifications n) Open(TempDir dir, FakeClock clock, string scene = SceneNames.Home, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(dataDir: dir.path, prefs: prefs);
        // Set before the notifications are fetched and the scene starts, so due times are reckoned
        // from the test's clock.
        g.runtime.services.Set<IWallClock>(clock);
        var n = (StoredNotifications)g.runtime.services.Get<ILocalNotifications>();
        g.Start(scene);
        return (g, n);
    }

    [Fact]
    public void The_first_start_schedules_one_notification_2480_minutes_ahead_and_later_starts_none()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock);
        // Declared outside the block so that its id can be compared after the restart.
        PendingNotification p;
        using (g)
        {
            g.Frames(2);
            p = Assert.Single(n.Pending());
            Assert.Equal(("Hey you.", "I miss you!", NotificationIcon.Heart, new Color(1, 0, 0, 1)), (p.title, p.message, p.icon, p.color));
            // 2480 minutes are 41 hours 20 minutes: from noon on the 23rd to 05:20 on the 25th.
            Assert.Equal(Noon.AddMinutes(2480), p.dueUtc);
            Assert.Equal(1, g.runtime.prefs.GetInt("NotificationSent"));
            n.Dispose();
        }
        var (g2, n2) = Open(dir, clock);
        using (g2)
        {
            g2.Frames(2);
            // The same id proves that the first row was kept; a count of one would also fit a row
            // deleted and scheduled anew.
            Assert.Equal(p.id, Assert.Single(n2.Pending()).id);
            n2.Dispose();
        }
    }

    [Fact]
    public void One_that_fell_due_while_the_game_was_closed_is_shown_once_at_the_next_start()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using (g)
        {
            n.Send(TimeSpan.FromMinutes(5), "Hey you.", "I miss you!", Color.white, NotificationIcon.Bell);
            // About two seconds of frames with the clock still at noon: the notification is five
            // minutes off and must stay silent.
            g.Frames(120);
            Assert.Null(g.runtime.toasts.message);
            n.Dispose();
        }
        // Moved between two runs, so the due time of 12:05 passes with no game open.
        clock.UtcNow = Noon.AddHours(1);
        var (g2, n2) = Open(dir, clock, SceneNames.Levels);
        using (g2)
        {
            // One frame is enough: what is overdue at the start is shown at once, not at the next
            // look a second later.
            g2.Frames(1);
            Assert.Equal("Hey you. I miss you!", g2.runtime.toasts.message);
            Assert.Empty(n2.Pending());
            n2.Dispose();
        }
        var (g3, n3) = Open(dir, clock, SceneNames.Levels);
        using (g3)
        {
            // A third start at the same time shows nothing, so the row must have left the store
            // when it was shown and not merely been marked in memory.
            g3.Frames(130);
            Assert.Null(g3.runtime.toasts.message);
            n3.Dispose();
        }
    }

    [Fact]
    public void A_notification_falling_due_while_playing_shows_within_a_second_and_cancel_all_removes_the_rest()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using var _ = g;
        n.Send(TimeSpan.FromSeconds(30), "Soon", "now", Color.white, NotificationIcon.Star);
        n.Send(TimeSpan.FromDays(2), "Later", "then", Color.white, NotificationIcon.Star);
        // Just over a second of frames, enough for the service to look at the clock at least once
        // and find nothing due.
        g.Frames(61);
        Assert.Null(g.runtime.toasts.message);
        // One second past the first due time and far short of the second, so only "Soon" may show.
        clock.UtcNow = Noon.AddSeconds(31);
        g.Frames(61);
        Assert.Equal("Soon now", g.runtime.toasts.message);
        // "Later" is still waiting here; the empty list that follows shows it was removed without
        // being shown.
        n.CancelAll();
        Assert.Empty(n.Pending());
        n.Dispose();
    }

    [Fact]
    public void One_scheduled_while_the_rest_are_days_away_shows_within_a_second_and_so_does_one_the_clock_reaches()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using var _ = g;
        n.Send(TimeSpan.FromDays(2), "Later", "then", Color.white, NotificationIcon.Star);
        // Lets the service settle with its nearest due time two days away. If it kept that time
        // without taking in new ones, the next Send would be missed.
        g.Frames(61);
        // A delay of zero is due at once, by the clock as it stands.
        n.Send(TimeSpan.Zero, "Now", "here", Color.white, NotificationIcon.Star);
        g.Frames(60);
        Assert.Equal("Now here", g.runtime.toasts.message);
        // A jump over the due time, not onto it: reaching or passing it must both count.
        clock.UtcNow = Noon.AddDays(3);
        g.Frames(60);
        Assert.Equal("Later then", g.runtime.toasts.message);
        Assert.Empty(n.Pending());
        n.Dispose();
    }

    [Fact]
    public void Unreadable_rows_are_skipped_with_a_message_and_the_good_one_still_shows()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using var _ = g;
        n.Send(TimeSpan.Zero, "Good", "one", Color.white, NotificationIcon.Bell);
        // A separate connection to the same database, as Send could not write such rows. SQLite
        // accepts a value of another type in an ordinary column, so the reader has to check each
        // one.
        using (var c = SqliteTables.Open(dir.path))
        {
            // Noon in Unix milliseconds, the clock's present time. Rows given it are due now, so
            // the service can't pass them over as lying in the future.
            long ms = new DateTimeOffset(Noon).ToUnixTimeMilliseconds();
            string huge = new('x', 100_000);
            // Seven rows, each with one thing wrong, so a row that is let through points to the
            // one check that is missing.
            foreach (var values in new[]
            {
                $"(X'00FF', 'b', 'Bell', '#FFFFFF', {ms})",              // a title that is bytes
                $"('{huge}', 'b', 'Bell', '#FFFFFF', {ms})",             // a huge text
                $"('t', 'b', 'Bell', '#FFFFFF', 'soon')",                // a due time that is text
                "('t', 'b', 'Bell', '#FFFFFF', -62135596800000)",      // the year 1
                "('t', 'b', 'Bell', '#FFFFFF', 9223372036854775807)",  // the far future
                $"('t', 'b', 'Trumpet', '#FFFFFF', {ms})",               // an unknown icon
                $"('t', 'b', 'Bell', 'not a colour', {ms})",
            })
                SqliteTables.Exec(c, "INSERT INTO notifications(title, message, icon, color, due_utc) VALUES " + values);
        }
        g.Frames(1);
        Assert.Equal("Good one", g.runtime.toasts.message);
        // One message for each bad row, seven in all, and none of them keeps the good row from
        // being shown.
        Assert.Equal(7, g.runtime.log.Lines.Count(l => l.StartsWith("Skipped the scheduled notification", StringComparison.Ordinal)));
        g.Frames(61);
        // Still seven after another second: a skipped row is reported once and not at each look.
        Assert.Equal(7, g.runtime.log.Lines.Count(l => l.StartsWith("Skipped the scheduled notification", StringComparison.Ordinal)));
        n.Dispose();
    }

    [Fact]
    public void A_push_token_is_logged_without_the_token_and_a_message_with_its_sender()
    {
        using var g = new TestGame().Start(SceneNames.Levels);
        var host = g.runtime.scene.CreateObject("Push");
        var push = host.AddComponent<PushMessagingScript>();
        push.OnTokenReceived("secret-token-123");
        push.OnMessageReceived(new PushMessage("sender-7", "hi"));
        // Searches each line for the token itself, so it fails whatever wording might surround it.
        Assert.DoesNotContain(g.runtime.log.Lines, l => l.Contains("secret-token-123", StringComparison.Ordinal));
        Assert.Contains("Received a registration token", g.runtime.log.Lines);
        Assert.Contains("Received a new message from: sender-7", g.runtime.log.Lines);
    }
}

/// <summary>
/// Sign-in is answered in one of three ways: Ask opens a dialog, while Accept and Decline settle it
/// without one. The outcome is read from toasts, prefs and the objects in the scene.
/// </summary>
public class LocalGameServicesTests
{
    /// <summary>
    /// Without a folder given, the services use the one TestGame made for itself. The service is
    /// replaced before Start, as Home asks for sign-in while opening, and two frames let the answer
    /// arrive.
    /// </summary>
    static TestGame Open(string scene, SignInAnswer answer, Action<IPrefs>? prefs = null, TempDir? dir = null)
    {
        var g = new TestGame(prefs: prefs, dataDir: dir?.path);
        g.runtime.services.Set<IGameServices>(new LocalGameServices(g.runtime, g.dataDir, answer));
        g.Start(scene);
        g.Frames(2);
        return g;
    }

    static LocalGameServices Services(TestGame g) => (LocalGameServices)g.runtime.services.Get<IGameServices>();

    /// <summary>
    /// The keys are both pressed and held for one frame, and the two empty frames after it release
    /// them, so calling again with the same key counts as a new press.
    /// </summary>
    static void Type(TestGame g, string text, params Key[] keys)
    {
        var raw = new RawInput { typed = text };
        foreach (var k in keys) { raw.keysPressed.Add(k); raw.keysHeld.Add(k); }
        g.runtime.Frame(raw);
        g.Frames(2);
    }

    [Fact]
    public void The_home_screen_asks_once_and_declining_there_shows_nothing_until_the_button_asks()
    {
        using var g = Open(SceneNames.Home, SignInAnswer.Ask);
        Assert.NotNull(g.runtime.scene.Find("Sign In Dialog"));
        g.Press("Not Now Button");
        g.Frames(2);
        Assert.Null(g.runtime.scene.Find("Sign In Dialog"));
        // A refusal of the question Home asks by itself stays silent; after the leaderboard button
        // the same refusal brings a toast.
        Assert.Null(g.runtime.toasts.message);
        Assert.Equal(0, g.runtime.prefs.GetInt("playGames"));

        g.runtime.scenes.LoadScene(SceneNames.Home);   // the next visit home does not ask again this run
        g.Frames(3);
        Assert.Null(g.runtime.scene.Find("Sign In Dialog"));

        g.Press("Leaderboard Button");                 // the button does
        g.Frames(2);
        Assert.NotNull(g.runtime.scene.Find("Sign In Dialog"));
        g.Press("Not Now Button");
        g.Frames(2);
        Assert.Equal("Failed to login", g.runtime.toasts.message);
    }

    [Fact]
    public void A_name_typed_in_the_dialog_signs_in_and_the_next_press_opens_the_leaderboard()
    {
        using var g = Open(SceneNames.Home, SignInAnswer.Ask);
        // One Backspace a call, each followed by its release, until the suggested name is used up.
        for (int i = 0; i < LocalGameServices.DefaultName.Length; i++) Type(g, "", Key.Backspace);   // the name offered, gone
        // Holds a bell character, which is dropped, and more letters than fit: "Annie the very l"
        // is exactly 16 characters, spaces included.
        Type(g, "Ann\u0007ie the very long named one");
        Type(g, "", Key.Enter);
        Assert.Equal("Logged In", g.runtime.toasts.message);
        Assert.Equal(1, g.runtime.prefs.GetInt("playGames"));
        Assert.Equal("Annie the very l", Services(g).PlayerName());
        // The press that led to signing in does not open the board as well; it takes another
        // press.
        Assert.Null(g.runtime.scene.Find("Leaderboard"));
        g.Press("Leaderboard Button");
        g.Frames(2);
        Assert.NotNull(g.runtime.scene.Find("Leaderboard"));
        g.Press("Leaderboard Back");
        g.Frames(2);
        Assert.Null(g.runtime.scene.Find("Leaderboard"));
    }

    [Theory]
    [InlineData(SceneNames.Home, "Failed to login")]
    [InlineData(SceneNames.Levels, "Failed To Log In")]
    public void A_declined_sign_in_asked_for_by_the_leaderboard_button_says_so(string scene, string toast)
    {
        using var g = Open(scene, SignInAnswer.Decline);
        // Both scenes must be quiet before the press, so the toast below can only come from the
        // button.
        Assert.Null(g.runtime.toasts.message);
        g.Press("Leaderboard Button");
        g.Frames(2);
        Assert.Equal(toast, g.runtime.toasts.message);
    }

    [Fact]
    public void Accepted_at_once_the_home_screen_signs_in_by_itself()
    {
        using var g = Open(SceneNames.Home, SignInAnswer.Accept);
        Assert.Equal("Logged In", g.runtime.toasts.message);
        Assert.Equal(1, g.runtime.prefs.GetInt("playGames"));
        Assert.Equal(LocalGameServices.DefaultName, Services(g).PlayerName());
    }

    [Fact]
    public void Scores_are_kept_with_their_times_and_the_board_shows_best_last_and_the_best_ten()
    {
        using var dir = new TempDir();
        // The level-complete scene posts the saved 700 as it opens, provided playGames is 1, which
        // makes the first of the twelve scores.
        using (var g = Open(SceneNames.Fireworks, SignInAnswer.Accept, p => { p.SetInt("playGames", 1); p.SetInt("heartBreaks", 700); }, dir))
        {
            var clock = new FakeClock(new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc));
            // Replaced only after the scene has posted its 700, so the time of that first row is
            // not under the test's control and is not checked.
            g.runtime.services.Set<IWallClock>(clock);
            var s = Services(g);
            foreach (var score in new long[] { 100, 900, 50, 60, 70, 80, 90, 110, 120, 130, 300 })
            {
                // Moved before each report: 100 falls on 2 December and 900 on the 3rd, the date
                // checked for all[2] below.
                clock.UtcNow = clock.UtcNow.AddDays(1);
                s.ReportScore(score, "leaderboard_heart_breaks", _ => { });
            }
            var all = s.Scores("leaderboard_heart_breaks");
            Assert.Equal(700, all[0].score);   // posted by the level-complete screen as it opened
            // Scores returns them in the order reported; ranking is left to the board.
            Assert.Equal(new long[] { 700, 100, 900, 50, 60, 70, 80, 90, 110, 120, 130, 300 }, all.Select(e => e.score));
            Assert.Equal(new DateTime(2026, 12, 3, 9, 0, 0, DateTimeKind.Utc), all[2].reportedUtc);

            s.ShowLeaderboard("leaderboard_heart_breaks");
            g.Frames(1);
            string Text(string name) => g.Object(name).GetComponent<Text>()!.text;
            Assert.Equal("900", Text("Best Value"));
            Assert.Equal("300", Text("Last Value"));
            // Highest first and cut at ten, so of the twelve scores 60 and 50 are missing.
            Assert.Equal(new[] { "900", "700", "300", "130", "120", "110", "100", "90", "80", "70" }, Enumerable.Range(1, 10).Select(i => Text("Score " + i)));
            Assert.Null(g.runtime.scene.Find("Score 11"));
        }
        using (var c = SqliteTables.Open(dir.path))
        {
            // Three bad rows: a score that is text, a time that is text, and a time too large for
            // a date.
            SqliteTables.Exec(c, "INSERT INTO scores(board, score, reported_utc) VALUES ('leaderboard_heart_breaks', 'lots', 1), ('leaderboard_heart_breaks', 5, 'yesterday'), ('leaderboard_heart_breaks', 5, 99999999999999999)");
        }
        using (var g = Open(SceneNames.Levels, SignInAnswer.Accept, dir: dir))
        {
            // The twelve good scores survive, and the three bad rows share a single log line with
            // their count.
            Assert.Equal(12, Services(g).Scores("leaderboard_heart_breaks").Count);
            Assert.Contains("Skipped 3 unreadable leaderboard rows", g.runtime.log.Lines);
        }
    }

    /// <summary>
    /// Control characters are removed, outer spaces trimmed and the rest cut at 16 characters, so
    /// the 26 letters end at P. Angle brackets are kept as typed.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo  ", "Bo")]
    [InlineData("a\u0000b\nc\u001Bd", "abcd")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]   // shown as plain text, never as markup
    public void A_player_name_is_plain_printable_text_of_at_most_16_characters(string typed, string kept) =>
        Assert.Equal(kept, LocalGameServices.CleanName(typed));
}

/// <summary>
/// The panel is built by hand in a level scene, and the control is called directly, with its toggle
/// set first as a click would leave it.
/// </summary>
public class RecordingPanelTests
{
    static (TestGame g, EveryplayControl control) Open()
    {
        var g = new TestGame().Start(LevelScenes.First);
        var panel = g.runtime.scene.CreateObject("Recording Panel");
        panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<CanvasGroup>();
        var toggle = g.runtime.scene.CreateObject("Record").AddComponent<Toggle>();
        var host = g.runtime.scene.CreateObject("Everyplay");
        host.AddComponent<ReplayRecorder>();
        var control = host.AddComponent<EveryplayControl>();
        control.everyplayPanelCanvasGroup = group;
        control.ToogleRecord = toggle;
        // Gives the new components their first frame. It also uses up frame 1 of the level, which
        // the replay test has to allow for.
        g.Frames(1);
        return (g, control);
    }

    /// <summary>
    /// The caller notes the line count before acting and passes it here, so messages from the
    /// set-up are left out.
    /// </summary>
    static List<string> LinesAfter(TestGame g, int from) => g.runtime.log.Lines.Skip(from).ToList();

    [Fact]
    public void Two_presses_of_the_panel_button_hide_it_again_and_a_switched_off_record_stops_then_shares()
    {
        var (g, c) = Open();
        using var _ = g;
        c.ShowEveryplayPanel();
        Assert.Equal((1f, true, true), (c.everyplayPanelCanvasGroup.alpha, c.everyplayPanelCanvasGroup.interactable, c.everyplayPanelCanvasGroup.blocksRaycasts));
        c.ShowEveryplayPanel();
        Assert.Equal((0f, false, false), (c.everyplayPanelCanvasGroup.alpha, c.everyplayPanelCanvasGroup.interactable, c.everyplayPanelCanvasGroup.blocksRaycasts));

        int n = g.runtime.log.Lines.Count;
        // RecordToggle reads the toggle's state and does not flip it, so isOn has to be set before
        // the call.
        c.ToogleRecord.isOn = false;
        c.RecordToggle();
        Assert.Equal(new[] { "Record Toggle!", "StopRecording!", "Share Video!" }, LinesAfter(g, n));

        // With this off, the control's own messages must stop. They end in an exclamation mark,
        // which is how the last check tells them from other lines.
        c.isDebugLogOn = false;
        n = g.runtime.log.Lines.Count;
        c.ShowEveryplayPanel();
        c.ToogleRecord.isOn = true;
        c.RecordToggle();
        c.FaceCamToggle();
        c.OpenEveryplay();
        g.Frames(1);
        Assert.DoesNotContain(LinesAfter(g, n), l => l.EndsWith('!'));
    }

    [Fact]
    public void A_recorded_level_replays_to_the_same_result()
    {
        var (g, c) = Open();
        using var _ = g;
        // Four events: a stroke from frame 20, a hold at frame 70 lasting 12 frames, and Escape at
        // frames 90 and 100. They cover the kinds of input the recording must bring back.
        var drawn = InputScript.Parse("""{"events": [{"frame": 20, "stroke": [[-2.4, 1.4], [-1.8, 1.15], [-1.2, 0.95], [-0.6, 0.8], [0.0, 0.75], [0.6, 0.8], [1.1, 0.95]]}, {"frame": 70, "hold": [1.5, -2.0], "frames": 12}, {"frame": 90, "key": "Escape"}, {"frame": 100, "key": "Escape"}]}""");
        c.ToogleRecord.isOn = true;
        c.RecordToggle();
        // The stroke meant for frame 20 of the level is sent at frame 19 of this run, since one
        // frame has gone already.
        HeadlessHost.Run(g.runtime, 240, Shifted(drawn, -1));   // one frame of the scene has run already
        c.ToogleRecord.isOn = false;
        c.RecordToggle();
        var file = Assert.Single(ReplayRecorder.List(g.dataDir));
        Assert.StartsWith(LevelScenes.First + "-", file);
        var recording = InputScript.Load(Path.Combine(g.dataDir, ReplayRecorder.Folder, file));
        // The same number of events as were played: none lost, and none split into several.
        Assert.Equal(4, recording.events.Count);

        using var again = new TestGame().Start(LevelScenes.First);
        // 241 frames, the one run by Open and the 240 after it, so both games have advanced
        // equally when compared. The recording is not shifted, as this game starts at frame 1.
        HeadlessHost.Run(again.runtime, 241, recording);
        Assert.Equal(Positions(g), Positions(again));
    }

    /// <summary>
    /// Builds new events with the moved frame number, so the script passed in keeps its own.
    /// </summary>
    static InputScript Shifted(InputScript script, long by)
    {
        var s = new InputScript();
        foreach (var e in script.events) s.events.Add(e with { frame = e.frame + by });
        return s;
    }

    /// <summary>
    /// One text for all bodies not destroyed. The R format writes enough digits to tell any two
    /// float values apart, so even the smallest drift between two runs makes the texts differ.
    /// </summary>
    static string Positions(TestGame g) => string.Join("; ", g.runtime.scene.Objects
        .Where(o => o.GetComponent<Rigidbody2D>() is not null && !o.destroyed)
        .Select(o => $"{o.name} {o.transform.position.X:R} {o.transform.position.Y:R}"));
}
