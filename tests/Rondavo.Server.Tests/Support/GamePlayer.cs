using System.Globalization;
using System.Text.Json;
using Rondavo.Server.Endpoints;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests.Support;

/// <summary>A player as the game makes one, through the game's own requests only: registration and updates on the
/// leaderboard, cloud saves from a device, a phone number, recovery, comments.</summary>
public sealed class GamePlayer(TestServer server, string name, string device)
{
    public string Name { get; set; } = name;

    public string Device { get; } = device;

    /// <summary>The leaderboard id the game keeps (0 until registered; another device of the player has it after a
    /// recovery).</summary>
    public int Id { get; set; }

    public double CoinTotal { get; private set; }

    /// <summary>The client address a trusted proxy names for the player's requests.</summary>
    public string? Address { get; init; }

    public async Task<GamePlayer> RegisterAsync(double coin)
    {
        var reply = await server.PostAsync(ServerPaths.InsertUser, ("username", Name), ("coin", Number(coin)));
        Id = DecodeUserReply(reply.Text)[0].Member(0).GetInt32();
        CoinTotal = coin;
        return this;
    }

    /// <summary>An update as the game sends it; the game takes the reply's id, name and coins.</summary>
    public async Task<JsonElement> UpdateAsync(double coin)
    {
        var reply = await server.PostAsync(ServerPaths.UpdateUser, ("id", Id.ToString(CultureInfo.InvariantCulture)), ("username", Name),
            ("coin", Number(coin)));
        var row = DecodeUserReply(reply.Text)[0];
        Id = row.Member(0).GetInt32();
        Name = row.Member(1).GetString()!;
        CoinTotal = double.Parse(row.Member(2).ToString(), CultureInfo.InvariantCulture);
        return row;
    }

    /// <summary>The game's leaderboard request: the player's rank and the names of the rows it lists.</summary>
    public async Task<(int Rank, IReadOnlyList<string> Names)> LeaderboardAsync()
    {
        var reply = DecodeUserReply((await server.PostAsync(ServerPaths.RankUser, ("id", Id.ToString(CultureInfo.InvariantCulture)))).Text);
        return (reply[0].GetProperty("rank").GetInt32(), reply.Skip(1).Select(r => r.Member(1).GetString()!).ToList());
    }

    /// <summary>A cloud upload; the reply ("1" saved, "2" not).</summary>
    public async Task<string> SaveAsync(int level, int car, double coin, string phone = "", string pass = "", int carsInLot = 9, string? saveName = null)
    {
        var body = string.Join("&", new[]
        {
            ("phone", phone), ("pass", pass), ("deviceUniqueIdentifier", Device),
            ("gameData", GameSave.Build(level: level, unlockedCar: car, username: saveName ?? Name, userId: Id, coin: coin, carsInLot: carsInLot)),
        }.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)));
        return (await server.PostRawAsync(ServerPaths.Storage + "?f=setData", body, forwardedFor: Address)).Text;
    }

    public async Task<string> RegisterPhoneAsync(string phone, string pass) =>
        (await server.StorageAsync("updateInfo", ("phone", phone), ("pass", pass), ("gender", "0"), ("age", "0"), ("province", "0"),
            ("deviceUniqueIdentifier", Device))).Text;

    /// <summary>The recovery with phone and password: the save the game would restore.</summary>
    public async Task<JsonElement?> RecoverAsync(string phone, string pass)
    {
        var reply = await server.StorageAsync("loadDataRetrive", ("phone", phone), ("pass", pass));
        if (reply.Status != System.Net.HttpStatusCode.OK || reply.Text.Trim() is "4" or "5")
        {
            return null;
        }
        using var doc = JsonDocument.Parse(reply.Text);
        return doc.RootElement.Clone();
    }

    public async Task CommentAsync(string text, int versionCode) =>
        Assert.Equal("1", (await server.PostAsync(ServerPaths.InsertComment, ("comment", text), ("deviceUniqueIdentifier", Device),
            ("versionCode", versionCode.ToString(CultureInfo.InvariantCulture)))).Text);

    public async Task<string> InviteCodeAsync() => (await server.StorageAsync("getInvitedCodeNew", ("uniqcode", Device))).Text;

    public async Task<string> EnterFriendCodeAsync(string code) =>
        (await server.StorageAsync("setInvitedCode", ("uniqcode", Device), ("invitedCode", code))).Text;

    public static string Number(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
}
