namespace Rondavo.Server.Storage;

/// <summary>Where a page of a list ends: the sort value of its last row and the row's id (registration number or
/// account), from which the next page goes on.</summary>
public readonly record struct ListKey(double Value, long Id);
