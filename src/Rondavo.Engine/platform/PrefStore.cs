/*
 * Gives typed access to the values held by PreferenceStore. Each setter tags its value with a
 * PrefKind, and the inherited Write marks the store dirty only if the stored value differs. Each
 * getter needs the same kind back, so a key set with SetInt reads as the default through GetFloat.
 */
namespace Rondavo.Platform;

/// <summary>The main preference store; its file keeps values obscured.</summary>
public sealed class PrefStore(IPrefPersistence persistence, ILog log) : PreferenceStore(persistence, log)
{
    public int GetInt(string key, int defaultValue = 0) => ReadInt(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));

    public float GetFloat(string key, float defaultValue = 0f) => ReadFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));

    public double GetDouble(string key, double defaultValue = 0.0) => ReadDouble(key, defaultValue);

    public void SetDouble(string key, double value) => Write(key, PrefValue.OfDouble(value));

    public string GetString(string key, string defaultValue = "") => ReadString(key, defaultValue);

    /// <summary>
    /// Null is stored as empty text, so the key exists afterwards and reads as "", not as the
    /// caller's default.
    /// </summary>
    public void SetString(string key, string value) => Write(key, PrefValue.OfString(value ?? ""));

    public bool GetBool(string key, bool defaultValue = false) => ReadBool(key, defaultValue);

    public void SetBool(string key, bool value) => Write(key, PrefValue.OfBool(value));
}
