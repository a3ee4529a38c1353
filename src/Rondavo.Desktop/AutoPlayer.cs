using System.Numerics;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// Plays the game in the window by itself, pressing what a player presses, a few times a second: it answers
/// the panel in front (claims a bonus, collects, closes), opens boxes, merges two cars of a level, buys cars
/// with the buy button while a place is free, keeps the road busy and now and then calls a car back. Each
/// frame it also writes the time into the store (<see cref="ClockKey"/>), so that a run killed at any moment
/// shows, on disk, how much of its last seconds were saved. The kill harness in bench/ runs the window so.
/// </summary>
public sealed class AutoPlayer(Controller controller, Random random)
{
    /// <summary>The wall-clock time (Unix seconds) of the frame, written into the main store every frame.</summary>
    public const string ClockKey = "autoplay_clock";

    private const double ActionSeconds = 0.25;

    private double _next;
    private double _nextReport;
    private readonly Dictionary<string, int> _done = [];

    public Controller Controller => controller;

    private Scene Scene => controller.Scene;

    public void Frame(double now)
    {
        Scene.Services.Prefs.SetDouble(ClockKey, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        if (now < _next)
        {
            return;
        }
        _next = now + ActionSeconds * (0.5 + random.NextDouble());
        GameContext.Enter(Scene);
        Scene.LayOut(Scene.Canvas);
        if (AnswerPanel())
        {
            return;
        }
        _ = random.Next(10) switch
        {
            0 or 1 => OpenBox() || Merge(),
            2 or 3 or 4 => Merge() || Buy() || Bin(),
            5 or 6 => Buy() || Drive(),
            7 or 8 => Drive() || Merge(),
            _ => CallBack(),
        };
        if (now >= _nextReport)
        {
            _nextReport = now + 10;
            Scene.Services.Log.Info("autoplay: " + string.Join(", ", _done.OrderBy(d => d.Key).Select(d => $"{d.Value} {d.Key}")));
        }
    }

    private bool Did(string what, bool done)
    {
        if (done)
        {
            _done[what] = _done.GetValueOrDefault(what) + 1;
        }
        return done;
    }

    private bool AnswerPanel()
    {
        var children = Scene.Canvas.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var panel = children[i];
            if (!panel.ActiveSelf || panel.Look != Widgets.LookDim)
            {
                continue;
            }
            foreach (string name in (ReadOnlySpan<string>)["BtnClaimBonus", "BtnNewItem", "BtnCollect", "BtnClaim", "BtnClose", "BtnNo"])
            {
                if (panel.FindDeep(name) is { ActiveInHierarchy: true } button && Tap(button))
                {
                    return Did("panels answered", true);
                }
            }
            // A panel without a way out (the waiting indicator) goes by itself.
            return true;
        }
        return false;
    }

    private IEnumerable<Car> Parked() => controller.parkingManager.places
        .Select(p => p.GetCar())
        .Where(c => c is { moving: false } && c.GameObject.ActiveInHierarchy)!;

    private bool OpenBox()
    {
        var box = controller.parkingManager.places.Select(p => p.GetBox()).FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
        return Did("boxes opened", box != null && Tap(box.GameObject));
    }

    private bool Merge()
    {
        var pair = Parked().GroupBy(c => c.level).FirstOrDefault(g => g.Count() >= 2 && g.Key < controller.carTemplates.Count);
        if (pair == null)
        {
            return false;
        }
        var cars = pair.Take(2).ToArray();
        return Did("merged", Drag(cars[0].GameObject, cars[1].GameObject.Position));
    }

    /// <summary>A full lot with nothing to merge: the weakest car goes in the bin.</summary>
    private bool Bin()
    {
        if (controller.parkingManager.places.Any(p => p.IsEmpty()))
        {
            return false;
        }
        var weakest = Parked().OrderBy(c => c.level).FirstOrDefault();
        return Did("binned", weakest != null && Drag(weakest.GameObject, controller.deleteBin.Position));
    }

    private bool Buy()
    {
        if (controller.parkingManager.places.All(p => !p.IsEmpty()))
        {
            return false;
        }
        return Did("bought", Scene.Canvas.FindDeep("BtnBuy") is { ActiveInHierarchy: true } buy && Tap(buy));
    }

    private bool Drive()
    {
        if (controller.slotManager.IsFull())
        {
            return false;
        }
        var car = Parked().OrderByDescending(c => c.level).FirstOrDefault();
        return Did("sent driving", car != null && Drag(car.GameObject, controller.slotManager.GameObject.Position));
    }

    private bool CallBack()
    {
        var driving = controller.parkingManager.places.Select(p => p.GetCar()).Where(c => c is { moving: true }).ToList();
        return Did("called back", driving.Count > 0 && Tap(driving[random.Next(driving.Count)]!.GameObject));
    }

    private bool Tap(SceneObject target)
    {
        var point = Point(target);
        var reached = Scene.Reach(point);
        if (target.Space == Space.Ui ? reached.Canvas != target : reached.Area?.Owner != target)
        {
            return false;
        }
        Scene.PointerDown(point);
        Scene.PointerUp(point);
        return true;
    }

    private bool Drag(SceneObject car, Vector2 worldPoint)
    {
        var from = Point(car);
        if (Scene.Reach(from).Area?.Owner != car)
        {
            return false;
        }
        var to = Scene.Camera.WorldToCanvas(worldPoint);
        Scene.PointerDown(from);
        for (int i = 1; i <= 4; i++)
        {
            Scene.PointerMove(Vector2.Lerp(from, to, i / 4f));
        }
        Scene.PointerUp(to);
        return true;
    }

    private Vector2 Point(SceneObject target) =>
        target.Space == Space.Ui ? target.Position : Scene.Camera.WorldToCanvas(target.Position);
}
