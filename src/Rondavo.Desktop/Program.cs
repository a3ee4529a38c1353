/*
 * Reads the command line, then either ends at once or hands over to DesktopApp.Run, whose result
 * becomes the exit code.
 */
namespace Rondavo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Rondavo: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            // Tells a bad command line apart from --help, which returns 0.
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return DesktopApp.Run(options);
    }
}
