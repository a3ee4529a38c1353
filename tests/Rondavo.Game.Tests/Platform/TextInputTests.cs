using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Platform;

public sealed class TextInputTests : IDisposable
{
    private readonly TestHost _host = TestHost.Start();

    public void Dispose() => _host.Dispose();

    private TextInput Field(string text = "", InputContent content = InputContent.Standard, int limit = 0)
    {
        var input = _host.Scene.CreateObject("Field", _host.Scene.Canvas).AddInput();
        input.Content = content;
        input.CharacterLimit = limit;
        input.Text = text;
        return input;
    }

    /// <summary>Backspace from the end removes whole graphemes: a letter with its vowel marks, a letter with
    /// the non-joiner after it, a surrogate pair; a direction mark is a grapheme of its own.</summary>
    [Theory]
    [InlineData("مَن", "مَ")]
    [InlineData("مُحَمَّد", "مُحَمَّ")]
    [InlineData("پولِ", "پو")]
    [InlineData("می\u200C", "م")]
    [InlineData("علی\u200E", "علی")]
    [InlineData("a😀", "a")]
    [InlineData("", "")]
    public void BackspaceRemovesAWholeGrapheme(string text, string left)
    {
        var input = Field(text);
        input.Backspace();
        Assert.Equal(left, input.Text);
        Assert.Equal(left.Length, input.Caret);
    }

    [Fact]
    public void TheCaretStepsOverGraphemesAndTypingGoesInAtIt()
    {
        var input = Field("مَن");
        Assert.Equal(3, input.Caret);
        input.MoveCaret(-1, extend: false);
        Assert.Equal(2, input.Caret);
        input.MoveCaret(-1, extend: false);
        Assert.Equal(0, input.Caret);
        input.MoveCaret(-1, extend: false);
        Assert.Equal(0, input.Caret);
        Assert.True(input.Type('ا'));
        Assert.Equal("امَن", input.Text);
        Assert.Equal(1, input.Caret);
        input.Delete();
        Assert.Equal("ان", input.Text);
        // An index inside a grapheme falls back to its start.
        input.Text = "مَن";
        input.SetCaret(1);
        Assert.Equal(0, input.Caret);
    }

    [Fact]
    public void TypingReplacesTheSelection()
    {
        var changes = new List<string>();
        var input = Field("سلام دنیا");
        input.OnValueChanged += changes.Add;
        input.SetCaret(5);
        input.MoveCaret(4, extend: true);
        Assert.Equal("دنیا", input.SelectedText);
        input.Type('ب');
        Assert.Equal("سلام ب", input.Text);
        Assert.False(input.HasSelection);

        input.SelectAll();
        input.Backspace();
        Assert.Equal("", input.Text);
        Assert.Equal(["سلام ب", ""], changes);

        // Moving without extending leaves the selection at its edge.
        input.Text = "abc";
        input.SelectAll();
        input.MoveCaret(-1, extend: false);
        Assert.Equal((0, false), (input.Caret, input.HasSelection));
    }

    [Fact]
    public void PastedTextIsFilteredLikeTypingAndCutAtTheLimit()
    {
        var name = Field("علی", limit: 6);
        Assert.Equal(3, name.Paste("\u200Fرضا\nی"));
        // The RLM is kept (it only steers the direction), the line break is refused, the limit cuts the rest.
        Assert.Equal("علی\u200Fرض", name.Text);
        Assert.Equal(0, name.Paste("x"));

        var amount = Field("", InputContent.Digits);
        Assert.Equal(3, amount.Paste("۱۲a۳"));
        Assert.Equal("123", amount.Text);
        Assert.True(amount.Type('٤'));
        Assert.Equal("1234", amount.Text);

        var readOnly = Field("x");
        readOnly.ReadOnly = true;
        Assert.Equal(0, readOnly.Paste("y"));
        readOnly.Backspace();
        Assert.Equal("x", readOnly.Text);
    }
}
