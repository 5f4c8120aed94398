namespace StoryHost.Services;

/// <summary>Local notifications scheduled on the device.</summary>
public interface INotificationService
{
    void _SetLocalNotification(int id, string title, string content, int delay);
    void _CancelLocalNotification(int id);
    void _CancelAllLocalNotification();
}
