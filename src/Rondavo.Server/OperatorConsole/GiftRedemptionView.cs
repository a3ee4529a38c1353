using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>A redemption with the code's gems, when the code still exists.</summary>
public sealed record GiftRedemptionView(RedemptionRecord Redemption, int? Gems);
