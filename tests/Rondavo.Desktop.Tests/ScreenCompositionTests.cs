using System.Numerics;
using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Platform;
using Rondavo.Road;
using Rect = Rondavo.Desktop.Tests.Support.WindowRunner.Rect;

namespace Rondavo.Desktop.Tests;

/// <summary>
/// The real window's screens, read from their object lists: the road cars drive on the lane, no two controls of
/// one layer overlap, every text lies inside its panel (and a button's text inside its button), and the log
/// console's toggle stays under open panels, covering nothing. Set RONDAVO_SCENE_PICTURES to a folder to keep
/// the pictures for a look.
/// </summary>
public sealed class ScreenCompositionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A scene: what the window is started with, and what its data folder holds before.</summary>
    private sealed record Scene(string[] Args, Action<PrefStore>? Prefs = null, string? Panel = null, bool Notice = false);

    private static readonly Dictionary<string, Scene> Scenes = new()
    {
        ["first start"] = new([]),
        // Both boosts in force, so both badges show.
        ["busy game"] = new(["--demo"], p =>
        {
            p.Set(PrefKeys.IncomeLine, 2f);
            p.Set(PrefKeys.CarsSpeedTycoon, 1.5f);
        }),
        // The most places the layouts know (16), and an uneven count (7: rows of 4 and 3).
        ["full lot"] = new(["--demo"], p => p.Set(PrefKeys.NumOfPlaces, 14)),
        ["seven places"] = new(["--demo"], p => p.Set(PrefKeys.NumOfPlaces, 5)),
        ["shop"] = new(["--demo", "--show", "PanelShopCar"], Panel: "PanelShopCar"),
        // The tutorial's hand showing a merge of two cars, with its caption.
        ["merge in the tutorial"] = new([], p =>
        {
            p.Set(PrefKeys.HelpStep, 4);
            p.Set(PrefKeys.SavedListCars, LotSaveJson.Write(new SaveObject
            {
                listCars = [new CarObject { level = 1, parkingIndex = 0 }, new CarObject { level = 1, parkingIndex = 1 }],
            }));
        }),
        // The guide's two longest texts, in its speech box.
        ["the road explained"] = new([], p => p.Set(PrefKeys.HelpStep, 12)),
        ["the tutorial's end"] = new([], p => p.Set(PrefKeys.HelpStep, 21)),
        ["shop in the tutorial"] = new([], p => p.Set(PrefKeys.HelpStep, 17), Panel: "PanelShopCar"),
        ["level bonus"] = new(["--demo", "--show", "PanelLevelBonus"], Panel: "PanelLevelBonus"),
        ["wheel"] = new(["--demo", "--show", "PanelWheel"], Panel: "PanelWheel"),
        ["offline offer"] = new(["--demo", "--show", "PanelOfflineEarning"], Panel: "PanelOfflineEarning"),
        ["exchange"] = new(["--demo", "--show", "PanelExchange"], Panel: "PanelExchange"),
        ["ranking"] = new(["--demo", "--show", "PanelRank"], Panel: "PanelRank"),
        ["settings"] = new(["--demo", "--show", "PanelSetting"], Panel: "PanelSetting"),
        ["cloud save"] = new(["--demo", "--show", "PanelSave"], Panel: "PanelSave"),
        ["comment form"] = new(["--demo", "--show", "PanelSendMessage"], Panel: "PanelSendMessage"),
        // More lines than the field holds, and an address longer than its one line even drawn small.
        ["long comment"] = new(["--demo", "--show", "PanelSendMessage", "--type", "InputComment=" + string.Concat(Enumerable.Repeat("این یک نظر بسیار طولانی است که باید در چند خط شکسته شود ", 8))], Panel: "PanelSendMessage"),
        ["long server address"] = new(["--demo", "--key", "O", "--tap", "BtnServer", "--type", "InputServer=http://127.0.0.1:5080/" + string.Concat(Enumerable.Repeat("a-long-path/", 8))], Panel: "PanelServer"),
        // A feature unlocked (its icon in the middle of the card), and a message without a title.
        ["new feature"] = new(["--demo", "--show", "NewIteamPanel"], p => p.Set(PrefKeys.Level, 9), Panel: "NewIteamPanel"),
        ["message"] = new(["--demo", "--show", "PanelMessage"], Panel: "PanelMessage"),
        // Every feature button with its marks, and a notice of the window over an open panel.
        ["every feature"] = new(["--demo"], p =>
        {
            p.Set(PrefKeys.Level, 11);
            // A rank reached: the quest button's "new" marker shows.
            p.Set(PrefKeys.MainAchiv(4), 1);
            p.Set(PrefKeys.MainAchiv(5), 1);
        }),
        ["share notice"] = new(["--demo", "--show", "PanelInviteReward", "--tap", "BtnInvite", "--wait", "0.3"], p => p.Set(PrefKeys.InviteCode, "9812345678"), Panel: "PanelInviteReward", Notice: true),
        // The largest amounts and the longest figures a late player sees.
        ["late player"] = new(["--demo"], LatePlayer),
        ["late player's shop"] = new(["--demo", "--show", "PanelShopCar"], LatePlayer, Panel: "PanelShopCar"),
        ["late player's speed offer"] = new(["--demo", "--show", "PanelSpeed"], LatePlayer, Panel: "PanelSpeed"),
    };

    private static void LatePlayer(PrefStore p)
    {
        p.Set(PrefKeys.Coin, 987.654e45);
        p.Set(PrefKeys.Gem, 987654321.0);
        p.Set(PrefKeys.Token, 987654321.0);
        p.Set(PrefKeys.Level, 99);
        p.Set(PrefKeys.UnlockedCar, 70);
        p.Set(PrefKeys.IncomeLine, 12.5f);
        p.Set(PrefKeys.CarsSpeedTycoon, 3.25f);
    }

    public static TheoryData<string> SceneNames => [.. Scenes.Keys];

    [DisplayTheory]
    [MemberData(nameof(SceneNames))]
    public void TheSceneIsComposed(string name)
    {
        var scene = Scenes[name];
        string keep = Environment.GetEnvironmentVariable("RONDAVO_SCENE_PICTURES") ?? "";
        string data = Path.Combine(_folder, "data");
        string picture = Path.Combine(keep.Length > 0 ? keep : _folder, name.Replace(' ', '-') + ".png");
        var store = new PrefStore(new FilePrefPersistence(data, "prefs", new AppLog()), new AppLog());
        scene.Prefs?.Invoke(store);
        store.Save();
        var (code, output) = WindowRunner.Run(["--data", data, "--screenshot", picture, "--frames", "90", .. scene.Args]);
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        var drawn = WindowRunner.Objects(picture);
        var faults = new List<string>();

        if (scene.Panel != null && !drawn.Any(d => d.Layer == scene.Panel))
        {
            faults.Add($"the panel {scene.Panel} is not on the screen");
        }
        if (scene.Notice && !drawn.Any(d => d.Look == "toast"))
        {
            faults.Add("the window's notice is not in the object list");
        }
        CarsOnTheLane(drawn, faults);
        ControlsApart(drawn, faults);
        TextsInside(drawn, faults);
        LogToggleCoversNothing(drawn, faults);
        PanelsFilled(drawn, faults);
        OnTheScreen(drawn, faults);
        CarsInTheirPlaces(drawn, faults);
        ToastsHideNoTitle(drawn, faults);
        Assert.True(faults.Count == 0, $"{name}:\n" + string.Join("\n", faults));
    }

    /// <summary>The leaderboard against a server whose players hold totals with all their digits: every amount on
    /// it reads as the wallet writes amounts, and lies inside its box, clear of its coin icon.</summary>
    [DisplayFact]
    public async Task TheLeaderboardWritesAmountsAsTheWalletDoes()
    {
        using var server = new RunningServer();
        string[] totals = ["183482.049497366", "999.123456", "1.5E+20", "31480.6234"];
        using (var http = new HttpClient())
        {
            for (int i = 0; i < totals.Length; i++)
            {
                var reply = await http.PostAsync(server.Server.BaseUrl + Online.ServerPaths.InsertUser,
                    new FormUrlEncodedContent([new("username", "راننده " + i), new("coin", totals[i])]));
                Assert.True(reply.IsSuccessStatusCode, await reply.Content.ReadAsStringAsync());
            }
        }
        string data = Path.Combine(_folder, "data");
        string picture = Path.Combine(Environment.GetEnvironmentVariable("RONDAVO_SCENE_PICTURES") is { Length: > 0 } keep ? keep : _folder, "leaderboard.png");
        QuietProfile.Write(data, p =>
        {
            p.Set(PrefKeys.Level, 9);
            p.Set(PrefKeys.CoinTotal, 52817.3391);
        });
        var (code, output) = WindowRunner.Run(["--data", data, "--server", server.Server.BaseUrl, "--screenshot", picture, "--frames", "30",
            "--demo", "--show", "PanelRank", "--wait", "2"]);
        Assert.True(code == 0, $"the window failed ({code}): {output}");
        var drawn = WindowRunner.Objects(picture);
        var amounts = drawn.Where(d => d.Name == "TxtCoin" && d.Path.Contains("PanelRank/", StringComparison.Ordinal)).ToList();
        Assert.True(amounts.Count >= totals.Length + 1, $"the leaderboard shows {amounts.Count} amounts");
        var expected = totals.Append("52817.3391").Select(t => Wallet(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture))).ToHashSet();
        var faults = new List<string>();
        foreach (var amount in amounts)
        {
            if (!expected.Contains(amount.Text ?? ""))
            {
                faults.Add($"{amount.Path} shows '{amount.Text}', not an amount as the wallet writes it ({string.Join(", ", expected)})");
            }
            if (amount.TextRect is { } letters && (!letters.Inside(amount.Box, 1f)))
            {
                faults.Add($"'{amount.Text}' ({amount.Path}) at {letters} runs out of its box {amount.Box}");
            }
            string row = amount.Path[..amount.Path.LastIndexOf('/')];
            if (drawn.FirstOrDefault(d => d.Path == row + "/IconCoin") is { } icon && amount.Box.Overlaps(icon.Box, 0.5f))
            {
                faults.Add($"the box of '{amount.Text}' ({amount.Path}) {amount.Box} runs under its coin icon {icon.Box}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>An amount as the wallet's labels show it.</summary>
    private static string Wallet(double amount)
    {
        var label = new TrimNumberText();
        label.SetAmount(amount);
        return label.Value;
    }

    /// <summary>Every road car's centre lies on the lane, read back into the road's own geometry.</summary>
    private static void CarsOnTheLane(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var road = drawn.Single(d => d.World && d.Sprite == "road");
        var layout = RoadLayout.Default;
        float pixelsPerUnit = road.W / layout.PictureSize.X;
        foreach (var car in drawn.Where(d => d.World && d.Sprite?.StartsWith("car_road/", StringComparison.Ordinal) == true))
        {
            var offset = car.Centre - road.Centre;
            var world = layout.Centre + new Vector2(offset.X, -offset.Y) / pixelsPerUnit;
            float off = layout.DistanceFromCentreLine(world);
            if (off > layout.LaneWidth * 0.5f)
            {
                faults.Add($"road car {car.Path} at {car.Box} is {off * pixelsPerUnit:0} px off the lane's centre line");
            }
            if (!car.Box.Inside(road.Box, 1f))
            {
                faults.Add($"road car {car.Path} at {car.Box} is drawn outside the road {road.Box}");
            }
        }
    }

    /// <summary>No two controls of one layer overlap where they show (a scroll view shows only its viewport).</summary>
    private static void ControlsApart(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var controls = drawn.Where(d => d.Control != null && Shown(d) is { W: > 0, H: > 0 }).ToList();
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                // The tutorial's pressable copy of a control stands exactly on it: to the player they are one.
                bool mirror = a.Name == b.Name && a.Box.Equals(b.Box);
                if (a.Layer != b.Layer || Within(a, b) || Within(b, a) || mirror)
                {
                    continue;
                }
                if (Shown(a).Overlaps(Shown(b), 1f))
                {
                    faults.Add($"on layer {a.Layer}: {a.Path} {Shown(a)} overlaps {b.Path} {Shown(b)}");
                }
            }
        }
    }

    /// <summary>Every text lies inside its card and inside the picture or control it is written on (a button's
    /// caption in the button, a tag's word in the tag), and all on the screen.</summary>
    private static void TextsInside(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var screen = new Rect(0, 0, 540, 960);
        var byPath = drawn.GroupBy(d => d.Path).ToDictionary(g => g.Key, g => g.First());
        foreach (var t in drawn.Where(d => d.TextRect != null && !string.IsNullOrWhiteSpace(d.Text)))
        {
            var letters = t.TextRect!.Value;
            if (t.Clip is { } clip)
            {
                if (!letters.Overlaps(clip, 0f))
                {
                    continue;
                }
                letters = Intersect(letters, clip);
            }
            if (!letters.Inside(screen, 1f))
            {
                faults.Add($"'{t.Text}' ({t.Path}) at {letters} runs off the screen");
            }
            if (t.Panel != null && byPath.TryGetValue(t.Panel, out var card) && !letters.Inside(card.Box, 1f))
            {
                faults.Add($"'{t.Text}' ({t.Path}) at {letters} runs out of its panel {card.Box}");
            }
            // Its own box, across: a text may be taller than a slim box, never wider (it would run into its
            // neighbour, an amount into its icon).
            if (!t.World && t.Control == null && (letters.X < t.X - 2f || letters.Right > t.X + t.W + 2f))
            {
                faults.Add($"'{t.Text}' ({t.Path}) at {letters} is wider than its box {t.Box}");
            }
            var under = t.Control != null || t.Sprite != null ? t : drawn.LastOrDefault(d => (d.Control != null || d.Sprite != null) && Within(t, d) && d.Layer == t.Layer);
            if (under != null && !t.World && !letters.Inside(under.Box, 2f))
            {
                faults.Add($"'{t.Text}' ({t.Path}) at {letters} runs out of {under.Path} {under.Box}");
            }
        }
    }

    /// <summary>Every picture of the screen lies on it whole (a badge at the edge would be cut), as every
    /// text does.</summary>
    private static void OnTheScreen(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var screen = new Rect(0, 0, 540, 960);
        foreach (var d in drawn.Where(d => !d.World && d.Sprite != null && d.Clip == null && d.W < 540 && d.H < 960))
        {
            if (!d.Box.Inside(screen, 1f))
            {
                faults.Add($"{d.Path} ({d.Sprite}) at {d.Box} runs off the screen");
            }
        }
    }

    /// <summary>A parked car lies inside the painted box of its place (the place's picture leaves 4 % of it
    /// free at each side), the widest car too.</summary>
    private static void CarsInTheirPlaces(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var places = drawn.Where(d => d.World && d.Sprite == "place").ToList();
        foreach (var car in drawn.Where(d => d.World && d.Path.Contains("/Lot/", StringComparison.Ordinal) && d.Sprite?.StartsWith("car/", StringComparison.Ordinal) == true))
        {
            var place = places.FirstOrDefault(p => p.Box.Inside(new Rect(car.Centre.X - p.W, car.Centre.Y - p.H, 2 * p.W, 2 * p.H)) && MathF.Abs(p.Centre.X - car.Centre.X) < p.W / 2 && MathF.Abs(p.Centre.Y - car.Centre.Y) < p.H / 2);
            if (place == null)
            {
                continue;
            }
            var painted = new Rect(place.X + place.W * 0.04f, place.Y + place.H * 0.04f, place.W * 0.92f, place.H * 0.92f);
            if (!car.Box.Inside(painted, 0.5f))
            {
                faults.Add($"the car {car.Path} ({car.Sprite}) at {car.Box} overflows its place's box {painted}");
            }
        }
    }

    /// <summary>A notice of the window (a toast) hides no text of an open panel: a panel's title stays readable.</summary>
    private static void ToastsHideNoTitle(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        foreach (var toast in drawn.Where(d => d.Look == "toast"))
        {
            foreach (var t in drawn.Where(d => d.Panel != null && d.TextRect != null && !string.IsNullOrWhiteSpace(d.Text) && d.Layer != "overlay"))
            {
                if (toast.Box.Overlaps(t.TextRect!.Value, 0.5f))
                {
                    faults.Add($"the notice '{toast.Text}' {toast.Box} hides '{t.Text}' ({t.Path}) of an open panel");
                }
            }
        }
    }

    /// <summary>Tallest stretch of an open card, across its whole width, that may show nothing at all.</summary>
    private const float MostEmptyHeight = 150f;

    /// <summary>An open card shows its content as it opens: a title band (a card drawn with one) holds a title,
    /// and no stretch of the card below it taller than <see cref="MostEmptyHeight"/> is empty. What is drawn
    /// over the card on its layer (a flying icon standing on it) counts as its content.</summary>
    private static void PanelsFilled(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        foreach (var card in drawn.Where(d => !d.World && d.Look is "card" or "plain card" && d.Layer != "screen"))
        {
            var content = drawn.Where(d => d != card && d.Layer == card.Layer && !d.World && d.Look != "dim")
                // A control shows its whole box; a list shows its viewport, however few rows it holds.
                .Select(d => d.Clip ?? (d.Control != null || d.Sprite != null ? d.Box : d.TextRect is { } letters && !string.IsNullOrWhiteSpace(d.Text) ? letters : (Rect?)null))
                .OfType<Rect>()
                .Where(r => r.Overlaps(card.Box, 0.5f) && r.H < card.H - 16)
                .ToList();
            float top = card.Y + 8;
            if (card.Look == "card")
            {
                // The band as the window draws it: 84 of the card's 540-wide screen pixels, below an 8-pixel edge.
                var band = new Rect(card.X + 10, card.Y + 8, card.W - 20, 84);
                if (!drawn.Any(d => d.Layer == card.Layer && d.TextRect is { } t && !string.IsNullOrWhiteSpace(d.Text) && t.Overlaps(band, 4f)))
                {
                    faults.Add($"the card {card.Path} {card.Box} shows an empty title band");
                }
                top = band.Bottom;
            }
            float bottom = card.Box.Bottom - 8;
            foreach (var r in content.OrderBy(r => r.Y))
            {
                if (r.Y - top > MostEmptyHeight)
                {
                    faults.Add($"the card {card.Path} {card.Box} is empty from y {top:0} to {r.Y:0}");
                }
                top = MathF.Max(top, r.Bottom);
            }
            if (bottom - top > MostEmptyHeight)
            {
                faults.Add($"the card {card.Path} {card.Box} is empty from y {top:0} to its bottom {bottom:0}");
            }
        }
    }

    /// <summary>The toggle is drawn under any open panel and covers no control, text, place or car.</summary>
    private static void LogToggleCoversNothing(List<WindowRunner.Drawn> drawn, List<string> faults)
    {
        var toggle = drawn.SingleOrDefault(d => d.Path.EndsWith("LogManager/Log Button", StringComparison.Ordinal));
        if (toggle == null)
        {
            faults.Add("no log toggle on the screen");
            return;
        }
        // Layers begin with a full-screen object: a panel's dim lies over the toggle, the tutorial's overlay
        // (a developer's tool stays reachable through the tutorial) may lie under it.
        var layerStart = drawn.FirstOrDefault(d => d.Name == toggle.Layer && d.Layer == toggle.Layer);
        if (layerStart?.Look == "dim")
        {
            faults.Add($"the log toggle is drawn over the open panel {toggle.Layer}");
        }
        foreach (var d in drawn)
        {
            bool counts = d.Control != null || d.TextRect != null || (d.World && d.Sprite is { } s && (s == "place" || s.StartsWith("car", StringComparison.Ordinal)));
            if (!counts || d == toggle || Within(d, toggle) || d.Layer != toggle.Layer && d.Layer != Rendering.DrawnObject.WorldLayer)
            {
                continue;
            }
            var box = d.TextRect is { } letters && d.Control == null ? letters : d.Box;
            if (toggle.Box.Overlaps(box, 0.5f))
            {
                faults.Add($"the log toggle {toggle.Box} covers {d.Path} {box}");
            }
        }
    }

    private static bool Within(WindowRunner.Drawn inner, WindowRunner.Drawn outer) =>
        inner.Path.StartsWith(outer.Path + "/", StringComparison.Ordinal);

    private static Rect Shown(WindowRunner.Drawn d) => d.Clip is { } clip ? Intersect(d.Box, clip) : d.Box;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }
}
