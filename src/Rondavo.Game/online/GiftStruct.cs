namespace Rondavo.Online;

/// <summary>One gift of a gift code: its category, its amount (<see cref="ItemID"/>, paid in gems) and the
/// reason shown with it; <see cref="isFull"/> marks a place of the gift list that holds a gift.</summary>
public readonly record struct GiftStruct(int CategoryID, int ItemID, string Reason, bool isFull);
