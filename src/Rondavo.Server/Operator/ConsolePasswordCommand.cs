using Rondavo.Server.Domain;

namespace Rondavo.Server.Operator;

/// <summary>
/// "console password": reads the console's password (twice, without echo, on a terminal; one line from
/// standard input otherwise) and prints its salted hash, which is what the setting Console:PasswordHash holds.
/// The password itself is written nowhere.
/// </summary>
public static class ConsolePasswordCommand
{
    public const int MinLength = 10;
    public const int MaxLength = 256;

    public static async Task<int> RunAsync(TextWriter output, TextWriter error, TextReader? input)
    {
        string? password;
        if (input is null && !Console.IsInputRedirected)
        {
            password = ReadHidden(error, "Console password: ");
            if (password is not null && ReadHidden(error, "Again: ") != password)
            {
                await error.WriteLineAsync("The two passwords differ; nothing was made.");
                return 1;
            }
        }
        else
        {
            password = await (input ?? Console.In).ReadLineAsync();
        }
        if (password is null || password.Length is < MinLength or > MaxLength || password.Any(char.IsControl))
        {
            await error.WriteLineAsync($"The password must have {MinLength} to {MaxLength} characters and no control characters.");
            return 2;
        }
        await output.WriteLineAsync(PasswordHasher.Hash(password));
        if (input is null && !Console.IsOutputRedirected)
        {
            await error.WriteLineAsync("Put it in the setting Console:PasswordHash (in single quotes on a shell: it holds $ signs).");
        }
        return 0;
    }

    /// <summary>A line typed at the terminal, shown as nothing; null at the end of input.</summary>
    private static string? ReadHidden(TextWriter prompt, string text)
    {
        prompt.Write(text);
        prompt.Flush();
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            switch (key.Key)
            {
                case ConsoleKey.Enter:
                    prompt.WriteLine();
                    return typed.ToString();
                case ConsoleKey.Backspace:
                    if (typed.Length > 0)
                    {
                        typed.Length--;
                    }
                    break;
                default:
                    if (key.KeyChar == '\u0004' && typed.Length == 0)
                    {
                        prompt.WriteLine();
                        return null;
                    }
                    if (!char.IsControl(key.KeyChar))
                    {
                        typed.Append(key.KeyChar);
                    }
                    break;
            }
        }
    }
}
