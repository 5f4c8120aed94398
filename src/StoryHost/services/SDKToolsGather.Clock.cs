using System.Text.RegularExpressions;
using StoryHost.Platform.Core;
using StoryHost.Platform.Net;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>The network clock: one fetch at boot, a calendar record in the pinned zone, a running seconds counter.</summary>
public static partial class SDKToolsGather
{
    public const string TimeServicePath = "/cgi-bin/gts/time5a.pr";
    public const string LocalTimeIdFile = "playerLocalTimeId.save";

    // The last instant a date can hold, less a day so that any zone's local time still fits.
    private static readonly long _lastMillis = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds() - 86_400_000;

    /// <summary>Fetches the network time once (blocking); later calls return the fetched seconds at once.</summary>
    public static long GetTime()
    {
        try { return Fetch(); }
        catch (Exception e)
        {
            // The boot runs this on a pool worker, where an exception would end the process; report a failed fetch.
            Debug.LogException(e);
            getTimeCb = 0;
            return 0;
        }
    }

    /// <summary>The largest answer taken from the time service ("0=" and the milliseconds).</summary>
    private const long TimeAnswerMaxBytes = 4096;

    /// <summary>Seconds the time service may take in all; the stall limit of the settings holds as well.</summary>
    private const int TimeServiceLimitSeconds = 100;

    // On the clock's worker: a silent or endless time service gives way to the local clock within the limits.
    private static string AskTimeService(string url)
    {
        using var request = WebRequest.Get(url);
        request.timeout = TimeServiceLimitSeconds;
        request.stallTimeout = BuildSettings.Current.DownloadStallSeconds;
        request.maxBytes = TimeAnswerMaxBytes;
        request.SendAndWait();
        if (request.result == WebRequest.Result.Success)
            return request.downloadHandler.text;
        Debug.Log($"time service {url}: {request.error}");
        return "";
    }

    private static long Fetch()
    {
        if (TimeNum != 0)
        {
            getTimeCb = (int)TimeNum;
            return TimeNum;
        }
        var answer = AskTimeService(BuildSettings.Current.TimeServiceBase.TrimEnd('/') + TimeServicePath);
        Debug.Log("Datetime = " + answer);
        if (answer.Length == 0) answer = "0=" + WallClock.Current.UtcNow.ToUnixTimeMilliseconds();

        var zone = PinnedZone();
        var eq = answer.IndexOf('=');
        var millisText = eq >= 0 ? answer[(eq + 1)..] : "";
        if (millisText.Length < 10 || !millisText[..10].All(char.IsAsciiDigit) || !long.TryParse(millisText.Trim(), out var millis)
            || millis > _lastMillis)
        {
            getTimeCb = 0;
            return 0;
        }

        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(millis), zone);
        serverTimeDic = new Dictionary<string, int>
        {
            ["year"] = local.Year,
            ["mouth"] = local.Month,
            ["day"] = local.Day,
            ["hour"] = local.Hour,
            ["min"] = local.Minute,
            ["sec"] = local.Second,
        };
        var secondsText = millisText[..10];
        Debug.Log("获取网络时间戳：" + secondsText);
        var seconds = long.Parse(secondsText);
        serverTimeCN = seconds;
        TimeNum = seconds;
        getTimeCb = (int)seconds; // written last: the main thread reads the other fields after seeing it
        return seconds;
    }

    private static TimeZoneInfo PinnedZone()
    {
        if (LocalTimeId.Length == 0) LocalTimeId = ReadFileE(LocalTimeIdFile);
        if (LocalTimeId.Length == 0)
        {
            LocalTimeId = WallClock.Current.LocalZone.Id;
            WriteFileE(LocalTimeIdFile, LocalTimeId);
        }
        try { return TimeZoneInfo.FindSystemTimeZoneById(LocalTimeId); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            Debug.LogError(e.Message);
            return WallClock.Current.LocalZone;
        }
    }

    /// <summary>The running network clock in seconds since 1970.</summary>
    public static long GetserverTime() => serverTimeCN;

    /// <summary>Advances the running clock: one second once the frame-time accumulator has passed a second, plus <paramref name="timeNum"/>.</summary>
    public static void UpdateTimeNum(long timeNum)
    {
        var dt = Engine.HasCurrent ? Time.deltaTime : 0f;
        var s = State;
        Advance(ref s.serverTimeCN, ref s.upTimeCN, timeNum, dt);
        Advance(ref s.serverTimeEN, ref s.upTimeEN, timeNum, dt);
    }

    private static void Advance(ref long clock, ref float accumulator, long timeNum, float dt)
    {
        if (clock == 0) return;
        if (accumulator > 1)
        {
            accumulator = 0;
            clock += 1;
        }
        if (timeNum != 0) clock += timeNum;
        accumulator += dt;
    }

    /// <summary>One field of the calendar record ("year", "mouth", "day", "hour", "min", "sec"); 0 when absent.</summary>
    public static int GetServerTimeBy(string key) =>
        serverTimeDic is { } d && key != null && d.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Replaces the calendar record.</summary>
    public static void SetServerTime(Dictionary<string, int> dc) => serverTimeDic = dc;

    /// <summary>Keeps the digits and dots of <paramref name="str"/> and reads an integer; two dots or more give 0.</summary>
    public static int GetNumberInt(string? str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        var kept = Regex.Replace(str, "[^0-9.]", "");
        if (kept.Count(c => c == '.') > 1) return 0;
        return int.Parse(kept, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
    }
}
