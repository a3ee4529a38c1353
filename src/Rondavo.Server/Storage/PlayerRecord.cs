namespace Rondavo.Server.Storage;

/// <summary>A leaderboard entry. <paramref name="Seq"/> is the registration order (ties rank by it);
/// <paramref name="Id"/> is the public user id the game keeps. <paramref name="Ranked"/> is false for a row an operator
/// took out of the ranking or one held back for review: the database keeps it, the ranking does not.</summary>
public sealed record PlayerRecord(long Seq, int Id, string Name, double Coin, bool Ranked = true)
{
    /// <summary>Bit of the hidden column: taken out of the ranking by an operator.</summary>
    public const int HiddenByOperator = 1;

    /// <summary>Bit of the hidden column: its coins rose faster than the game can pay, so it waits for an operator.</summary>
    public const int HeldForReview = 2;
}
