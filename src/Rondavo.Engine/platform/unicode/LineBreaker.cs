using C = Rondavo.Platform.Unicode.LineBreakClass;

namespace Rondavo.Platform.Unicode;

/// <summary>
/// The Unicode line breaking algorithm (rules LB2-LB31, with the numbers kept whole as the standard's own
/// tests expect: a price with its currency sign and brackets, "1,000.50", "(12)%"), and lines filled from its
/// break opportunities by any measure: pixels of shaped text, or a count of characters. A line never ends
/// inside a word; it ends after a space, after a hyphen or slash (so a long address or a hyphenated name can
/// wrap), between ideographs, and wherever the rules allow.
/// </summary>
public static class LineBreaker
{
    private const byte ClassBits = 0x3F;
    private const byte EastAsian = 0x40;
    private const byte PictographicUnassigned = 0x80;

    private static readonly CodePointTable Table = new(LineBreakData.Ranges);

    /// <summary>The class of a code point after rule LB1.</summary>
    public static LineBreakClass Class(int codePoint) => (C)(Raw(codePoint) & ClassBits);

    /// <summary>Every break opportunity of the text, in order, the end of the text last (always mandatory).</summary>
    public static List<LineBreak> Opportunities(ReadOnlySpan<char> text)
    {
        var into = new List<LineBreak>();
        Opportunities(text, into);
        return into;
    }

    /// <inheritdoc cref="Opportunities(ReadOnlySpan{char})"/>
    public static void Opportunities(ReadOnlySpan<char> text, List<LineBreak> into)
    {
        int n = text.Length;
        if (n == 0)
        {
            return;
        }
        int i = 0;
        byte first = Raw(Next(text, ref i));
        var prev = (C)(first & ClassBits);
        bool prevZwj = prev == C.ZWJ;
        // LB10: a mark with nothing to sit on is a letter.
        if (prev is C.CM or C.ZWJ)
        {
            prev = C.AL;
        }
        byte prevFlags = first;
        var prevPrev = C.SP;
        var beforeSpaces = prev == C.SP ? C.SP : prev;
        int regional = prev == C.RI ? 1 : 0;
        var number = prev == C.NU ? Number.Inside : Number.None;

        while (i < n)
        {
            int at = i;
            byte raw = Raw(Next(text, ref i));
            var cur = (C)(raw & ClassBits);
            // LB9: a mark or joiner takes the class of what it follows (except breaks and spaces).
            bool attached = cur is C.CM or C.ZWJ && prev is not (C.BK or C.CR or C.LF or C.NL or C.SP or C.ZW);
            if (!attached && cur is C.CM or C.ZWJ)
            {
                // LB10: one that follows nothing it can attach to is a letter.
                cur = C.AL;
            }
            bool mandatory = false;
            bool allowed;
            if (prev == C.BK || (prev is C.CR && cur != C.LF) || prev is C.LF or C.NL)
            {
                allowed = mandatory = true;
            }
            else if (prev == C.CR || cur is C.BK or C.CR or C.LF or C.NL || cur is C.SP or C.ZW)
            {
                allowed = false;
            }
            else if (prev == C.ZW || (prev == C.SP && beforeSpaces == C.ZW))
            {
                allowed = true;
            }
            else if (prevZwj || attached)
            {
                allowed = false;
            }
            else
            {
                allowed = Pair(text, i, prev, prevFlags, cur, raw, prevPrev, beforeSpaces, regional, number);
            }
            if (allowed)
            {
                into.Add(new LineBreak(at, mandatory));
            }
            prevZwj = (C)(raw & ClassBits) == C.ZWJ;
            if (attached)
            {
                continue;
            }
            prevPrev = prev;
            prev = cur;
            prevFlags = raw;
            if (cur != C.SP)
            {
                beforeSpaces = cur;
            }
            regional = cur == C.RI ? regional + 1 : 0;
            number = cur == C.NU ? Number.Inside
                : number == Number.Inside && cur is C.SY or C.IS ? Number.Inside
                : number == Number.Inside && cur is C.CL or C.CP ? Number.Closed
                : Number.None;
        }
        into.Add(new LineBreak(n, true));
    }

    /// <summary>Where the numbers rule (LB25) stands: inside NU (NU | SY | IS)*, or just after its closing bracket.</summary>
    private enum Number : byte
    {
        None,
        Inside,
        Closed,
    }

