namespace Rondavo.Server.OperatorConsole;

/// <summary>The add form's fields as typed, shown again when the code was refused.</summary>
public sealed record GiftCodeForm(string Code, string Gems, string Uses, string Category, string Expires, string Reason)
{
    public static readonly GiftCodeForm Empty = new("", "", "1", "0", "", "کد هدیه");

    public static GiftCodeForm From(IFormCollection form) => new(
        form["code"].ToString(), form["gems"].ToString(), form["uses"].ToString(), form["category"].ToString(),
        form["expires"].ToString(), form["reason"].ToString());
}
