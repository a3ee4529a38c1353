using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Ads;

/// <summary>The identifiers the game uses with the ad network: those shipped in the game data, each replaced
/// by a game setting "ads." + its name when one is given. A setting that is not a UUID text is refused with a
/// warning, so a typing mistake never sends a broken identifier to the network.</summary>
public sealed class AdPlacements
{
    public const string SettingPrefix = "ads.";

    private readonly Dictionary<string, string> _placements;

    private AdPlacements(string applicationId, Dictionary<string, string> placements)
    {
        ApplicationId = applicationId;
        _placements = placements;
    }

    public string ApplicationId { get; }

    /// <summary>The identifier of a placement by its name (see <see cref="AdIdentifiers.PlacementNames"/>).</summary>
    public string this[string name] => _placements[name];

    public static AdPlacements Resolve(AdIdentifiers shipped, GameSettings settings, ILog log)
    {
        string Pick(string name, string fallback)
        {
            if (!settings.Values.TryGetValue(SettingPrefix + name, out string? value))
            {
                return fallback;
            }
            if (AdIdentifiers.IsIdentifier(value))
            {
                return value;
            }
            log.Warning($"setting {SettingPrefix}{name} is not a placement identifier; the shipped one is used");
            return fallback;
        }

        var placements = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string name in AdIdentifiers.PlacementNames)
        {
            placements[name] = Pick(name, shipped.Placements[name]);
        }
        return new AdPlacements(Pick("applicationId", shipped.ApplicationId), placements);
    }
}
