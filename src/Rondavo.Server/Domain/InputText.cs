using System.Globalization;
using System.Text;

namespace Rondavo.Server.Domain;

/// <summary>Cleaning of texts that players send and that the server keeps or shows to others.</summary>
public static class InputText
{
    /// <summary>
    /// Drops control characters (keeping line feeds when asked) and unpaired surrogates, trims, and cuts to
    /// <paramref name="maxLength"/> UTF-16 units without splitting a character.
    /// </summary>
    public static string Clean(string? raw, int maxLength, bool keepLineBreaks = false)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return "";
        }
        var text = keepLineBreaks ? raw.Replace("\r\n", "\n") : raw;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    sb.Append(c).Append(text[++i]);
                }
            }
            else if (char.IsLowSurrogate(c) || (char.IsControl(c) && !(keepLineBreaks && c == '\n')))
            {
                // dropped
            }
            else
            {
                sb.Append(c);
            }
        }
        var clean = sb.ToString().Trim();
        if (clean.Length <= maxLength)
        {
            return clean;
        }
        var cut = char.IsLowSurrogate(clean[maxLength]) ? maxLength - 1 : maxLength;
        return clean[..cut].TrimEnd();
    }

    /// <summary>Turns the decimal digits of any script (Persian ۱۲۳ included) into ASCII digits.</summary>
    public static string AsciiDigits(string raw)
    {
        var sb = new StringBuilder(raw.Length);
        foreach (var c in raw)
        {
            var digit = CharUnicodeInfo.GetDecimalDigitValue(c);
            sb.Append(digit >= 0 ? (char)('0' + digit) : c);
        }
        return sb.ToString();
    }

    public static bool HasControlCharacters(string text) => text.Any(char.IsControl);
}
