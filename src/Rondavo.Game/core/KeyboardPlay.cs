using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>
/// The keyboard in the game scene. A key bound to a button does what a click at the button's centre would do
/// at that moment, so a key never reaches a button that is hidden, disabled or behind an open panel; where the
/// tutorial's copy stands over the button, the copy is pressed. While a text field takes the typing only Tab
/// (the next control) and Escape (leave the field and close the panel) are the game's; every other key is the
/// field's.
/// </summary>
public sealed class KeyboardPlay
{
    private readonly Scene _scene;
    private readonly IReadOnlyList<KeyBinding> _bindings;

    public KeyboardPlay(Scene scene, SceneObject helpPanel, IReadOnlyList<KeyBinding>? bindings = null)
    {
        _scene = scene;
        HelpPanel = helpPanel;
        _bindings = bindings ?? KeyBindings.Default;
    }

    /// <summary>The key help panel (F1).</summary>
    public SceneObject HelpPanel { get; }

    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>What the key does in the game now; true when it did something or belongs to the game, false
    /// when it is the window's (fullscreen), a text field's, or unbound.</summary>
    public bool Press(KeyChord chord)
    {
        if (_scene.IsUnloaded)
        {
            return false;
        }
        GameContext.Enter(_scene);
        var typing = _scene.FocusedInput();
        if (typing == null && PanelKey(chord) is { } panelKey)
        {
            return panelKey.Click();
        }
        var binding = Find(chord);
        if (typing != null && binding?.Action is not (KeyAction.FocusNext or KeyAction.FocusPrevious or KeyAction.ClosePanel))
        {
            return false;
        }
        switch (binding?.Action)
        {
            case KeyAction.PressButton:
                return PressButton(binding.Button!);
            case KeyAction.ClosePanel:
                typing?.Blur();
                return CloseTopmost() != null;
            case KeyAction.Confirm:
                return PressFocused() || PressMainButton();
            case KeyAction.PressFocused:
                return PressFocused();
            case KeyAction.FocusNext:
                return _scene.MoveFocus(backwards: false) != null;
            case KeyAction.FocusPrevious:
                return _scene.MoveFocus(backwards: true) != null;
            case KeyAction.Help:
                ToggleHelp();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The binding of a key, or null.</summary>
    public KeyBinding? Find(KeyChord chord)
    {
        foreach (var b in _bindings)
        {
            if (b.Chord == chord)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>The button the topmost panel's own keys give this key, if the panel has keys and the button
    /// can be pressed where it stands.</summary>
    private Button? PanelKey(KeyChord chord)
    {
        var panel = Panels.Topmost(_scene);
        if (panel == null || !KeyBindings.PanelKeys.TryGetValue(panel.Name, out var keys))
        {
            return null;
        }
        foreach (var b in keys)
        {
            if (b.Chord == chord && panel.FindDeep(b.Button!)?.Button is { CanClick: true } button
                && _scene.Reach(button.Owner.Position).Canvas == button.Owner)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>The button of a table path ("BottomBar/BtnBuy"), or null when the scene has none there.</summary>
    public Button? Resolve(string path)
    {
        var o = _scene.Canvas;
        foreach (string name in path.Split('/'))
        {
            o = o.Find(name);
            if (o == null)
            {
                return null;
            }
        }
        return o.Button;
    }

    /// <summary>The button a click at the bound button's centre would press now, or null.</summary>
    public Button? Reached(string path)
    {
        var button = Resolve(path);
        if (button == null || !button.CanClick)
        {
            return null;
        }
        var hit = _scene.Reach(button.Owner.Position).Canvas?.Button;
        return hit == button || (hit != null && hit.StandsFor == button) ? hit : null;
    }

    private bool PressButton(string path)
    {
        var button = Reached(path);
        return button != null && button.Click();
    }

    /// <summary>Closes the topmost panel through its close button; returns it, or null when nothing closed (no
    /// panel, or one that shows no way out, such as a forced update).</summary>
    public SceneObject? CloseTopmost()
    {
        var panel = Panels.Topmost(_scene);
        if (panel == null)
        {
            return null;
        }
        if (panel == HelpPanel)
        {
            HelpPanel.Hide();
            return panel;
        }
        var close = Panels.CloseButton(panel);
        return close != null && close.Click() ? panel : null;
    }

    private bool PressFocused()
    {
        if (_scene.KeyboardFocus is not { } focus)
        {
            return false;
        }
        if (focus.Input is { ReadOnly: false })
        {
            _scene.SetKeyboardFocus(focus);
            return true;
        }
        return focus.Button?.Click() ?? false;
    }

    /// <summary>The topmost panel's main button: the table's, else its only pressable button.</summary>
    public Button? MainButton()
    {
        var panel = Panels.Topmost(_scene);
        if (panel == null)
        {
            return null;
        }
        if (panel == HelpPanel)
        {
            return Panels.CloseButton(panel);
        }
        var buttons = Panels.PressableButtons(panel);
        if (KeyBindings.MainButtons.TryGetValue(panel.Name, out string? name))
        {
            return buttons.Find(b => b.Owner.Name == name);
        }
        return buttons.Count == 1 ? buttons[0] : null;
    }

    private bool PressMainButton()
    {
        var main = MainButton();
        // A press at the button's centre must reach it (the tutorial may cover the panel).
        return main != null && _scene.Reach(main.Owner.Position).Canvas == main.Owner && main.Click();
    }

    private void ToggleHelp()
    {
        if (HelpPanel.ActiveSelf)
        {
            HelpPanel.Hide();
            return;
        }
        HelpPanel.SetAsLastSibling();
        HelpPanel.Show();
    }
}
