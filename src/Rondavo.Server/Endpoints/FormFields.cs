namespace Rondavo.Server.Endpoints;

internal static class FormFields
{
    /// <summary>The field's value; null when it is missing or sent more than once.</summary>
    public static string? Field(this IFormCollection form, string name) =>
        form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;
}
