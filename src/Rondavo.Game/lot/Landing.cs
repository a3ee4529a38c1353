namespace Rondavo.Lot;

/// <summary>What lifting a dragged car would do where it is now.</summary>
public enum Landing
{
    /// <summary>Nothing takes it: it goes back to its place.</summary>
    Home,
    /// <summary>Onto an empty place.</summary>
    Move,
    /// <summary>Onto a car of its level: the two become one of the next level.</summary>
    Merge,
    /// <summary>Onto another car, which takes its place.</summary>
    Swap,
    /// <summary>Onto the road beside the run-slot column, with a slot free.</summary>
    Road,
    /// <summary>Into the bin.</summary>
    Bin,
}
