using System.Reflection;
using System.Text.RegularExpressions;
using Rondavo.Content;

namespace Rondavo.Tests.Content;

/// <summary>The game's own texts are written as Persian writes them: Persian ی and ک, the zero-width
/// non-joiner inside words, and the same digits as every number the game shows.</summary>
public partial class TextsTests
{
    /// <summary>Every text constant of the content's text classes, and the names and titles of the tables.</summary>
    public static IEnumerable<(string Where, string Text)> GameTexts()
    {
        var assembly = typeof(GameContent).Assembly;
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace == "Rondavo.Content" && t.Name.EndsWith("Texts", StringComparison.Ordinal)))
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.GetValue(null) is string s)
                {
                    yield return ($"{type.Name}.{field.Name}", s);
                }
                else if (field.GetValue(null) is IEnumerable<string> list)
                {
                    foreach (string item in list)
                    {
                        yield return ($"{type.Name}.{field.Name}", item);
                    }
                }
            }
        }
        var content = GameContent.Default;
        foreach (string name in content.Cars.carName)
        {
            yield return ("cars.json", name);
        }
        foreach (var a in content.Achivments)
        {
            yield return ("achievements.json", a.title);
        }
    }

    [Fact]
    public void TheGamesTextsUsePersianLettersDigitsAndJoiners()
    {
        var faults = new List<string>();
        foreach (var (where, text) in GameTexts())
        {
            if (ArabicLetter().IsMatch(text))
            {
                faults.Add($"{where}: Arabic ي or ك in '{text}'");
            }
            if (EasternDigit().IsMatch(text))
            {
                faults.Add($"{where}: Persian digits in '{text}', the game shows 0-9 everywhere else");
            }
            if (SpacedAffix().IsMatch(text))
            {
                faults.Add($"{where}: a space where Persian writes the zero-width non-joiner in '{text}'");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(GameTexts().Count() > 150, "the texts were not found");
    }

    // Arabic yeh, kaf and alef maksura, and their presentation forms (texts stored in display form).
    [GeneratedRegex("[\u064A\u0643\u0649\uFEF1-\uFEF4\uFEEF\uFEF0\uFED9-\uFEDC]")]
    private static partial Regex ArabicLetter();

    [GeneratedRegex("[\u06F0-\u06F9\u0660-\u0669]")]
    private static partial Regex EasternDigit();

    // "می " before a verb, or " ها", " های", " ای", " اید" after a word.
    [GeneratedRegex("(^|[\\s«])ن?می [\u0600-\u06FF]|[\u0600-\u06FF] (ها|های|اید|ایم|اند)([\\s.،؟!»]|$)")]
    private static partial Regex SpacedAffix();
}
