using System.Collections;
using System.Numerics;
using Rondavo.Content;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Core;

/// <summary>
/// The hub of the game scene: it holds the references to the other components and the per-car tables,
/// writes the wallet defaults, builds the lot, restores and saves it, and starts the timed work of the
/// other subsystems. The operations of the other subsystems live in the other files of this class.
/// </summary>
public sealed partial class Controller : Behaviour
{
    [ThreadStatic]
    private static Controller? _instance;

    public static Controller instance => _instance ?? throw new InvalidOperationException("The game scene has no controller.");

    public static Controller? InstanceOrNull => _instance;

    // Components of the scene.
    public ParkingManager parkingManager = null!;
    public GuideManager? guideManager;

    // Scene data.
    public CarTables tables = null!;
    public IReadOnlyList<CarTemplate> carTemplates = [];

    /// <summary>Makes the scene object of a car of the given index (the car templates).</summary>
    public Func<int, Car> carTemplate = null!;

    /// <summary>Makes the scene object of a gift box (the box template).</summary>
    public Func<GiftBox> boxTemplate = null!;

    public SceneObject deleteBin = null!;
    public readonly List<SceneObject> coinEffect = [];

    // Wallet and screen texts.
    public TrimNumberText txtCoin = null!;
    public TrimNumberText txtCoinTop = null!;
    public TrimNumberText txtToken = null!;
    public TrimNumberText buyPrice = null!;
    public TextLabel txtGem = null!;
    public TextLabel txtSpeed = null!;
    public TextLabel txtEarning = null!;
    public TextLabel txtError = null!;
    public TextLabel txtPanelMessage = null!;

    /// <summary>The queue of the panels that offer themselves at start.</summary>
    public StartPanels startPanels = null!;
    public TextInput inputFieldName = null!;
    public Image imgBuyCar = null!;

    // Panels, pointers and markers.
    public SceneObject panelMessage = null!;
    public SceneObject panelNoGem = null!;
    public SceneObject panelWait = null!;
    public SceneObject panelRetryCheck = null!;
    public SceneObject panelSplash = null!;
    public Image imgSliderSplash = null!;
    public SceneObject? hand;
    public SceneObject? handRun;
    public SceneObject objSpeed = null!;
    public SceneObject objEarning = null!;
    public Animator animIncome = null!;
    public AudioSource audioSourceCore = null!;
    public AudioSource audioSourceCoreFast = null!;
    public SceneObject XpBarTranform = null!;

    /// <summary>The touch area of the car that started driving last (the tutorial holds it for a moment).</summary>
    public TouchArea? colliderCarHelp;

    // Run-time state.
    public int def;
    public SequenceHandle? lastRoutineTime;
    public SequenceHandle? lastRoutineWheelBox;
    public readonly SequenceHandle?[] lastRoutineSpecialBox = new SequenceHandle?[4];

    private SequenceHandle? _errorHide;

    /// <summary>The start has restored the saved lot: from now on the lot in the scene is the player's.</summary>
    private bool _lotLoaded;

    private bool _paused;

    internal PrefStore Prefs => Scene.Services.Prefs;

    internal GameServices Services => Scene.Services;

    // Per-car tables by their scene names.
    public string[] carName => tables.carName;
    public string[] activeCar => tables.activeCar;
    public string[] inActiveCar => tables.inActiveCar;
    public string[] inActiveCarWithNumber => tables.inActiveCarWithNumber;
    public string[] earning => tables.earning;
    public float[] speed => tables.speed;
    public float[] basePrice => tables.basePrice;
    public int[] increaseRate => tables.increaseRate;
    public float[] baseGemPrice => tables.baseGemPrice;
    public int[] lastSalableLevel => tables.lastSalableLevel;
    public int[] lastSalableCoreLevel => tables.lastSalableCoreLevel;
    public int[] openLevel => tables.openLevel;
    public RangeLevel[] taxiDefferenceLvl => tables.taxiDefferenceLvl;

