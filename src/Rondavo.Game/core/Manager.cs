using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>The game clock, action times and the abbreviation of large amounts.</summary>
public static class Manager
{
    private static readonly DateTime Epoch = new(2010, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The 38 suffixes, each a thousand times the one before: " K" is 1e3, " bh" is 1e114.</summary>
    public static readonly IReadOnlyList<string> Suffixes = BuildSuffixes();

    /// <summary>Thresholds 1e3 .. 1e114, parsed so each is the double closest to its power of ten.</summary>
    private static readonly double[] Thresholds = BuildThresholds();

    /// <summary>Seconds since 2010-01-01 00:00:00, both on the device's local wall clock.</summary>
    public static double GetCurrentTime() => SecondsSinceEpoch(GameContext.Services.Clock.Now);

    public static double SecondsSinceEpoch(DateTime localTime) => (localTime - Epoch).TotalSeconds;

    /// <summary>The action time stored for <paramref name="action"/>; 0 (long past) when never set.</summary>
    public static double GetActionTime(string action) =>
        GameContext.Services.Prefs.Get(PrefKeys.ActionTime(action), 0.0);

    public static void SetActionTime(string action, double time) =>
        GameContext.Services.Prefs.Set(PrefKeys.ActionTime(action), time);

    /// <summary>True while the clock is strictly below the action's stored end.</summary>
    public static bool IsActive(string action) => GetCurrentTime() < GetActionTime(action);

    /// <summary>Lengthens a boost by <paramref name="seconds"/>: from its end while it runs, from now otherwise.</summary>
    public static void ExtendActionTime(string action, double seconds)
    {
        double now = GetCurrentTime();
        double end = GetActionTime(action);
        SetActionTime(action, now < end ? end + seconds : now + seconds);
    }

    /// <summary>Cuts a boost that ends more than <paramref name="seconds"/> from now to end then.</summary>
    public static void CapActionTime(string action, double seconds)
    {
        double now = GetCurrentTime();
        if (GetActionTime(action) - now > seconds)
        {
            SetActionTime(action, now + seconds);
        }
    }

    /// <summary>The display text of an amount: plain below 1000, otherwise a mantissa with "0.##" and a suffix.</summary>
    public static string ChangeNumber(double number)
    {
        if (!(number >= 1000))
        {
            // Negative amounts, small amounts and NaN are written plainly.
            return NumberText.General(number);
        }
        return Abbreviate(number);
    }

    /// <summary>The abbreviation of a value of at least 1000.</summary>
    internal static string Abbreviate(double number)
    {
        int k = 0;
        while (k < Thresholds.Length && Thresholds[k] <= number)
        {
            k++;
        }
        k = Math.Max(k, 1);
        return NumberText.Pattern(number / Thresholds[k - 1]) + Suffixes[k - 1];
    }

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { " K", " M", " B", " T" };
        for (char c = 'a'; c <= 'z'; c++)
        {
            list.Add(" a" + c);
        }
        for (char c = 'a'; c <= 'h'; c++)
        {
            list.Add(" b" + c);
        }
        return [.. list];
    }

    private static double[] BuildThresholds()
    {
        var t = new double[38];
        for (int k = 1; k <= 38; k++)
        {
            t[k - 1] = double.Parse("1e" + (3 * k), NumberText.Culture);
        }
        return t;
    }
}
