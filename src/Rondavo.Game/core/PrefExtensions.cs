/*
 * Routes each read and write to the store method matching the key's type, so the compiler picks
 * the overload and a value of the wrong type for its key fails to build. Only the key's name
 * reaches the store. The Add methods build on Get and Set: they read, sum, write back and return
 * the sum.
 */
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>Typed access to the stores through the key catalog; every read names its default.</summary>
public static class PrefExtensions
{
    public static int Get(this PrefStore s, IntKey k, int defaultValue) => s.GetInt(k.Name, defaultValue);

    public static void Set(this PrefStore s, IntKey k, int value) => s.SetInt(k.Name, value);

    public static float Get(this PrefStore s, FloatKey k, float defaultValue) => s.GetFloat(k.Name, defaultValue);

    public static void Set(this PrefStore s, FloatKey k, float value) => s.SetFloat(k.Name, value);

    public static double Get(this PrefStore s, DoubleKey k, double defaultValue) => s.GetDouble(k.Name, defaultValue);

    public static void Set(this PrefStore s, DoubleKey k, double value) => s.SetDouble(k.Name, value);

    public static string Get(this PrefStore s, StringKey k, string defaultValue) => s.GetString(k.Name, defaultValue);

    public static void Set(this PrefStore s, StringKey k, string value) => s.SetString(k.Name, value);

    /// <summary>
    /// The default comes from the caller, so two readers of one key can see different values until
    /// it is written.
    /// </summary>
    public static bool Get(this PrefStore s, BoolKey k, bool defaultValue) => s.GetBool(k.Name, defaultValue);

    public static void Set(this PrefStore s, BoolKey k, bool value) => s.SetBool(k.Name, value);

    /// <summary>
    /// Plain keys have their own types, so they cannot be passed to the main store by mistake.
    /// </summary>
    public static int Get(this PlainPrefs s, PlainIntKey k, int defaultValue) => s.GetInt(k.Name, defaultValue);

    public static void Set(this PlainPrefs s, PlainIntKey k, int value) => s.SetInt(k.Name, value);

    public static string Get(this PlainPrefs s, PlainStringKey k, string defaultValue) => s.GetString(k.Name, defaultValue);

    public static void Set(this PlainPrefs s, PlainStringKey k, string value) => s.SetString(k.Name, value);

    /// <summary>Adds to a double key (wallet amounts) and returns the new value.</summary>
    public static double Add(this PrefStore s, DoubleKey k, double amount, double defaultValue)
    {
        // A negative amount subtracts, and no lower limit is applied here.
        double v = s.Get(k, defaultValue) + amount;
        s.Set(k, v);
        return v;
    }

    /// <summary>Adds to an int key (counters) and returns the new value.</summary>
    public static int Add(this PrefStore s, IntKey k, int amount, int defaultValue)
    {
        // An unset key counts from the default: with default 1 and amount 1, 2 is stored.
        int v = s.Get(k, defaultValue) + amount;
        s.Set(k, v);
        return v;
    }
}
