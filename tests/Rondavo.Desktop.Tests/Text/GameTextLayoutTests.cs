using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Rondavo.Core;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>
/// The game's own texts are laid out exactly as they were before the full bidirectional algorithm and the
/// Unicode line breaks came in: every label of the scene (each panel opened as the game opens it) at its own
/// size and width, and every text constant at the sizes and widths of the labels that show messages. The
/// fixture holds a hash of each layout (lines, font size, every glyph and its place) as the older layout made
/// it; RONDAVO_RECORD_GAME_TEXTS=FILE writes the fixture anew from the code at hand.
/// </summary>
public sealed class GameTextLayoutTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Text", "GameTextLayouts.txt");

    private readonly TextDrawer _text = TextDrawer.Load(Fonts.Folder);

    public void Dispose() => _text.Dispose();

    /// <summary>A text as a label asks for it.</summary>
    private readonly record struct Case(string Text, int Size, int Wrap, bool Bold, int LineLength, bool Rich)
    {
        public string Key => Hash($"{Size}|{Wrap}|{Bold}|{LineLength}|{Rich}|{Text}");
    }

    [Fact]
    public void TheGamesTextsAreLaidOutAsBefore()
    {
        var cases = Cases();
        string? record = Environment.GetEnvironmentVariable("RONDAVO_RECORD_GAME_TEXTS");
        if (!string.IsNullOrEmpty(record))
        {
            File.WriteAllLines(record, cases.Select(c => c.Key + " " + Hash(Describe(_text.Layout(c.Text, c.Size, c.Wrap, c.Bold, c.LineLength, c.Rich)))).Order(StringComparer.Ordinal));
            return;
        }
        var before = File.ReadAllLines(Fixture).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        var changed = new List<string>();
        int compared = 0;
        foreach (var c in cases)
        {
            if (!before.TryGetValue(c.Key, out string? hash))
            {
                changed.Add($"not in the fixture: {c}");
                continue;
            }
            compared++;
            var layout = _text.Layout(c.Text, c.Size, c.Wrap, c.Bold, c.LineLength, c.Rich);
            if (Hash(Describe(layout)) != hash)
            {
                changed.Add($"{c}: now {Describe(layout)}");
            }
        }
        Assert.True(changed.Count == 0, $"{changed.Count} of {cases.Count} layouts changed:\n" + string.Join("\n", changed.Take(20)));
        Assert.True(compared > 300, $"only {compared} layouts compared");
    }

    /// <summary>Every label of the scene at its own width, after each panel was opened, and every text constant
    /// of the game at the widths of the message line, the message panel and the toasts.</summary>
    private static List<Case> Cases()
    {
        var cases = new HashSet<Case>();
        using (var host = TestHost.Start())
        {
            host.Step();
            Labels(host.Scene, cases);
            foreach (string panel in PanelShow.Names)
            {
                PanelShow.Open(host.Controller, panel, out _);
                host.Step();
                host.Step();
                Labels(host.Scene, cases);
            }
        }
        var constants = Constants(typeof(PanelShow).Assembly, "Rondavo.Content")
            .Concat(Constants(typeof(TextDrawer).Assembly, "Rondavo.Desktop")).ToList();
        (int Size, int Wrap, bool Bold)[] messageLabels = [(26, 500, false), (28, 440, false), (24, 470, true), (22, 470, false), (32, 500, true)];
        foreach (string text in constants)
        {
            foreach (var (size, wrap, bold) in messageLabels)
            {
                cases.Add(new Case(text, size, wrap, bold, 0, false));
            }
        }
        return [.. cases.OrderBy(c => c.Key, StringComparer.Ordinal)];
    }

    private static void Labels(Scene scene, HashSet<Case> into)
    {
        void Visit(SceneObject o, float sx, float sy, bool world)
        {
            sx *= o.LocalScale.X;
            sy *= o.LocalScale.Y;
            if (o.Text is { } label && label.Value.Length > 0 && sy != 0)
            {
                float width = o.Size.X * sx / sy * (world ? scene.Camera.PixelsPerUnit : 1f);
                int wrap = width <= 0 ? 0 : (int)width;
                into.Add(new Case(label.Value, label.FontSize, wrap, label.Bold, label.LineLength, label.RichText));
            }
            foreach (var child in o.Children)
            {
                Visit(child, sx, sy, world);
            }
        }
        Visit(scene.Canvas, 1, 1, false);
        Visit(scene.World, 1, 1, true);
    }

    /// <summary>The string constants and static strings of a namespace's text classes.</summary>
    private static IEnumerable<string> Constants(Assembly assembly, string space)
    {
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace == space && t.Name.EndsWith("Texts", StringComparison.Ordinal)))
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (field.FieldType == typeof(string) && field.GetValue(null) is string s && s.Length > 0)
                {
                    yield return s;
                }
                else if (field.GetValue(null) is IEnumerable<string> list)
                {
                    foreach (string item in list.Where(i => i.Length > 0))
                    {
                        yield return item;
                    }
                }
            }
        }
    }

    /// <summary>Everything a layout draws: its size, and each line's text and glyphs with their places.</summary>
    private static string Describe(TextLayout layout)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{layout.FontSize:0.###} {layout.Width:0.###} {layout.Lines.Length}");
        foreach (var line in layout.Lines)
        {
            s.Append(" | ").Append(line.Shaped.Text).Append(line.Shaped.RightToLeft ? " rtl" : " ltr");
            foreach (var g in line.Shaped.Glyphs)
            {
                s.Append(CultureInfo.InvariantCulture, $" {g.Id}:{g.Cluster}:{g.PenX}:{g.Advance}:{g.OffsetX}:{g.OffsetY}:{(g.RightToLeft ? 1 : 0)}");
            }
        }
        return s.ToString();
    }

    private static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)), 0, 8);
}
