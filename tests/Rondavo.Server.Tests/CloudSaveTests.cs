/*
 * Tests the cloud save operations over HTTP: saving, checking a device, registering a phone number
 * and recovering a save with phone and password. Each test starts its own server with an empty
 * database, so device names and the one phone number can be reused freely. The helpers below send
 * one operation each, and CheckAsync also splits the reply into a status and a record. Most tests
 * save a record with a distinct level and then read that level back to see which save the server
 * kept. Two tests run on both database engines.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

/// <summary>
/// Replies are short codes whose meaning depends on the operation. For setData, "1" is stored and
/// "2" is refused for the password. For updateInfo, "1" is a new registration, "0" the same one
/// repeated and "4" a number held by another account. For loadDataRetrive, "4" means that phone and
/// password match no account.
/// </summary>
public sealed class CloudSaveTests
{
    private const string Phone = "09121234567";
    private const string Password = "Secret-Pass-42";

    /// <summary>
    /// The phone and pass sent here are separate form fields from those inside gameData, and a test
    /// may set the two differently. Left at their defaults they are sent empty, and the device
    /// identifier alone says whose save it is.
    /// </summary>
    private static Task<Reply> SaveAsync(TestServer server, string device, string gameData, string phone = "", string pass = "") =>
        server.StorageAsync("setData", ("phone", phone), ("pass", pass), ("deviceUniqueIdentifier", device), ("gameData", gameData));

    private static Task<Reply> RegisterAsync(TestServer server, string device, string phone = Phone, string pass = Password) =>
        server.StorageAsync("updateInfo", ("phone", phone), ("pass", pass), ("gender", "1"), ("age", "30"), ("province", "8"),
            ("deviceUniqueIdentifier", device));

    /// <summary>
    /// Sends no device identifier: phone and password are all a recovery has to go by.
    /// </summary>
    private static Task<Reply> RetrieveAsync(TestServer server, string phone = Phone, string pass = Password) =>
        server.StorageAsync("loadDataRetrive", ("phone", phone), ("pass", pass));

    /// <summary>
    /// The HTTP status is asserted first, so a refused request fails with the server's text instead
    /// of a decoding error. An unknown device is no failure: it gives '0' and a null record.
    /// </summary>
    private static async Task<(char Status, JsonElement? Record)> CheckAsync(TestServer server, string device)
    {
        var reply = await server.StorageAsync("checkAccount", ("deviceUniqueIdentifier", device));
        Assert.True(reply.Ok, reply.Text);
        return DecodeAccountCheck(reply.Text);
    }

    private static int Level(JsonElement record) => record.GetProperty("GameData").GetProperty("UserInfoData").GetProperty("Level").GetInt32();

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task ADeviceSavesAndFindsItsProgressWithoutThePassword(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        Assert.Equal(('0', null), await CheckAsync(server, "device-a"));

        var save = GameSave.Build(phone: Phone, pass: Password, level: 17);
        Assert.Equal("1", (await SaveAsync(server, "device-a", save, Phone, Password)).Text);

        var (status, record) = await CheckAsync(server, "device-a");
        Assert.Equal('1', status);
        Assert.Equal(17, Level(record!.Value));
        // The password was in the save as sent, but a device check needs no password, so it must
        // not hand one out.
        Assert.False(record.Value.GetProperty("UserInfo").TryGetProperty("pass", out _));
        Assert.Equal(Phone, record.Value.GetProperty("UserInfo").GetProperty("phoneNumber").GetString());
        // Everything else is kept exactly as the game wrote it.
        var reply = (await server.StorageAsync("checkAccount", ("deviceUniqueIdentifier", "device-a"))).Text;
        // The expected text is the sent save with only the pass member cut out. The cut works
        // because GameSave writes no white space and this password has nothing to escape. The
        // reply ends with the status character after the record, which [..^1] drops.
        Assert.Equal(save.Replace($",\"pass\":\"{Password}\"", ""), reply[..^1]);
    }

    [Fact]
    public async Task TheLastSaveReceivedIsKept()
    {
        await using var server = await TestServer.StartAsync();
        await SaveAsync(server, "d", GameSave.Build(level: 3));
        await SaveAsync(server, "d", GameSave.Build(level: 4));
        // Both saves are whole records for one device, so level 4 shows that the second replaced
        // the first.
        Assert.Equal(4, Level((await CheckAsync(server, "d")).Record!.Value));
    }

    [Theory]
    [EngineData(Engine.Sqlite)]
    [EngineData(Engine.Postgres)]
    public async Task RegistrationAndRecoveryOnAnotherDevice(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        Assert.Equal("1", (await RegisterAsync(server, "old-phone")).Text);
        Assert.Equal("1", (await SaveAsync(server, "old-phone", GameSave.Build(phone: Phone, pass: Password, level: 25), Phone, Password)).Text);
        // The same registration again from the same device is accepted as it stands.
        Assert.Equal("0", (await RegisterAsync(server, "old-phone")).Text);

        // The number belongs to the first device's account.
        Assert.Equal("4", (await RegisterAsync(server, "new-phone")).Text);
        // The answer is the same with the right and with another password, so registering does not
        // reveal whether a guess was correct.
        Assert.Equal("4", (await RegisterAsync(server, "new-phone", pass: "other-pass")).Text);

        // A wrong password and an unknown number get the same "4", so the reply does not tell
        // which numbers are registered.
        Assert.Equal("4", (await RetrieveAsync(server, pass: "wrong-pass")).Text);
        Assert.Equal("4", (await RetrieveAsync(server, phone: "09129999999")).Text);
        var recovered = await RetrieveAsync(server);
        Assert.True(recovered.Ok);
        // Unlike a device check, a successful recovery returns the bare record with no status
        // character after it, so it parses as it is.
        using var doc = JsonDocument.Parse(recovered.Text);
        Assert.Equal(25, Level(doc.RootElement));
        // The player just typed the password, so the record carries it for the restore.
        Assert.Equal(Password, doc.RootElement.GetProperty("UserInfo").GetProperty("pass").GetString());
        Assert.Equal(Phone, doc.RootElement.GetProperty("UserInfo").GetProperty("phoneNumber").GetString());

        // A save from the new device with a wrong password is refused and changes nothing ...
        Assert.Equal("2", (await SaveAsync(server, "new-phone", GameSave.Build(level: 1), Phone, "wrong-pass")).Text);
        // Leaving the password out is refused just like a wrong one, as this device does not
        // belong to the account yet. Level 25 below shows that neither attempt was stored.
        Assert.Equal("2", (await SaveAsync(server, "new-phone", GameSave.Build(level: 1), Phone)).Text);
        Assert.Equal(25, Level((await CheckAsync(server, "old-phone")).Record!.Value));
        // ... with the right one the new device joins the account; the last save wins on both.
        Assert.Equal("1", (await SaveAsync(server, "new-phone", GameSave.Build(level: 26), Phone, Password)).Text);
        Assert.Equal(26, Level((await CheckAsync(server, "new-phone")).Record!.Value));
        Assert.Equal(26, Level((await CheckAsync(server, "old-phone")).Record!.Value));
        // The first device already belongs to the account, so the phone number without a password
        // is enough. Its level 27 is then seen from the other device, since both share one record.
        Assert.Equal("1", (await SaveAsync(server, "old-phone", GameSave.Build(level: 27), Phone)).Text);
        Assert.Equal(27, Level((await CheckAsync(server, "new-phone")).Record!.Value));
    }

    [Fact]
    public async Task ARestoredDeviceWithoutThePasswordStillSavesToItsAccount()
    {
        await using var server = await TestServer.StartAsync();
        await RegisterAsync(server, "device");
        await SaveAsync(server, "device", GameSave.Build(phone: Phone, pass: Password, level: 5), Phone, Password);
        // After the restore offer the device has the phone number but no password: the record carries none.
        Assert.Equal("1", (await SaveAsync(server, "device", GameSave.Build(phone: Phone, level: 6), Phone)).Text);
        using var recovered = JsonDocument.Parse((await RetrieveAsync(server)).Text);
        // Level 6 comes back through phone and password, so the save without a password went to
        // the registered account and not to a separate record of the device.
        Assert.Equal(6, Level(recovered.RootElement));
    }

    [Fact]
    public async Task PhoneNumbersInPersianDigitsAreTheSameNumber()
    {
        await using var server = await TestServer.StartAsync();
        // The number is typed in Persian digits with spaces between the groups. It must be reduced
        // to 09121234567 before it is stored or compared, or the two calls with ASCII digits below
        // would not find it.
        Assert.Equal("1", (await RegisterAsync(server, "device", phone: "۰۹۱۲ ۱۲۳ ۴۵۶۷")).Text);
        // Sent without phone or password, yet it reaches the account through the registered
        // device. Without a save the recovery below would have nothing to return.
        await SaveAsync(server, "device", GameSave.Build(level: 9));
        Assert.True((await RetrieveAsync(server, phone: "09121234567")).Ok);
        Assert.Equal("4", (await RegisterAsync(server, "other", phone: "09121234567")).Text);
    }

    [Fact]
    public async Task AnAccountWithoutASaveHasNothingToRecover()
    {
        await using var server = await TestServer.StartAsync();
        await RegisterAsync(server, "device");
        var reply = await RetrieveAsync(server);
        // The credentials are right here, so the answer is 404 and not the "4" of a failed match.
        Assert.Equal(HttpStatusCode.NotFound, reply.Status);
    }

    [Fact]
    public async Task TheDatabaseFileHoldsNoPasswordInTheClear()
    {
        await using var server = await TestServer.StartAsync();
        // Registering, saving, recovering and saving again each bring the password to the server,
        // so a copy kept by any of these operations would show up in the bytes.
        await RegisterAsync(server, "device");
        await SaveAsync(server, "device", GameSave.Build(phone: Phone, pass: Password), Phone, Password);
        await RetrieveAsync(server);
        await SaveAsync(server, "device", GameSave.Build(phone: Phone, pass: Password, level: 2), Phone, Password);

        var bytes = server.DatabaseBytes();
        // The phone number is stored readable, so finding it proves that the search works on this
        // data. Otherwise the two -1 results below could come from an empty or wrong file.
        Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Phone)) >= 0, "the test reads the right file");
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Password)));
        // The member name must be gone too: the pass member is removed from the stored record, not
        // just emptied.
        Assert.Equal(-1, bytes.AsSpan().IndexOf("\"pass\":"u8));
    }

    /// <summary>
    /// The rows are, in order: no JSON, an array instead of an object, no GameData, unlocked_car of
    /// 0, unlocked_car missing, UserInfo that is not an object, text after the JSON, and an empty
    /// save.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"UserInfo\":{}}")]
    [InlineData("{\"GameData\":{\"CarsData\":{\"unlocked_car\":0}}}")]
    [InlineData("{\"GameData\":{\"CarsData\":{}}}")]
    [InlineData("{\"UserInfo\":\"x\",\"GameData\":{\"CarsData\":{\"unlocked_car\":1}}}")]
    [InlineData("{\"GameData\":{\"CarsData\":{\"unlocked_car\":1}}} trailing")]
    [InlineData("")]
    public async Task ASaveThatCannotBeRestoredIsRefused(string gameData)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await SaveAsync(server, "device", gameData);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // A refused save must leave nothing behind, so the device is still unknown afterwards.
        Assert.Equal(('0', null), await CheckAsync(server, "device"));
    }

    /// <summary>
    /// The rows cover a missing, an empty and a line-feed (%0A) device identifier, a phone number
    /// that is too short, a password of three characters, a gender that is no number, a missing
    /// password and an unknown operation. The bodies are sent raw, so that fields can be left out
    /// or encoded by hand.
    /// </summary>
    [Theory]
    [InlineData("setData", "phone=&pass=&gameData=x")]
    [InlineData("checkAccount", "")]
    [InlineData("checkAccount", "deviceUniqueIdentifier=")]
    [InlineData("checkAccount", "deviceUniqueIdentifier=a%0Ab")]
    [InlineData("updateInfo", "phone=0912&pass=abcd&gender=0&age=0&province=0&deviceUniqueIdentifier=d")]
    [InlineData("updateInfo", "phone=09121234567&pass=abc&gender=0&age=0&province=0&deviceUniqueIdentifier=d")]
    [InlineData("updateInfo", "phone=09121234567&pass=abcd&gender=x&age=0&province=0&deviceUniqueIdentifier=d")]
    [InlineData("updateInfo", "phone=09121234567&pass=abcd&gender=0&age=0&province=0")]
    [InlineData("loadDataRetrive", "phone=09121234567")]
    [InlineData("whatever", "a=b")]
    public async Task MalformedRequestsGetAPlain400(string operation, string body)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await server.PostRawAsync(Endpoints.ServerPaths.Storage + "?f=" + operation, body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.StartsWith("text/plain", reply.ContentType);
    }

    [Fact]
    public async Task DeviceIdsLongerThanTheLimitAreRefused()
    {
        await using var server = await TestServer.StartAsync();
        // Only the refusal of 129 characters is tested here, not the longest identifier that is
        // accepted.
        var reply = await server.StorageAsync("checkAccount", ("deviceUniqueIdentifier", new string('a', 129)));
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
    }

    [Fact]
    public async Task SqlInTheDeviceIdAndPhoneIsOnlyText()
    {
        await using var server = await TestServer.StartAsync();
        await SaveAsync(server, "victim", GameSave.Build(level: 30));
        // Pasted into a quoted SQL text, this would close the quote and add a condition that is
        // true for every row, so the check below would return the victim's record instead of '0'.
        const string injection = "x' OR '1'='1";
        Assert.Equal(('0', null), await CheckAsync(server, injection));
        Assert.Equal("4", (await RetrieveAsync(server, phone: "0912' OR 1=1 --", pass: "' OR '1'='1")).Text);
        // The same text then serves as an ordinary device identifier. It gets a record of its own
        // with level 2, while the victim keeps level 30, so the write did not touch other rows
        // either.
        Assert.Equal("1", (await SaveAsync(server, injection, GameSave.Build(level: 2))).Text);
        Assert.Equal(30, Level((await CheckAsync(server, "victim")).Record!.Value));
        Assert.Equal(2, Level((await CheckAsync(server, injection)).Record!.Value));
    }
}
