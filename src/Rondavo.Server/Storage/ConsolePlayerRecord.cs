namespace Rondavo.Server.Storage;

/// <summary>A leaderboard row with what the console keeps of it: when it came and was last written, whether it is out
/// of the ranking and why, and a name an operator set (with the one it replaced).</summary>
public sealed record ConsolePlayerRecord(
    long Seq, int Id, string Name, double Coin, long CreatedMs, long UpdatedMs, int Hidden, string? HideReason,
    string? ForcedName, string? PreviousName)
{
    public bool HiddenByOperator => (Hidden & PlayerRecord.HiddenByOperator) != 0;

    public bool HeldForReview => (Hidden & PlayerRecord.HeldForReview) != 0;
}
