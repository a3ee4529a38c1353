using System.Collections;
using System.Globalization;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The date and time by the game server, so that calendar rewards do not go by a clock the player can set.
/// Without a network, or when the server cannot be reached, the device's clock stands in.
/// </summary>
public static class GetDateTime
{
    /// <summary>The last time obtained, written just before each callback (one value per running game).</summary>
    [ThreadStatic]
    public static DateTime nowTime;

    /// <summary>The time endpoint of the game server of the game running on this thread.</summary>
    public static string urlTime => ServerRequests.Url(ServerPaths.Time);

    /// <summary>
    /// A sequence for the caller to run on its own object: it calls <paramref name="callback"/> once with the
    /// server's date and time (year to second, no zone). Without a network the device's time is given at
    /// once, before the sequence first waits; a failed request gives the device's time too. A reply that
    /// does not hold a valid date and time gives no callback at all, and neither does the object going away.
    /// </summary>
    public static IEnumerator IEGetDateTime(Action<DateTime> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return IEGetDateTime((time, _) => callback(time));
    }

    /// <summary>As <see cref="IEGetDateTime(Action{DateTime})"/>; the callback also learns whether the time is
    /// the server's (true) or the device's stand-in (false).</summary>
    public static IEnumerator IEGetDateTime(Action<DateTime, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var owner = Sequencer.RunningOwner
            ?? throw new InvalidOperationException("The time request runs as a sequence of the object that asks for it.");
        var services = owner.Scene.Services;
        DateTime time;
        bool fromServer = false;
        if (!services.Device.IsNetworkReachable)
        {
            time = DeviceTime(services.Clock);
        }
        else
        {
            var call = ServerRequests.Get(owner, ServerPaths.Time);
            yield return call;
            if (call.Dropped)
            {
                yield break;
            }
            if (call.Failed)
            {
                time = DeviceTime(services.Clock);
            }
            else if (!TryParse(call.Text, out time))
            {
                services.Log.Warning($"the server time reply '{ReplyText.Shorten(call.Text)}' is not a date and time");
                yield break;
            }
            else
            {
                fromServer = true;
            }
        }
        nowTime = time;
        callback(time, fromServer);
    }

    /// <summary>Reads "year,month,day,hour,minute,second": decimal integers, each with leading zeros and white
    /// space allowed; fields after the sixth are ignored. False unless they form a real date and time.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        time = default;
        if (text == null)
        {
            return false;
        }
        var fields = text.Split(',');
        if (fields.Length < 6)
        {
            return false;
        }
        Span<int> n = stackalloc int[6];
        for (int i = 0; i < 6; i++)
        {
            if (!int.TryParse(fields[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
            {
                return false;
            }
        }
        if (n[0] is < 1 or > 9999 || n[1] is < 1 or > 12 || n[2] < 1 || n[2] > DateTime.DaysInMonth(n[0], n[1])
            || n[3] > 23 || n[4] > 59 || n[5] > 59)
        {
            return false;
        }
        time = new DateTime(n[0], n[1], n[2], n[3], n[4], n[5], DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>The device's local time, cut to whole seconds.</summary>
    private static DateTime DeviceTime(IClock clock)
    {
        var now = clock.Now;
        return new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Unspecified);
    }
}
