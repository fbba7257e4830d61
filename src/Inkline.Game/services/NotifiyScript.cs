using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Schedules one re-engagement notification per installation, 2480 minutes (41 h 20 min) after the
/// first start of the scene that carries it.
/// </summary>
public sealed class NotifiyScript : Component
{
    string title = "Hey you.";
    string content = "I miss you!";

    public const int DelayMinutes = 2480;

    public override void Start()
    {
        if (PlayerPrefs.GetInt("NotificationSent") != 0) return;
        CallNotification();
        PlayerPrefs.SetInt("NotificationSent", 1);
    }

    void CallNotification()
    {
        if (runtime.services.TryGet<ILocalNotifications>() is not { } scheduler) return;
        var clock = runtime.services.Get<IWallClock>();
        scheduler.CancelAll();
        var delay = clock.UtcNow.AddMinutes(DelayMinutes) - clock.UtcNow;
        scheduler.Send(delay, title, content, new Color(1, 0, 0, 1), NotificationIcon.Heart);
    }
}
