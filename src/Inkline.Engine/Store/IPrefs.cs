namespace Inkline.Engine;

/// <summary>
/// The preferences store: case-sensitive keys holding one int, float or string each. A missing key, or
/// one read as another type than it was written with, reads as 0, 0.0 or "". A write is seen by every
/// later read at once; it is made durable by the next <see cref="Commit"/>, which the runtime calls at
/// the end of every frame, so the writes of one event are stored whole or not at all.
/// </summary>
public interface IPrefs
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>Every key with its value, for dumps and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>
    /// Stores the writes made since the last commit as one durable transaction. Returns null when they are
    /// stored (or there were none), else why they could not be: they stay in memory and are tried again
    /// at the next commit after another write.
    /// </summary>
    SaveProblem? Commit() => null;
}

/// <summary>Why writes could not be stored, in the player's words.</summary>
public sealed record SaveProblem(string reason)
{
    public string toast => "Progress can't be saved: " + reason;
}

public static class PrefsExtensions
{
    /// <summary>Adds to an integer key without wrapping: a sum past the 32-bit range stops at its edge.</summary>
    public static int AddInt(this IPrefs prefs, string key, int delta)
    {
        var sum = (int)Math.Clamp((long)prefs.GetInt(key) + delta, int.MinValue, int.MaxValue);
        prefs.SetInt(key, sum);
        return sum;
    }
}
