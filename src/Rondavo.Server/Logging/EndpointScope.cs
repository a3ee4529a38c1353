using System.Collections;

namespace Rondavo.Server.Logging;

/// <summary>The log scope of a routed request: its endpoint's route ("/zentrova/Rondavo/storage.php"), beside the
/// framework's own scope with the request id and path.</summary>
internal sealed class EndpointScope(string endpoint) : IReadOnlyList<KeyValuePair<string, object?>>
{
    public string Endpoint => endpoint;

    public int Count => 1;

    public KeyValuePair<string, object?> this[int index] =>
        index == 0 ? new("Endpoint", endpoint) : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        yield return this[0];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "Endpoint:" + endpoint;
}
