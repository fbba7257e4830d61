using System.Text.Json;
using System.Text.RegularExpressions;

namespace Inkline.Game;

/// <summary>Which ad layer the game runs against.</summary>
public enum AdMode
{
    /// <summary>The local ad simulator: videos and banners that load, show and report like a real service.</summary>
    Simulated,
    /// <summary>No ads: nothing ever loads, every load fails with a message.</summary>
    Off,
    /// <summary>A service that is there but broken: loads fail and placements report errors.</summary>
    Failing,
}

/// <summary>
/// The settings whose values are ours to choose: ad identifiers, the leaderboard, the links, the probe
/// page and the ad mode. The game reads them once at start from content/settings.json, then from the
/// player's own settings.json in the data folder (see <see cref="SettingsFile"/>). The defaults here are
/// what the game falls back on when even the shipped file cannot be read.
/// </summary>
public sealed record PlatformSettings
{
    public AdMode ads { get; init; } = AdMode.Simulated;
    public string videoAppId { get; init; } = "ink-app-pub-0000000000000000~1000000001";
    public string rewardedAdUnitId { get; init; } = "ink-app-pub-0000000000000000/1000000002";
    public string bannerAdUnitId { get; init; } = "ink-app-pub-0000000000000000/1000000003";
    public string adGameId { get; init; } = "0000001";
    public string placementName { get; init; } = "rewardedVideo";
    public string probeUrl { get; init; } = "https://example.com/";
    /// <summary>Every probe fails at once without touching the network (a switch for tests and the offline player).</summary>
    public bool offline { get; init; }
    public string storeLink { get; init; } = "https://inkline.example/store";
    public string profileLink { get; init; } = "https://inkline.example/maker";
    public string shopUrl { get; init; } = "https://shop.inkline.example";
    public string leaderboardId { get; init; } = "leaderboard_heart_breaks";
    /// <summary>How a sign-in to the local game services is answered: the player asks (the game), or tests answer at once.</summary>
    public SignInAnswer signIn { get; init; } = SignInAnswer.Ask;

    /// <summary>An absolute http or https address: the only kind the game fetches or hands to a browser.
    /// It is the link opener's own test, so a setting the game accepts is one it will open.</summary>
    public static bool IsWebAddress(string? text) => UrlOpener.IsWebAddress(text, out _);

    /// <summary>The name a mode has in the settings file and on the command line.</summary>
    public static string ModeName(AdMode mode) => mode.ToString().ToLowerInvariant();

    public static bool TryParseMode(string? text, out AdMode mode)
    {
        foreach (var m in Enum.GetValues<AdMode>())
            if (string.Equals(text, ModeName(m), StringComparison.Ordinal)) { mode = m; return true; }
        mode = AdMode.Simulated;
        return false;
    }
}

