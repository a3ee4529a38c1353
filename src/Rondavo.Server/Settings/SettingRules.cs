using System.Globalization;
using Microsoft.Extensions.Options;

namespace Rondavo.Server.Settings;

/// <summary>
/// The checks of one settings section, each failure a sentence that names the setting by its configuration key
/// ("Storage:MaxPoolSize must be between 1 and 1024; it is 0."), so that the operator knows what to change.
/// </summary>
internal sealed class SettingRules(string section)
{
    private readonly List<string> _failures = [];

    /// <summary>The configuration key of a setting of this section.</summary>
    public string Key(string name) => section.Length == 0 ? name : section + ":" + name;

    public SettingRules Between(string name, long value, long least, long most)
    {
        if (value < least || value > most)
        {
            _failures.Add(string.Create(CultureInfo.InvariantCulture, $"{Key(name)} must be between {least} and {most}; it is {value}."));
        }
        return this;
    }

    /// <summary>For a setting of seconds with a fraction; not-a-number is outside every range.</summary>
    public SettingRules Between(string name, double value, double least, double most)
    {
        if (!(value >= least && value <= most))
        {
            _failures.Add(string.Create(CultureInfo.InvariantCulture, $"{Key(name)} must be between {least} and {most}; it is {value}."));
        }
        return this;
    }

    public SettingRules AtLeast(string name, long value, long least)
    {
        if (value < least)
        {
            _failures.Add(string.Create(CultureInfo.InvariantCulture, $"{Key(name)} must be {least} or more; it is {value}."));
        }
        return this;
    }

    /// <summary>A failure when <paramref name="holds"/> is false; <paramref name="why"/> names the setting itself.</summary>
    public SettingRules Require(bool holds, string why)
    {
        if (!holds)
        {
            _failures.Add(why);
        }
        return this;
    }

    public ValidateOptionsResult Result => _failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(_failures);
}
