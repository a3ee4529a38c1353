using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Tests.Support;

/// <summary>Cloud save records as a real game writes them: every member, captured from a store.</summary>
public static class SavedGames
{
    /// <summary>A player at level 17 whose best car is level 6, with 5e6 coins, one car parked on place 1,
    /// and an account.</summary>
    public static PrefStore Played()
    {
        var store = new PrefStore(new MemoryPrefPersistence(), new AppLog());
        store.SetInt("helpStep", 22);
        store.SetDouble("coin", 5000000);
        store.SetInt("Level", 17);
        store.SetString("username", "من");
        store.SetInt("unlocked_car", 6);
        store.SetString("saved_list_cars", "{\"listCars\":[{\"level\":6,\"driving\":false,\"parkingIndex\":1}],\"listBoxes\":[]}");
        store.SetString("phoneNumber", "09121112233");
        store.SetString("pass", "secret");
        return store;
    }

    /// <summary>The record of <see cref="Played"/> after <paramref name="edit"/>.</summary>
    public static UserData Data(Action<UserData>? edit = null)
    {
        var data = UserDataPrefs.CaptureStore(Played());
        edit?.Invoke(data);
        return data;
    }

    /// <summary>Its JSON text.</summary>
    public static string Json(Action<UserData>? edit = null) => UserDataJson.Write(Data(edit));
}
