using Tmds.DBus.Protocol;

namespace Ridevale.Desktop.Services;

/// <summary>
/// The desktop's notification server on the session bus: shows a reminder with a default action and
/// reports when the player clicks one of ours.
/// </summary>
public sealed class FreedesktopNotifications : IDisposable
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string DefaultAction = "default";
    public const string AppName = "Ridevale";

    /// <summary>The icon's name in the desktop's icon theme, where the package puts it.</summary>
    public const string AppIcon = "ridevale";

    /// <summary>The menu entry's name without ".desktop", so the desktop files the reminders under the game.</summary>
    public const string DesktopEntry = "com.ridevale.game";

    private static readonly string[] actions = [DefaultAction, "Open " + AppName];

    private readonly DBusConnection connection;
    private IDisposable? actionWatch;
    private IDisposable? closedWatch;

    private FreedesktopNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>(notification id, action key) of a click, on the bus's thread.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <summary>The notification id, once the server took it off the screen for whatever reason.</summary>
    public event Action<uint>? Closed;

    /// <summary>Connects to the bus at the address, the user's session bus when null.</summary>
    /// <exception cref="DBusConnectionException">No bus is set or answers there.</exception>
    public static async Task<FreedesktopNotifications> ConnectAsync(string? address = null)
    {
        address ??= DBusAddress.Session ?? RuntimeDirectoryBus()
            ?? throw new DBusConnectionException("no session bus address is set (DBUS_SESSION_BUS_ADDRESS)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync();
            var client = new FreedesktopNotifications(connection);
            client.actionWatch = await connection.WatchSignalAsync(BusName, ObjectPath, Interface, "ActionInvoked",
                static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    return (r.ReadUInt32(), r.ReadString());
                },
                n => { if (n.HasValue) client.ActionInvoked?.Invoke(n.Value.Item1, n.Value.Item2); },
                ObserverFlags.None, emitOnCapturedContext: false);
            client.closedWatch = await connection.WatchSignalAsync(BusName, ObjectPath, Interface, "NotificationClosed",
                static (m, _) => m.GetBodyReader().ReadUInt32(),
                n => { if (n.HasValue) client.Closed?.Invoke(n.Value); },
                ObserverFlags.None, emitOnCapturedContext: false);
            return client;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Where the user's bus listens when the environment does not say, as under some systemd timers.</summary>
    internal static string? RuntimeDirectoryBus()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime))
            return null;
        var socket = Path.Combine(runtime, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    /// <summary>Shows the reminder; its id, which a click reports back.</summary>
    public Task<uint> NotifyAsync(string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: ObjectPath, @interface: Interface,
            signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(AppIcon);
        writer.WriteString(title);
        // The body is markup to many servers: the game's texts carry no tags, so only the three specials are kept literal.
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(actions);
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(DesktopEntry);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal);

    public void Dispose()
    {
        actionWatch?.Dispose();
        closedWatch?.Dispose();
        connection.Dispose();
    }
}
