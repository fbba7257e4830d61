/*
 * Checks how SettingsFile.Load builds the settings: from the shipped content alone when the data
 * directory is null, or with the player's settings.json laid over it. Problems go to a callback
 * instead of being thrown, so the tests collect the messages and compare the result with the
 * shipped settings. The last test takes the same route through GameBoot.Create, which registers
 * the loaded settings as a service.
 */
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_shipped_file_reads_cleanly_and_holds_ids_of_the_services_forms()
    {
        var reports = new List<string>();
        var s = SettingsFile.Load(GameBoot.FindContent(), null, reports.Add);
        Assert.Empty(reports);
        Assert.Equal(AdMode.Simulated, s.ads);
        // The separator tells the two kinds of id apart: the app id has a tilde between its 16 and
        // 10 digits, the ad unit ids a slash.
        Assert.Matches(@"^[a-z-]+-\d{16}~\d{10}$", s.videoAppId);
        Assert.Matches(@"^[a-z-]+-\d{16}/\d{10}$", s.rewardedAdUnitId);
        Assert.Matches(@"^[a-z-]+-\d{16}/\d{10}$", s.bannerAdUnitId);
        Assert.NotEqual(s.rewardedAdUnitId, s.bannerAdUnitId);
        Assert.Matches(@"^\d{7}$", s.adGameId);
        Assert.Equal("rewardedVideo", s.placementName);
        Assert.Equal("leaderboard_heart_breaks", s.leaderboardId);
        foreach (var link in new[] { s.probeUrl, s.storeLink, s.profileLink, s.shopUrl })
            Assert.True(PlatformSettings.IsWebAddress(link), link);
    }

    [Fact]
    public void The_players_overrides_apply_over_the_shipped_ones_and_a_missing_file_is_silent()
    {
        using var data = new TempDir();
        var reports = new List<string>();
        // The temporary directory is still empty, so this load finds no override file. Two
        // separate loads are equal because the settings compare by value.
        Assert.Equal(SettingsFile.Load(GameBoot.FindContent(), null, reports.Add), SettingsFile.Load(GameBoot.FindContent(), data.path, reports.Add));
        File.WriteAllText(data.File("settings.json"), """{ "ads": "off", "probeUrl": "http://127.0.0.1:9/", "offline": true }""");
        var s = SettingsFile.Load(GameBoot.FindContent(), data.path, reports.Add);
        Assert.Empty(reports);
        Assert.Equal((AdMode.Off, "http://127.0.0.1:9/", true), (s.ads, s.probeUrl, s.offline));
        // A key that the override leaves out keeps its shipped value.
        Assert.Equal("leaderboard_heart_breaks", s.leaderboardId);
    }

    /// <summary>
    /// Each row pairs an override file with a fragment of the one report it must cause. The last
    /// two rows are wrong as a whole: one is cut off and the other is an array.
    /// </summary>
    public static TheoryData<string, string> BadOverrides => new()
    {
        { """{ "ads": "loud" }""", "\"ads\" must be one of \"simulated\", \"off\", \"failing\"" },
        { """{ "ads": 1 }""", "\"ads\" must be one of" },
        { """{ "offline": "yes" }""", "\"offline\" must be true or false" },
        { """{ "probeUrl": "file:///etc/passwd" }""", "\"probeUrl\" must be an http or https address" },
        { """{ "storeLink": "javascript:alert(1)" }""", "\"storeLink\" must be an http or https address" },
        { """{ "shopUrl": "shop.example" }""", "\"shopUrl\" must be an http or https address" },
        { """{ "profileLink": 42 }""", "\"profileLink\" must be a text" },
        { """{ "videoAppId": "ink-app-pub-123~456" }""", "\"videoAppId\" must be the video service's prefix" },
        { """{ "rewardedAdUnitId": "ink-app-pub-0000000000000000~1000000002" }""", "\"rewardedAdUnitId\" must be" },
        { """{ "adGameId": "12345678" }""", "\"adGameId\" must be a 7-digit number" },
        { """{ "placementName": "" }""", "\"placementName\" must not be empty" },
        { """{ "leaderbordId": "x" }""", "there is no setting \"leaderbordId\"" },
        { """{ "ads": "off", """, "is not valid JSON" },
        { """[ "off" ]""", "must hold one JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void A_bad_override_is_reported_and_ignored_and_the_rest_of_the_file_still_applies(string json, string expected)
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("settings.json"), json);
        var reports = new List<string>();
        var shipped = SettingsFile.Load(GameBoot.FindContent(), null, _ => { });
        var s = SettingsFile.Load(GameBoot.FindContent(), data.path, reports.Add);
        // No row holds a value that may take effect, so the result must equal the shipped
        // settings. Even the cut-off row, whose "ads" value is valid by itself, changes nothing
        // because the file does not parse.
        Assert.Equal(shipped, s);
        Assert.Contains(expected, Assert.Single(reports));

        // A good value beside the bad one still counts.
        if (json.TrimStart().StartsWith('{') && json.TrimEnd().EndsWith('}'))
        {
            // The closing brace is cut off and a good key added, so { "ads": 1 } becomes { "ads":
            // 1 , "leaderboardId": "mine" }. The condition above leaves out the two rows that are
            // not whole objects, which cannot be extended this way.
            File.WriteAllText(data.File("settings.json"), json.TrimEnd()[..^1] + """, "leaderboardId": "mine" }""");
            Assert.Equal("mine", SettingsFile.Load(GameBoot.FindContent(), data.path, _ => { }).leaderboardId);
        }
    }

    [Fact]
    public void An_unreadable_override_file_is_reported_at_start_and_the_game_still_boots()
    {
        using var data = new TempDir();
        // A directory under the file's name makes the read fail whatever rights the user has,
        // which removing permissions would not do for root.
        Directory.CreateDirectory(data.File("settings.json"));
        var reports = new List<string>();
        // The finally block disposes the prefs, if their type allows it, before the temporary
        // directory they were created in is disposed at the end of the method.
        var runtime = GameBoot.Create(data.path, report: reports.Add);
        try
        {
            Assert.Contains(reports, r => r.Contains("could not be read", StringComparison.Ordinal));
            Assert.Equal(SettingsFile.Load(GameBoot.FindContent(), null, _ => { }), runtime.services.Get<PlatformSettings>());
        }
        finally { (runtime.prefs as IDisposable)?.Dispose(); }
    }
}
