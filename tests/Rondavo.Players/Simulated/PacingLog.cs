namespace Rondavo.Players.Simulated;

/// <summary>
/// What one simulated player went through: when each car level and player level was first reached (in active
/// play and in calendar time), where the coins and gems came from and went, and samples of the progress.
/// </summary>
public sealed class PacingLog
{
    public const int CarLevels = 70;

    /// <summary>The player level of a new game and the highest one recorded.</summary>
    public const int MaxPlayerLevel = 200;

    private readonly Dictionary<Flow, double> _coinsIn = [];
    private readonly Dictionary<Flow, double> _coinsOut = [];
    private readonly Dictionary<Flow, double> _gemsIn = [];
    private readonly Dictionary<Flow, double> _gemsOut = [];

    public PacingLog(string profile, int seed, DateTime start)
    {
        Profile = profile;
        Seed = seed;
        Start = start;
        Now = start;
    }

    public string Profile { get; }

    public int Seed { get; }

    /// <summary>The wall clock of the device when the game was first started.</summary>
    public DateTime Start { get; }

    /// <summary>Seconds the game ran in the player's hands.</summary>
    public double ActiveSeconds { get; private set; }

    /// <summary>The device clock now.</summary>
    public DateTime Now { get; private set; }

    public double CalendarSeconds => (Now - Start).TotalSeconds;

    /// <summary>Active seconds when the first merge was made (NaN before it).</summary>
    public double FirstMergeAt { get; private set; } = double.NaN;

    /// <summary>Index = car level; the moment it was first produced (level 1 at the start).</summary>
    public Milestone?[] CarLevelAt { get; } = new Milestone?[CarLevels + 1];

    /// <summary>Index = player level; the moment it was reached.</summary>
    public Milestone?[] PlayerLevelAt { get; } = new Milestone?[MaxPlayerLevel + 1];

    public List<Sample> Samples { get; } = [];

    /// <summary>Per calendar day (index 0 = the day of the first start).</summary>
    public List<DayTotals> Days { get; } = [];

    public int Sessions { get; internal set; }

    /// <summary>Wall-clock seconds the simulation took.</summary>
    public double WallSeconds { get; internal set; }

    /// <summary>How often the player did each kind of thing ("merge", "buy", "bin", ...).</summary>
    public SortedDictionary<string, int> Actions { get; } = new(StringComparer.Ordinal);

    /// <summary>For each lasting upgrade ("income step", "speed boost step", ...), the best car level at each
    /// purchase or claim, in order.</summary>
    public SortedDictionary<string, List<int>> UpgradeCarLevels { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the lasting upgrades stood at the end ("income 10/10", ...).</summary>
    public List<string> EndState { get; } = [];

    public IReadOnlyDictionary<Flow, double> CoinsIn => _coinsIn;

    public IReadOnlyDictionary<Flow, double> CoinsOut => _coinsOut;

    public IReadOnlyDictionary<Flow, double> GemsIn => _gemsIn;

    public IReadOnlyDictionary<Flow, double> GemsOut => _gemsOut;

    /// <summary>The largest amount seen anywhere (wallet, prices, offers, bonuses): it must stay inside the
    /// abbreviation table.</summary>
    public double LargestAmount { get; private set; }

    public string LargestAmountWhat { get; private set; } = "";

    public int BestCarLevel => Highest(CarLevelAt);

    public int BestPlayerLevel => Highest(PlayerLevelAt);

    public double CoinsEarned => _coinsIn.Where(f => f.Key != Flow.Start).Sum(f => f.Value);

    internal void SetClock(DateTime now) => Now = now;

    internal void AddActive(double seconds) => ActiveSeconds += seconds;

    internal Milestone Here() => new(ActiveSeconds, CalendarSeconds);

    internal void Count(string action) => Actions[action] = Actions.GetValueOrDefault(action) + 1;

    internal void Upgraded(string what)
    {
        if (!UpgradeCarLevels.TryGetValue(what, out var list))
        {
            UpgradeCarLevels[what] = list = [];
        }
        list.Add(BestCarLevel);
    }

    internal void MergeMade()
    {
        if (double.IsNaN(FirstMergeAt))
        {
            FirstMergeAt = ActiveSeconds;
        }
    }

    internal void CarLevelReached(int level)
    {
        for (int l = 1; l <= Math.Min(level, CarLevels); l++)
        {
            CarLevelAt[l] ??= Here();
        }
    }

    internal void PlayerLevelReached(int level)
    {
        for (int l = 1; l <= Math.Min(level, MaxPlayerLevel); l++)
        {
            PlayerLevelAt[l] ??= Here();
        }
    }

    internal void Coins(Flow flow, double delta)
    {
        if (delta > 0)
        {
            Add(_coinsIn, flow, delta);
            if (flow != Flow.Start)
            {
                Today().Add(flow, delta);
            }
        }
        else if (delta < 0)
        {
            Add(_coinsOut, flow, -delta);
        }
    }

    internal void Gems(Flow flow, double delta)
    {
        if (delta > 0)
        {
            Add(_gemsIn, flow, delta);
        }
        else if (delta < 0)
        {
            Add(_gemsOut, flow, -delta);
        }
    }

    internal void Seen(double amount, string what)
    {
        if (amount > LargestAmount)
        {
            LargestAmount = amount;
            LargestAmountWhat = what;
        }
    }

    internal void Active(double seconds) => Today().ActiveSeconds += seconds;

    internal DayTotals Today()
    {
        int day = (int)Math.Floor((Now.Date - Start.Date).TotalDays);
        while (Days.Count <= day)
        {
            Days.Add(new DayTotals(Days.Count));
        }
        return Days[day];
    }

    private static int Highest(Milestone?[] reached)
    {
        for (int l = reached.Length - 1; l >= 1; l--)
        {
            if (reached[l] != null)
            {
                return l;
            }
        }
        return 0;
    }

    private static void Add(Dictionary<Flow, double> d, Flow flow, double amount) =>
        d[flow] = d.GetValueOrDefault(flow) + amount;
}
