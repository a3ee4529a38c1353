namespace Rondavo.Server.Settings;

/// <summary>Size limits of requests and of the texts the server keeps.</summary>
public sealed class LimitSettings
{
    /// <summary>Largest request body; a cloud save is about 8 KB.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Longer player names are cut to this many characters.</summary>
    public int NameLength { get; set; } = 32;

    /// <summary>Longer comments are cut to this many characters.</summary>
    public int CommentLength { get; set; } = 2000;
}
