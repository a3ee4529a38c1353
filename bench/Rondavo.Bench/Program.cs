/*
 * Finds the benchmarks by reflection and runs the one named, or with "all" those that need no
 * window, passing the remaining words on as options.
 */
using System.Reflection;
using Rondavo.Bench;

// A new benchmark is picked up without registration, but needs a public parameterless constructor.
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

// Checked before the name lookup, since the parent process parses this output and expects exactly
// one line starting with "hour ".
if (args.Length >= 1 && args[0] == HourBenchmark.ChildArgument)
{
    // One fresh process's hour, started by the hour benchmark.
    return HourBenchmark.RunChild(Console.Out);
}

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Rondavo.Bench -- <name>|all [options]");
    foreach (var b in benchmarks)
    {
        Console.WriteLine($"  {b.Name,-8} {b.Description}");
    }
    return 0;
}

var chosen = args[0] == "all" ? benchmarks.Where(b => b is not IWindowBenchmark).ToList() : benchmarks.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}'");
    return 1;
}
var options = new BenchArgs(args.Skip(1).ToArray());
// The first such exception ends the whole run, skipping the benchmarks left.
try
{
    foreach (var b in chosen)
    {
        Console.WriteLine($"== {b.Name}: {b.Description}");
        b.Run(Console.Out, options);
    }
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;
