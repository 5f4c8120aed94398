using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>The local notifications the scripts queue, one queue per running game; they go to the device only while the
/// game is paused.</summary>
public static class LocalNotification
{
    private sealed class Queue
    {
        internal readonly OrderedDictionary<int, Notification> Items = new();
    }

    private static readonly EngineState<Queue> Queues = new();

    private static OrderedDictionary<int, Notification> Queued => Queues.Value.Items;

    /// <summary>Queues a notification, or replaces the texts and delay of the one with this id (keeping its place).</summary>
    public static void AddNotification(int id, string title, string content, int delayTime)
    {
        if (Queued.TryGetValue(id, out var n))
        {
            n.Title = title; n.Content = content; n.Delay = delayTime;
            return;
        }
        Queued.Add(id, new Notification { Id = id, Title = title, Content = content, Delay = delayTime });
    }

    public static void CancelNotification(int id)
    {
        Queued.Remove(id);
        Sdk.Current.Notifications._CancelLocalNotification(id);
    }

    public static void CancelAllNotification()
    {
        Queued.Clear();
        Sdk.Current.Notifications._CancelAllLocalNotification();
    }

    /// <summary>On pause hands every queued notification to the device and empties the queue; on resume cancels them all.</summary>
    public static void ApplyPause(bool isPause)
    {
        if (!isPause)
        {
            CancelAllNotification();
            return;
        }
        foreach (var n in Queued.Values) Sdk.Current.Notifications._SetLocalNotification(n.Id, n.Title, n.Content, n.Delay);
        Queued.Clear();
    }

    internal static int Count => Queued.Count;

    internal static void Reset() => Queues.Reset();
}
