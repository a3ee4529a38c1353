namespace Rondavo.Bench;

/// <summary>One benchmark, run by name from the command line.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs it; <paramref name="args"/> are the words after its name (options such as --runs).</summary>
    void Run(TextWriter output, BenchArgs args);
}
