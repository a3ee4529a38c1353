/*
 * Pins the text of a saved lot and what a game makes of it. LotSaveJson is called directly for the
 * exact text, for missing or unknown fields and for damaged input. Host tests then put such texts
 * into the store through Restart and read the parking places of the game that starts.
 */
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

public class LotSaveTests
{
    /// <summary>
    /// A driving car on place 0 and a box on place 1. It has to survive writing, restoring and
    /// writing again without a changed character.
    /// </summary>
    private const string Example = "{\"listCars\":[{\"level\":3,\"driving\":true,\"parkingIndex\":0}],\"listBoxes\":[{\"carLevel\":2,\"parkingIndex\":1}]}";

    [Fact]
    public void TheSaveIsWrittenAsCompactJsonInFieldOrder()
    {
        var save = new SaveObject();
        save.listCars.Add(new CarObject { level = 3, driving = true, parkingIndex = 0 });
        save.listBoxes.Add(new BoxObject { carLevel = 2, parkingIndex = 1 });
        Assert.Equal(Example, LotSaveJson.Write(save));
        Assert.Equal(SaveObject.EmptyJson, LotSaveJson.Write(new SaveObject()));
    }

    [Theory]
    [InlineData("{\"listCars\":[{\"level\":5,\"extra\":\"x\",\"parkingIndex\":2}],\"future\":[1,2]}", 5, false, 2)]
    [InlineData("{\"listCars\":[{\"driving\":true}]}", 0, true, 0)]
    public void ReadingSkipsUnknownFieldsAndDefaultsMissingOnes(string json, int level, bool driving, int index)
    {
        var save = LotSaveJson.Read(json, new AppLog());
        var car = Assert.Single(save.listCars);
        Assert.Equal((level, driving, index), (car.level, car.driving, car.parkingIndex));
        Assert.Empty(save.listBoxes);
    }

    [Theory]
    [InlineData("{\"listCars\":[{\"level\":")]
    [InlineData("not json")]
    [InlineData("{\"listCars\":[{\"level\":\"three\"}]}")]
    [InlineData("[]")]
    public void AValueThatIsNotASaveReadsAsTheEmptyLotAndIsLogged(string json)
    {
        // A new log for each row, so the entry found comes from this reading.
        var log = new AppLog();
        var save = LotSaveJson.Read(json, log);
        Assert.Empty(save.listCars);
        Assert.Empty(save.listBoxes);
        Assert.True(log.Contains("not a valid lot save"));
    }

    [Fact]
    public void TheLotOfTheExampleComesBackAndIsSavedAsTheSameText()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, Example));
        var places = host.Controller.parkingManager.places;
        var car = places[0].GetCar();
        Assert.NotNull(car);
        Assert.Equal(3, car.level);
        // The box counts its car from 0, so the saved carLevel 2 is carIndex 1.
        Assert.Equal(1, places[1].GetBox()!.carIndex);
        // A restored car leaves only after a frame has passed; it has to be moving before the
        // pause writes the lot.
        host.Wait(0.1);
        Assert.True(car.moving);
        host.Pause();
        Assert.Equal(Example, host.Prefs.Get(PrefKeys.SavedListCars, ""));
    }

    [Fact]
    public void ADamagedSaveStartsWithAnEmptyLot()
    {
        using var host = TestHost.Start();
        host.Restart(p => p.Set(PrefKeys.SavedListCars, "{\"listCars\":[{\"level\":3,\"dri"));
        Assert.All(host.Controller.parkingManager.places, p => Assert.True(p.IsEmpty()));
        Assert.True(host.Log.Contains("not a valid lot save"));
    }
}
