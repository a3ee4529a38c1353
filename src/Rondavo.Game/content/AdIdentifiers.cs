namespace Rondavo.Content;

/// <summary>The ad network's identifiers as the game ships them: the application and one placement per
/// video offer, each a 36-character UUID text.</summary>
public sealed class AdIdentifiers
{
    /// <summary>The placement names, in the order the video offers are prepared; the full-screen ad is last.</summary>
    public static readonly IReadOnlyList<string> PlacementNames =
        ["OfflineEarning", "ShopCar", "CarUp", "GiftPanel", "WheelOfFurtune", "SpeedX2", "ShopClose", "fullMain"];

    public required string ApplicationId { get; init; }

    /// <summary>Placement identifier by placement name.</summary>
    public required IReadOnlyDictionary<string, string> Placements { get; init; }

    /// <summary>True for the text form the network uses: five groups of 8, 4, 4, 4 and 12 lowercase
    /// hexadecimal digits joined by "-".</summary>
    public static bool IsIdentifier(string? text)
    {
        if (text is not { Length: 36 })
        {
            return false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool dash = i is 8 or 13 or 18 or 23;
            if (dash ? c != '-' : !(c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }
}
