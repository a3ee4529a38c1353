namespace Rondavo.Online;

/// <summary>
/// A record of the cloud save tree. Each record lists its members in their fixed order: the order of the
/// capture and restore walks and of the JSON text. Scalar members mirror the store key of the same name.
/// </summary>
public abstract class CloudRecord
{
    /// <summary>The members in order, bound to this record's values.</summary>
    internal abstract IEnumerable<CloudMember> Members();

    /// <summary>Every member at its empty value (0, false, no text, no nested record), before a read from JSON.</summary>
    internal void Clear()
    {
        foreach (var member in Members())
        {
            member.Clear();
        }
    }
}
