using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The walks between a cloud save record and the store. Capture fills every member from the key of its name
/// (or the member's capture default). Restore writes back only what the record carries: texts the record
/// holds (even empty ones), every true/false, integers of 0 or more and numbers above 0; every other key
/// keeps its value, since a restore does not clear the store first.
/// </summary>
public static class UserDataPrefs
{
    /// <summary><see cref="DumpObjectTree"/>'s direction: store → record.</summary>
    public const int Capture = 0;

    /// <summary><see cref="DumpObjectTree"/>'s direction: record → store.</summary>
    public const int Restore = 1;

    /// <summary>Walks <paramref name="value"/>'s members in order, nested records depth first at their place:
    /// <paramref name="setValue"/> 0 captures, 1 restores.</summary>
    public static void DumpObjectTree(CloudRecord value, int setValue, PrefStore prefs)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (setValue is not (Capture or Restore))
        {
            throw new ArgumentOutOfRangeException(nameof(setValue), setValue, "0 captures, 1 restores");
        }
        foreach (var member in value.Members())
        {
            if (setValue == Capture)
            {
                member.Capture(prefs);
            }
            else
            {
                member.Restore(prefs);
            }
        }
    }

    /// <summary>Fills <paramref name="value"/> from the store (a fresh <c>new UserData()</c> is complete).</summary>
    public static void GetDataFromPlayerPrfs(CloudRecord value, PrefStore prefs) => DumpObjectTree(value, Capture, prefs);

    /// <summary>Writes <paramref name="value"/> into the store.</summary>
    public static void SetDataToPlayerPrfs(CloudRecord value, PrefStore prefs) => DumpObjectTree(value, Restore, prefs);

    /// <summary>A complete record of the store as it is now.</summary>
    public static UserData CaptureStore(PrefStore prefs)
    {
        var data = new UserData();
        GetDataFromPlayerPrfs(data, prefs);
        return data;
    }
}
