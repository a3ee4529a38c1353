using System.Collections;
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The coin leaderboard: registers the player on the game server (a user id for a name), keeps the server's
/// copy of the name and of the lifetime coins up to date, and shows the player's own rank and the ranked list,
/// refreshed about every 120 s while the panel is open. Its requests and refreshes belong to the panel: closing
/// it ends them. Renaming (<see cref="SetName"/>) belongs to this component's own, always shown, object.
/// </summary>
public sealed class UsersScripts : Behaviour
{
    /// <summary>Seconds between refreshes of the open leaderboard.</summary>
    public const float RefreshSeconds = 120f;

    /// <summary>Ranked rows the panel shows, as many as the server sends by default; the setting
    /// <c>leaderboard.rows</c> changes it.</summary>
    public const int DefaultRows = 100;

    /// <summary>Characters of reply read per row shown: a longer reply is cut before it is decoded, so a huge
    /// one costs no more than the rows it fills.</summary>
    public const int ReplyCharsPerRow = 1024;

    /// <summary>The leaderboard panel: it owns the refreshes and the requests that load it.</summary>
    public SceneObject panelRanking = null!;
    public SceneObject panelWait = null!;

    /// <summary>Makes a row of another player / of the player under the given parent (the row templates).</summary>
    public Func<SceneObject, UserRank> userRank = null!;
    public Func<SceneObject, UserRank> userRankMe = null!;

    public SceneObject panelParentRanking = null!;
    public SceneObject btnRename = null!;
    public readonly List<SceneObject> listRanking = [];
    public UserRank myRank = null!;
    public Controller controller = null!;

    /// <summary>Medal pictures of ranks 1, 2 and 3.</summary>
    public IReadOnlyList<string> sprMedal = [];

    public int rankUser;

    private string? _nameBeforeSettings;

    private PrefStore Prefs => Scene.Services.Prefs;

    public string strGetRankUser => ServerRequests.Url(Scene.Services.Settings, ServerPaths.RankUser);

    public string strInsertUser => ServerRequests.Url(Scene.Services.Settings, ServerPaths.InsertUser);

    public string strUpdateUser => ServerRequests.Url(Scene.Services.Settings, ServerPaths.UpdateUser);

    /// <summary>The rank button: opens the leaderboard and loads it.</summary>
    public void OpenPanel()
    {
        panelRanking.SetAsLastSibling();
        panelRanking.Show();
        StartRanking(1);
    }

    public void ClosePanel() => panelRanking.Hide();

    /// <summary>1 from the leaderboard button (load now and once more in 120 s); 0 from the refresh chain
    /// (load when the last load is due again).</summary>
    public void StartRanking(int btnRank)
    {
        if (btnRank == 1)
        {
            GetRanking();
            Timer.Schedule(panelRanking, RefreshSeconds, GetRanking);
            return;
        }
        double now = Manager.GetCurrentTime();
        double due = Manager.GetActionTime(ActionNames.UpdateRank);
        if (listRanking.Count > 0 && now <= due)
        {
            Timer.Schedule(panelRanking, (float)(due - now), GetRanking);
            return;
        }
        GetRanking();
    }

    /// <summary>Shows the waiting indicator, registers (with a generated name if there is none) or updates the
    /// player, then loads the leaderboard.</summary>
    public void GetRanking()
    {
        panelWait.Show();
        if (Prefs.Get(PrefKeys.UserId, 0) != 0)
        {
            panelRanking.StartSequence(IEUpdateUser(true));
            return;
        }
        if (Prefs.Get(PrefKeys.Username, "").Length == 0)
        {
            Prefs.Set(PrefKeys.Username, controller.GenerateName());
        }
        panelRanking.StartSequence(IEInsertUser(true));
    }

    /// <summary>Sends the current name to the server without loading the leaderboard.</summary>
    public void SetName()
    {
        if (Prefs.Get(PrefKeys.UserId, 0) != 0)
        {
            GameObject.StartSequence(IEUpdateUser(false));
        }
        else
        {
            GameObject.StartSequence(IEInsertUser(false));
        }
    }

    /// <summary>The settings panel opens: its name field may change the name.</summary>
    public void RememberName() => _nameBeforeSettings = Prefs.Get(PrefKeys.Username, "");

    /// <summary>The settings panel closed: a changed name goes to the server, with the open leaderboard
    /// reloaded so that it shows the new name.</summary>
    public void SendNameIfChanged()
    {
        string? before = _nameBeforeSettings;
        _nameBeforeSettings = null;
        if (before == null || before == Prefs.Get(PrefKeys.Username, ""))
        {
            return;
        }
        if (panelRanking.ActiveInHierarchy)
        {
            GetRanking();
        }
        else
        {
            SetName();
        }
    }