    /// <summary>Creation of the controller, before any component of the scene starts.</summary>
    protected override void Awake()
    {
        _instance = this;
        Prefs.Add(PrefKeys.MainAchiv(16), 1, 0);
        Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 5.0));
        Prefs.Set(PrefKeys.Coin, Prefs.Get(PrefKeys.Coin, 21000.0));
        Prefs.Set(PrefKeys.CoinTotal, Prefs.Get(PrefKeys.CoinTotal, 21000.0));
        Prefs.Set(PrefKeys.Token, Prefs.Get(PrefKeys.Token, 0.0));
        GameObject.StartSequence(RepeatShopRefresh());
        SetText();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
        UnregisterGiftCodes();
        // A scene that ends (a restart after a cloud restore) must not write its lot over the restored one.
        Prefs.BeforeWrite -= SaveGame;
        Prefs.BeforeWrite -= MarkPlaying;
    }

    /// <summary>The start of the game scene, in the order the other subsystems rely on.</summary>
    protected override void Start()
    {
        Scene.KeepScreenAwake = true;
        Prefs.Set(PrefKeys.CountCloseShop, 1);
        InitGame();
        TakeTimeAway();
        LoadGame();
        StartFreeBoxTimer();
        StartHelpHints();
        StartDailyGift();
        StartSplashCover();
        StartBoostDisplays();
        RegisterGiftCodes();
        GameObject.StartSequence(AutosaveLot());
        GameObject.StartSequence(WatchSaving());
        // Every write of the store carries the lot as it stands, with the coins that bought its cars, and the
        // moment the game was last known to be playing.
        Prefs.BeforeWrite += SaveGame;
        Prefs.BeforeWrite += MarkPlaying;
    }

    /// <summary>A store that stops being written is told to the player once (the log names the file); the
    /// store keeps trying at each flush, so freeing the disk saves again without a restart.</summary>
    private IEnumerator WatchSaving()
    {
        while (true)
        {
            yield return Wait.Frame;
            // Both are taken, so one stretch of failures of either store is told once.
            bool main = Prefs.TakeSaveFailureNotice();
            bool plain = Services.PlainPrefs.TakeSaveFailureNotice();
            if (main || plain)
            {
                ShowMessage(GameTexts.ProgressNotSaved);
            }
        }
    }

    /// <summary>How often the lot is written while the game runs, in real seconds.</summary>
    public const double LotAutosaveSeconds = 2;

    /// <summary>
    /// Writes the lot save every couple of seconds while the game runs, besides at pause and quit: a game that
    /// is killed (a crash, a power cut) then loses seconds of the lot, not the cars bought with coins that are
    /// already spent. An unchanged lot writes nothing (the store skips equal values).
    /// </summary>
    private IEnumerator AutosaveLot()
    {
        while (true)
        {
            yield return Wait.RealSeconds(LotAutosaveSeconds);
            SaveGame();
            // A game that changes nothing still writes now and then that it is being played.
            if (Manager.GetCurrentTime() - Manager.GetActionTime(ActionNames.LastPlaying) >= PlayingMarkSeconds)
            {
                MarkPlaying();
            }
        }
    }

    /// <summary>Builds the lot, then the run slots, then the buy price.</summary>
    public void InitGame()
    {
        parkingManager.SpawnPlaces();
        InitRunSlots();
        InitBuyPrice();
    }

    /// <summary>Restores the saved lot: the cars (driving ones sent out half a second apart), the offline
    /// earnings offer after them, the boxes, the cars the shop still owes, and the boxes for the time away.</summary>
    public void LoadGame()
    {
        var save = LotSaveJson.Read(Prefs.Get(PrefKeys.SavedListCars, SaveObject.EmptyJson), Services.Log);
        float t = 0f;
        foreach (var saved in save.listCars)
        {
            var place = parkingManager.GetPlace(saved.parkingIndex);
            if (place == null || !place.IsEmpty())
            {
                continue;
            }
            var car = SpawnACar(saved.level - 1, place, false);
            if (car != null && saved.driving)
            {
                car.StartDriveInSecond(t);
                t += 0.5f;
            }
        }
        Timer.Schedule(this, t, () => OfferOfflineEarning());
        foreach (var saved in save.listBoxes)
        {
            var place = parkingManager.GetPlace(saved.parkingIndex);
            if (place == null || !place.IsEmpty() || !IsCarIndex(saved.carLevel - 1))
            {
                continue;
            }
            var box = SpawnABox(saved.carLevel - 1, place, 0, 3);
            box.StartAutoOpen(3);
        }
        RestoreOwedCars();
        _lotLoaded = true;
        if (Prefs.Get(PrefKeys.HelpStep, 0) > 21)
        {
            GrantOfflineGiftBoxes();
        }
    }

    /// <summary>Writes the lot save: each place's car, or else its box, in the order of the places. Nothing is
    /// written before the start has restored the saved lot (a quit in the first frames would write an empty lot
    /// over it). A merge in its half second is written as done: the merged car on its place, since its XP and
    /// counters are already in the store; a restored car still waiting for its turn on the road as driving.</summary>
    public void SaveGame()
    {
        if (!_lotLoaded)
        {
            return;
        }
        var save = new SaveObject();
        foreach (var place in parkingManager.places)
        {
            if (place.IsEmpty())
            {
                continue;
            }
            var car = place.GetCar();
            if (car != null)
            {
                if (car.merging)
                {
                    if (car.mergedLevel > 0)
                    {
                        save.listCars.Add(new CarObject { level = car.mergedLevel, driving = false, parkingIndex = place.GetPlaceIndex() });
                    }
                    continue;
                }
                save.listCars.Add(new CarObject { level = car.level, driving = car.moving || car.LeavesOnRestore, parkingIndex = place.GetPlaceIndex() });
                continue;
            }
            var box = place.GetBox();
            if (box != null)
            {
                save.listBoxes.Add(new BoxObject { carLevel = box.carIndex + 1, parkingIndex = place.GetPlaceIndex() });
            }
        }
        Prefs.Set(PrefKeys.SavedListCars, LotSaveJson.Write(save));
        OnLotSaved();
    }

    /// <summary>The app was paused (or comes back): the store is flushed first, in both cases. A pause also
    /// flushes what it has just written (the lot, the moment of leaving), since a paused app may be killed
    /// before its next frame.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            // The time away is what lies behind the pause, taken before the flush writes any new moment.
            TakeTimeAway();
        }
        Prefs.Save();
        if (!paused)
        {
            _paused = false;
            OfferOfflineEarning();
            return;
        }
        LeaveGame();
        _paused = true;
        Prefs.Save();
    }

    protected override void OnApplicationQuit() => LeaveGame();

    /// <summary>Writes the earning rate, the lot and the moment of leaving. A game closed before its start has
    /// restored the lot writes none of them: the next start finds the stores as the last run left them.</summary>
    private void LeaveGame()
    {
        if (!_lotLoaded)
        {
            return;
        }
        double rate = 0;
        ReadEarningPerSec(ref rate);
        Prefs.Set(PrefKeys.EarnPerSecAtPause, rate);
        SaveGame();
        Manager.SetActionTime(ActionNames.OfflineEarning, Manager.GetCurrentTime());
    }

    /// <summary>How often a game that writes nothing else notes that it is being played, in seconds.</summary>
    public const double PlayingMarkSeconds = 10;

    /// <summary>Notes the moment the game is known to be playing, so that a game that is killed counts its time
    /// away from then, not from the pause or quit before. Not while paused: the pause wrote when it was left.</summary>
    private void MarkPlaying()
    {
        if (_lotLoaded && !_paused)
        {
            Manager.SetActionTime(ActionNames.LastPlaying, Manager.GetCurrentTime());
        }
    }

    /// <summary>Refreshes the wallet texts.</summary>
    public void SetText()
    {
        txtToken.SetAmount(Prefs.Get(PrefKeys.Token, 0.0));
        double coins = Prefs.Get(PrefKeys.Coin, 5000.0);
        txtCoinTop.SetAmount(coins);
        txtCoin.SetAmount(coins);
        txtGem.Value = NumberText.General(Prefs.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>Plays the coin burst at a world position, with the first of the 15 bursts not in use.</summary>
    public void ShowCoinEffect(Vector2 position)
    {
        animIncome.Play("IncomeCoin");
        foreach (var effect in coinEffect)
        {
            if (effect.ActiveSelf)
            {
                continue;
            }
            effect.Position = position;
            effect.Show();
            effect.Animator?.Play("Burst");
            GameObject.After(1, effect.Hide);
            return;
        }
    }

    /// <summary>Hides <paramref name="panel"/> once its closing animation has played.</summary>
    public void Close(SceneObject panel) => GameObject.StartSequence(HideLater(panel, 0.33333334));

    public void CloseAnimSetting(SceneObject panel) => GameObject.StartSequence(HideLater(panel, 0.25));

    /// <summary>Fills the name field; a player without a name gets a generated one once.</summary>
    public void OpenSetting()
    {
        if (Prefs.Get(PrefKeys.Username, "").Length == 0)
        {
            Prefs.Set(PrefKeys.Username, GenerateName());
        }
        inputFieldName.Text = Prefs.Get(PrefKeys.Username, "");
    }

    /// <summary>Keeps the typed name; an empty field leaves the name as it was.</summary>
    public void CloseSetting()
    {
        string typed = SanitizeName(inputFieldName.Text);
        if (typed.Length > 0)
        {
            Prefs.Set(PrefKeys.Username, typed);
        }
    }

    /// <summary>"تاکسی ران " followed by six random digits.</summary>
    public string GenerateName() => GameTexts.DefaultNamePrefix + NumberText.Int(Services.Random.Range(100000, 999999));

    public void ConfigBatch()
    {
    }

    /// <summary>Shows a short error in the error line for <paramref name="seconds"/>.</summary>
    public void ShowError(string text, double seconds = 3)
    {
        // Above any panel that is open, so the player sees why nothing happened.
        txtError.Owner!.SetAsLastSibling();
        txtError.Value = text;
        txtError.Owner!.Show();
        _errorHide?.Stop();
        _errorHide = GameObject.After(seconds, () => txtError.Owner!.Hide());
    }

    /// <summary>Shows the shared message panel with a text.</summary>
    public void ShowMessage(string text)
    {
        txtPanelMessage.Value = text;
        panelMessage.SetAsLastSibling();
        panelMessage.Show();
    }

    /// <summary>A message that the game has for the player as it starts or comes back (not an answer to a
    /// press): it waits its turn among the start panels.</summary>
    public void ShowStartMessage(string text) => startPanels.Message(text);

    /// <summary>Opens the no-gem panel above any open panel and freezes the lot until it is closed.</summary>
    public void ShowNoGem()
    {
        parkingManager.DisableCarInPark();
        panelNoGem.SetAsLastSibling();
        panelNoGem.Show();
    }

    public void CloseNoGem()
    {
        panelNoGem.Hide();
        parkingManager.EnableCarInPark();
    }

    public void UpdateCarsItem() => RefreshShopList();

    internal bool IsCarIndex(int carIndex) => carIndex >= 0 && carIndex < carTemplates.Count;

    /// <summary>Names typed by the player lose control characters and are kept to a sensible length.</summary>
    internal static string SanitizeName(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }
        string name = kept.ToString().Trim();
        if (name.Length <= NameMaxLength)
        {
            return name;
        }
        // Cut whole characters, and trimmed again, so that a kept name comes back unchanged.
        int cut = char.IsHighSurrogate(name[NameMaxLength - 1]) ? NameMaxLength - 1 : NameMaxLength;
        return name[..cut].TrimEnd();
    }

    /// <summary>The longest player name kept, in UTF-16 units.</summary>
    internal const int NameMaxLength = 24;

    private IEnumerator RepeatShopRefresh()
    {
        while (true)
        {
            UpdateCarsItem();
            yield return Wait.Seconds(1);
        }
    }

    private static IEnumerator HideLater(SceneObject panel, double seconds)
    {
        panel.Animator?.Play("Close");
        yield return Wait.Seconds(seconds);
        panel.Hide();
    }

    // Hooks of the start order and of saving, filled in by the subsystems that own them.
    partial void InitRunSlots();
    partial void InitBuyPrice();
    partial void StartFreeBoxTimer();
    partial void StartHelpHints();
    partial void StartDailyGift();
    partial void StartSplashCover();
    partial void StartBoostDisplays();
    partial void RegisterGiftCodes();
    partial void UnregisterGiftCodes();
    partial void GrantOfflineGiftBoxes();
    partial void RestoreOwedCars();
    partial void OnLotSaved();
    partial void ReadEarningPerSec(ref double rate);
    partial void RefreshShopList();
    partial void OfferOfflineEarning();
}
