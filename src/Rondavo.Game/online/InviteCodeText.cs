namespace Rondavo.Online;

/// <summary>How an invitation code is shown: in groups of three, three and four characters with two spaces
/// between, and the player's own code always with a "0" in front (as the player types a friend's code).</summary>
public static class InviteCodeText
{
    /// <summary>"9800000001" → "980  000  0001". A shorter code gives what it has (never fails); characters
    /// beyond the tenth are not shown.</summary>
    public static string invite(string code)
    {
        code ??= "";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}  {1}  {2}", Part(code, 0, 3), Part(code, 3, 3), Part(code, 6, 4));
    }

    /// <summary>The own code as shown, copied and shared: "0" + the grouped code; just "0" for a code of fewer
    /// than two characters.</summary>
    public static string Own(string code) => "0" + (code == null || code.Length < 2 ? "" : invite(code));

    /// <summary>The form of the server's codes: "98" and eight digits.</summary>
    public static bool IsCode(string? text) =>
        text is { Length: 10 } && text.StartsWith("98", StringComparison.Ordinal) && text.All(char.IsAsciiDigit);

    private static string Part(string code, int start, int length) =>
        start >= code.Length ? "" : code.Substring(start, Math.Min(length, code.Length - start));
}
