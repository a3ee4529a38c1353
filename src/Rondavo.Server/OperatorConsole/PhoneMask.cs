namespace Rondavo.Server.OperatorConsole;

/// <summary>A phone number as the console shows it: only its last four digits.</summary>
public static class PhoneMask
{
    public static string Mask(string phone)
    {
        var keep = Math.Min(4, phone.Length / 2);
        return new string(phone.Select((c, i) => i >= phone.Length - keep || c == '+' ? c : '•').ToArray());
    }
}