    /// <summary>Registers the player; the first member of the reply's first element is the new user id.</summary>
    public IEnumerator IEInsertUser(bool GetRank)
    {
        var call = ServerRequests.Send(Owner(GetRank), strInsertUser, new ServerForm
        {
            { "username", Prefs.Get(PrefKeys.Username, "") },
            { "coin", NumberText.General(Prefs.Get(PrefKeys.CoinTotal, 100.0)) },
        });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        if (!call.Succeeded || !TryDecode(call.Text, 1, out var reply) || reply.Count == 0 || !TryUserId(reply[0], out int id))
        {
            Failed(call);
            yield break;
        }
        Prefs.Set(PrefKeys.UserId, id);
        if (GetRank)
        {
            yield return IEGetRanking();
        }
    }

    /// <summary>Updates the server's copy of the name and coins; its reply (id, name, coins) replaces the
    /// device's values.</summary>
    public IEnumerator IEUpdateUser(bool GetRank)
    {
        var call = ServerRequests.Send(Owner(GetRank), strUpdateUser, new ServerForm
        {
            { "id", Prefs.Get(PrefKeys.UserId, 0) },
            { "username", Prefs.Get(PrefKeys.Username, "") },
            { "coin", NumberText.General(Prefs.Get(PrefKeys.CoinTotal, 100.0)) },
        });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        // Every value is checked before any is kept: a reply that is wrong anywhere changes nothing.
        if (!call.Succeeded || !TryDecode(call.Text, 1, out var reply) || reply.Count == 0 || !TryUserId(reply[0], out int id)
            || !reply[0].TryNamed("coin", out string coins) || !ReplyObject.TryAmount(coins, out double total) || total > CloudBounds.MostAmount)
        {
            Failed(call);
            yield break;
        }
        Prefs.Set(PrefKeys.UserId, id);
        // The server's copy of the name; a missing or empty one leaves the player's own.
        if (reply[0].TryNamed("username", out string name) && Controller.SanitizeName(name) is { Length: > 0 } kept)
        {
            Prefs.Set(PrefKeys.Username, kept);
        }
        Prefs.Set(PrefKeys.CoinTotal, total);
        if (GetRank)
        {
            yield return IEGetRanking();
        }
    }

    /// <summary>Loads the leaderboard and rebuilds the own row and the ranked rows from the reply.</summary>
    public IEnumerator IEGetRanking()
    {
        ClearRows();
        var call = ServerRequests.Send(panelRanking, strGetRankUser, new ServerForm { { "id", Prefs.Get(PrefKeys.UserId, 0) } });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        int shown = Rows;
        if (!call.Succeeded || !TryDecode(call.Text, shown + 1, out var reply) || !TryBoard(reply, out int rank))
        {
            Failed(call);
            yield break;
        }
        rankUser = rank;
        if (rankUser < 1000)
        {
            Prefs.Set(PrefKeys.MainAchiv(5), 1);
        }
        if (rankUser <= 4999)
        {
            Prefs.Set(PrefKeys.MainAchiv(4), 1);
        }
        controller.achivmentManager?.CheckAchivments();

        ShowOwnRow(reply[0]);

        // Only the rows of this reply: a refresh that overlapped this one has left its rows behind.
        ClearRows();
        for (int k = 1; k < reply.Count; k++)
        {
            var row = (k == rankUser ? userRankMe : userRank)(panelParentRanking);
            row.GameObject.LocalScale = Vector2.One;
            listRanking.Add(row.GameObject);
            if (k <= 3)
            {
                row.ShowMedal(sprMedal[k - 1]);
            }
            else
            {
                row.txtRank.Value = NumberText.Int(k);
            }
            ShowName(row.txtName, reply[k].TryNamed("username", out string name) ? name : "");
            ShowCoins(row.txtCoin, reply[k]);
        }

        Manager.SetActionTime(ActionNames.UpdateRank, Manager.GetCurrentTime() + RefreshSeconds);
        panelWait.Hide();
        Timer.Schedule(panelRanking, RefreshSeconds, () => StartRanking(0));
    }

    /// <summary>
    /// Turns the reply of the user endpoints into one JSON array: the server may send several arrays one after
    /// another, or an array written as a quoted, escaped string. Every bracket and backslash goes, so names
    /// come without them.
    /// </summary>
    public static string ChangeToJson(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        string s = input.Replace("]\"", ",", StringComparison.Ordinal)
            .Replace("\"[", "", StringComparison.Ordinal)
            .Replace("][", ",", StringComparison.Ordinal)
            .Replace("[", "", StringComparison.Ordinal)
            .Replace("]", "", StringComparison.Ordinal)
            .Replace("\\", "", StringComparison.Ordinal);
        return "[" + s + "]";
    }

