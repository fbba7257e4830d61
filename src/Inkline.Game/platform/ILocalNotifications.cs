using Inkline.Engine;

namespace Inkline.Game;

/// <summary>The small icons a notification can carry.</summary>
public enum NotificationIcon { Bell, Clock, Event, Heart, Message, Star }

/// <summary>A notification waiting for its time.</summary>
public sealed record PendingNotification(long id, string title, string message, NotificationIcon icon, Color color, DateTime dueUtc);

/// <summary>The local-notification scheduler: notifications shown after a delay, even across restarts.</summary>
public interface ILocalNotifications
{
    /// <summary>Removes every notification this game has scheduled and not yet shown.</summary>
    void CancelAll();
    void Send(TimeSpan delay, string title, string message, Color smallIconColor, NotificationIcon smallIcon);
}

/// <summary>Shows a notification outside the game's window, where the system has a way to.</summary>
public interface IDesktopNotifier
{
    /// <summary>False when the system has no notification service (the game then only shows a toast).</summary>
    bool Show(string title, string message);
}

/// <summary>A message from the push service, with its sender.</summary>
public sealed record PushMessage(string from, string body);

/// <summary>The push-messaging client: a registration token and incoming messages.</summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
}

/// <summary>The desktop has no push service: nothing is ever received.</summary>
public sealed class NoPushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived { add { } remove { } }
    public event Action<PushMessage>? MessageReceived { add { } remove { } }
}
