namespace Rondavo.Platform;

/// <summary>Where a preference store keeps its values between runs.</summary>
public interface IPrefPersistence
{
    /// <summary>The values kept last time (empty when there are none or they could not be read).</summary>
    Dictionary<string, PrefValue> Load();

    /// <summary>Keeps <paramref name="values"/>; throws when they could not be written.</summary>
    void Write(IReadOnlyDictionary<string, PrefValue> values);
}
