namespace Rondavo.Content;

/// <summary>What a key of the key table does.</summary>
public enum KeyAction
{
    /// <summary>Presses the bound button, exactly as a click at its centre would (nothing when it is covered).</summary>
    PressButton,
    /// <summary>Closes the topmost panel through its close button.</summary>
    ClosePanel,
    /// <summary>Presses the focused control, else the topmost panel's main button.</summary>
    Confirm,
    /// <summary>Presses the focused control.</summary>
    PressFocused,
    FocusNext,
    FocusPrevious,
    /// <summary>Opens or closes the key help panel.</summary>
    Help,
    /// <summary>The window's own: fullscreen on or off. The game only lists it.</summary>
    Fullscreen,
}
