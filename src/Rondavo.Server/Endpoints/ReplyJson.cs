using System.Globalization;
using System.Text;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Endpoints;

/// <summary>
/// JSON for the user and app-info replies. The game removes every "[", "]" and "\" from these replies before
/// it parses them, so a text value can hold none of them and no escape sequence at all: brackets and
/// backslashes are left out (the game would drop them anyway), a double quote becomes the closing quotation
/// mark ”, control characters are dropped, and everything else, Persian included, goes out as UTF-8.
/// </summary>
internal static class ReplyJson
{
    public static string Array(params IEnumerable<string> elements) => "[" + string.Join(",", elements) + "]";

    public static string Text(string value)
    {
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            if (c == '"')
            {
                sb.Append('”');
            }
            else if (c is not ('[' or ']' or '\\') && !char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.Append('"').ToString();
    }

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A player as the register and update replies give it: id, name, coins, in that order.</summary>
    public static string Player(PlayerRecord p) =>
        $$"""{"id":{{Number(p.Id)}},"username":{{Text(p.Name)}},"coin":{{Number(p.Coin)}}}""";

    /// <summary>A leaderboard row: rank, name, coins, in that order.</summary>
    public static string RankRow(int rank, PlayerRecord p) =>
        $$"""{"rank":{{Number(rank)}},"username":{{Text(p.Name)}},"coin":{{Number(p.Coin)}}}""";
}
