/*
 * Reads the reference lists of the engine and game assemblies by reflection and compares names by
 * prefix, so that a dependency in the wrong direction fails a test.
 */
using System.Reflection;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Tests.Platform;

/// <summary>What the projects may reference: the engine none of ours, the game the engine alone, and neither
/// a window, a server or a web framework.</summary>
public class EngineBoundaryTests
{
    /// <summary>
    /// Sorted, so that the comparison does not hang on the order in which the assembly lists its
    /// references.
    /// </summary>
    private static string[] Ours(Assembly assembly) =>
        [.. assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("Rondavo", StringComparison.Ordinal)).Order()];

    /// <summary>
    /// Matches by prefix, so a whole family of packages is covered by one entry; a library of
    /// another name needs its own.
    /// </summary>
    private static string[] Outside(Assembly assembly) =>
        [.. assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Raylib", StringComparison.Ordinal) || n.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal)
                || n.StartsWith("SkiaSharp", StringComparison.Ordinal) || n.StartsWith("HarfBuzz", StringComparison.Ordinal)
                || n.StartsWith("Npgsql", StringComparison.Ordinal) || n.StartsWith("Microsoft.Data", StringComparison.Ordinal))];

    [Fact]
    public void TheEngineReferencesNothingOfTheGameAndTheGameOnlyTheEngine()
    {
        // One type stands for each assembly; moving Scene elsewhere would make the name check
        // below fail.
        var engine = typeof(Scene).Assembly;
        var game = typeof(Controller).Assembly;
        Assert.Equal("Rondavo.Engine", engine.GetName().Name);
        Assert.Empty(Ours(engine));
        Assert.Equal(["Rondavo.Engine"], Ours(game));
        Assert.Empty(Outside(engine));
        Assert.Empty(Outside(game));
    }
}
