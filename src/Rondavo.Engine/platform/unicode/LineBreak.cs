namespace Rondavo.Platform.Unicode;

/// <summary>A place where a line may end: before the UTF-16 unit at <see cref="Position"/>. A mandatory one
/// (after a line feed, a paragraph or line separator, and at the end of the text) must end it.</summary>
public readonly record struct LineBreak(int Position, bool Mandatory);
