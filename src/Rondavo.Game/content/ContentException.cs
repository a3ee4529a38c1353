namespace Rondavo.Content;

/// <summary>The game data is wrong; the message names the table and the entry.</summary>
public sealed class ContentException(string table, string entry, string problem)
    : Exception($"Game data '{table}', {entry}: {problem}")
{
    public string Table { get; } = table;

    public string Entry { get; } = entry;
}
