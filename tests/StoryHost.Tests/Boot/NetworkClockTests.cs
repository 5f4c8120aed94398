/*
 * Checks how the game gets its time: from a time service, from the device clock if that cannot be
 * reached, and then by counting frames. GetTime returns the seconds and also leaves them in
 * getTimeCb, where 0 means failure. The time zone is written to a file on the first run and reused
 * afterwards. SDKToolsGather holds all of this in static fields, so the constructor and Dispose
 * reset it around each test. The last tests cover its number parsing and encrypted files.
 */
using System.Net;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

public class NetworkClockTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// Lets a test set the device's time and zone, or make reading the time throw to prove that it
    /// was or was not asked.
    /// </summary>
    private readonly TestWallClock _clock = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("clock").FullName;

    public NetworkClockTests()
    {
        SDKToolsGather.ResetState();
        // Set after the reset, and to a folder of this test's own, so that a zone pinned by one
        // test cannot be read by another.
        SDKToolsGather.timeFilePath = _dir;
        _t.Engine.AddService<IWallClock>(_clock);
        Engine.Current.AddService(new BuildSettings { TimeServiceBase = "http://127.0.0.1:9" }); // nothing listens there
    }

    public void Dispose()
    {
        _t.Dispose();
        SDKToolsGather.ResetState();
        Directory.Delete(_dir, true);
    }

    private static TimeZoneInfo Plus8 => TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");

    /// <summary>
    /// The milliseconds are dropped: 08:00:05.250 UTC gives the whole second 08:00:05. The calendar
    /// parts are read in the pinned zone, so hour 8 becomes 16, and "mouth" is the key the code
    /// expects for the month.
    /// </summary>
    [Fact]
    public void ServiceDownFallsBackToDeviceClockInThePinnedZone()
    {
        _clock.Now = () => new DateTimeOffset(2024, 3, 1, 8, 0, 5, 250, TimeSpan.Zero);
        _clock.LocalZone = Plus8;

        var seconds = SDKToolsGather.GetTime();

        Assert.Equal(new DateTimeOffset(2024, 3, 1, 8, 0, 5, TimeSpan.Zero).ToUnixTimeSeconds(), seconds);
        Assert.Equal(seconds, SDKToolsGather.GetserverTime());
        Assert.Equal((int)seconds, SDKToolsGather.getTimeCb);
        var expected = new Dictionary<string, int> { ["year"] = 2024, ["mouth"] = 3, ["day"] = 1, ["hour"] = 16, ["min"] = 0, ["sec"] = 5 };
        foreach (var (k, v) in expected) Assert.Equal(v, SDKToolsGather.GetServerTimeBy(k));
        Assert.Equal("Asia/Shanghai", SDKToolsGather.LocalTimeId);
        Assert.True(File.Exists(Path.Combine(_dir, SDKToolsGather.LocalTimeIdFile)));
    }

    [Fact]
    public void PinnedZoneSurvivesADeviceZoneChangeAndSecondCallsStayOffline()
    {
        _clock.LocalZone = Plus8;
        SDKToolsGather.GetTime();
        var first = SDKToolsGather.getTimeCb;

        // Clears the static state but not the folder, so the zone file from the first call is all
        // that carries over. The device is now in UTC, yet +8 must still be used.
        SDKToolsGather.ResetState();                       // a new run of the program
        SDKToolsGather.timeFilePath = _dir;
        _clock.LocalZone = TimeZoneInfo.Utc;
        _clock.Now = () => new DateTimeOffset(2024, 3, 1, 23, 30, 0, TimeSpan.Zero);
        SDKToolsGather.GetTime();
        Assert.Equal("Asia/Shanghai", SDKToolsGather.LocalTimeId);
        Assert.Equal(2, SDKToolsGather.GetServerTimeBy("day"));   // 07:30 on the next day in +8

        // The clock now throws, so a GetTime that asked again would fail. It must return the
        // stored TimeNum and fill getTimeCb again, since callers wait on that field.
        SDKToolsGather.getTimeCb = -1;
        _clock.Now = () => throw new InvalidOperationException("must not be asked again");
        Assert.Equal(SDKToolsGather.TimeNum, SDKToolsGather.GetTime());
        Assert.Equal((int)SDKToolsGather.TimeNum, SDKToolsGather.getTimeCb);
        Assert.NotEqual(0, first);
    }

    /// <summary>
    /// A usable answer carries milliseconds after "0=", cut down to seconds: 1709280005250 gives
    /// 1709280005. The mixed row has the same 13 characters as a real stamp, so length alone is not
    /// enough. A refused answer gives 0 and does not fall back to the device clock, as an
    /// unreachable service does.
    /// </summary>
    [Theory]
    [InlineData("0=1709280005250", 1709280005)]
    [InlineData("garbage", 0)]
    [InlineData("0=12345", 0)]
    [InlineData("0=12345abcde999", 0)]
    [InlineData("0=99999999999999999", 0)]   // digits, but past the last date there is
    public async Task AnswersOfTheTimeServiceAreReadOrRefused(string body, long expected)
    {
        using var server = new HttpListener();
        var port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers a single request on another thread, because GetTime blocks until the reply
        // comes. Awaiting the task at the end brings out a failed path assert.
        var serve = Task.Run(() =>
        {
            var ctx = server.GetContext();
            Assert.Equal(SDKToolsGather.TimeServicePath, ctx.Request.Url!.AbsolutePath);
            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        });
        Engine.Current.AddService(new BuildSettings { TimeServiceBase = $"http://127.0.0.1:{port}" });
        _clock.LocalZone = TimeZoneInfo.Utc;

        Assert.Equal(expected, SDKToolsGather.GetTime());
        Assert.Equal((int)expected, SDKToolsGather.getTimeCb);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(_t.Logged(LogType.Log, "Datetime = " + body));
    }

    /// <summary>
    /// With the service down and the device clock throwing, no source is left. The exception must
    /// end up in the log, and both the result and getTimeCb must be 0.
    /// </summary>
    [Fact]
    public void AFailingFetchOnTheWorkerReportsFailureInsteadOfEndingTheProcess()
    {
        _clock.Now = () => throw new InvalidOperationException("no clock");
        Assert.Equal(0, SDKToolsGather.GetTime());
        Assert.Equal(0, SDKToolsGather.getTimeCb);
        Assert.True(_t.Logged(LogType.Exception, "no clock"));
    }

    /// <summary>
    /// The server accepts the request but sends nothing, so the stall limit of one second has to
    /// end the wait. The 30-second limit is only there so that a hang fails the test.
    /// </summary>
    [Fact]
    public async Task ASilentTimeServiceGivesWayToTheDeviceClockAtTheStallLimit()
    {
        using var silent = StoryHost.Tests.Platform.Net.RawAnswerServer.Silent();
        Engine.Current.AddService(new BuildSettings { TimeServiceBase = silent.Url(""), DownloadStallSeconds = 1 });
        _clock.Now = () => new DateTimeOffset(2024, 3, 1, 8, 0, 5, TimeSpan.Zero);
        var seconds = await Task.Run(SDKToolsGather.GetTime).WaitAsync(TimeSpan.FromSeconds(30)); // the engine flows to the worker
        Assert.Equal(new DateTimeOffset(2024, 3, 1, 8, 0, 5, TimeSpan.Zero).ToUnixTimeSeconds(), seconds);
        Assert.True(_t.Logged(LogType.Log, "Request stalled: nothing received for 1 seconds"));
    }

    /// <summary>
    /// A plain http address beyond loopback yields an empty string and an error line.
    /// </summary>
    [Fact]
    public void ATimeServiceOffThisMachineOverPlainHttpIsNotAsked()
    {
        Assert.Equal("", SDKToolsGather.HttpGet("http://203.0.113.5/cgi-bin/gts/time5a.pr", ""));
        Assert.True(_t.Logged(LogType.Error, "HttpGet refused: "));
    }

    /// <summary>
    /// The clock moves one second at calls 62, 123 and 184, that is, every 61 calls after the first
    /// step. Three steps in 200 calls take 1000 to 1003, and the argument of 300 is then added to
    /// that at once.
    /// </summary>
    [Fact]
    public void RunningClockStepsOnThe62ndCallAtSixtyFramesASecond()
    {
        SDKToolsGather.serverTimeCN = 1000;
        var steps = new List<int>();
        for (var call = 1; call <= 200; call++)
        {
            _t.Step(1.0 / 60);
            var before = SDKToolsGather.GetserverTime();
            SDKToolsGather.UpdateTimeNum(0);
            if (SDKToolsGather.GetserverTime() != before) steps.Add(call);
        }
        Assert.Equal(new[] { 62, 123, 184 }, steps);
        SDKToolsGather.UpdateTimeNum(300);
        Assert.Equal(1003 + 300, SDKToolsGather.GetserverTime());
    }

    /// <summary>
    /// A server time of 0 means no fetch has succeeded yet, so even an explicit 300 is ignored and
    /// the calendar parts read 0.
    /// </summary>
    [Fact]
    public void RunningClockWaitsForAFetch()
    {
        SDKToolsGather.UpdateTimeNum(300);
        Assert.Equal(0, SDKToolsGather.GetserverTime());
        Assert.Equal(0, SDKToolsGather.GetServerTimeBy("year"));
    }

    /// <summary>
    /// Digits are joined across other characters, so "a1b2" gives 12. Null, empty text and "1.2.3"
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData("12 PM", 12)]
    [InlineData("a1b2", 12)]
    [InlineData("1.2.3", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void GetNumberIntKeepsDigits(string? text, int expected) => Assert.Equal(expected, SDKToolsGather.GetNumberInt(text));

    /// <summary>
    /// Not everything unreadable becomes 0: text without digits and a number with a single point
    /// raise FormatException, and a value past the int range raises OverflowException.
    /// </summary>
    [Theory]
    [InlineData("abc", typeof(FormatException))]
    [InlineData("1.5", typeof(FormatException))]
    [InlineData("99999999999", typeof(OverflowException))]
    public void GetNumberIntRaisesOnWhatCannotBeAnInteger(string text, Type error) =>
        Assert.Throws(error, () => SDKToolsGather.GetNumberInt(text));

    /// <summary>
    /// Both a missing file and one written under another key read as empty text, so the error line
    /// is the only way to tell them apart. The first half therefore checks that no error is logged
    /// for the missing file.
    /// </summary>
    [Fact]
    public void EncryptedFileOfAnotherKeyReadsEmptyWithOneErrorLine()
    {
        SDKToolsGather.WriteFileE("x.save", "hello");
        Assert.Equal("hello", SDKToolsGather.ReadFileE("x.save"));
        Assert.Equal("", SDKToolsGather.ReadFileE("missing.save"));
        Assert.DoesNotContain(_t.Log, l => l.Type == LogType.Error);

        Engine.Current.AddService(new BuildSettings { CipherKey = "another-key-of-32-characters!!!!" });
        Assert.Equal("", SDKToolsGather.ReadFileE("x.save"));
        Assert.Single(_t.Log, l => l.Type == LogType.Error && l.Message.StartsWith("ReadFileE Error!"));
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. It is released again before
    /// returning, so the caller should bind it straight away.
    /// </summary>
    internal static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
