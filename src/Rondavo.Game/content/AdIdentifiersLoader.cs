/*
 * Turns the ad table's JSON into an AdIdentifiers, or throws a ContentException at the first value
 * that is missing, blank or refused by AdIdentifiers.IsIdentifier. Load passes the application id
 * and each placement through Identifier, so both obey one check.
 */
namespace Rondavo.Content;

/// <summary>Reads and checks ads.json: an application identifier and every placement, each a UUID text.</summary>
internal static class AdIdentifiersLoader
{
    private const string Table = "ads";

    public static AdIdentifiers Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        string app = Identifier(GameContent.Text(Table, "file", root, "applicationId"), "applicationId");
        var list = GameContent.Member(Table, "file", root, "placements");
        var placements = new Dictionary<string, string>(StringComparer.Ordinal);
        // The code's list of names drives the loop, so a missing placement throws while an extra
        // one in the file is ignored.
        foreach (string name in AdIdentifiers.PlacementNames)
        {
            placements[name] = Identifier(GameContent.Text(Table, "placements", list, name), name);
        }
        return new AdIdentifiers { ApplicationId = app, Placements = placements };
    }

    private static string Identifier(string value, string entry) =>
        AdIdentifiers.IsIdentifier(value) ? value : throw new ContentException(Table, entry, "is not a lowercase UUID text of 36 characters");
}
