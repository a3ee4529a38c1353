using System.Collections;
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>
/// The run slots: how many cars may drive at once, how many do, the sum of their earning rates and the
/// effective earning per second shown on screen. It also runs the lamp column and its counter, watches the
/// double-speed boost for the speed button, and plays the finish-line animation at the end of each lap.
/// </summary>
public sealed class RunSlotManager : Behaviour
{
    /// <summary>Copies the slot lamp under the given parent (the slot template).</summary>
    public Func<SceneObject, RunSlot> slotTemplate = null!;

    public readonly List<RunSlot> listSlot = [];

    /// <summary>Cars now on the road.</summary>
    public int numRun;

    private double _earningPerSec;

    /// <summary>The effective earning per second, with the boosts applied, as shown (a whole number).</summary>
    public double earnPerSec;

    public TrimNumberText earningPerSecTxt = null!;
    public TrimNumberText txtEarningWithSec = null!;

    /// <summary>The finish line; its animator has the state "ReachToGoal".</summary>
    public SceneObject goal = null!;
    public List<string> goalSprites = [];

    public SpeedButton speedBtn = null!;

    /// <summary>The counter "k/n" above the column.</summary>
    public TextLabel txtNum = null!;

    public bool hasSpeedX2;
    public SequenceHandle? lastRoutine;

    /// <summary>The boosts in force when <see cref="earnPerSec"/> was last computed (<see cref="BoostsInForce"/>).</summary>
    private int _rateBoosts;

    public Controller controller = null!;

    /// <summary>Pitch of the lamp column, in the manager's own units.</summary>
    public const float SlotPitch = 0.09f;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>The base rate: the sum of the per-car rates of the cars on the road. Writing it refreshes
    /// the shown rate.</summary>
    public double EarningPerSec
    {
        get => _earningPerSec;
        set
        {
            _earningPerSec = value;
            UpdateEarningSpeedText();
        }
    }

    /// <summary>Builds the column at scene start.</summary>
    public void InitSlots()
    {
        _earningPerSec = 0;
        UpdateEarningSpeedText();
        int n = Prefs.Get(PrefKeys.NumOfSlot, 2) + 2;
        Prefs.Set(PrefKeys.NumTotalSlot, n);
        for (int i = 0; i < n; i++)
        {
            SpawnASlot();
        }
        UpdatePosition();
        UpdateState();
        UpdateStartGoal();
    }

    public void SpawnASlot()
    {
        var slot = slotTemplate(GameObject);
        slot.GameObject.LocalPosition = Vector2.Zero;
        slot.GameObject.Rotation = 0f;
        slot.GameObject.LocalScale = new Vector2(0.2f, 0.2f);
        listSlot.Add(slot);
    }

    /// <summary>A column centred on the manager, index 0 at the bottom, the counter one pitch above the top.</summary>
    public void UpdatePosition()
    {
        int c = listSlot.Count;
        for (int i = 0; i < c; i++)
        {
            listSlot[i].GameObject.LocalPosition = new Vector2(0f, (i - (c - 1) * 0.5f) * SlotPitch);
        }
        txtNum.Owner!.LocalPosition = new Vector2(0f, (c - (c - 1) * 0.5f) * SlotPitch);
    }

    public void UpdateState()
    {
        for (int i = 0; i < listSlot.Count; i++)
        {
            listSlot[i].UpdateSprite(i < numRun);
        }
        int lit = Math.Min(numRun, listSlot.Count);
        int total = Prefs.Get(PrefKeys.NumOfSlot, 2) + 2;
        txtNum.Value = NumberText.Int(lit) + "/" + NumberText.Int(total);
        LineAnimation();
    }

    public void UpdateStartGoal()
    {
        UpdateState();
        if (goal.Image != null && goalSprites.Count > 0)
        {
            goal.Image.Sprite = goalSprites[0];
        }
        UpdateEarningSpeedText();
    }

    public bool IsFull() => numRun == listSlot.Count;

    public bool IsEmpty() => numRun == 0;

    /// <summary>A car enters the road with its per-car rate. On a full road nothing is counted.</summary>
    public void RunACar(double earning)
    {
        if (IsFull())
        {
            return;
        }
        _earningPerSec += earning;
        UpdateEarningSpeedText();
        numRun += 1;
        UpdateState();
    }

