namespace Inkline.Engine;

/// <summary>
/// The preferences store: case-sensitive keys holding one int, float or string each. A missing key, or
/// one read as another type than it was written with, reads as 0, 0.0 or "". Every write is durable
/// before the call returns.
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
}
