using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>Layouts as the window makes them (no window needed until glyphs are drawn): line breaks, sizes,
/// colour tags and where a caret stands.</summary>
public sealed class TextLayoutTests : IDisposable
{
    private readonly TextDrawer _text = TextDrawer.Load(Fonts.Folder);

    public void Dispose() => _text.Dispose();

    [Fact]
    public void ACaretStepsRightToLeftThroughPersianAndShareOutALigature()
    {
        var word = Fonts.Shape("سلام");
        float[] xs = [.. Enumerable.Range(0, 5).Select(word.CaretX)];
        Assert.Equal(word.Advance, xs[0]);
        Assert.Equal(0, xs[4]);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.First > p.Second), string.Join(", ", xs));

        // Between a letter with its mark and the next letter, the same place as without the mark.
        Assert.Equal(Fonts.Shape("من").CaretX(1), Fonts.Shape("مَن").CaretX(2));

        // One glyph for four letters: the caret goes a quarter of the way for each.
        var allah = Fonts.Shape("الله");
        Assert.Single(allah.Glyphs);
        Assert.Equal(allah.Advance / 2f, allah.CaretX(2), 0.01f);

        var latin = Fonts.Shape("abc");
        Assert.Equal(0, latin.CaretX(0));
        Assert.Equal(latin.Advance, latin.CaretX(3));
    }

    [Fact]
    public void ASelectionOverMixedDirectionsFallsIntoPieces()
    {
        var line = Fonts.Shape("سطح abc بازی");
        // "سطح a": the Persian word at the right end, and the first letter of the Latin word, which lies
        // at the left end of "abc", two pieces apart.
        var spans = line.Spans(0, 5);
        Assert.Equal(2, spans.Count);
        Assert.Equal(line.CaretX(4), spans[0].Left, 0.01f);
        Assert.Equal(line.Advance, spans[1].Right, 0.01f);
        // "ح abc ب" lies together on the screen.
        Assert.Single(line.Spans(2, 9));
        // All of it is one piece.
        var all = Assert.Single(line.Spans(0, line.Text.Length));
        Assert.Equal((0f, (float)line.Advance), all);
    }

    [Fact]
    public void WrappedLinesFitAndKeepTheirWords()
    {
        const string text = "با وارد کردن کد دعوت دوستت 100 الماس جایزه بگیر و با دوستانت بازی کن";
        var layout = _text.Layout(text, 24, 200, bold: false);
        Assert.True(layout.Lines.Length >= 3, $"{layout.Lines.Length} lines");
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            Assert.True(layout.LineWidth(i) <= 200, $"line {i} is {layout.LineWidth(i)} wide");
            Assert.True(layout.Lines[i].Shaped.RightToLeft);
        }
        Assert.Equal(text, string.Join(" ", layout.Lines.Select(l => l.Shaped.Text)));
        Assert.Equal(24, layout.FontSize);
    }

    [Fact]
    public void ACaretAndASelectionFindTheirLinesInAWrappedText()
    {
        const string text = "سلام دوست عزیز، این نظر من درباره بازی است";
        var layout = _text.Layout(text, 24, 120, bold: false);
        Assert.True(layout.Lines.Length >= 3);
        var second = layout.Lines[1];
        Assert.Equal(second.Start, text.IndexOf(second.Shaped.Text, StringComparison.Ordinal));
        Assert.Equal(0, layout.CaretLine(0));
        Assert.Equal(1, layout.CaretLine(second.Start));
        Assert.Equal(layout.Lines.Length - 1, layout.CaretLine(text.Length));
        // At the start of the second line: its right end, where a right-to-left line begins.
        Assert.Equal(second.Shaped.Advance * layout.PixelsPerUnit, layout.CaretX(second.Start), 0.01f);
        // Everything selected: one span on each line, as wide as the line.
        var spans = layout.Spans(0, text.Length).ToList();
        Assert.Equal(Enumerable.Range(0, layout.Lines.Length), spans.Select(s => s.Line));
        Assert.All(spans, s => Assert.Equal(layout.LineWidth(s.Line), s.Right - s.Left, 0.5f));
    }

    [Fact]
    public void AWordTooWideForItsBoxIsDrawnSmaller()
    {
        var layout = _text.Layout("12345678", 40, 100, bold: true);
        Assert.Single(layout.Lines);
        Assert.True(layout.FontSize < 40);
        Assert.True(layout.Width <= 100.01f, $"{layout.Width}");
        Assert.Same(_text.Bold, layout.Face);
    }

    [Fact]
    public void ColourTagsColourTheirGlyphsAndAreNotDrawn()
    {
        var layout = _text.Layout("<color=red>Error</color> ok\nسکه <color=green>ok</color>", 14, 0, bold: false, rich: true);
        var first = layout.Lines[0];
        Assert.Equal("Error ok", first.Shaped.Text);
        Assert.Equal(8, first.Shaped.Glyphs.Length);
        Assert.All(first.Colours!.Take(5), c => Assert.Equal((byte)255, c!.Value.R));
        Assert.All(first.Colours!.Skip(5), c => Assert.Null(c));
        // Each line takes its direction from its first letter.
        Assert.False(first.Shaped.RightToLeft);
        Assert.True(layout.Lines[1].Shaped.RightToLeft);
        Assert.Equal(2, layout.Lines[1].Colours!.Count(c => c != null));
    }

    [Fact]
    public void ALineCountOfCharactersBreaksAtWords()
    {
        var layout = _text.Layout("سطح سطح 8", 20, 0, bold: false, lineLength: 5);
        Assert.Equal(["سطح", "سطح 8"], layout.Lines.Select(l => l.Shaped.Text));
        Assert.Equal(["abcdef", "gh ij"], Rondavo.Platform.Unicode.LineBreaker.ByCount("abcdef gh ij", 5).Select(r => "abcdef gh ij"[r.Start..r.End]));
    }
}
