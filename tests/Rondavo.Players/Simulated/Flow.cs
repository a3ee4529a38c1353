namespace Rondavo.Players.Simulated;

/// <summary>Where coins and gems come from and go.</summary>
public enum Flow
{
    Laps,
    Offline,
    Boxes,
    LevelBonus,
    Achievements,
    Packs,
    Bin,
    DailyGift,
    Cars,
    Tokens,
    Triple,
    UpgradeOffer,
    Start,
    Other,
}
