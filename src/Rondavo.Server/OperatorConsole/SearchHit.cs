namespace Rondavo.Server.OperatorConsole;

/// <summary>A player found by the console's search: by leaderboard id when they have one, otherwise by the
/// cloud save account alone; and what the query matched.</summary>
public sealed record SearchHit(int? PlayerId, long? AccountId, string Name, double? Coin, SearchMatch Match)
{
    public PlayerKey Key => PlayerId is int p ? PlayerKey.Of(p) : PlayerKey.OfAccount(AccountId ?? 0);
}
