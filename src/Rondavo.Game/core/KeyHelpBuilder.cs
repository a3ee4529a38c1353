using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>The key help panel (F1): one line per help text of the key table, the keys on the left and what
/// they do on the right, as Persian reads.</summary>
public static class KeyHelpBuilder
{
    private const float RowHeight = 34f;

    /// <summary>The card's title band, and the room of the close button at the bottom.</summary>
    private const float Header = 150f, Footer = 84f;

    public static SceneObject Build(SceneObject canvas, IReadOnlyList<KeyBinding> bindings)
    {
        var lines = Lines(bindings);
        // The dial pad's keys, on one line of their own.
        lines.Insert(Math.Max(0, lines.FindIndex(l => l.Help == KeyTexts.Close)), (KeyTexts.DialPadKeys, KeyTexts.DialPad));
        float cardHeight = Header + RowHeight * (lines.Count + 1) + Footer;
        var panel = Widgets.Modal(canvas, "PanelKeys", new Vector2(ScreenLayout.ModalWidth, cardHeight));
        var card = Widgets.Card(panel);
        float top = cardHeight / 2;
        Widgets.Label(card, "Title", new Vector2(0, top - 42), new Vector2(440, 56), KeyTexts.Title, 30);
        // Below the card's title band (about a seventh of its height).
        float y = top - Header - RowHeight / 2 + 14;
        for (int i = 0; i < lines.Count; i++, y -= RowHeight)
        {
            var row = Widgets.Node(card, "Row" + i, new Vector2(0, y), new Vector2(440, RowHeight));
            Widgets.Label(row, "Does", new Vector2(55, 0), new Vector2(310, RowHeight), lines[i].Help, 20, TextAlign.Right);
            // The keys on a small key cap each line, left-to-right as keys are written.
            var cap = Widgets.Picture(row, "Cap", new Vector2(-150, 0), new Vector2(136, RowHeight - 6), "bar_back").Owner;
            Widgets.Label(cap, "Keys", Vector2.Zero, cap.Size, lines[i].Keys, 18);
        }
        Widgets.Label(card, "Mouse", new Vector2(0, y - 4), new Vector2(440, RowHeight), KeyTexts.Mouse, 19);
        Widgets.Button(card, "BtnClose", new Vector2(0, -top + Footer / 2), new Vector2(200, 60), GameTexts.Close, panel.Hide);
        return panel;
    }

    /// <summary>The table's help texts in order, each with its keys ("Tab / Shift+Tab").</summary>
    public static List<(string Keys, string Help)> Lines(IReadOnlyList<KeyBinding> bindings)
    {
        var lines = new List<(string Keys, string Help)>();
        foreach (var b in bindings)
        {
            int at = lines.FindIndex(l => l.Help == b.Help);
            if (at < 0)
            {
                lines.Add((b.Chord.ToString(), b.Help));
            }
            else
            {
                lines[at] = (lines[at].Keys + " / " + b.Chord, b.Help);
            }
        }
        return lines;
    }
}
