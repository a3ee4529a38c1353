namespace Rondavo.Server.OperatorConsole;

/// <summary>The add form's fields as typed, shown again when the code was refused. The last day is a Persian date
/// (null: no last day); <paramref name="ExpiresValid"/> is false when its lists name no day.</summary>
public sealed record GiftCodeForm(string Code, string Gems, string Uses, string Category, PersianDay? Expires, string Reason, bool ExpiresValid = true)
{
    public static readonly GiftCodeForm Empty = new("", "", "1", "0", null, "کد هدیه");

    public static GiftCodeForm From(IFormCollection form)
    {
        var valid = PersianDay.TryRead(form, "expires", out var day);
        return new(form["code"].ToString(), form["gems"].ToString(), form["uses"].ToString(), form["category"].ToString(),
            day, form["reason"].ToString(), valid);
    }
}
