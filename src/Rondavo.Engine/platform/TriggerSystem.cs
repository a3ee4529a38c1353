using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// The scene's trigger contacts: after each fixed step, every body that moved into an area since the step
/// before tells its behaviours (<see cref="Behaviour.OnTriggerEnter"/>). The whole path of the step is tested,
/// so a fast body cannot step over a thin line.
/// </summary>
internal sealed class TriggerSystem(Scene scene)
{
    private readonly List<TriggerArea> _triggers = [];
    private readonly List<TriggerBody> _bodies = [];
    private readonly List<(Vector2 Min, Vector2 Max)> _triggerBounds = [];
    private readonly List<bool> _triggerUsable = [];

    public void AddTrigger(TriggerArea area) => _triggers.Add(area);

    public void AddBody(TriggerBody body) => _bodies.Add(body);

    public void Step()
    {
        if (_bodies.Count == 0)
        {
            return;
        }
        _bodies.RemoveAll(static b => b.Owner.IsDestroyed);
        _triggers.RemoveAll(static t => t.Owner.IsDestroyed);
        // Each area is measured once per step, not once per body; areas added meanwhile count from the next.
        int areas = _triggers.Count;
        _triggerBounds.Clear();
        for (int k = 0; k < areas; k++)
        {
            _triggerBounds.Add(_triggers[k].Bounds());
        }
        bool usableKnown = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Owner.ActiveInHierarchy)
            {
                body.LastPosition = null;
                continue;
            }
            var now = body.Owner.Position;
            var before = body.LastPosition ?? now;
            body.LastPosition = now;
            for (int k = 0; k < areas; k++)
            {
                if (!usableKnown)
                {
                    RefreshUsable(areas);
                    usableKnown = true;
                }
                var area = _triggers[k];
                if (!_triggerUsable[k])
                {
                    body.SetInside(area, false);
                    continue;
                }
                var (min, max) = _triggerBounds[k];
                bool touched = TriggerArea.Touches(min, max, before, now);
                if (touched && !body.IsInside(area))
                {
                    // A callback may switch areas on or off: read them again before the next test.
                    usableKnown = false;
                    foreach (var b in body.Owner.Behaviours.ToArray())
                    {
                        try
                        {
                            b.OnTriggerEnter(area.Owner);
                        }
                        catch (Exception e)
                        {
                            scene.Services.Log.Exception(e, $"trigger of {b.GetType().Name}");
                        }
                    }
                }
                body.SetInside(area, touched && TriggerArea.Touches(min, max, now, now));
            }
        }
    }

    /// <summary>Whether each area is switched on; read once per step rather than once per body.</summary>
    private void RefreshUsable(int areas)
    {
        _triggerUsable.Clear();
        for (int k = 0; k < areas; k++)
        {
            _triggerUsable.Add(_triggers[k].Enabled && _triggers[k].Owner.ActiveInHierarchy);
        }
    }
}
