using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Online;

/// <summary>Puts the leaderboard into the scene: its panel with the player's own row (rank or medal, name,
/// coins and the rename button), the ranked rows in a scroll view and the waiting indicator, opened by the
/// rank feature button. The rename button opens the settings panel, whose name field renames the player.</summary>
public static class LeaderboardBuilder
{
    public static readonly Vector2 RowSize = new(440, 64);
    public static readonly Vector2 OwnRowSize = new(440, 110);

    /// <summary>Font size of the name on the player's own row (the rename button stands beside it).</summary>
    public const int OwnNameFontSize = 30;

    public static readonly IReadOnlyList<string> MedalSprites = ["medal_1", "medal_2", "medal_3"];

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        // Always shown: a rename sent from the settings panel must not depend on the leaderboard being open.
        var holder = Widgets.Node(canvas, "UsersScripts", Vector2.Zero);

        var panel = Widgets.Modal(canvas, "PanelRank", new Vector2(ScreenLayout.ModalWidth, 860));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 385), new Vector2(440, 56), CloudTexts.RankTitle, 32);

        var own = CreateOwnRow(parts, card, out var rename);

        var viewport = Widgets.Node(card, "ScrollRanking", new Vector2(0, -55), new Vector2(RowSize.X + 20, 560));
        var rows = Widgets.Node(viewport, "PanelParentRanking", Vector2.Zero, new Vector2(RowSize.X, 0));
        rows.AddLayout(spacing: 6).Padding = 4;
        viewport.AddScrollView(rows);

        // Over the list while it loads; the close button below stays reachable.
        var wait = Widgets.Node(card, "PanelWait", viewport.LocalPosition, viewport.Size);
        wait.Look = Widgets.LookDim;
        wait.BlocksInput = true;
        Widgets.Label(wait, "Text", Vector2.Zero, new Vector2(400, 60), CloudTexts.Wait, 26);
        wait.Hide();

        var scripts = new UsersScripts
        {
            panelRanking = panel,
            panelWait = wait,
            userRank = parent => CreateRow(parent, me: false),
            userRankMe = parent => CreateRow(parent, me: true),
            panelParentRanking = rows,
            btnRename = rename,
            myRank = own,
            controller = c,
            sprMedal = MedalSprites,
        };
        Widgets.Button(card, "BtnClose", new Vector2(0, -385), new Vector2(200, 60), GameTexts.Close, scripts.ClosePanel);

        c.playerLevel.featureClick[PlayerLevel.Rank] = scripts.OpenPanel;
        ConnectSettings(canvas, c, scripts, rename);
        c.usersScripts = parts.Attach(holder, scripts);
    }

    /// <summary>A row of the ranked list: the rank (or medal) at the right, the name, the coins at the left.</summary>
    public static UserRank CreateRow(SceneObject parent, bool me)
    {
        var o = Widgets.Node(parent, me ? "UserRankMe" : "UserRank", Vector2.Zero, RowSize);
        var back = o.AddImage("row_back");
        if (me)
        {
            back.Color = new Color(1f, 0.85f, 0.35f);
        }
        var row = new UserRank
        {
            txtRank = Widgets.Label(o, "TxtRank", new Vector2(190, 0), new Vector2(56, 44), "", 26),
            imgMedal = Widgets.Picture(o, "ImgMedal", new Vector2(190, 0), new Vector2(48, 48), MedalSprites[0]),
            txtName = Widgets.Label(o, "TxtName", new Vector2(45, 0), new Vector2(220, 44), "", 24, TextAlign.Right),
            txtCoin = Widgets.Label(o, "TxtCoin", new Vector2(-122, 0), new Vector2(110, 44), new TrimNumberText { FontSize = 22 }),
        };
        row.txtRank.Bold = true;
        Widgets.Picture(o, "IconCoin", new Vector2(-198, 0), new Vector2(28, 28), "coin");
        row.imgMedal.Owner.Hide();
        return o.AddBehaviour(row);
    }

    /// <summary>The player's own row above the list: name in the middle with the rename button beside it,
    /// rank or medal at the right, coins below.</summary>
    private static UserRank CreateOwnRow(SceneParts parts, SceneObject card, out SceneObject rename)
    {
        var o = Widgets.Node(card, "MyRank", new Vector2(0, 290), OwnRowSize);
        o.AddImage("row_back").Color = new Color(1f, 0.85f, 0.35f);
        var row = new UserRank
        {
            txtRank = Widgets.Label(o, "TxtRank", new Vector2(190, 5), new Vector2(56, 48), "", 28),
            imgMedal = Widgets.Picture(o, "ImgMedal", new Vector2(190, 5), new Vector2(56, 56), MedalSprites[0]),
            txtName = Widgets.Label(o, "TxtName", new Vector2(0, 5), new Vector2(320, 48), "", OwnNameFontSize),
            txtCoin = Widgets.Label(o, "TxtCoin", new Vector2(0, -35), new Vector2(200, 36), new TrimNumberText { FontSize = 24 }),
        };
        row.txtRank.Bold = true;
        Widgets.Picture(o, "IconCoin", new Vector2(-115, -35), new Vector2(28, 28), "coin");
        row.imgMedal.Owner.Hide();
        var button = Widgets.Button(o, "BtnRename", new Vector2(-165, 5), new Vector2(48, 48), "", null);
        button.Owner.Image!.Sprite = "rename";
        button.Owner.Hide();
        row.objRename = button.Owner;
        rename = button.Owner;
        return parts.Attach(o, row);
    }

    /// <summary>The rename button opens the settings panel above the leaderboard; a name changed there is sent
    /// when the panel closes.</summary>
    private static void ConnectSettings(SceneObject canvas, Controller c, UsersScripts scripts, SceneObject rename)
    {
        var settings = canvas.FindDeep("PanelSetting");
        var open = canvas.FindDeep("BtnSetting")?.Button;
        var close = settings?.FindDeep("BtnClose")?.Button;
        if (settings == null || open == null || close == null)
        {
            throw new InvalidOperationException("The leaderboard's rename needs the settings panel with its buttons.");
        }
        open.OnClick += scripts.RememberName;
        close.OnClick += scripts.SendNameIfChanged;
        rename.Button!.OnClick += () =>
        {
            if (!open.Click())
            {
                c.OpenSetting();
                scripts.RememberName();
                settings.Show();
            }
            settings.SetAsLastSibling();
        };
    }
}
