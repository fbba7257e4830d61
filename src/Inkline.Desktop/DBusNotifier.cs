using Inkline.Game;
using Tmds.DBus.Protocol;

namespace Inkline.Desktop;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus. Sending
/// happens off the game's thread: a missing or slow service never holds up a frame, and a failure is
/// reported once and then the game keeps to its toasts.
/// </summary>
internal sealed class DBusNotifier(Action<string> report) : IDesktopNotifier, IDisposable
{
    DBusConnection? connection;
    bool failed;

    public static bool Available => !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
        && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    public bool Show(string title, string message)
    {
        if (failed || !Available) return false;
        _ = Task.Run(async () =>
        {
            try
            {
                var c = connection ??= new DBusConnection(DBusAddress.Session!);
                await c.ConnectAsync();
                await c.CallMethodAsync(Notify(c, title, message));
            }
            catch (Exception e)
            {
                if (failed) return;
                failed = true;
                report("inkline: desktop notifications are not available here (" + e.Message + "); they are shown in the game only");
            }
        });
        return true;
    }

    static MessageBuffer Notify(DBusConnection c, string title, string message)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString("Inkline");
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(title);
        w.WriteString(message);
        w.WriteArray(Array.Empty<string>());
        w.WriteDictionary(new Dictionary<string, VariantValue>());
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    public void Dispose() => connection?.Dispose();
}
