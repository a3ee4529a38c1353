/*
 * Exercises the preference store at two levels: a bare PrefStore over in-memory persistence, and
 * the stores a running TestHost holds, whose changes reach the disk only as host time is advanced.
 * A last test covers a behaviour that places an icon by the length of a text. Each test builds its
 * own store or host, so they share no state and can run in any order.
 */
using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

public class StoreTests
{
    [Fact]
    public void AnEmptyStoreGivesEveryReaderItsOwnDefault()
    {
        // The default belongs to the caller and not to the key.
        var prefs = new PrefStore(new MemoryPrefPersistence(), new AppLog());
        Assert.Equal(1, prefs.Get(PrefKeys.UnlockedCar, 1));
        Assert.Equal(0, prefs.Get(PrefKeys.HelpStep, 0));
        Assert.Equal(4, prefs.Get(PrefKeys.NumOfPlaces, 4));
        Assert.Equal(2, prefs.Get(PrefKeys.NumOfSlot, 2));
        Assert.Equal(19921030, prefs.Get(PrefKeys.TodayDate, 19921030));
        Assert.Equal(SaveObject.EmptyJson, prefs.Get(PrefKeys.SavedListCars, SaveObject.EmptyJson));
        Assert.Equal(0, prefs.GetInt("never"));
        Assert.Equal("", prefs.GetString("never"));
        Assert.False(prefs.GetBool("never"));
    }

    [Fact]
    public void TheTwoStoresAreSeparateAndAKeyKeepsItsType()
    {
        using var host = TestHost.Start();
        // The fallback of 1 differs from the 0 written here, so a value leaking between the stores
        // would show.
        host.PlainPrefs.Set(PrefKeys.MusicMute, 0);
        Assert.False(host.Prefs.HasKey("MusicMute"));
        Assert.Equal(1, host.Prefs.GetInt("MusicMute", 1));

        // Read as an int, the stored float gives the reader's 7, not 1.2 cut to 1.
        host.Prefs.SetFloat("incomeLine", 1.2f);
        Assert.Equal(7, host.Prefs.GetInt("incomeLine", 7));
        Assert.Equal(1.2f, host.Prefs.GetFloat("incomeLine", 1f));
        host.Prefs.DeleteKey("incomeLine");
        Assert.False(host.Prefs.HasKey("incomeLine"));
    }

    [Fact]
    public void ChangesReachTheDiskWithinSecondsAndUnchangedWritesCostNothing()
    {
        var disk = new MemoryPrefPersistence();
        using var host = TestHost.Start(new TestHostOptions { Prefs = disk });
        // Writes left from starting up settle first, so the count taken next is a steady base.
        host.Wait(3);
        int writes = disk.Writes;
        host.Prefs.Set(PrefKeys.Coin, 777.0);
        host.Wait(1);
        Assert.Equal(writes, disk.Writes);
        host.Wait(1.5);
        Assert.Equal(writes + 1, disk.Writes);
        Assert.Equal(777.0, disk.Saved["coin"].AsDouble);
        host.Prefs.Set(PrefKeys.Coin, 777.0);
        host.Wait(3);
        Assert.Equal(writes + 1, disk.Writes);
    }

    [Fact]
    public void TheCoinIconFollowsTheLengthOfItsText()
    {
        using var host = TestHost.Start();
        var scene = host.Scene;
        var text = scene.CreateUi("Balance").AddText("", 20);
        var icon = scene.CreateUi("Icon");
        var follower = scene.CreateUi("Follower").AddBehaviour(new IconCoin { icon = icon, txtBalance = text, isLeft = true });
        text.Value = "1.5 K";
        host.Step();
        // 5 characters at size 20: a = 5 * 20 * 0.5 + 5 = 55; on the left the icon goes to a / -2.5.
        Assert.Equal(new Vector2(-22, 0), icon.LocalPosition);
        // "2.5 K" also has 5 characters, so the icon is not placed again and stays where it was
        // put.
        icon.LocalPosition = Vector2.Zero;
        text.Value = "2.5 K";
        host.Step();
        Assert.Equal(Vector2.Zero, icon.LocalPosition);
        follower.isLeft = false;
        // Now 6 characters: 6 * 20 * 0.5 + 5 = 65, and on the right the icon goes to 65 / 2 =
        // 32.5.
        text.Value = "12.5 K";
        host.Step();
        Assert.Equal(new Vector2(32.5f, 0), icon.LocalPosition);
    }
}