/// <summary>
/// Reads the settings: the shipped file first, then the player's overrides on top. A file that cannot be
/// read, a value of the wrong type or form, or an unknown name is reported and ignored; the rest of the
/// file still applies. Nothing here throws.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    // The video service's identifiers: its prefix, a 16-digit publisher number, then "~" (application)
    // or "/" (ad unit) and a 10-digit number. The placement service's game id is 7 digits.
    static readonly Regex AppId = new(@"^[a-z]+(-[a-z]+)*-\d{16}~\d{10}$", RegexOptions.CultureInvariant);
    static readonly Regex UnitId = new(@"^[a-z]+(-[a-z]+)*-\d{16}/\d{10}$", RegexOptions.CultureInvariant);
    static readonly Regex GameId = new(@"^\d{7}$", RegexOptions.CultureInvariant);

    /// <summary>The shipped settings of <paramref name="contentRoot"/>, then the overrides of <paramref name="dataDir"/>.</summary>
    public static PlatformSettings Load(string contentRoot, string? dataDir, Action<string> report)
    {
        var s = Apply(new PlatformSettings(), Path.Combine(contentRoot, FileName), report, missingIsFine: false);
        if (dataDir is not null) s = Apply(s, Path.Combine(dataDir, FileName), report, missingIsFine: true);
        return s;
    }

    /// <summary>The values of the file at <paramref name="path"/> laid over <paramref name="baseline"/>.</summary>
    public static PlatformSettings Apply(PlatformSettings baseline, string path, Action<string> report, bool missingIsFine)
    {
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                if (!missingIsFine) report($"settings: {path} is missing; using the built-in settings");
                return baseline;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"settings: {path} could not be read ({e.Message}); it is ignored");
            return baseline;
        }
        return Parse(baseline, text, path, report);
    }

    /// <summary>The values of the JSON <paramref name="text"/> laid over <paramref name="baseline"/>; <paramref name="source"/> names it in reports.</summary>
    public static PlatformSettings Parse(PlatformSettings baseline, string text, string source, Action<string> report)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            report($"settings: {source} is not valid JSON ({e.Message}); it is ignored");
            return baseline;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                report($"settings: {source} must hold one JSON object of settings; it is ignored");
                return baseline;
            }
            var s = baseline;
            foreach (var p in doc.RootElement.EnumerateObject())
                s = One(s, p, source, report);
            return s;
        }
    }

    static PlatformSettings One(PlatformSettings s, JsonProperty p, string source, Action<string> report)
    {
        void Bad(string why) => report($"settings: {source}: \"{p.Name}\" {why}; it is ignored");

        string? Text(Regex? form = null, string? formName = null, bool web = false)
        {
            if (p.Value.ValueKind != JsonValueKind.String) { Bad("must be a text"); return null; }
            var v = p.Value.GetString()!;
            if (form is not null && !form.IsMatch(v)) { Bad($"must be {formName}, not \"{v}\""); return null; }
            if (web && !PlatformSettings.IsWebAddress(v)) { Bad($"must be an http or https address, not \"{v}\""); return null; }
            return v;
        }

        const string unit = "the video service's prefix, a 16-digit publisher number, \"/\" and 10 digits";
        switch (p.Name)
        {
            case "ads":
                if (p.Value.ValueKind == JsonValueKind.String && PlatformSettings.TryParseMode(p.Value.GetString(), out var mode)) return s with { ads = mode };
                Bad("must be one of " + string.Join(", ", Enum.GetValues<AdMode>().Select(m => "\"" + PlatformSettings.ModeName(m) + "\"")));
                return s;
            case "signIn":
                if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<SignInAnswer>(p.Value.GetString(), ignoreCase: true, out var answer)
                    && p.Value.GetString() is "ask" or "accept" or "decline")
                    return s with { signIn = answer };
                Bad("must be one of \"ask\", \"accept\", \"decline\"");
                return s;
            case "offline":
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return s with { offline = p.Value.GetBoolean() };
                Bad("must be true or false");
                return s;
            case "videoAppId": return Text(AppId, "the video service's prefix, a 16-digit publisher number, \"~\" and 10 digits") is { } a ? s with { videoAppId = a } : s;
            case "rewardedAdUnitId": return Text(UnitId, unit) is { } r ? s with { rewardedAdUnitId = r } : s;
            case "bannerAdUnitId": return Text(UnitId, unit) is { } b ? s with { bannerAdUnitId = b } : s;
            case "adGameId": return Text(GameId, "a 7-digit number") is { } g ? s with { adGameId = g } : s;
            case "placementName": return Text() is { Length: > 0 } n ? s with { placementName = n } : Empty(s);
            case "leaderboardId": return Text() is { Length: > 0 } l ? s with { leaderboardId = l } : Empty(s);
            case "probeUrl": return Text(web: true) is { } u ? s with { probeUrl = u } : s;
            case "storeLink": return Text(web: true) is { } st ? s with { storeLink = st } : s;
            case "profileLink": return Text(web: true) is { } pr ? s with { profileLink = pr } : s;
            case "shopUrl": return Text(web: true) is { } sh ? s with { shopUrl = sh } : s;
            default:
                report($"settings: {source}: there is no setting \"{p.Name}\"; it is ignored");
                return s;
        }

        PlatformSettings Empty(PlatformSettings unchanged)
        {
            if (p.Value.ValueKind == JsonValueKind.String) Bad("must not be empty");
            return unchanged;
        }
    }
}
