namespace Rondavo.Platform;

/// <summary>The mixer groups sounds are routed to. Music and effects sit under master.</summary>
public static class MixerGroups
{
    public const string Master = "master";
    public const string Music = "music";
    public const string Effects = "effects";
}
