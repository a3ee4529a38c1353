using System.Globalization;
using System.Text.Json;

namespace Rondavo.Online;

/// <summary>
/// The server's count of invitation rewards: <see cref="countRewardReceived"/> already received and
/// <see cref="countRewardNotReceived"/> waiting. The reply is a JSON object whose two members each hold a
/// record with one text member <c>count1</c>, a decimal number; square brackets around it are dropped:
/// <code>{"countRewardReceived":{"count1":"2"},"countRewardNotReceived":{"count1":"3"}}</code>
/// </summary>
public sealed record CountInvitedStatus(int countRewardReceived, int countRewardNotReceived)
{
    /// <summary>False (and null) for a reply that is not such a record, or holds a count that is not a whole
    /// number of at least 0.</summary>
    public static bool TryParse(string? reply, out CountInvitedStatus? status)
    {
        status = null;
        string text = (reply ?? "").Trim().Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);
        if (text.Length == 0)
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !TryCount(doc.RootElement, nameof(countRewardReceived), out int received)
                || !TryCount(doc.RootElement, nameof(countRewardNotReceived), out int waiting))
            {
                return false;
            }
            status = new CountInvitedStatus(received, waiting);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A text .NET cannot hold (an escaped lone surrogate) is as unreadable as broken JSON.
            return false;
        }
    }

    private static bool TryCount(JsonElement root, string name, out int count)
    {
        count = 0;
        if (!root.TryGetProperty(name, out var record) || record.ValueKind != JsonValueKind.Object
            || !record.TryGetProperty("count1", out var value))
        {
            return false;
        }
        // The count comes as text; a plain number is read as well.
        return value.ValueKind switch
        {
            JsonValueKind.String => int.TryParse(value.GetString(), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out count),
            JsonValueKind.Number => value.TryGetInt32(out count) && count >= 0,
            _ => false,
        };
    }
}
