namespace Rondavo.Desktop.Text;

/// <summary>
/// One paragraph of text resolved by the bidirectional algorithm (<see cref="BidiAlgorithm"/>): the levels of
/// its UTF-16 units (both units of a surrogate pair get their character's), from which each of its lines takes
/// its own after rule L1.
/// </summary>
internal sealed class BidiParagraph
{
    private readonly BidiClass[] _types;
    private readonly byte[] _levels;

    private BidiParagraph(string text, int level, BidiClass[] types, byte[] levels)
    {
        Text = text;
        Level = level;
        _types = types;
        _levels = levels;
    }

    public string Text { get; }

    /// <summary>The paragraph's level: 0 left to right, 1 right to left.</summary>
    public int Level { get; }

    /// <summary>Resolves a paragraph at <paramref name="paragraphLevel"/> (0 or 1; -1 takes the first strong
    /// letter's direction).</summary>
    public static BidiParagraph Resolve(string text, int paragraphLevel)
    {
        int n = text.Length;
        int count = 0;
        for (int i = 0; i < n; i++, count++)
        {
            if (char.IsSurrogatePair(text, i))
            {
                i++;
            }
        }
        var types = new BidiClass[count];
        int[]? brackets = null;
        for (int i = 0, k = 0; i < n; i++, k++)
        {
            int c = text[i];
            if (char.IsSurrogatePair(text, i))
            {
                c = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            types[k] = BidiCharacters.Classify(c);
            if (types[k] == BidiClass.ON && BidiCharacters.BracketKey(c, out bool opens) is int key and > 0)
            {
                brackets ??= new int[count];
                brackets[k] = opens ? key : -key;
            }
        }
        var levels = BidiAlgorithm.Resolve(types, brackets, ref paragraphLevel, out _);
        if (count == n)
        {
            return new BidiParagraph(text, paragraphLevel, types, levels);
        }
        var unitTypes = new BidiClass[n];
        var unitLevels = new byte[n];
        for (int i = 0, k = 0; i < n; i++, k++)
        {
            unitTypes[i] = types[k];
            unitLevels[i] = levels[k];
            if (char.IsSurrogatePair(text, i))
            {
                i++;
                unitTypes[i] = types[k];
                unitLevels[i] = levels[k];
            }
        }
        return new BidiParagraph(text, paragraphLevel, unitTypes, unitLevels);
    }

    /// <summary>The levels of the line [start, end) of the paragraph after rule L1.</summary>
    public byte[] LineLevels(int start, int end)
    {
        var into = new byte[end - start];
        BidiAlgorithm.LineLevels(_types, _levels, start, end, Level, into);
        return into;
    }
}
