using System.Text;

namespace Rondavo.Platform;

/// <summary>
/// Turns Persian text in logical order into the string a left-to-right glyph renderer draws: every letter
/// in its joined presentation form (isolated, initial, medial or final), lam-alef as one ligature, and the
/// line reordered right to left while numbers and Latin words keep reading left to right. The reordering
/// follows the Unicode bidirectional algorithm for one paragraph without explicit embeddings, which is all
/// the game's texts need. A text that already holds presentation forms was stored in display order by
/// hand and comes back unchanged.
/// </summary>
public sealed class PersianShaper : ITextShaper
{
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';
    private const char Tatweel = '\u0640';
    private const char Lam = '\u0644';

    // Isolated, final, initial, medial; 0 where the letter has no such form (right-joining letters).
    private static readonly Dictionary<char, (char Isolated, char Final, char Initial, char Medial)> Forms = new()
    {
        ['\u0621'] = ('\uFE80', '\0', '\0', '\0'),
        ['\u0622'] = ('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = ('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = ('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = ('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = ('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = ('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = ('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = ('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = ('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = ('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = ('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = ('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = ('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = ('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = ('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = ('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = ('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = ('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = ('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = ('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = ('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = ('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = ('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = ('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = ('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = ('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = ('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = ('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = ('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = ('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = ('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = ('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = ('\uFEEF', '\uFEF0', '\0', '\0'),
        ['\u064A'] = ('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        // The letters Persian adds to the Arabic alphabet.
        ['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
        ['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
        ['\u0698'] = ('\uFB8A', '\uFB8B', '\0', '\0'),
        ['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
        ['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
        ['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
        ['\u06C0'] = ('\uFBA4', '\uFBA5', '\0', '\0'),
    };

    // Lam followed by an alef: (isolated, final) of the ligature.
    private static readonly Dictionary<char, (char Isolated, char Final)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    private static readonly Dictionary<char, char> Mirrored = new()
    {
        ['('] = ')', [')'] = '(', ['['] = ']', [']'] = '[', ['{'] = '}', ['}'] = '{',
        ['<'] = '>', ['>'] = '<', ['\u00AB'] = '\u00BB', ['\u00BB'] = '\u00AB',
    };

    private enum JoinKind
    {
        None,
        Right,
        Dual,
        Causing,
        Transparent,
    }

    private enum Bidi
    {
        L,
        R,
        AL,
        EN,
        AN,
        ES,
        ET,
        CS,
        NSM,
        BN,
        WS,
        ON,
    }

    public string Shape(string logical, int lineLength = 0)
    {
        if (string.IsNullOrEmpty(logical))
        {
            return "";
        }
        if (IsDisplayForm(logical))
        {
            return logical;
        }
        var lines = BreakLines(logical, lineLength);
        var shaped = new StringBuilder(logical.Length + 8);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0)
            {
                shaped.Append('\n');
            }
            shaped.Append(ShapeLine(lines[i]));
        }
        return shaped.ToString();
    }

    /// <summary>True for text that already holds presentation-form letters: it was typed in display order.</summary>
    public static bool IsDisplayForm(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the text needs the shaper at all (it has right-to-left letters).</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (Classify(c) is Bidi.AL or Bidi.R or Bidi.AN)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Lines of the text in logical order: its own line breaks, then words kept whole up to
    /// <paramref name="lineLength"/> characters (a longer word is cut).</summary>
    public static List<string> BreakLines(string text, int lineLength)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (lineLength <= 0 || paragraph.Length <= lineLength)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (string word in paragraph.Split(' '))
            {
                string rest = word;
                while (rest.Length > lineLength)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    lines.Add(rest[..lineLength]);
                    rest = rest[lineLength..];
                }
                if (line.Length > 0 && line.Length + 1 + rest.Length > lineLength)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static string ShapeLine(string line)
    {
        var chars = new List<char>(line.Length);
        var types = new List<Bidi>(line.Length);
        JoinLetters(line, chars, types);
        return Reorder(chars, types);
    }

    // Joining: each letter takes the form its neighbours (skipping marks) allow.
    private static void JoinLetters(string line, List<char> chars, List<Bidi> types)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            var bidi = Classify(c);
            if (c is ZeroWidthNonJoiner or ZeroWidthJoiner)
            {
                // They only steer the joining; a renderer has nothing to draw for them.
                continue;
            }
            if (!Forms.TryGetValue(c, out var forms))
            {
                chars.Add(c);
                types.Add(bidi);
                continue;
            }
            bool joinsBefore = JoinType(Neighbour(line, i, -1)) is JoinKind.Dual or JoinKind.Causing;
            int next = NeighbourIndex(line, i, +1);
            if (c == Lam && next >= 0 && LamAlef.TryGetValue(line[next], out var ligature))
            {
                chars.Add(joinsBefore ? ligature.Final : ligature.Isolated);
                types.Add(Bidi.AL);
                i = next;
                continue;
            }
            bool canJoinAfter = forms.Initial != '\0';
            bool joinsAfter = canJoinAfter && JoinType(next >= 0 ? line[next] : '\0') is not (JoinKind.None or JoinKind.Transparent);
            bool canJoinBefore = forms.Final != '\0';
            joinsBefore &= canJoinBefore;
            char shaped = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            chars.Add(shaped);
            types.Add(Bidi.AL);
        }
    }

    private static int NeighbourIndex(string line, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < line.Length; j += step)
        {
            if (JoinType(line[j]) != JoinKind.Transparent)
            {
                return j;
            }
        }
        return -1;
    }

    private static char Neighbour(string line, int i, int step)
    {
        int j = NeighbourIndex(line, i, step);
        return j >= 0 ? line[j] : '\0';
    }

    private static JoinKind JoinType(char c)
    {
        if (c is Tatweel or ZeroWidthJoiner)
        {
            return JoinKind.Causing;
        }
        if (Forms.TryGetValue(c, out var f))
        {
            return f.Initial != '\0' ? JoinKind.Dual : f.Final != '\0' ? JoinKind.Right : JoinKind.None;
        }
        return Classify(c) == Bidi.NSM ? JoinKind.Transparent : JoinKind.None;
    }

    private static Bidi Classify(char c)
    {
        switch (c)
        {
            case >= '0' and <= '9':
            case >= '\u06F0' and <= '\u06F9':
            case '\u00B2' or '\u00B3' or '\u00B9':
                return Bidi.EN;
            case >= '\u0660' and <= '\u0669':
            case '\u066B' or '\u066C':
                return Bidi.AN;
            case '+' or '-' or '\u2212':
                return Bidi.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u00A2' or '\u00A3' or '\u00A5' or '\u20AC' or '\u066A' or '\u2030':
                return Bidi.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C':
                return Bidi.CS;
            case ' ' or '\t' or >= '\u2000' and <= '\u200A':
                return Bidi.WS;
            case >= '\u200B' and <= '\u200D':
            case '\uFEFF':
                return Bidi.BN;
            case >= '\u0300' and <= '\u036F':
            case >= '\u064B' and <= '\u065F':
            case '\u0670':
            case >= '\u06D6' and <= '\u06DC':
            case >= '\u06DF' and <= '\u06E4':
            case '\u06E7' or '\u06E8':
            case >= '\u06EA' and <= '\u06ED':
                return Bidi.NSM;
            case >= '\u0590' and <= '\u05FF':
                return Bidi.R;
            case >= '\u0600' and <= '\u06FF':
            case >= '\u0750' and <= '\u077F':
            case >= '\uFB50' and <= '\uFDFF':
            case >= '\uFE70' and <= '\uFEFC':
                return Bidi.AL;
        }
        if (char.IsLetter(c) || char.IsSurrogate(c))
        {
            return Bidi.L;
        }
        return Bidi.ON;
    }

    // Reordering of one line (paragraph level from its first strong letter, no explicit embeddings).
    private static string Reorder(List<char> chars, List<Bidi> original)
    {
        int n = chars.Count;
        if (n == 0)
        {
            return "";
        }
        var t = original.ToArray();
        int paragraph = 0;
        foreach (var type in t)
        {
            if (type == Bidi.L)
            {
                break;
            }
            if (type is Bidi.R or Bidi.AL)
            {
                paragraph = 1;
                break;
            }
        }
        var sos = paragraph == 1 ? Bidi.R : Bidi.L;

        // W1: marks take the type of what they sit on.
        for (int i = 0; i < n; i++)
        {
            if (t[i] == Bidi.NSM)
            {
                t[i] = i == 0 ? sos : t[i - 1];
            }
        }
        // W2: European digits after Arabic letters are Arabic numbers. W3: AL is R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL)
            {
                lastStrong = t[i];
            }
            else if (t[i] == Bidi.EN && lastStrong == Bidi.AL)
            {
                t[i] = Bidi.AN;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] == Bidi.AL)
            {
                t[i] = Bidi.R;
            }
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN)
            {
                t[i] = Bidi.EN;
            }
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN)
            {
                t[i] = t[i - 1];
            }
        }
        // W5: terminators next to European numbers belong to them.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Bidi.ET)
            {
                continue;
            }
            int end = i;
            while (end < n && t[end] == Bidi.ET)
            {
                end++;
            }
            bool touches = (i > 0 && t[i - 1] == Bidi.EN) || (end < n && t[end] == Bidi.EN);
            for (int k = i; k < end; k++)
            {
                t[k] = touches ? Bidi.EN : Bidi.ET;
            }
            i = end - 1;
        }
        // W6: what is left of separators and terminators is neutral.
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS)
            {
                t[i] = Bidi.ON;
            }
        }
        // W7: European numbers in a left-to-right context are L.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R)
            {
                lastStrong = t[i];
            }
            else if (t[i] == Bidi.EN && lastStrong == Bidi.L)
            {
                t[i] = Bidi.L;
            }
        }
        // N1/N2: neutrals between two of one direction take it (numbers count as R); others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i]))
            {
                continue;
            }
            int end = i;
            while (end < n && IsNeutral(t[end]))
            {
                end++;
            }
            var before = i == 0 ? sos : Strength(t[i - 1]);
            var after = end == n ? sos : Strength(t[end]);
            var resolved = before == after ? before : (paragraph == 1 ? Bidi.R : Bidi.L);
            for (int k = i; k < end; k++)
            {
                t[k] = resolved;
            }
            i = end - 1;
        }
        // I1/I2: levels.
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = paragraph == 0
                ? t[i] switch { Bidi.R => 1, Bidi.AN or Bidi.EN => 2, _ => 0 }
                : t[i] is Bidi.L or Bidi.EN or Bidi.AN ? 2 : 1;
        }
        // L1: spaces at the end of the line sit at the paragraph level.
        for (int i = n - 1; i >= 0 && original[i] is Bidi.WS or Bidi.BN; i--)
        {
            levels[i] = paragraph;
        }
        // L2: reverse every run from the highest level down to the lowest odd one.
        var output = chars.ToArray();
        int highest = levels.Max();
        int lowestOdd = int.MaxValue;
        foreach (int level in levels)
        {
            if (level % 2 == 1)
            {
                lowestOdd = Math.Min(lowestOdd, level);
            }
        }
        var order = Enumerable.Range(0, n).ToArray();
        for (int level = highest; level >= lowestOdd && lowestOdd != int.MaxValue; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                int end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        var result = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            char c = output[order[i]];
            // L4: brackets inside right-to-left runs are drawn mirrored.
            if (levels[order[i]] % 2 == 1 && Mirrored.TryGetValue(c, out char mirror))
            {
                c = mirror;
            }
            result.Append(c);
        }
        return result.ToString();
    }

    private static bool IsNeutral(Bidi t) => t is Bidi.WS or Bidi.ON or Bidi.BN;

    private static Bidi Strength(Bidi t) => t is Bidi.L ? Bidi.L : Bidi.R;
}
