/*
 * Lets a cloud save record be captured, restored, checked and turned to and from JSON without
 * naming its fields in each of those operations. A record lists its members, and each one reaches
 * its field through a get and a set delegate, so it holds no value of its own. The factory methods
 * choose the kind, and the kind decides which values a restore skips. A nested record is a member
 * too and passes the operation on to its own members, so one walk covers the whole tree.
 */
using System.Text;
using System.Text.Json;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// One member of a cloud save record, bound to its value: how it is captured from the store, restored into
/// it, written as JSON and read from JSON. A scalar member's store key is its own name.
/// </summary>
internal abstract class CloudMember(string name)
{
    /// <summary>
    /// CloudBounds looks up its limits by this name too, so a number or text member without an
    /// entry there makes Check throw.
    /// </summary>
    public string Name { get; } = name;

    public abstract void Capture(PrefStore prefs);

    public abstract void Restore(PrefStore prefs);

    public abstract void Write(StringBuilder json);

    /// <summary>Takes the value of a JSON element; one of another type leaves the empty value.</summary>
    public abstract void Read(JsonElement element);

    /// <summary>
    /// Sets the empty value, not the capture default. A cleared integer is 0 and a cleared bool
    /// false, which Restore still writes, while a cleared float, double, text or record writes
    /// nothing.
    /// </summary>
    public abstract void Clear();

    /// <summary>Adds to <paramref name="faults"/> what of this member lies outside its bound.</summary>
    public abstract void Check(CloudBounds bounds, List<string> faults);

    public static CloudMember Int(string name, int captureDefault, Func<int> get, Action<int> set) =>
        new IntMember(name, captureDefault, get, set);

    public static CloudMember Float(string name, float captureDefault, Func<float> get, Action<float> set) =>
        new FloatMember(name, captureDefault, get, set);

    public static CloudMember Double(string name, double captureDefault, Func<double> get, Action<double> set) =>
        new DoubleMember(name, captureDefault, get, set);

    public static CloudMember Text(string name, string captureDefault, Func<string?> get, Action<string?> set) =>
        new TextMember(name, captureDefault, get, set);

    public static CloudMember Bool(string name, bool captureDefault, Func<bool> get, Action<bool> set) =>
        new BoolMember(name, captureDefault, get, set);

    /// <summary>
    /// The new() constraint lets the member make the record itself when capturing or reading.
    /// </summary>
    public static CloudMember Record<T>(string name, Func<T?> get, Action<T?> set) where T : CloudRecord, new() =>
        new RecordMember<T>(name, get, set);

    private sealed class IntMember(string name, int captureDefault, Func<int> get, Action<int> set) : CloudMember(name)
    {
        /// <summary>
        /// The default stands in for a key the store lacks: unlocked_car passes 1, so a new game is
        /// captured with 1 and not 0.
        /// </summary>
        public override void Capture(PrefStore prefs) => set(prefs.GetInt(Name, captureDefault));

        // Negative numbers mark values the record does not carry (-1 for an unset profile).
        public override void Restore(PrefStore prefs)
        {
            // Zero passes, unlike in the float and double members, because it is a real value
            // here, such as curr_car_index 0 for the first car.
            if (get() >= 0)
            {
                prefs.SetInt(Name, get());
            }
        }

        public override void Write(StringBuilder json) => UserDataJson.WriteInt(json, get());

        public override void Read(JsonElement element)
        {
            if (UserDataJson.TryReadInt(element, out int value))
            {
                set(value);
            }
        }

        public override void Clear() => set(0);

        /// <summary>
        /// CheckInt lets negative values pass, in step with Restore, which does not write them.
        /// </summary>
        public override void Check(CloudBounds bounds, List<string> faults) => bounds.CheckInt(Name, get(), faults);
    }

    private sealed class FloatMember(string name, float captureDefault, Func<float> get, Action<float> set) : CloudMember(name)
    {
        public override void Capture(PrefStore prefs) => set(prefs.GetFloat(Name, captureDefault));

        // Only positive amounts are written: a record's 0 leaves the device's value as it is.
        public override void Restore(PrefStore prefs)
        {
            if (get() > 0f)
            {
                prefs.SetFloat(Name, get());
            }
        }

        public override void Write(StringBuilder json) => UserDataJson.WriteFloat(json, get());

