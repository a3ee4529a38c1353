using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>
/// The panels that offer themselves instead of answering a press: those of the start or of a return (friend
/// code, invitation rewards, the daily gift, offline income, the update notice, the restore offer, start
/// messages) and those of events in play (a level-up's bonus, a new car, a feature unlocked, the comment
/// offer). They wait for the splash cover to end and then come one at a time, in the order offered, each once
/// nothing else is open: the next opens a moment after the last has closed. Start panels also wait for the
/// running tutorial; event panels come in it, as they always have. Nothing is dropped: an offer waits until
/// its turn, and it is only prepared (its amounts read, its reward counted) when it is shown.
/// </summary>
public sealed class StartPanels : Behaviour
{
    /// <summary>Game seconds between one panel closing and the next opening, so that they read as two.</summary>
    public const double Gap = 0.4;

    public Controller controller = null!;

    private readonly List<Entry> _waiting = [];
    private Entry? _open;
    private double _closedAt = double.NegativeInfinity;
    private int _holds;

    /// <summary>An offer: an event (<paramref name="Event"/>) comes over the tutorial and is not held back by
    /// <see cref="Hold"/>, and waits while its own panel is still open with an earlier event's content.</summary>
    private sealed record Entry(SceneObject Panel, Action Show, bool OverTutorial, bool Event = false);

    /// <summary>Panels waiting for their turn.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>The start panel that is open now, if any.</summary>
    public SceneObject? Open => _open?.Panel;

    /// <summary>While held (a demonstration of the busy game, a panel opened for a screenshot), offers wait.</summary>
    public bool Held => _holds > 0;

    public void Hold() => _holds++;

    public void Release()
    {
        _holds = Math.Max(0, _holds - 1);
        TryNext();
    }

    /// <summary>Offers <paramref name="panel"/>: <paramref name="show"/> prepares and opens it once its turn
    /// comes (at once when nothing is in the way). With <paramref name="overTutorial"/> the tutorial does not
    /// hold it back (the restore offer, which sets the tutorial aside itself).</summary>
    public void Offer(SceneObject panel, Action show, bool overTutorial = false)
    {
        _waiting.Add(new Entry(panel, show, overTutorial));
        TryNext();
    }

    /// <summary>Offers the panel of an event in play (a level-up, a new car, an unlock): it opens at once when
    /// nothing is open, else when its turn comes.</summary>
    public void OfferEvent(SceneObject panel, Action show)
    {
        _waiting.Add(new Entry(panel, show, OverTutorial: true, Event: true));
        TryNext();
    }

    /// <summary>How many offers of <paramref name="panel"/> wait for their turn.</summary>
    public int WaitingOf(SceneObject panel) => _waiting.Count(o => o.Panel == panel);

    /// <summary>Whether <paramref name="panel"/> waits for its turn.</summary>
    public bool IsWaiting(SceneObject panel) => _waiting.Exists(o => o.Panel == panel);

    /// <summary>A start message in the shared message panel.</summary>
    public void Message(string text) => Offer(controller.panelMessage, () => controller.ShowMessage(text));

    protected override void Update()
    {
        TryNext();
    }

    private void TryNext()
    {
        if (GameObject == null || GameObject.IsDestroyed)
        {
            return;
        }
        if (_open != null)
        {
            if (!_open.Panel.IsDestroyed && _open.Panel.ActiveInHierarchy)
            {
                return;
            }
            _open = null;
            _closedAt = Scene.Time;
        }
        if (_waiting.Count == 0 || Scene.Time - _closedAt < Gap || CoverShown())
        {
            return;
        }
        for (int i = 0; i < _waiting.Count; i++)
        {
            var offer = _waiting[i];
            if (offer.Panel.IsDestroyed)
            {
                _waiting.RemoveAt(i--);
                continue;
            }
            if ((Held && !offer.Event) || PanelOpen(offer.Event ? null : offer.Panel) || (!offer.OverTutorial && TutorialRuns()))
            {
                // Something is in the way of every offer alike, except of one that may go over the tutorial
                // (or, held, of an event).
                if (offer.Event)
                {
                    // Events keep their order: a later one never jumps an earlier one that waits.
                    return;
                }
                continue;
            }
            _waiting.RemoveAt(i);
            if (offer.Panel.ActiveInHierarchy)
            {
                // The player opened it meanwhile: it is seen already.
                _open = offer;
                return;
            }
            offer.Show();
            if (offer.Panel.ActiveInHierarchy)
            {
                _open = offer;
                return;
            }
            // The offer found nothing to show (no income after all, say); the next may come at once.
            i--;
        }
    }

    private bool CoverShown() => controller.panelSplash is { IsDestroyed: false, ActiveInHierarchy: true };

    private bool TutorialRuns() =>
        controller.guideManager is { } guide && guide.IsActive && Scene.Services.Prefs.Get(PrefKeys.HelpStep, 0) != 22;

    /// <summary>A panel of the screen is open: a modal card over its dim, other than <paramref name="except"/>.</summary>
    private bool PanelOpen(SceneObject? except)
    {
        var top = Scene.Canvas.Children;
        for (int i = 0; i < top.Count; i++)
        {
            if (top[i] != except && Panels.IsOpen(top[i]))
            {
                return true;
            }
        }
        return false;
    }
}
