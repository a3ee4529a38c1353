namespace Rondavo.Platform;

/// <summary>The second, plain store: a separate namespace of a few int and text keys.</summary>
public sealed class PlainPrefs(IPrefPersistence persistence, ILog log) : PreferenceStore(persistence, log)
{
    public int GetInt(string key, int defaultValue = 0) => ReadInt(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));

    public string GetString(string key, string defaultValue = "") => ReadString(key, defaultValue);

    public void SetString(string key, string value) => Write(key, PrefValue.OfString(value ?? ""));
}
