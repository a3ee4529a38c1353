namespace Rondavo.Online;

/// <summary>How a gift of one category looks: its picture, and its name with {0} standing for the amount.</summary>
public sealed record RewardCategory(int categoryIndex, string icon, string textFormat);
