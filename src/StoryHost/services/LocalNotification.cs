namespace StoryHost.Services;

/// <summary>The local notifications the scripts queue; they go to the device only while the game is paused.</summary>
public static class LocalNotification
{
    private static readonly OrderedDictionary<int, Notification> _notifications = new();

    /// <summary>Queues a notification, or replaces the texts and delay of the one with this id (keeping its place).</summary>
    public static void AddNotification(int id, string title, string content, int delayTime)
    {
        if (_notifications.TryGetValue(id, out var n))
        {
            n.Title = title; n.Content = content; n.Delay = delayTime;
            return;
        }
        _notifications.Add(id, new Notification { Id = id, Title = title, Content = content, Delay = delayTime });
    }

    public static void CancelNotification(int id)
    {
        _notifications.Remove(id);
        Sdk.Current.Notifications._CancelLocalNotification(id);
    }

    public static void CancelAllNotification()
    {
        _notifications.Clear();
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
        foreach (var n in _notifications.Values) Sdk.Current.Notifications._SetLocalNotification(n.Id, n.Title, n.Content, n.Delay);
        _notifications.Clear();
    }

    internal static int Count => _notifications.Count;

    internal static void Reset() => _notifications.Clear();
}
