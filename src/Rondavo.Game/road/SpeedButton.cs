using System.Text;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>The speed button of the main screen: it opens the speed panel and shows the time the double
/// speed has left while it runs.</summary>
public sealed class SpeedButton : Behaviour
{
    public TextLabel txtSpeedTime = null!;
    public bool showTime;

    private static readonly CompositeFormat Countdown = CompositeFormat.Parse(RoadTexts.Countdown);

    private int _shownSeconds = -1;

    /// <summary>Minutes and seconds, two digits each ("02:30"); hours are not shown.</summary>
    public static string FormatTime(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0.0, seconds));
        return string.Format(NumberText.Culture, Countdown, span.Minutes, span.Seconds);
    }

    public void UpdateButtonState(bool showTime)
    {
        this.showTime = showTime;
        _shownSeconds = -1;
        if (showTime)
        {
            ShowTime();
        }
        else
        {
            txtSpeedTime.Value = "";
        }
    }

    protected override void FixedUpdate()
    {
        if (showTime)
        {
            ShowTime();
        }
    }

    private void ShowTime()
    {
        double left = Math.Max(0.0, Manager.GetActionTime(ActionNames.SpeedX2) - Manager.GetCurrentTime());
        // The text only changes once a second; the step runs fifty times a second.
        int whole = (int)Math.Min(left, int.MaxValue);
        if (whole == _shownSeconds)
        {
            return;
        }
        _shownSeconds = whole;
        txtSpeedTime.Value = FormatTime(left);
    }
}
