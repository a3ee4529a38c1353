namespace Rondavo.Content;

/// <summary>Picture keys of the road, its lamps, effects and panels (all listed in <see cref="GameSprites"/>).</summary>
public static class RoadSprites
{
    public const string Road = "road";
    public const string FinishLine = "finish_line";
    public const string SlotEmpty = "slot_empty";
    public const string SlotFull = "slot_full";
    public const string Flame = "flame";
    public const string Smoke = "smoke";
    public const string Speed = "speed";
    public const string CoinRain = "coin_rain";
    public const string Exchange = "exchange";
    public const string Offline = "offline";
}
