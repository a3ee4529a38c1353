/*
 * Checks what starting the game writes to the store. The first test starts on an empty store and
 * looks at the starting wallet, the six empty places and the texts on screen. The second restarts
 * the same host to show that starts are counted while the coins are left alone.
 */
using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

public class FirstStartTests
{
    [Fact]
    public void EmptyStoreWritesTheWalletAndBuildsSixPlaces()
    {
        using var host = TestHost.Start();
        var prefs = host.Prefs;

        // The default of -1 tells a missing key from a stored 0, which matters for the tokens.
        Assert.Equal(5.0, prefs.Get(PrefKeys.Gem, -1.0));
        Assert.Equal(21000.0, prefs.Get(PrefKeys.Coin, -1.0));
        Assert.Equal(21000.0, prefs.Get(PrefKeys.CoinTotal, -1.0));
        Assert.Equal(0.0, prefs.Get(PrefKeys.Token, -1.0));
        Assert.Equal(1, prefs.Get(PrefKeys.MainAchiv(16), -1));
        Assert.Equal(6, prefs.Get(PrefKeys.NumTotalPlaces, -1));

        var places = host.Controller.parkingManager.places;
        Assert.Equal(6, places.Count);
        // Places are numbered left to right, upper row first: index 3 is the lower left.
        Vector2[] expected =
        [
            new(-1.3f, 0.55f), new(0f, 0.55f), new(1.3f, 0.55f),
            new(-1.3f, -0.55f), new(0f, -0.55f), new(1.3f, -0.55f),
        ];
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i, places[i].GetPlaceIndex());
            Assert.True(Vector2.Distance(expected[i], places[i].GameObject.LocalPosition) < 1e-5f, $"place {i} at {places[i].GameObject.LocalPosition}");
            Assert.True(places[i].IsEmpty());
        }
        Assert.Equal("21 K", host.Controller.txtCoinTop.Value);
        Assert.Equal("5", host.Controller.txtGem.Value);
    }

    [Fact]
    public void EveryStartCountsOneMore()
    {
        using var host = TestHost.Start();
        host.Restart();
        host.Restart();
        // One start and two restarts make 3. Unchanged coins show that the opening sum is not
        // granted again.
        Assert.Equal(3, host.Prefs.Get(PrefKeys.MainAchiv(16), 0));
        Assert.Equal(21000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
    }
}