        public override void Read(JsonElement element)
        {
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double value))
            {
                set((float)value);
            }
        }

        public override void Clear() => set(0f);

        /// <summary>
        /// With single set, the upper limit is rounded to a float as well. A table maximum of 1.1
        /// is held as about 1.10000002 and would otherwise be refused as too large.
        /// </summary>
        public override void Check(CloudBounds bounds, List<string> faults) => bounds.CheckNumber(Name, get(), single: true, faults);
    }

    private sealed class DoubleMember(string name, double captureDefault, Func<double> get, Action<double> set) : CloudMember(name)
    {
        public override void Capture(PrefStore prefs) => set(prefs.GetDouble(Name, captureDefault));

        public override void Restore(PrefStore prefs)
        {
            // Zero, negative amounts and NaN all fail this test, so none of them replaces the
            // device's value.
            if (get() > 0.0)
            {
                prefs.SetDouble(Name, get());
            }
        }

        public override void Write(StringBuilder json) => UserDataJson.WriteDouble(json, get());

        public override void Read(JsonElement element)
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double value))
            {
                set(value);
            }
        }

        public override void Clear() => set(0.0);

        public override void Check(CloudBounds bounds, List<string> faults) => bounds.CheckNumber(Name, get(), single: false, faults);
    }

    private sealed class TextMember(string name, string captureDefault, Func<string?> get, Action<string?> set) : CloudMember(name)
    {
        public override void Capture(PrefStore prefs) => set(prefs.GetString(Name, captureDefault));

        // Written whenever the record holds a text, even an empty one; a missing text writes nothing.
        public override void Restore(PrefStore prefs)
        {
            if (get() is { } text)
            {
                prefs.SetString(Name, text);
            }
        }

        /// <summary>
        /// Null is written as an empty text, so the JSON does not tell the two apart, while Restore
        /// does.
        /// </summary>
        public override void Write(StringBuilder json) => UserDataJson.WriteText(json, get() ?? "");

        public override void Read(JsonElement element)
        {
            // A JSON null is of another kind and leaves the field as it was.
            if (element.ValueKind == JsonValueKind.String)
            {
                set(element.GetString());
            }
        }

        public override void Clear() => set(null);

        public override void Check(CloudBounds bounds, List<string> faults) => bounds.CheckText(Name, get(), faults);
    }

    private sealed class BoolMember(string name, bool captureDefault, Func<bool> get, Action<bool> set) : CloudMember(name)
    {
        public override void Capture(PrefStore prefs) => set(prefs.GetBool(Name, captureDefault));

        /// <summary>
        /// A bool has no spare value to mean "not carried", so false is written too and replaces a
        /// true on the device.
        /// </summary>
        public override void Restore(PrefStore prefs) => prefs.SetBool(Name, get());

        /// <summary>
        /// JSON needs the lower-case words; Append(bool) would give "True" or "False".
        /// </summary>
        public override void Write(StringBuilder json) => json.Append(get() ? "true" : "false");

        public override void Read(JsonElement element)
        {
            // GetBoolean throws on any other kind, so the test has to come first.
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                set(element.GetBoolean());
            }
        }

        public override void Clear() => set(false);

        // Both values are the game's own.
        public override void Check(CloudBounds bounds, List<string> faults)
        {
        }
    }

    /// <summary>A nested record: walked in turn at its place in the order.</summary>
    private sealed class RecordMember<T>(string name, Func<T?> get, Action<T?> set) : CloudMember(name) where T : CloudRecord, new()
    {
        public override void Capture(PrefStore prefs)
        {
            var record = get();
            if (record == null)
            {
                // The members' setters need a record to fill, so a missing one is made and stored
                // before the walk. An existing one is kept and overwritten.
                record = new T();
                set(record);
            }
            UserDataPrefs.DumpObjectTree(record, UserDataPrefs.Capture, prefs);
        }

        // A missing record restores nothing.
        public override void Restore(PrefStore prefs)
        {
            if (get() is { } record)
            {
                UserDataPrefs.DumpObjectTree(record, UserDataPrefs.Restore, prefs);
            }
        }

        public override void Write(StringBuilder json)
        {
            // A missing record is written with the values of a new one, and the owner's field
            // stays null.
            var record = get() ?? new T();
            UserDataJson.WriteRecord(json, record);
        }

        public override void Read(JsonElement element)
        {
            // Anything but an object leaves the field alone, so a record that was null stays null
            // and restores nothing.
            if (element.ValueKind == JsonValueKind.Object)
            {
                // Starting from a new record means that members missing from the JSON hold its
                // initial values, not leftovers. It is stored only after reading, so an exception
                // on the way leaves the owner's field unchanged.
                var record = new T();
                UserDataJson.ReadRecord(element, record);
                set(record);
            }
        }

        public override void Clear() => set(null);

        public override void Check(CloudBounds bounds, List<string> faults)
        {
            if (get() is { } record)
            {
                /// <summary>
                /// Faults from every depth go into the one list, from which CloudBounds.Refusal
                /// quotes the first five: with seven it ends in "(and 2 more)". A missing record
                /// adds none, as it would write nothing.
                /// </summary>
                foreach (var member in record.Members())
                {
                    member.Check(bounds, faults);
                }
            }
        }
    }
}
