using System.Text;

namespace Rondavo.Platform;

/// <summary>
/// A text field the player types into. The text is kept in logical order with a caret and a selection
/// (UTF-16 indices); the caret moves, and Backspace and Delete remove, whole graphemes, so a letter and
/// the vowel marks on it go together.
/// </summary>
public sealed class TextInput(SceneObject owner)
{
    private string _text = "";

    public SceneObject Owner { get; } = owner;

    public bool ReadOnly { get; set; }

    /// <summary>Shows dots instead of the characters (passwords).</summary>
    public bool Masked { get; set; }

    public int CharacterLimit { get; set; }

    /// <summary>The text wraps into lines across the field (a comment); otherwise it stays on one line.</summary>
    public bool Multiline { get; set; }

    public InputContent Content { get; set; } = InputContent.Standard;

    public string Placeholder { get; set; } = "";

    public bool Focused { get; private set; }

    public event Action<string>? OnValueChanged;

    /// <summary>Where typing goes in: an index between graphemes, 0 to the text's length.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => Caret != SelectionAnchor;

    public int SelectionStart => Math.Min(Caret, SelectionAnchor);

    public int SelectionEnd => Math.Max(Caret, SelectionAnchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The text; setting it from outside puts the caret at its end.</summary>
    public string Text
    {
        get => _text;
        set => Replace(value ?? "", (value ?? "").Length);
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
    /// field's content kind does not take it. It replaces the selection.</summary>
    public bool Type(char c)
    {
        if (ReadOnly || !Accepts(c))
        {
            return false;
        }
        return Insert(ToAsciiDigit(c).ToString()) > 0;
    }

    /// <summary>Pasted text: what the field takes of it goes in at the caret (replacing the selection) as
    /// one change, up to the character limit. Returns how many characters went in.</summary>
    public int Paste(string text)
    {
        if (ReadOnly || string.IsNullOrEmpty(text))
        {
            return 0;
        }
        var taken = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogatePair(text, i))
            {
                if (Content == InputContent.Standard)
                {
                    taken.Append(c).Append(text[i + 1]);
                }
                i++;
                continue;
            }
            if (!char.IsSurrogate(c) && Accepts(c))
            {
                taken.Append(ToAsciiDigit(c));
            }
        }
        return Insert(taken.ToString());
    }

    /// <summary>Removes the selection, or else the grapheme before the caret.</summary>
    public void Backspace()
    {
        if (ReadOnly)
        {
            return;
        }
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (Caret > 0)
        {
            int from = Graphemes.Previous(_text, Caret);
            Replace(_text.Remove(from, Caret - from), from);
        }
    }

    /// <summary>Removes the selection, or else the grapheme after the caret.</summary>
    public void Delete()
    {
        if (ReadOnly)
        {
            return;
        }
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (Caret < _text.Length)
        {
            int to = Graphemes.Next(_text, Caret);
            Replace(_text.Remove(Caret, to - Caret), Caret);
        }
    }

    /// <summary>Moves the caret by whole graphemes in reading order (positive: towards the text's end);
    /// with <paramref name="extend"/> the selection grows or shrinks, otherwise it is dropped (a move
    /// out of a selection stops at its edge, as text fields do).</summary>
    public void MoveCaret(int graphemes, bool extend)
    {
        if (!extend && HasSelection)
        {
            int edge = graphemes < 0 ? SelectionStart : SelectionEnd;
            Caret = SelectionAnchor = edge;
            return;
        }
        int at = Caret;
        for (int i = 0; i < Math.Abs(graphemes); i++)
        {
            at = graphemes < 0 ? Graphemes.Previous(_text, at) : Graphemes.Next(_text, at);
        }
        SetCaret(at, extend);
    }

    /// <summary>Puts the caret at an index (moved back to the grapheme it falls in).</summary>
    public void SetCaret(int index, bool extend = false)
    {
        Caret = Graphemes.Floor(_text, Math.Clamp(index, 0, _text.Length));
        if (!extend)
        {
            SelectionAnchor = Caret;
        }
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        Caret = _text.Length;
    }

    private void DeleteSelection()
    {
        int start = SelectionStart;
        Replace(_text.Remove(start, SelectionEnd - start), start);
    }

    /// <summary>Puts text in place of the selection, cut to the character limit; returns its length.</summary>
    private int Insert(string text)
    {
        int start = SelectionStart;
        string kept = _text.Remove(start, SelectionEnd - start);
        if (CharacterLimit > 0)
        {
            int room = Math.Max(0, CharacterLimit - kept.Length);
            if (text.Length > room)
            {
                // Never half a surrogate pair.
                int cut = room > 0 && char.IsHighSurrogate(text[room - 1]) ? room - 1 : room;
                text = text[..cut];
            }
        }
        if (text.Length == 0)
        {
            return 0;
        }
        Replace(kept.Insert(start, text), start + text.Length);
        return text.Length;
    }

    private void Replace(string text, int caret)
    {
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
        }
        Caret = SelectionAnchor = Math.Clamp(caret, 0, text.Length);
        if (text == _text)
        {
            return;
        }
        _text = text;
        OnValueChanged?.Invoke(text);
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        c = ToAsciiDigit(c);
        return Content switch
        {
            InputContent.Digits => char.IsAsciiDigit(c),
            InputContent.Amount => char.IsAsciiDigit(c) || c == '.' || c == ' ' || char.IsAsciiLetter(c),
            _ => true,
        };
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
}