    /// <summary>A car leaves the road with its per-car rate. The last car to leave leaves a rate of exactly
    /// 0: a running sum of doubles keeps a remainder (3.3e-16) that would pass for income.</summary>
    public void StopACar(double earning)
    {
        if (numRun == 0)
        {
            return;
        }
        _earningPerSec = numRun == 1 ? 0 : Math.Max(0, _earningPerSec - earning);
        UpdateEarningSpeedText();
        numRun -= 1;
        UpdateState();
    }

    /// <summary>Recomputes the effective rate: the base rate times the sum of the boost terms.</summary>
    public void UpdateEarningSpeedText()
    {
        int boosts = BoostsInForce();
        _rateBoosts = boosts;
        float m = (boosts & SpeedX2Bit) != 0 ? 2f : 0f;
        if ((boosts & Earning5xBit) != 0)
        {
            m += 5f;
        }
        if ((boosts & Earning5xSpecialBit) != 0)
        {
            m += 5f;
        }
        if ((boosts & Speed2xFor150sBit) != 0)
        {
            m += 2f;
        }
        m += 0.5f;
        m += Prefs.Get(PrefKeys.IncomeLine, 1f);
        earnPerSec = Math.Round(_earningPerSec * m);
        earningPerSecTxt.SetAmount(earnPerSec);
        txtEarningWithSec.Value = GameTexts.PerSecondDisplayForm + earningPerSecTxt.Value;
    }

    /// <summary>The running light while the road is empty.</summary>
    public void LineAnimation()
    {
        lastRoutine?.Stop();
        if (numRun != 0)
        {
            return;
        }
        lastRoutine = StartSequence(LineAnimator());
    }

    private IEnumerator LineAnimator()
    {
        for (int i = 0; ; i++)
        {
            int c = listSlot.Count;
            if (i > c + 2)
            {
                LineAnimation();
                yield break;
            }
            foreach (var slot in listSlot)
            {
                slot.changeSprite(false, false);
            }
            if (i <= c - 1)
            {
                listSlot[i].changeSprite(true, false);
            }
            if (i > 0 && i <= c)
            {
                listSlot[i - 1].changeSprite(true, true);
            }
            if (i > 1 && i <= c + 1)
            {
                listSlot[i - 2].changeSprite(true, false);
            }
            yield return Wait.Seconds(0.1);
        }
    }

    private const int SpeedX2Bit = 1, Earning5xBit = 2, Earning5xSpecialBit = 4, Speed2xFor150sBit = 8;

    /// <summary>The end times of the four boosts, in the order of their bits.</summary>
    private static readonly DoubleKey[] BoostEnds =
    [
        PrefKeys.ActionTime(ActionNames.SpeedX2), PrefKeys.ActionTime(ActionNames.Earning5xFor1m),
        PrefKeys.ActionTime(ActionNames.Earning5xFor1mSpecial), PrefKeys.ActionTime(ActionNames.Speed2xFor150s),
    ];

    /// <summary>The four boosts of the rate, one bit each for those in force now (read every physics step).</summary>
    private int BoostsInForce()
    {
        double now = Manager.GetCurrentTime();
        int bits = 0;
        for (int i = 0; i < BoostEnds.Length; i++)
        {
            if (now < Prefs.Get(BoostEnds[i], 0.0))
            {
                bits |= 1 << i;
            }
        }
        return bits;
    }

    /// <summary>Recomputes the effective rate if a boost started or ended since it was computed. Whatever is priced
    /// in hours of income calls it before reading <see cref="earnPerSec"/>, so it never pays an ended boost.</summary>
    public void RefreshRate()
    {
        if (BoostsInForce() != _rateBoosts)
        {
            UpdateEarningSpeedText();
        }
    }

    /// <summary>The boost watch: when any boost starts or ends, the rate follows within one step, and the speed
    /// button when the double speed does.</summary>
    protected override void FixedUpdate()
    {
        int boosts = BoostsInForce();
        if (boosts != _rateBoosts)
        {
            UpdateEarningSpeedText();
        }
        bool active = (boosts & SpeedX2Bit) != 0;
        if (active == hasSpeedX2)
        {
            return;
        }
        hasSpeedX2 = active;
        speedBtn.UpdateButtonState(active);
    }

    /// <summary>The end of a lap: the finish line plays and coins burst from it.</summary>
    public void ShowGoalAnimation()
    {
        goal.Animator?.Play("ReachToGoal");
        controller.ShowCoinEffect(goal.Position);
    }
}