    /// <summary>Rules LB11-LB31 between two classes (marks already resolved); true where a break may go.</summary>
    private static bool Pair(ReadOnlySpan<char> text, int after, C a, byte aFlags, C b, byte bFlags, C beforeA, C beforeSpaces, int regional, Number number)
    {
        var lastBeforeSpaces = a == C.SP ? beforeSpaces : a;
        if (b == C.WJ || a == C.WJ || a == C.GL)
        {
            return false;
        }
        if (b == C.GL && a is not (C.SP or C.BA or C.HY))
        {
            return false;
        }
        if (b is C.CL or C.CP or C.EX or C.IS or C.SY)
        {
            return false;
        }
        if (lastBeforeSpaces == C.OP
            || (lastBeforeSpaces == C.QU && b == C.OP)
            || (lastBeforeSpaces is C.CL or C.CP && b == C.NS)
            || (lastBeforeSpaces == C.B2 && b == C.B2))
        {
            return false;
        }
        if (a == C.SP)
        {
            return true;
        }
        if (b == C.QU || a == C.QU)
        {
            return false;
        }
        if (b == C.CB || a == C.CB)
        {
            return true;
        }
        if (b is C.BA or C.HY or C.NS || a == C.BB)
        {
            return false;
        }
        if ((a is C.HY or C.BA && beforeA == C.HL) || (a == C.SY && b == C.HL) || b == C.IN)
        {
            return false;
        }
        bool aLetter = a is C.AL or C.HL, bLetter = b is C.AL or C.HL;
        if ((aLetter && b == C.NU) || (a == C.NU && bLetter))
        {
            return false;
        }
        if ((a == C.PR && b is C.ID or C.EB or C.EM) || (a is C.ID or C.EB or C.EM && b == C.PO))
        {
            return false;
        }
        if ((a is C.PR or C.PO && bLetter) || (aLetter && b is C.PR or C.PO))
        {
            return false;
        }
        // LB25, numbers: (PR | PO)? (OP | HY)? NU (NU | SY | IS)* (CL | CP)? (PR | PO)?
        if ((a is C.PR or C.PO && b == C.NU)
            || (a is C.PR or C.PO && b is C.OP or C.HY && ClassAfter(text, after) == C.NU)
            || (a is C.OP or C.HY && b == C.NU)
            || (number == Number.Inside && b is C.NU or C.SY or C.IS or C.CL or C.CP)
            || (number != Number.None && b is C.PO or C.PR))
        {
            return false;
        }
        if ((a == C.JL && b is C.JL or C.JV or C.H2 or C.H3)
            || (a is C.JV or C.H2 && b is C.JV or C.JT)
            || (a is C.JT or C.H3 && b == C.JT)
            || (a is C.JL or C.JV or C.JT or C.H2 or C.H3 && b == C.PO)
            || (a == C.PR && b is C.JL or C.JV or C.JT or C.H2 or C.H3))
        {
            return false;
        }
        if ((aLetter && bLetter) || (a == C.IS && bLetter))
        {
            return false;
        }
        if ((a is C.AL or C.HL or C.NU && b == C.OP && (bFlags & EastAsian) == 0)
            || (a == C.CP && (aFlags & EastAsian) == 0 && b is C.AL or C.HL or C.NU))
        {
            return false;
        }
        if (a == C.RI && b == C.RI && regional % 2 == 1)
        {
            return false;
        }
        if (b == C.EM && (a == C.EB || (aFlags & PictographicUnassigned) != 0))
        {
            return false;
        }
        return true;
    }

    /// <summary>The class of the first character from <paramref name="at"/> on that is not a mark attached to
    /// the one before (for the look-ahead of LB25).</summary>
    private static C ClassAfter(ReadOnlySpan<char> text, int at)
    {
        while (at < text.Length)
        {
            var c = Class(Next(text, ref at));
            if (c is not (C.CM or C.ZWJ))
            {
                return c;
            }
        }
        return C.BK;
    }

    /// <summary>
    /// Lines of a paragraph from its break opportunities: each as long as <paramref name="measure"/> lets it be
    /// within <paramref name="limit"/>, breaking at the last opportunity that fits, and at every mandatory one.
    /// A piece with no opportunity inside stays whole even when it is longer than the limit. A line that is not
    /// the last ends before the spaces at its break (they hang past the line's end and are not measured); the
    /// last keeps whatever the text ends with.
    /// </summary>
    public static List<(int Start, int End)> Fill(ReadOnlySpan<char> text, IReadOnlyList<LineBreak> breaks, Func<int, int, float> measure, float limit)
    {
        var lines = new List<(int Start, int End)>();
        int start = 0, last = -1;
        foreach (var b in breaks)
        {
            if (b.Position <= start)
            {
                continue;
            }
            if (limit > 0 && last > start && measure(start, Trim(text, start, b.Position)) > limit)
            {
                lines.Add((start, Trim(text, start, last)));
                start = last;
            }
            if (b.Mandatory && b.Position < text.Length)
            {
                lines.Add((start, Trim(text, start, b.Position)));
                start = b.Position;
                last = -1;
                continue;
            }
            last = b.Position;
        }
        lines.Add((start, text.Length));
        return lines;
    }

    /// <summary>Lines of at most <paramref name="count"/> characters (graphemes) each, by the same rules (a
    /// longer piece without an opportunity stays whole).</summary>
    public static List<(int Start, int End)> ByCount(string text, int count) =>
        Fill(text, Opportunities(text), (from, to) => Graphemes.Count(text, from, to), count);

    /// <summary>The end of a line [start, end) without the spaces and line breaks it ends with.</summary>
    public static int Trim(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start)
        {
            int at = end - 1;
            if (char.IsLowSurrogate(text[at]) && at > start && char.IsHighSurrogate(text[at - 1]))
            {
                break;
            }
            if (Class(text[at]) is not (C.SP or C.BK or C.CR or C.LF or C.NL))
            {
                break;
            }
            end = at;
        }
        return end;
    }

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
        {
            return char.ConvertToUtf32(c, text[i++]);
        }
        return c;
    }

    private static byte Raw(int codePoint) => Table[codePoint];
}
