namespace Rondavo.Core;

/// <summary>A key of the main store together with the type it is always written and read with.</summary>
public readonly record struct IntKey(string Name);

/// <inheritdoc cref="IntKey"/>
public readonly record struct FloatKey(string Name);

/// <inheritdoc cref="IntKey"/>
public readonly record struct DoubleKey(string Name);

/// <inheritdoc cref="IntKey"/>
public readonly record struct StringKey(string Name);

/// <inheritdoc cref="IntKey"/>
public readonly record struct BoolKey(string Name);

/// <summary>A key of the plain store (a separate namespace from the main store).</summary>
public readonly record struct PlainIntKey(string Name);

/// <inheritdoc cref="PlainIntKey"/>
public readonly record struct PlainStringKey(string Name);
