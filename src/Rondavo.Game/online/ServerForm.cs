using System.Collections;
using System.Globalization;

namespace Rondavo.Online;

/// <summary>
/// The fields of a form post, sent in the order they are added. Integers go as decimal text; texts go
/// exactly as stored (a missing text as an empty field). Other numbers have formats of their own, so the
/// caller writes them as text first.
/// <code>new ServerForm { { "id", userid }, { "username", name }, { "coin", NumberText.General(coinTotal) } }</code>
/// </summary>
public sealed class ServerForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public int Count => _fields.Count;

    public ServerForm Add(string name, string? text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, text ?? ""));
        return this;
    }

    public ServerForm Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public ServerForm Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value of a field by name (the first of that name), or null.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var (key, value) in _fields)
            {
                if (key == name)
                {
                    return value;
                }
            }
            return null;
        }
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
