namespace Rondavo.Platform;

/// <summary>A text field the player types into.</summary>
public sealed class TextInput(SceneObject owner)
{
    private string _text = "";

    public SceneObject Owner { get; } = owner;

    public bool ReadOnly { get; set; }

    /// <summary>Shows dots instead of the characters (passwords).</summary>
    public bool Masked { get; set; }

    public int CharacterLimit { get; set; }

    public InputContent Content { get; set; } = InputContent.Standard;

    public string Placeholder { get; set; } = "";

    public bool Focused { get; private set; }

    public event Action<string>? OnValueChanged;

    public string Text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }
            if (v == _text)
            {
                return;
            }
            _text = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public void Focus()
    {
        foreach (var other in Owner.Scene.Inputs())
        {
            other.Focused = false;
        }
        Focused = true;
    }

    public void Blur() => Focused = false;

    /// <summary>A player's typing: a character is refused when the field is read-only, full, or the
    /// field's content kind does not take it.</summary>
    public bool Type(char c)
    {
        if (ReadOnly || char.IsControl(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
        {
            return false;
        }
        c = ToAsciiDigit(c);
        bool ok = Content switch
        {
            InputContent.Digits => char.IsAsciiDigit(c),
            InputContent.Amount => char.IsAsciiDigit(c) || c == '.' || c == ' ' || char.IsAsciiLetter(c),
            _ => true,
        };
        if (!ok)
        {
            return false;
        }
        Text = _text + c;
        return true;
    }

    /// <summary>Persian and Arabic-Indic digits are stored as ASCII digits so amounts read back.</summary>
    private char ToAsciiDigit(char c)
    {
        if (Content == InputContent.Standard)
        {
            return c;
        }
        if (c is >= '\u06F0' and <= '\u06F9')
        {
            return (char)('0' + (c - '\u06F0'));
        }
        if (c is >= '\u0660' and <= '\u0669')
        {
            return (char)('0' + (c - '\u0660'));
        }
        return c;
    }

    public void Backspace()
    {
        if (!ReadOnly && _text.Length > 0)
        {
            Text = _text[..^1];
        }
    }
}
