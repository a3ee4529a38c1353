namespace Rondavo.Content;

/// <summary>A lot layout: for <see cref="Tedad"/> places, how many stand in each row, top row first.</summary>
public sealed record ParkingPosManage(int Tedad, IReadOnlyList<int> RowColumns);
