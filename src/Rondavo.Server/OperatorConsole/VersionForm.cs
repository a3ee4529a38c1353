/*
 * Holds the announcement form's text unparsed; From trims the code and page but leaves the name
 * for VersionPages to clean.
 */
namespace Rondavo.Server.OperatorConsole;

/// <summary>The announcement form's fields as typed.</summary>
public sealed record VersionForm(string Code, string Name, bool Force, string Page = "")
{
    public static readonly VersionForm Empty = new("", "", false);

    public static VersionForm From(IFormCollection form) =>
        new(form["code"].ToString().Trim(), form["name"].ToString(), form["force"].ToString() == "1", form["page"].ToString().Trim());
}
