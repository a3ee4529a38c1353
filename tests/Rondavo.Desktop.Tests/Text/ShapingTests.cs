using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>Lines shaped as the window shapes them, on the committed Vazirmatn: the glyphs from left to right
/// by name, each mark with its offset from its pen position in font units. The expected sequences are
/// HarfBuzz's on this font.</summary>
public class ShapingTests
{
    private const string Lrm = "\u200E";

    public static TheoryData<string, string, string> Lines => new()
    {
        // The tutorial's word: the kasra sits under the lam instead of beside it.
        { "kasra on a final lam", "پولِ", "uni0650@357,-428 uni0644 uniFEEE uniFB58.long2" },
        { "fatha on a letter", "مَن", "uniFEE6 uni064E@314,-146 uniFEE3" },
        { "a name with shadda and vowels", "مُحَمَّد", "uniFEAA uni0651064E@288,29 uniFEE4 uni064E@263,-60 uniFEA4 uni064F@314,64 uniFEE3" },
        { "lam-alef keeps its fatha", "لَا", "uni064E@624,355 uniFEFB" },
        { "lam-alef keeps its shadda", "الّا", "uni0651@589,540 uniFEFB uni0627" },
        // The mark is not drawn and the name is shaped as if it were not there.
        { "LRM inside a name", "علی" + Lrm + "رضا", "uniFE8E uniFEBF uniFEAE uniFBFF.long1 uniFEE0 uniFECB" },
        { "the same name", "علیرضا", "uniFE8E uniFEBF uniFEAE uniFBFF.long1 uniFEE0 uniFECB" },
        { "RLM between joining letters", "ع\u200Fلی", "uniFBFD uniFEE0 uniFECB" },
        { "ZWNJ keeps می apart and is not drawn", "می\u200Cشود", "uni062F uniFEEE uniFEB7 uniFBFD uniFEE3.long" },
        { "coins message, 500", Lrm + "500 سکه اضافه شد", "uniFEAA uniFEB7 space uniFEEA uniFED3 uniFE8E uniFEBF uni0627 space uniFEEA uniFB91 uniFEB3 space five zero zero" },
        { "coins message, 1500", Lrm + "1.5 K سکه اضافه شد", "uniFEAA uniFEB7 space uniFEEA uniFED3 uniFE8E uniFEBF uni0627 space uniFEEA uniFB91 uniFEB3 space one period five space K" },
        { "a Latin word and brackets", "بازی Log (1) باز شد", "uniFEAA uniFEB7 space uni0632 uniFE8E uniFE91 space L o g space parenleft one parenright space uni06CC uni0632 uniFE8E uniFE91" },
        // In a right-to-left run the brackets are drawn mirrored: "(" at the start of the word is on its right.
        { "brackets around Persian", "(سطح)", "parenleft uniFEA2 uniFEC4 uniFEB3 parenright" },
        { "calt: long teeth before a final yeh", "کپی", "uniFBFD uniFB59.long4 uniFB90" },
        { "calt: ویدئویی", "ویدئویی", "uniFBFD uniFBFE.long4 uniFEEE uniFE8B uniFEAA uniFBFE uni0648" },
        { "calt: دستگاهی", "دستگاهی", "uniFBFD uniFEEB uniFE8E uniFB95 uniFE98.long uniFEB3 uni062F" },
        { "the ligature الله", "الله", "uniFDF2" },
        { "a fraction after a word", "سطح 2/4", "two slash four space uniFEA2 uniFEC4 uniFEB3" },
        // The rial sign is an ordinary Arabic letter here: the word before it joins (final, medial, medial, initial).
        { "a price with the rial sign", "قیمت ۵۰۰ ﷼", "uniFDFC space uni06F5 uni06F0 uni06F0 space uniFE96 uniFEE4 uniFBFF uniFED7" },
        // Stored in display form: one glyph per character, left to right, as written.
        { "display form drawn as stored", "ﻪﯿﻧﺎﺛ / 12 K", "uniFEEA uniFBFF uniFEE7 uniFE8E uniFE9B space slash space one two space K" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ShapesTheGamesLines(string what, string text, string glyphs) =>
        Assert.True(glyphs == Fonts.Describe(Fonts.Shape(text)), $"{what}: got {Fonts.Describe(Fonts.Shape(text))}");

    [Fact]
    public void MarksTakeNoWidth()
    {
        // Drawn as characters, the fatha used to widen "من" by a fifth.
        Assert.Equal(Fonts.Shape("من").Advance, Fonts.Shape("مَن").Advance);
        Assert.Equal(Fonts.Shape("محمد").Advance, Fonts.Shape("مُحَمَّد").Advance);
    }

    [Fact]
    public void GlyphsKnowTheCharactersTheyStandFor()
    {
        var line = Fonts.Shape("سطح 8");
        // Visual order: "8", the space, then the word from its last letter to its first.
        Assert.Equal([4, 3, 2, 1, 0], line.Glyphs.Select(g => g.Cluster));
        Assert.Equal([false, true, true, true, true], line.Glyphs.Select(g => g.RightToLeft));
        // Pen positions run left to right without gaps.
        for (int i = 1; i < line.Glyphs.Length; i++)
        {
            Assert.Equal(line.Glyphs[i - 1].PenX + line.Glyphs[i - 1].Advance, line.Glyphs[i].PenX);
        }
        Assert.Equal(line.Glyphs[^1].PenX + line.Glyphs[^1].Advance, line.Advance);
    }
}
