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
        try
        {
            var save = JsonSerializer.Deserialize(json, LotSaveJsonContext.Default.SaveObject) ?? new SaveObject();
            save.listCars ??= [];
            save.listBoxes ??= [];
            save.listCars.RemoveAll(static c => c == null);
            save.listBoxes.RemoveAll(static b => b == null);
            return save;
        }
        catch (JsonException e)
        {
            log.Warning($"saved_list_cars is not a valid lot save ({e.Message}); starting with an empty lot");
            return new SaveObject();
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(SaveObject))]
internal sealed partial class LotSaveJsonContext : JsonSerializerContext;
