namespace Rondavo.Platform;

/// <summary>Where a preference store keeps its values between runs.</summary>
public interface IPrefPersistence
{
    /// <summary>The values kept last time (empty when there are none or they could not be read).</summary>
    Dictionary<string, PrefValue> Load();

    /// <summary>Keeps <paramref name="values"/>; throws when they could not be written.</summary>
    void Write(IReadOnlyDictionary<string, PrefValue> values);

    /// <summary>True after a <see cref="Load"/> that had to fall back on a copy (the main file was damaged):
    /// the values should be written again soon, even if none changes.</summary>
    bool NeedsRewrite => false;
}
