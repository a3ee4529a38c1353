using System.Collections;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The player level and its XP bar. Merges add XP to the store and then call <see cref="UpdateProgress"/>,
/// which counts the bar up; level-ups happen inside that count and open the bonus, update the level
/// achievements and, at levels 7 to 11, unlock one feature button each.
/// </summary>
public sealed class PlayerLevel : Behaviour
{
    // Feature numbers, unlocked at levels 7 to 11 in this order.
    public const int Rank = 0;
    public const int Quest = 1;
    public const int Wheel = 2;
    public const int TimeBoost = 3;
    public const int Boosters = 4;
    public const int FeatureCount = 5;

    /// <summary>The first level that unlocks a feature (the rank button); each next level unlocks the next one.</summary>
    public const int FirstFeatureLevel = 7;

    /// <summary>Levels up to this one take their requirement from the table; later ones from the store.</summary>
    public const int TableLevels = 52;

    /// <summary>Requirement of level 53, and the step it grows by at each later level.</summary>
    public const int FirstStoredMaxXp = 118000;
    public const int StoredMaxXpStep = 3000;

    public IReadOnlyList<Levels> levelsInfo = [];
    public TextLabel txtLevel = null!;
    public Image imgProgress = null!;

    public SceneObject btnRank = null!;
    public SceneObject btnQuest = null!;
    public SceneObject btnWheel = null!;
    public SceneObject btnTimeBoost = null!;
    public SceneObject btnBoosters = null!;
    public SceneObject rankParticle = null!;
    public SceneObject questParticle = null!;
    public SceneObject wheelParticle = null!;
    public SceneObject timeBoostParticle = null!;
    public SceneObject boostersParticle = null!;

    /// <summary>What each feature button opens, by feature number; the feature's own subsystem sets it.
    /// The button first clears its attention effect, then calls this.</summary>
    public readonly Action?[] featureClick = new Action?[FeatureCount];

    public Animator animPlayerLevel = null!;
    public Move myMove = null!;
    public SceneObject moveObj = null!;
    public SceneObject NewIteamPanel = null!;
    public SequenceHandle? lastRoutine;
    public Controller controller = null!;

    private static readonly BoolKey[] FlagKeys =
    [
        PrefKeys.UnlockedRank, PrefKeys.UnlockedQuest, PrefKeys.UnlockedWheel, PrefKeys.UnlockedTimeBoost, PrefKeys.UnlockedBoosters,
    ];

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>The button of a feature number (0 rank .. 4 boosters).</summary>
    public SceneObject FeatureButton(int num) => num switch
    {
        Rank => btnRank,
        Quest => btnQuest,
        Wheel => btnWheel,
        TimeBoost => btnTimeBoost,
        Boosters => btnBoosters,
        _ => throw new ArgumentOutOfRangeException(nameof(num), num, "feature numbers are 0..4"),
    };

    /// <summary>The attention effect of a feature number.</summary>
    public SceneObject FeatureParticle(int num) => num switch
    {
        Rank => rankParticle,
        Quest => questParticle,
        Wheel => wheelParticle,
        TimeBoost => timeBoostParticle,
        Boosters => boostersParticle,
        _ => throw new ArgumentOutOfRangeException(nameof(num), num, "feature numbers are 0..4"),
    };

    /// <summary>Default of a feature's flag key: true for the rank, false for the others.</summary>
    public static bool FlagDefault(int num) => num == Rank;

    /// <summary>The flag of a feature: true once the player has opened it (its attention effect is done).</summary>
    public bool IsFeatureOpened(int num) => Prefs.Get(FlagKeys[num], FlagDefault(num));

    protected override void Start()
    {
        SetEleman(Prefs.Get(PrefKeys.Xp, 0), 0);
        CheckLevel(Prefs.Get(PrefKeys.Level, 1), false);
    }

    /// <summary>A merge has just added <paramref name="xp"/> to the stored XP: count the bar up for it,
    /// replacing a count that still runs (its gain is already in the store).</summary>
    public void UpdateProgress(int xp)
    {
        lastRoutine?.Stop();
        lastRoutine = StartSequence(IEUpdateProgress(xp));
    }

    /// <summary>XP needed to leave <paramref name="level"/>: the table up to level 52, then the store.</summary>
    public int Requirement(int level) =>
        level <= TableLevels ? levelsInfo[Math.Clamp(level, 1, levelsInfo.Count) - 1].maxXp : Prefs.Get(PrefKeys.MaxXp, FirstStoredMaxXp);

