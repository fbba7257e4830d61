/*
 * Drives the settings screen by its buttons and checks what they store, show and open: sound,
 * volume, links, play, back and sharing. Most tests start from Open, press a button by its object
 * name, then read the result from the preferences, log, toast or current scene; a few call
 * ShareFile or Cli directly or start on the home screen. Both sound keys are inverted, 0 for on
 * and 1 for off. After LoadScene the tests run two frames before they look at the new scene.
 */
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using Inkline.Game;

namespace Inkline.Tests;

public class SettingsScreenTests
{
    static TestGame Open(Action<IPrefs>? prefs = null)
    {
        // The preferences are handed over before Start, so the screen's set-up already finds them.
        var g = new TestGame(prefs: prefs).Start(SceneNames.Settings);
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// Both casts depend on the registered opener being a UrlOpener over a RecordingLinkLauncher;
    /// any other pairing throws here.
    /// </summary>
    static IReadOnlyList<string> Opened(TestGame g) =>
        ((RecordingLinkLauncher)((UrlOpener)g.runtime.services.Get<IUrlOpener>()).launcher).Launched;

    static string LabelOf(TestGame g, string button) => g.Object(button).GetComponentInChildren<Text>()!.text;

    [Theory]
    [InlineData("SFX Button", "playSound", "SFX")]
    [InlineData("Music Button", "PlayThemeSong", "MUSIC")]
    public void A_sound_switch_starts_on_and_each_press_stores_and_shows_the_other_state(string button, string key, string label)
    {
        using var g = Open();
        Assert.Equal(label + ": ON", LabelOf(g, button));
        g.Press(button);
        // The stored number works as a mute flag: the press that turns the label to OFF writes 1,
        // and the next press writes 0.
        Assert.Equal((1, label + ": OFF"), (g.runtime.prefs.GetInt(key), LabelOf(g, button)));
        g.Press(button);
        Assert.Equal((0, label + ": ON"), (g.runtime.prefs.GetInt(key), LabelOf(g, button)));
    }

    [Fact]
    public void A_sound_change_here_shows_on_the_levels_buttons_and_one_made_in_a_level_shows_here()
    {
        using var g = Open();
        g.Press("SFX Button");
        g.Press("Music Button");
        g.runtime.scenes.LoadScene(LevelScenes.First);
        g.Frames(2);
        var level = g.Get<DrawLine>();
        // Inactive children are searched too, so the label is found even while the level keeps its
        // button hidden.
        Assert.Equal("SFX: OFF", level.sfxBtn.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.Equal("MUSIC: OFF", level.musicBtn.text);
        Assert.False(level.themeSongSource.isPlaying);

        // Flips sound effects alone, from inside the level. Back in settings the music must still
        // read OFF, which shows that the two switches do not disturb each other.
        level.SFXF();
        g.runtime.scenes.LoadScene(SceneNames.Settings);
        g.Frames(2);
        Assert.Equal("SFX: ON", LabelOf(g, "SFX Button"));
        Assert.Equal("MUSIC: OFF", LabelOf(g, "Music Button"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_home_music_follows_the_music_switch(int playThemeSong, bool plays)
    {
        using var g = new TestGame(prefs: p => p.SetInt("PlayThemeSong", playThemeSong)).Start(SceneNames.Home);
        g.Frames(1);
        var home = g.Get<HomeScript>();
        Assert.Equal(plays, home.homeAudioSource!.isPlaying);
        // Opening and dismissing the notice must leave the music as it was; with the switch off,
        // closing it must not start the song.
        home.OpenVLStories();
        home.DismissComingSoon();
        Assert.Equal(plays, home.homeAudioSource.isPlaying);
    }

    [Fact]
    public void The_volume_slider_sets_the_master_volume_at_once_and_for_the_next_start()
    {
        using var g = Open();
        Assert.Equal(1f, g.runtime.audio.masterVolume);
        Assert.Equal("VOLUME 100%", g.TextOf("Volume Text"));
        g.Press("Volume Slider");   // a click in the middle of the bar
        Assert.Equal(0.5f, g.runtime.audio.masterVolume);
        // The store keeps a whole percentage while the audio works with a fraction, so 0.5 is kept
        // as 50.
        Assert.Equal(50, g.runtime.prefs.GetInt(MasterVolume.Key));
        Assert.Equal("VOLUME 50%", g.TextOf("Volume Text"));
        Assert.Equal(0f, g.Object("Volume Knob").transform.localPosition.X, 3);   // the middle of the bar

        // 0.2 is set in code, then a second game must read it back from the same data folder. The
        // first store is closed beforehand, so that the two do not hold it at once.
        g.Get<SettingsScript>().SetVolume(0.2f);
        (g.runtime.prefs as IDisposable)?.Dispose();
        var again = GameBoot.Create(g.dataDir);
        try
        {
            Assert.Equal(0.2f, again.audio.masterVolume, 3);
        }
        finally
        {
            (again.prefs as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Rate_and_follow_open_the_settings_files_links()
    {
        using var g = Open();
        var settings = g.runtime.services.Get<PlatformSettings>();
        g.Press("Rate Button");
        g.Press("Follow Button");
        // The launcher lists links in the order they were opened, so the store link comes first.
        Assert.Equal([settings.storeLink, settings.profileLink], Opened(g));
        Assert.Contains("Should Rate", g.runtime.log.Lines);
        Assert.Equal(SceneNames.Settings, g.runtime.scene.name);
    }

    /// <summary>
    /// Saved 0 and 1 both open SampleScene, 7 opens GameScene7, and 116 opens the ending instead of
    /// a numbered level.
    /// </summary>
    [Theory]
    [InlineData(0, "SampleScene")]
    [InlineData(1, "SampleScene")]
    [InlineData(7, "GameScene7")]
    [InlineData(116, LevelFlow.Ending)]
    public void Play_starts_the_saved_level_even_before_level_1_is_won(int saved, string scene)
    {
        using var g = Open(p => p.SetInt("currentLevel", saved));
        g.Press("Play Button");
        Assert.Equal(scene, g.runtime.scene.name);
    }

    [Fact]
    public void Back_and_escape_go_home()
    {
        using var g = Open();
        g.Press("Back Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);

        g.runtime.scenes.LoadScene(SceneNames.Settings);
        g.Frames(2);
        var script = new InputScript();
        script.events.Add(new InputScript.KeyEvent(1, Key.Escape));
        g.Frames(2, script);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }

    /// <summary>Presses share; the picture is written in the frame after the press.</summary>
    static void Share(TestGame g)
    {
        g.Press("Share Button");
        g.Frames(1);
    }

    [Fact]
    public void Share_twice_leaves_one_png_of_the_logo_in_the_cache_folder_and_says_where()
    {
        using var g = Open();
        var cache = g.runtime.services.Get<DataFolders>().cache;
        Directory.CreateDirectory(cache);
        // The planted file has the very name the share writes to, so the first share has to
        // replace something and the second has to replace the first picture.
        File.WriteAllText(Path.Combine(cache, ShareFile.FileName), "an older file that is not a picture");

        Share(g);
        Share(g);

        var file = Path.Combine(cache, "share img.png");
        // One file in the folder also proves that neither write left a temporary one behind.
        Assert.Equal([file], Directory.GetFiles(cache));
        Assert.Equal(2, g.runtime.log.Lines.Count(l => l == "Should Share"));
        Assert.Equal("Logo saved as " + file, g.runtime.toasts.message);
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
        var logo = g.runtime.resources.Load<Texture2D>(ResourcePaths.Logo)!;
        Assert.Equal((logo.width, logo.height), (w, h));
        // Decoded pixels are compared, not file bytes, so the encoder may compress differently
        // without failing the test.
        Assert.Equal(logo.pixels, rgba);
    }

    [Fact]
    public void The_share_file_is_replaced_by_a_rename_so_a_reader_of_the_old_one_never_sees_it_change()
    {
        if (OperatingSystem.IsWindows()) return;   // an open file cannot be replaced there at all
        using var dir = new TempDir();
        var old = new byte[300_000];
        // A long run of one value makes any byte of the short new picture stand out in what the
        // old reader sees.
        Array.Fill(old, (byte)7);
        var path = ShareFile.Write(dir.path, old);
        // The widest sharing is asked for, so that this reader does not itself block the
        // replacement.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var fresh = Png.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        Assert.Equal(path, ShareFile.Write(dir.path, fresh));

        // Ten spare bytes let a file that has grown show itself; a buffer of the exact length
        // would cut the surplus off and look right.
        var seen = new byte[old.Length + 10];
        // A read may return fewer bytes than asked, so reading goes on until it returns 0.
        int n = 0, r;
        while ((r = reader.Read(seen, n, seen.Length - n)) > 0) n += r;
        Assert.Equal(old, seen[..n]);                 // the old file stayed whole under its reader
        Assert.Equal(fresh, File.ReadAllBytes(path)); // and the name holds the new one whole
        Assert.Equal([path], Directory.GetFiles(dir.path));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_is_reported_and_nothing_is_left()
    {
        using var g = Open();
        // A plain file standing where a parent folder is needed makes the write fail without
        // relying on permissions, which an administrator account could bypass.
        var blocked = Path.Combine(g.dataDir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the cache folder should be");
        // The folders are swapped after the screen has opened, so the share has to look them up
        // when it is pressed.
        g.runtime.services.Set(new DataFolders(g.dataDir, Path.Combine(blocked, "cache")));
        Share(g);
        Assert.DoesNotContain("Should Share", g.runtime.log.Lines);
        Assert.Contains(g.runtime.log.Lines, l => l.StartsWith("Share: could not write ", StringComparison.Ordinal));
        Assert.StartsWith("Couldn't save the picture", g.runtime.toasts.message);
        Assert.Equal(SceneNames.Settings, g.runtime.scene.name);
    }

    [Fact]
    public void The_cache_folder_is_the_systems_unless_a_data_folder_is_given()
    {
        // GetFullPath on the expected side keeps this true on Windows, where the path gains a
        // drive.
        Assert.Equal(Path.Combine(Path.GetFullPath("/tmp/x"), "cache"), Cli.CacheDir(CommandLine.Parse(["play", "--data-dir", "/tmp/x"], new HashSet<string>())));
        // The environment belongs to the whole process, so the old value is put back in the
        // finally block; a null there removes the variable again.
        var saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/tmp/some-cache");
            if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
                Assert.Equal(Path.Combine("/tmp/some-cache", "inkline"), Cli.CacheDir(CommandLine.Parse(["play"], new HashSet<string>())));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
    }
}
