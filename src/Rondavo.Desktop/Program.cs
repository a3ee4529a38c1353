namespace Rondavo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before the renderer's and the server's threads start (see NativeHeap).
        Platform.NativeHeap.LimitArenas(2);
        // The software renderer (llvmpipe) starts a rasteriser thread per core; the game's frames, which draw
        // again only what changed, are as fast with two and take less of the processor (bench/README.md).
        Platform.NativeHeap.SetDefaultEnvironment("LP_NUM_THREADS", "2");
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Rondavo: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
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
