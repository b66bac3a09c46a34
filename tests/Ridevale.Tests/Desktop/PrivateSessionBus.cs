/*
 * Runs a dbus-daemon as a child process and plays the desktop's notification service on it, so
 * that notifications can be tested without a real desktop. StartAsync starts the daemon, connects
 * to the address it prints and takes the service's bus name. From then on Server answers each
 * Notify call and records it in Calls, while Click sends the signal of a player's click over the
 * same connection. DisposeAsync ends both connection and daemon.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Ridevale.Desktop.Services;
using Tmds.DBus.Protocol;

namespace Ridevale.Tests.Desktop;

/// <summary>A session bus of the test's own, and on it a notification server that records every call.</summary>
public sealed class PrivateSessionBus : IAsyncDisposable
{
    private readonly Process daemon;
    private readonly DBusConnection serverConnection;

    public readonly record struct NotifyCall(string appName, string title, string body, string[] actions, int expireTimeout, uint id, string appIcon);

    /// <summary>
    /// Filled by the connection's handler while the test reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<NotifyCall> Calls { get; } = new();

    public string Address { get; }

    private PrivateSessionBus(Process daemon, string address, DBusConnection serverConnection)
    {
        this.daemon = daemon;
        Address = address;
        this.serverConnection = serverConnection;
    }

    public static async Task<PrivateSessionBus> StartAsync()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // Without forking, the daemon stays the process started here, so killing that process ends
        // the bus.
        foreach (var a in new[] { "--session", "--nofork", "--print-address" })
            start.ArgumentList.Add(a);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Waits for the daemon's first line; null means its output ended without one.
        var address = (await daemon.StandardOutput.ReadLineAsync())?.Trim();
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var bus = new PrivateSessionBus(daemon, address, connection);
        // The handler is in place before the name is requested, so a client that finds the service
        // by name gets an answer.
        connection.AddMethodHandler(new Server(bus));
        await connection.RequestNameAsync(FreedesktopNotifications.BusName, RequestNameOptions.Default);
        return bus;
    }

    /// <summary>As the desktop does when the player clicks the notification.</summary>
    public void Click(uint id, string action = FreedesktopNotifications.DefaultAction)
    {
        using var writer = serverConnection.GetMessageWriter();
        // No destination makes the signal a broadcast. The signature "us" fixes what follows: the
        // id as an unsigned integer, then the action.
        writer.WriteSignalHeader(null, FreedesktopNotifications.ObjectPath, FreedesktopNotifications.Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        serverConnection.TrySendMessage(writer.CreateMessage());
    }

    public async ValueTask DisposeAsync()
    {
        serverConnection.Dispose();
        daemon.Kill();
        await daemon.WaitForExitAsync();
        daemon.Dispose();
    }

    private sealed class Server(PrivateSessionBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// Raised before use, so the first notification gets id 1.
        /// </summary>
        private uint next;

        public string Path => FreedesktopNotifications.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != FreedesktopNotifications.Interface || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The body can only be read in the order it was sent, so the replaced id and the hints
            // are read and dropped to reach the fields after them.
            var r = request.GetBodyReader();
            var appName = r.ReadString();
            r.ReadUInt32();
            var appIcon = r.ReadString();
            var title = r.ReadString();
            var body = r.ReadString();
            var actions = r.ReadArrayOfString();
            r.ReadDictionaryOfStringToVariantValue();
            var expire = r.ReadInt32();
            var id = Interlocked.Increment(ref next);
            // Recorded before the reply goes out: once the caller has its id, the call is already
            // in the queue.
            bus.Calls.Enqueue(new NotifyCall(appName, title, body, actions, expire, id, appIcon));
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
