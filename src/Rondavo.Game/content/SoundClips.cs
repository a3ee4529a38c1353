/*
 * Collects the clip names as compile-time constants, so code that asks for a sound shares one
 * spelling, and a mistyped member fails to compile instead of failing at run time.
 */
namespace Rondavo.Content;

/// <summary>Names of the sounds the window makes at start.</summary>
public static class SoundClips
{
    public const string Drop = "drop";
    public const string Merge = "merge";
    public const string Bin = "bin";
    public const string LapEnd = "lap_end";
    public const string Coins = "coins";
    public const string Engine = "engine";
    public const string EngineFast = "engine_fast";
    public const string Wheel = "wheel";
    public const string Prize = "prize";
    public const string Key = "key";
    public const string BoxOpen = "box_open";
    public const string NewCar = "new_car";
}