    /// <summary>Where the rename button stands beside a name of <paramref name="length"/> characters.</summary>
    public static Vector2 RenamePosition(int length, int fontSize)
    {
        float b = length * fontSize * 0.75f + 30f;
        float x = b * 0.5f > 232f ? -232f : -b * 0.5f;
        return new Vector2(x, 5f);
    }

    /// <summary>A name as a row shows it: without control characters, the placeholder name for an empty one,
    /// and cut with "…" to what the label's width holds.</summary>
    public static void ShowName(TextLabel label, string name)
    {
        string shown = Controller.SanitizeName(name ?? "");
        if (shown.Length == 0)
        {
            shown = GameTexts.DefaultName;
        }
        int fits = Math.Max(4, (int)(label.Owner!.Size.X / (label.FontSize * AverageCharWidth)));
        label.Value = shown.Length <= fits ? shown : shown[..(fits - 1)] + "…";
    }

    /// <summary>Ranked rows shown: the setting <c>leaderboard.rows</c>, or <see cref="DefaultRows"/>.</summary>
    public int Rows => int.TryParse(Scene.Services.Settings.Get("leaderboard.rows", ""), System.Globalization.NumberStyles.None,
        System.Globalization.CultureInfo.InvariantCulture, out int rows) && rows >= 1 ? rows : DefaultRows;

    /// <summary>A character's width for the cut, as a share of the font size (Persian letters run narrow).</summary>
    private const float AverageCharWidth = 0.5f;

    /// <summary>The player's rank from the first element, and a coin total of 0 or more on it and on every
    /// ranked row (the board shows no row it cannot read).</summary>
    private static bool TryBoard(List<ReplyObject> reply, out int rank)
    {
        rank = 0;
        if (reply.Count == 0 || !reply[0].TryNamed("rank", out string text) || !ReplyObject.TryInt(text, out rank) || rank < 1)
        {
            return false;
        }
        foreach (var row in reply)
        {
            if (!row.TryNamed("coin", out string coin) || !ReplyObject.TryAmount(coin, out _))
            {
                return false;
            }
        }
        return true;
    }

    private static bool TryUserId(ReplyObject me, out int id)
    {
        id = 0;
        return me.TryNamed("id", out string text) && ReplyObject.TryInt(text, out id) && id >= 1;
    }

    /// <summary>A row's coin total as the wallet writes amounts ("183.48 K"), whatever digits the server sent
    /// (TryBoard has checked that every row holds one).</summary>
    private static void ShowCoins(TrimNumberText label, ReplyObject row)
    {
        row.TryNamed("coin", out string text);
        label.SetAmount(ReplyObject.TryAmount(text.Trim(), out double coins) ? coins : 0);
    }

    private void ShowOwnRow(ReplyObject me)
    {
        myRank.txtRank.Value = NumberText.Int(rankUser);
        ShowCoins(myRank.txtCoin, me);
        // The player's own name, as stored (the settings and the update reply keep it clean and short).
        myRank.txtName.Value = Prefs.Get(PrefKeys.Username, GameTexts.DefaultName);
        myRank.objRename?.Show();
        btnRename.LocalPosition = RenamePosition(myRank.txtName.Value.Length, myRank.txtName.FontSize);
        if (rankUser < 4)
        {
            myRank.ShowMedal(sprMedal[rankUser - 1]);
        }
        else
        {
            myRank.txtRank.Owner!.Show();
            myRank.imgMedal.Owner.Hide();
        }
    }

    private void ClearRows()
    {
        foreach (var row in listRanking)
        {
            row.Destroy();
        }
        listRanking.Clear();
    }

    /// <summary>Loading the leaderboard belongs to its panel; a rename from elsewhere to this object.</summary>
    private SceneObject Owner(bool forLeaderboard) => forLeaderboard ? panelRanking : GameObject;

    /// <summary>Decodes the first <paramref name="elements"/> elements of a reply.</summary>
    private static bool TryDecode(string text, int elements, out List<ReplyObject> reply)
    {
        string trimmed = text.Trim();
        int most = (int)Math.Min(int.MaxValue / 2, (long)elements * ReplyCharsPerRow);
        bool cut = trimmed.Length > most;
        string json = ChangeToJson(cut ? trimmed[..most] : trimmed);
        // A cut text has no end: its last element is dropped unless it is whole.
        return ReplyObject.TryParseArray(cut ? json[..^1] : json, elements, complete: !cut, out reply);
    }

    /// <summary>No connection, an error status, or a reply that cannot be read: the player is told, the
    /// leaderboard closes (ending its refreshes) and the stored keys stay as they were.</summary>
    private void Failed(ServerCall call)
    {
        if (call.Succeeded)
        {
            Scene.Services.Log.Warning($"the reply from {call.Url} could not be read");
        }
        controller.ShowMessage(CloudTexts.NoInternet);
        panelRanking.Hide();
        panelWait.Hide();
    }
}
