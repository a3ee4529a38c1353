namespace Rondavo.Desktop.Tests.Support;

/// <summary>The tests that start a window manager run one after the other: with two of them starting openbox at once
/// in the whole suite on a loaded machine, one openbox once did not take its display within 20 s.</summary>
[CollectionDefinition(Name)]
public sealed class WindowManagerCollection
{
    public const string Name = "window manager";
}
