using System.Text.Json;
using System.Text.Json.Serialization;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>Writes and reads the lot save: compact JSON, fields in declaration order, unknown fields
/// skipped, missing numbers 0 and missing flags false.</summary>
public static class LotSaveJson
{
    public static string Write(SaveObject save) => JsonSerializer.Serialize(save, LotSaveJsonContext.Default.SaveObject);

    /// <summary>Reads a lot save. Text that is not a valid save gives the empty lot and a log line, so a
    /// damaged value can never stop the game from starting.</summary>
    public static SaveObject Read(string? json, ILog log)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return new SaveObject();
        }
        if (TryRead(json, out var save, out string why))
        {
            return save;
        }
        log.Warning($"saved_list_cars is not a valid lot save ({why}); starting with an empty lot");
        return new SaveObject();
    }

    /// <summary>Reads a lot save strictly: false for text that is not one (empty text included).</summary>
    public static bool TryRead(string? json, out SaveObject save) => TryRead(json, out save, out _);

    private static bool TryRead(string? json, out SaveObject save, out string why)
    {
        save = new SaveObject();
        if (string.IsNullOrWhiteSpace(json))
        {
            why = "empty";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize(json, LotSaveJsonContext.Default.SaveObject);
            if (read == null)
            {
                why = "null";
                return false;
            }
            read.listCars ??= [];
            read.listBoxes ??= [];
            read.listCars.RemoveAll(static c => c == null);
            read.listBoxes.RemoveAll(static b => b == null);
            save = read;
            why = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Whatever the reader makes of a damaged text, the lot stays readable for the game.
            why = e.Message;
            return false;
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(SaveObject))]
internal sealed partial class LotSaveJsonContext : JsonSerializerContext;
