/*
 * Binds the achievement counters and claimed flags to a cloud save by listing them as named
 * members whose delegates read and write the two arrays.
 */
using Rondavo.Core;

namespace Rondavo.Online;

/// <summary>The 29 achievement counters <c>mainAchiv1</c>.. and their claimed flags <c>mainAchivGet1</c>..,
/// held by number (index 0 is achievement 1).</summary>
public sealed class AchivmentData : CloudRecord
{
    public const int Count = 29;

    public readonly int[] mainAchiv = new int[Count];
    public readonly int[] mainAchivGet = new int[Count];

    internal override IEnumerable<CloudMember> Members()
    {
        for (int i = 0; i < Count; i++)
        {
            // Each delegate needs its own index: a shared i would be 29 once the loop ends, past
            // the last slot, 28.
            int at = i;
            yield return CloudMember.Int(PrefKeys.MainAchiv(at + 1).Name, 0, () => mainAchiv[at], v => mainAchiv[at] = v);
        }
        for (int i = 0; i < Count; i++)
        {
            int at = i;
            yield return CloudMember.Int(PrefKeys.MainAchivGet(at + 1).Name, 0, () => mainAchivGet[at], v => mainAchivGet[at] = v);
        }
    }
}
