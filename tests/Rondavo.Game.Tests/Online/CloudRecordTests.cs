/*
 * Checks the cloud save record on its way from a PrefStore to a UserData, to JSON text, and back
 * into a store. Tests fill a store in memory, capture it and look at the written text, or read a
 * text and restore it over a store that already has progress. The JSON is compared as text, so
 * member order, number spelling and escapes are all held fixed here. Written cuts one member's raw
 * value out of that text, and Played builds the store that restores are tried on.
 */
using System.Text;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Tests.Online;

public class CloudRecordTests
{
    /// <summary>
    /// Gives a new store over its own memory at each call, so two calls in one test stand for two
    /// separate devices.
    /// </summary>
    private static PrefStore Store() => new(new MemoryPrefPersistence(), new AppLog());

    /// <summary>The JSON value written for one member, found by its name.</summary>
    private static string Written(string json, string member)
    {
        // The quotes and the colon belong to the search, so "coin" does not stop at "coinTotal".
        // Names inside the escaped lot text do not match either, because a backslash stands before
        // their closing quote.
        string key = "\"" + member + "\":";
        int at = json.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, member + " is not written");
        int start = at + key.Length;
        int end = start;
        bool inText = false;
        // The value ends at the first comma or closing brace outside a text. This suits numbers
        // and texts; a nested object would be cut at its first comma.
        while (end < json.Length && (inText || (json[end] != ',' && json[end] != '}')))
        {
            // An escaped character is passed over together with its backslash, by this step and
            // the one at the end of the loop. Otherwise the quote in a\"b would flip inText and
            // the value would end too early.
            if (json[end] == '\\')
            {
                end++;
            }
            else if (json[end] == '"')
            {
                inText = !inText;
            }
            end++;
        }
        // A text keeps its surrounding quotes, so the expected values of text members include
        // them.
        return json[start..end];
    }

    /// <summary>
    /// Nothing is set in the store, so each value here comes from the capture. The choice of
    /// default matters later: a restore skips -1 and 0.0 but writes 0 and texts, so gender -1
    /// leaves a device's gender alone while todayDate 0 replaces its date.
    /// </summary>
    [Fact]
    public void CapturingAnEmptyStoreGivesTheCaptureDefaults()
    {
        var data = UserDataPrefs.CaptureStore(Store());
        var info = data.UserInfo!;
        var game = data.GameData!;
        var user = game.UserInfoData!;
        var cars = game.CarsData!;

        Assert.Equal(("", "", -1, -1, -1), (info.phoneNumber, info.pass, info.gender, info.age, info.province));
        Assert.Equal((21000.0, 5.0, 21000.0, 0.0, 0.0), (user.coin, user.gem, user.coinTotal, user.token, user.offlineEarn));
        Assert.Equal((1, 0, 118000, 4, 2), (user.Level, user.Xp, user.maxXp, user.num_of_places, user.num_of_slot));
        Assert.False(user.UnlockedRank);
        Assert.Equal((3, 0, 0, 1f, 1f, 1f), (game.VideoWheel, game.todayDate, game.helpStep, game.incomeLine, game.carsSpeedTycoon, game.offlineEarnTycoonBoosts));
        Assert.Equal("1992,11,30,00,00,00", game.TimeVideoWheel2);
        Assert.Equal((1, 0, "{\"listCars\":[],\"listBoxes\":[]}"), (cars.unlocked_car, cars.curr_car_index, cars.saved_list_cars));
        Assert.All(cars.car_price, p => Assert.Equal(0.0, p));
        Assert.All(game.AchivmentData!.mainAchiv, n => Assert.Equal(0, n));
    }

    [Fact]
    public void TheJsonOfAnEmptyStoreIsExactly()
    {
        var json = UserDataJson.Write(UserDataPrefs.CaptureStore(Store()));

        // 32-bit members such as incomeLine stand as 1, while 64-bit members such as coin stand as
        // 21000.0. A member that changes its type therefore changes this text.
        var expected = new StringBuilder()
            .Append("{\"UserInfo\":{\"phoneNumber\":\"\",\"pass\":\"\",\"gender\":-1,\"age\":-1,\"province\":-1},")
            .Append("\"GameData\":{\"buyed_car\":0,\"helpStep\":0,\"returned_car\":0,\"incomeLine\":1,\"offCar\":0,")
            .Append("\"offShopCarLevel\":0,\"upIncomeLevel\":0,\"offline_earning_time\":0.0,\"setTimer\":false,\"todayDate\":0,")
            .Append("\"set_x\":false,\"speed_x2_time\":0.0,\"speed_2x_for_150s_time\":0.0,\"earning_5x_for_1m_time\":0.0,")
            .Append("\"earning_5x_for_1m_special_time\":0.0,\"carSpeedTycoonLevel\":0,\"carsSpeedTycoon\":1,")
            .Append("\"exchangeDeclineTycoonLevel\":0,\"exchangeDeclineTycoon\":0,\"offlineEarnTycoonLevel\":0,")
            .Append("\"offlineEarnTycoonBoosts\":1,\"TimeVideoWheel1\":\"1992,11,30,00,00,00\",")
            .Append("\"TimeVideoWheel2\":\"1992,11,30,00,00,00\",\"TimeVideoWheel3\":\"1992,11,30,00,00,00\",\"VideoWheel\":3,")
            .Append("\"UserInfoData\":{\"userid\":0,\"username\":\"\",\"inviteCode\":\"\",\"coinTotal\":21000.0,\"coin\":21000.0,")
            .Append("\"gem\":5.0,\"offlineEarn\":0.0,\"Level\":1,\"Xp\":0,\"maxXp\":118000,\"token\":0.0,\"join_insta\":false,")
            .Append("\"join_tele\":false,\"num_of_places\":4,\"num_of_slot\":2,\"UnlockedBoosters\":false,\"UnlockedQuest\":false,")
            .Append("\"UnlockedRank\":false,\"UnlockedTimeBoost\":false,\"UnlockedWheel\":false},")
            .Append("\"AchivmentData\":{");
        // Achievement names count from 1 to 29 and car prices from 0 to 69. The mainAchiv members
        // all come before the first mainAchivGet; the two series are not interleaved.
        expected.AppendJoin(",", Enumerable.Range(1, 29).Select(n => $"\"mainAchiv{n}\":0"));
        expected.Append(',').AppendJoin(",", Enumerable.Range(1, 29).Select(n => $"\"mainAchivGet{n}\":0"));
        // The lot is JSON held as a text inside the JSON, so its quotes are escaped once in the
        // document and once more for the C# literal.
        expected.Append("},\"CarsData\":{\"curr_car_index\":0,\"saved_list_cars\":\"{\\\"listCars\\\":[],\\\"listBoxes\\\":[]}\",\"unlocked_car\":1,");
        expected.AppendJoin(",", Enumerable.Range(0, 70).Select(i => $"\"car_price_{i}\":0.0"));
        // Closes CarsData, GameData and the record itself, in that order.
        expected.Append("}}}");
        Assert.Equal(expected.ToString(), json);
    }

    /// <summary>
    /// Fifteen significant digits turn 0.1 + 0.2, which is 0.30000000000000004 in binary, into 0.3.
    /// A result with neither point nor exponent gets ".0", so 21000 becomes 21000.0. 1e15 needs
    /// sixteen digits and switches to an exponent, which gets no ".0". JSON has no NaN or infinity,
    /// so those become 0.0.
    /// </summary>
    [Theory]
    [InlineData(21000.0, "21000.0")]
    [InlineData(0.5, "0.5")]
    [InlineData(-1.0, "-1.0")]
    [InlineData(123456.789, "123456.789")]
    [InlineData(999999999999999.0, "999999999999999.0")]
    [InlineData(1e15, "1E+15")]
    [InlineData(1.5e20, "1.5E+20")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(double.NaN, "0.0")]
    [InlineData(double.PositiveInfinity, "0.0")]
    public void A64BitNumberHasFifteenDigitsAndAlwaysReadsAsANumberWithAFraction(double coin, string text)
    {
        var store = Store();
        store.SetDouble("coin", coin);
        Assert.Equal(text, Written(UserDataJson.Write(UserDataPrefs.CaptureStore(store)), "coin"));
    }

    /// <summary>
    /// Seven significant digits hide the noise of a float: 3.3333333f is cut to 3.333333, and a
    /// whole 1 stays 1 without a fraction.
    /// </summary>
    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.2f, "0.2")]
    [InlineData(1.05f, "1.05")]
    [InlineData(0.85f, "0.85")]
    [InlineData(3.3333333f, "3.333333")]
    public void A32BitNumberHasSevenDigitsAndNothingAppended(float income, string text)
    {
        var store = Store();
        store.SetFloat("incomeLine", income);
        Assert.Equal(text, Written(UserDataJson.Write(UserDataPrefs.CaptureStore(store)), "incomeLine"));
    }

    [Theory]
    [InlineData("تاکسی ران 123456", "\"\\u062A\\u0627\\u06A9\\u0633\\u06CC \\u0631\\u0627\\u0646 123456\"")]
    [InlineData("a\"b\\c/d", "\"a\\\"b\\\\c/d\"")]
    [InlineData("\n\r\t\f\b", "\"\\n\\r\\t\\f\\b\"")]
    [InlineData("\u0001\u007F\u00E9~ ", "\"\\u0001\\u007F\\u00E9~ \"")]
    [InlineData("😀", "\"\\uD83D\\uDE00\"")]
    public void TextsAreWrittenAsPureAscii(string name, string text)
    {
        var store = Store();
        store.SetString("username", name);
        string json = UserDataJson.Write(UserDataPrefs.CaptureStore(store));
        Assert.Equal(text, Written(json, "username"));
        // Goes over the whole document, not just the username, so other members must be plain
        // ASCII as well.
        Assert.All(json, c => Assert.InRange(c, ' ', '~'));
        // And it reads back as it was.
        Assert.True(UserDataJson.TryRead(json, out var back));
        Assert.Equal(name, back!.GameData!.UserInfoData!.username);
    }

    /// <summary>
    /// The inner JSON is never parsed on the way: reading takes off one level of escapes and gives
    /// the same characters back.
    /// </summary>
    [Fact]
    public void TheLotSaveTravelsAsAnEscapedText()
    {
        var store = Store();
        const string lot = "{\"listCars\":[{\"level\":3,\"driving\":true,\"parkingIndex\":0}],\"listBoxes\":[]}";
        store.SetString("saved_list_cars", lot);
        string json = UserDataJson.Write(UserDataPrefs.CaptureStore(store));
        Assert.Equal("\"{\\\"listCars\\\":[{\\\"level\\\":3,\\\"driving\\\":true,\\\"parkingIndex\\\":0}],\\\"listBoxes\\\":[]}\"", Written(json, "saved_list_cars"));
        Assert.True(UserDataJson.TryRead(json, out var back));
        Assert.Equal(lot, back!.GameData!.CarsData!.saved_list_cars);
    }

    /// <summary>A device that has played a while.</summary>
    private static PrefStore Played()
    {
        var store = Store();
        store.SetDouble("coin", 777);
        store.SetDouble("coinTotal", 9e9);
        store.SetFloat("offCar", 0.25f);
        store.SetInt("gender", 2);
        store.SetInt("age", 30);
        store.SetInt("province", 8);
        store.SetDouble("car_price_5", 1234);
        store.SetInt("todayDate", 20260301);
        store.SetBool("UnlockedRank", true);
        store.SetString("inviteCode", "9812345678");
        store.SetString("pass", "device-pass");
        // This key and mergeCarForVideo are not members of the record. The restore tests use them
        // to show that a restore leaves them and that a capture does not carry them.
        store.SetString("deviceUniqueIdentifier", "this-device");
        store.SetInt("mergeCarForVideo", 12);
        return store;
    }

    [Fact]
    public void RestoringAnEmptyRecordWritesOnlyWhatItCarries()
    {
        var store = Played();
        // Restores the capture of an untouched store over a played one, so each key shows whether
        // its default was written or skipped.
        UserDataPrefs.SetDataToPlayerPrfs(UserDataPrefs.CaptureStore(Store()), store);

        // -1 and 0.0 are not written; 0, texts (even empty) and every true/false are.
        Assert.Equal((2, 30, 8), (store.GetInt("gender"), store.GetInt("age"), store.GetInt("province")));
        Assert.Equal(1234.0, store.GetDouble("car_price_5"));
        Assert.Equal(0.25f, store.GetFloat("offCar"));
        // The fallback given here differs from the expected value, as do true and "x" below.
        // Reading 0 therefore proves that the key was written and not merely missing.
        Assert.Equal(0, store.GetInt("todayDate", -5));
        Assert.False(store.GetBool("UnlockedRank", true));
        Assert.Equal("", store.GetString("inviteCode", "x"));
        // The capture's default of 21000 is above zero, so it replaces the 777 on the device.
        Assert.Equal(21000.0, store.GetDouble("coin"));
        Assert.Equal(1, store.GetInt("Level"));
        // Keys outside the record are left alone.
        Assert.Equal("this-device", store.GetString("deviceUniqueIdentifier"));
        Assert.Equal(12, store.GetInt("mergeCarForVideo"));
    }

    /// <summary>
    /// Zero and negative amounts are skipped and the device keeps its 777; only 12.5 gets through.
    /// </summary>
    [Theory]
    [InlineData("coin", "0", 777.0)]
    [InlineData("coin", "0.0", 777.0)]
    [InlineData("coin", "-5.0", 777.0)]
    [InlineData("coin", "12.5", 12.5)]
    public void ANumberIsRestoredOnlyAboveZero(string member, string value, double expected)
    {
        var store = Played();
        Assert.True(UserDataJson.TryRead($"{{\"GameData\":{{\"UserInfoData\":{{\"{member}\":{value}}}}}}}", out var record));
        UserDataPrefs.SetDataToPlayerPrfs(record!, store);
        Assert.Equal(expected, store.GetDouble(member));
    }

    [Fact]
    public void ARecordWithoutGameDataRestoresOnlyTheAccount()
    {
        var store = Played();
        // The members "extra" and "Other" are unknown to the record and are skipped without
        // failing the read.
        Assert.True(UserDataJson.TryRead("{\"UserInfo\":{\"phoneNumber\":\"09120000000\",\"gender\":1,\"age\":-1,\"extra\":[1,2]},\"Other\":{}}", out var record));
        UserDataPrefs.SetDataToPlayerPrfs(record!, store);

        Assert.Equal("09120000000", store.GetString("phoneNumber"));
        Assert.Equal(1, store.GetInt("gender"));
        Assert.Equal(30, store.GetInt("age"));
        // A missing integer reads as 0, and 0 is written.
        Assert.Equal(0, store.GetInt("province", -5));
        // A missing text writes nothing: the device keeps its own password.
        Assert.Equal("device-pass", store.GetString("pass"));
        Assert.Equal(777.0, store.GetDouble("coin"));
        Assert.Equal(20260301, store.GetInt("todayDate"));
        Assert.True(store.GetBool("UnlockedRank"));
    }

    /// <summary>
    /// The keys set here include the last of each numbered series, 29 and 69, where a loop one
    /// short would lose a value. The numbers fit in the written digits, so they can come back
    /// exactly.
    /// </summary>
    [Fact]
    public void ACapturedStoreComesBackWholeOnAnotherDevice()
    {
        var source = Played();
        source.SetInt("Level", 17);
        source.SetInt("mainAchivGet29", 1);
        source.SetInt("mainAchiv16", 40);
        source.SetDouble("car_price_69", 4.5e60);
        source.SetDouble("speed_x2_time", 512345678.25);
        source.SetFloat("carsSpeedTycoon", 1.3f);
        source.SetBool("join_tele", true);
        source.SetString("username", "راننده \"۱\"");
        source.SetString("TimeVideoWheel3", "2026,3,1,10,0,0");
        string json = UserDataJson.Write(UserDataPrefs.CaptureStore(source));

        var target = Store();
        Assert.True(UserDataJson.TryRead(json, out var record));
        UserDataPrefs.SetDataToPlayerPrfs(record!, target);

        // Raw values are compared, so no fallback of a typed getter can hide a difference. The
        // target may hold more keys than the source, since captured defaults are restored too.
        foreach (string key in source.Keys.Where(k => k is not ("deviceUniqueIdentifier" or "mergeCarForVideo")))
        {
            Assert.True(target.HasKey(key), key + " was not restored");
            Assert.Equal(source.Raw(key), target.Raw(key));
        }
        Assert.False(target.HasKey("deviceUniqueIdentifier"));
        Assert.False(target.HasKey("mergeCarForVideo"));
        // And the captured text of the restored store is the same document.
        Assert.Equal(json, UserDataJson.Write(UserDataPrefs.CaptureStore(target)));
    }

    /// <summary>
    /// A number with a fraction is cut, not rounded: 12.9 gives 12. A text, a boolean, a number too
    /// large for an int, and a name in the wrong case leave the member at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"Level\":12.0}}}", 12)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"Level\":12.9}}}", 12)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"Level\":\"12\"}}}", 0)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"Level\":true}}}", 0)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"Level\":1e12}}}", 0)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"level\":12}}}", 0)]
    public void NumbersConvertToTheMembersTypeAndOtherValuesLeaveItEmpty(string json, int level)
    {
        Assert.True(UserDataJson.TryRead(json, out var record));
        Assert.Equal(level, record!.GameData!.UserInfoData!.Level);
        // Members missing from the JSON stay null instead of taking the capture's defaults. A
        // restore relies on this to tell a missing text, which it skips, from an empty one, which
        // it writes.
        Assert.Null(record.GameData.UserInfoData.username);
        Assert.Null(record.GameData.CarsData);
    }

    /// <summary>
    /// A read succeeds only for a complete JSON object. Valid JSON of another kind, a text cut
    /// short and an HTML page return false with a null record, and do not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"UserInfo\":")]
    [InlineData("<html></html>")]
    public void TextThatIsNotOneObjectGivesNoRecord(string json)
    {
        Assert.False(UserDataJson.TryRead(json, out var record));
        Assert.Null(record);
    }
}
