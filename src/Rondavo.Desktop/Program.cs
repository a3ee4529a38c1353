namespace Rondavo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("The Rondavo window is not built yet.");
        return args.Length == 0 ? 1 : 1;
    }
}