    /// <summary>Writes the level and sets the bar to (nowXp + xpTrailer) of the current requirement.</summary>
    public void SetEleman(int nowXp, int xpTrailer)
    {
        int level = Prefs.Get(PrefKeys.Level, 1);
        txtLevel.Value = NumberText.Int(level);
        // A requirement read from a damaged store (0 or less) shows a full bar instead of no number at all.
        float fill = (float)(nowXp + xpTrailer) / Math.Max(1, Requirement(level));
        imgProgress.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>
    /// The count of one gain. The counter runs from 0 to the gain; the XP shown is the base (the XP held
    /// before the gain) plus the counter. A level-up takes its requirement off both the store and the
    /// base, so the bar goes on from what is really held in the new level, and a further level-up inside
    /// the same count needs stored XP to cover it.
    /// </summary>
    public IEnumerator IEUpdateProgress(int xp)
    {
        yield return Wait.Seconds(1.1);
        animPlayerLevel.Play("XPGain");
        int nowXp = Prefs.Get(PrefKeys.Xp, 0) - xp;
        int xpTrailer = 0;
        while (true)
        {
            if (xpTrailer > xp)
            {
                SetEleman(Prefs.Get(PrefKeys.Xp, 0), 0);
                yield break;
            }
            nowXp = TestLevelUp(nowXp, xpTrailer);
            SetEleman(nowXp, xpTrailer);
            txtLevel.Value = NumberText.Int(Prefs.Get(PrefKeys.Level, 1));
            yield return Wait.Seconds(0.05);
            int step = Prefs.Get(PrefKeys.Level, 1) < 25 ? 1 : 10;
            // The last step lands on the gain itself, so the whole gain is tested before the count ends.
            xpTrailer = xpTrailer < xp ? Math.Min(xpTrailer + step, xp) : xpTrailer + step;
        }
    }

    /// <summary>One level-up test of the count; returns the base for the level the player is now in.</summary>
    private int TestLevelUp(int nowXp, int xpTrailer)
    {
        int level = Prefs.Get(PrefKeys.Level, 1);
        if (level <= TableLevels)
        {
            int need = Requirement(level);
            if (xpTrailer + nowXp <= need)
            {
                return nowXp;
            }
            Prefs.Add(PrefKeys.Xp, -need, 0);
            Prefs.Set(PrefKeys.Level, level + 1);
            LevelUpActions();
            return nowXp - need;
        }

        int r = Prefs.Get(PrefKeys.MaxXp, FirstStoredMaxXp);
        if (nowXp + xpTrailer <= r)
        {
            return nowXp;
        }
        Prefs.Add(PrefKeys.Xp, -r, 0);
        Prefs.DeleteKey(PrefKeys.LevelGem(level).Name);
        int reached = level + 1;
        Prefs.Set(PrefKeys.Level, reached);
        Prefs.Set(PrefKeys.MaxXp, r + StoredMaxXpStep);
        int above = reached - 50;
        if (above % 3 == 0)
        {
            int bonus = above / 9 * 5 + 18;
            Prefs.Set(PrefKeys.LevelGem(reached), bonus);
            Scene.Services.Log.Info("gem level up : " + NumberText.Int(reached) + ">" + "18" + NumberText.Int(above / 9 * 5));
        }
        else
        {
            Prefs.Set(PrefKeys.LevelGem(reached), 0);
            Scene.Services.Log.Info("gem level up :0 ");
        }
        LevelUpActions();
        return nowXp - r;
    }

    private void LevelUpActions()
    {
        int level = Prefs.Get(PrefKeys.Level, 1);
        controller.ShowLevelBonus(level);
        foreach (int n in (ReadOnlySpan<int>)[11, 12, 13, 17])
        {
            Prefs.Set(PrefKeys.MainAchiv(n), level);
        }
        controller.RecheckAchievements();
        CheckLevel(level, true);
    }

    /// <summary>
    /// After a level-up (<paramref name="first"/> true) a level of 7 to 11 unlocks its feature with the
    /// flying icon; at the start of the scene every feature already reached is shown, with its attention
    /// effect until the player has opened it (pressing the button sets the flag and clears the effect, so
    /// the effect must not come back at the next start).
    /// </summary>
    public void CheckLevel(int level, bool first)
    {
        if (first)
        {
            int num = level - FirstFeatureLevel;
            if (num is < 0 or >= FeatureCount)
            {
                return;
            }
            // After the panels before it (the level's bonus first).
            controller.startPanels.OfferEvent(NewIteamPanel, () =>
            {
                if (moveObj.ActiveSelf)
                {
                    // An earlier unlock still flying lands at once, so its button is not left hidden.
                    myMove.Land();
                }
                myMove.num = num;
                myMove.TargetObj = FeatureButton(num);
                NewIteamPanel.SetAsLastSibling();
                NewIteamPanel.Show();
                moveObj.Show();
                FeatureParticle(num).Show();
            });
            return;
        }
        for (int num = 0; num < FeatureCount; num++)
        {
            if (level < FirstFeatureLevel + num)
            {
                break;
            }
            FeatureButton(num).Show();
            if (!IsFeatureOpened(num))
            {
                FeatureParticle(num).Show();
            }
        }
    }

    /// <summary>A feature button was pressed: its attention effect goes for good.</summary>
    public void disableBtnParticle(int num)
    {
        if (num is < 0 or >= FeatureCount)
        {
            return;
        }
        Prefs.Set(FlagKeys[num], true);
        FeatureParticle(num).Hide();
    }

    /// <summary>The click of a feature button: the attention effect, then the feature's own action.</summary>
    internal void OnFeatureButton(int num)
    {
        disableBtnParticle(num);
        featureClick[num]?.Invoke();
    }
}
