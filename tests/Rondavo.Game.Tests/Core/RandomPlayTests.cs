using Rondavo.Players.RandomPlay;
using Xunit.Abstractions;

namespace Rondavo.Tests.Core;

/// <summary>A long random play per seed (see <see cref="RandomPlayer"/>), every promise of the rules checked after
/// every action. The longer runs are a benchmark: <c>dotnet run -c Release --project bench/Rondavo.Bench -- play</c>.</summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    public const int Actions = 2500;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ARandomPlayKeepsEveryPromise(int seed)
    {
        using var player = new RandomPlayer(seed);
        bool kept = player.Play(Actions);
        output.WriteLine(PlayReport.Line(player));
        Assert.True(kept, player.Checks.Fault);
    }
}
