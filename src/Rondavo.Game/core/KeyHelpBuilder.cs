using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>The key help panel (F1): one line per help text of the key table, the keys on the left and what
/// they do on the right, as Persian reads.</summary>
public static class KeyHelpBuilder
{
    private const float RowHeight = 36f;

    public static SceneObject Build(SceneObject canvas, IReadOnlyList<KeyBinding> bindings)
    {
        var lines = Lines(bindings);
        float cardHeight = 150 + RowHeight * (lines.Count + 1);
        var panel = Widgets.Modal(canvas, "PanelKeys", new Vector2(ScreenLayout.ModalWidth, cardHeight));
        var card = Widgets.Card(panel);
        float top = cardHeight / 2;
        Widgets.Label(card, "Title", new Vector2(0, top - 40), new Vector2(440, 50), KeyTexts.Title, 30);
        float y = top - 90;
        for (int i = 0; i < lines.Count; i++, y -= RowHeight)
        {
            var row = Widgets.Node(card, "Row" + i, new Vector2(0, y), new Vector2(440, RowHeight));
            Widgets.Label(row, "Does", new Vector2(60, 0), new Vector2(300, RowHeight), lines[i].Help, 21, TextAlign.Right);
            Widgets.Label(row, "Keys", new Vector2(-150, 0), new Vector2(140, RowHeight), lines[i].Keys, 21, TextAlign.Left);
        }
        Widgets.Label(card, "Mouse", new Vector2(0, y), new Vector2(440, RowHeight), KeyTexts.Mouse, 20);
        Widgets.Button(card, "BtnClose", new Vector2(0, -top + 44), new Vector2(200, 60), GameTexts.Close, panel.Hide);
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
