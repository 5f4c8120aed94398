/*
 * Tests the queue of local notifications and what happens to it when the game pauses and resumes.
 * AddNotification only queues; the pause hands the queue to the device and empties it, and the
 * resume cancels what the device has not shown yet. The tests that pause first add a CMSDKHelp
 * component. The last one checks that the server clock also catches up on resume.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class NotificationTests
{
    /// <summary>
    /// Keeps only the calls to notification classes, so that other device calls cannot disturb the
    /// exact comparisons below.
    /// </summary>
    private static string[] Sdk(SdkScriptHarness h) =>
        h.Device.Calls.Where(c => c.ClassName.Contains("notification")).Select(c => c.ToString()).ToArray();

    [Fact]
    public void QueuedNotificationsAreScheduledOnPauseAndCancelledOnResume()
    {
        using var h = new SdkScriptHarness();
        var helper = new GameObject("sdk").AddComponent<CMSDKHelp>();
        LocalNotification.AddNotification(3, "t3", "c3", 60);
        LocalNotification.AddNotification(1, "old", "old", 5);
        LocalNotification.AddNotification(2, "t2", "c2", 30);
        // Id 1 is queued already, so this replaces its text and delay but keeps its place: the
        // device gets 3, 1, 2 and never sees "old".
        LocalNotification.AddNotification(1, "t1", "c1", 10);
        Assert.Empty(Sdk(h));
        h.T.Step();

        h.T.Engine.SetPaused(true);
        Assert.Equal(new[]
        {
            "com.quillon.notification.local.NotificationUtil.SetLocalNotification(3, t3, c3, 60)",
            "com.quillon.notification.local.NotificationUtil.SetLocalNotification(1, t1, c1, 10)",
            "com.quillon.notification.local.NotificationUtil.SetLocalNotification(2, t2, c2, 30)",
        }, Sdk(h));
        Assert.Equal(0, LocalNotification.Count);

        // Twelve seconds pass the 10 of t1 but not the 30 of t2 or the 60 of t3, so one
        // notification is shown and two stay scheduled.
        h.T.Steps(12, 1.0); // due by the device's clock while the game is away
        var shown = Assert.Single(h.Device.Screen.Tray);
        Assert.Equal(("t1", "c1"), (shown.Title, shown.Content));

        h.T.Engine.SetPaused(false);
        Assert.Equal("com.quillon.notification.local.NotificationUtil.CancelAllLocalNotification()", Sdk(h)[^1]);
        Assert.Empty(h.Device.Screen.Scheduled);
        // Another 60 seconds would bring both remaining ones due; the tray still holding one
        // proves that they were cancelled.
        h.T.Steps(60, 1.0);
        Assert.Single(h.Device.Screen.Tray);
        Assert.True(h.Logged(LogType.Log, "游戏暂停 一切停止 "));
        Assert.True(h.Logged(LogType.Log, "游戏开始  万物生机 "));
        Assert.True(helper);
    }

    [Fact]
    public void CancelRemovesFromQueueAndDevice()
    {
        using var h = new SdkScriptHarness();
        h.Env.DoString("native.LocalNotification.AddNotification(1, 'a', 'b', 5) native.LocalNotification.AddNotification(2, 'a', 'b', 5)");
        // Id 1 was never handed to the device, yet the cancel call goes there as well as to the
        // queue.
        LocalNotification.CancelNotification(1);
        Assert.Equal(1, LocalNotification.Count);
        LocalNotification.CancelAllNotification();
        Assert.Equal(0, LocalNotification.Count);
        Assert.Equal(new[]
        {
            "com.quillon.notification.local.NotificationUtil.CancelLocalNotification(1)",
            "com.quillon.notification.local.NotificationUtil.CancelAllLocalNotification()",
        }, Sdk(h));
    }

    [Fact]
    public void ResumeAdvancesTheRunningClockByThePause()
    {
        using var h = new SdkScriptHarness();
        new GameObject("sdk").AddComponent<CMSDKHelp>();
        SDKToolsGather.serverTimeCN = 1_000;
        h.T.Steps(10, 1.0);
        var before = SDKToolsGather.GetserverTime();
        h.T.Engine.SetPaused(true);
        // The clock moves on without a frame being run, so the 300 seconds can only be added by
        // the resume.
        h.T.Clock.Advance(300);
        h.T.Engine.SetPaused(false);
        Assert.Equal(before + 300, SDKToolsGather.GetserverTime());
    }
}
