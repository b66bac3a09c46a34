using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Tmds.DBus.Protocol;

namespace Ridevale.Desktop.Services;

/// <summary>
/// The desktop's light or dark wish as the XDG desktop portal's settings hold it: read once on a worker
/// while the window opens, then followed through the portal's change signal. Until the portal answers,
/// and for good without a session bus or a portal, there is no wish.
/// </summary>
public sealed class PortalDesktopAppearance : IDesktopAppearance, IDisposable
{
    public const string BusName = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.Settings";
    public const string Namespace = "org.freedesktop.appearance";
    public const string Key = "color-scheme";
    public const string SignalName = "SettingChanged";

    /// <summary>
    /// How long the first read may take. A portal started on demand answers within a second or two; one that
    /// hangs would otherwise flip the look long into the game, so a later answer is dropped.
    /// </summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(5);

    private const string unknownMethod = "org.freedesktop.DBus.Error.UnknownMethod";

    private readonly Lock gate = new();
    private volatile int current = (int)ColorScheme.NoPreference;
    // Under gate. A change signal is newer than any answer still on its way; after the timeout the
    // answer is no longer waited for.
    private bool answerIsStale;
    private volatile bool disposed;
    private DBusConnection? connection;
    private IDisposable? watch;

    private PortalDesktopAppearance()
    {
    }

    public ColorScheme colorScheme => (ColorScheme)current;

    /// <summary>Each wish the desktop states, once in force; on the bus's thread.</summary>
    public event Action<ColorScheme>? Changed;

    /// <summary>Done when the first read has answered, failed or run out of time; it never faults.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Returns at once; the bus is asked on a worker.</summary>
    /// <param name="address">The session bus; the user's when null.</param>
    public static PortalDesktopAppearance Start(string? address = null, TimeSpan? readTimeout = null)
    {
        var appearance = new PortalDesktopAppearance();
        appearance.Ready = Task.Run(() => appearance.StartAsync(address, readTimeout ?? DefaultReadTimeout));
        return appearance;
    }

    private async Task StartAsync(string? address, TimeSpan readTimeout)
    {
        var reading = ReadAndWatchAsync(address);
        try
        {
            await reading.WaitAsync(readTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A read that fails after the wait ended has nothing left to say.
            _ = reading.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            lock (gate)
                answerIsStale = true;
            Log.Warning($"The desktop's portal did not say within {readTimeout.TotalSeconds:0.#} s whether it prefers light or dark; the game takes no wish until it signals one.");
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
            if (!disposed)
                Log.Info($"The desktop's light or dark wish is not known ({e.Message}); the game takes none.");
        }
    }

    private async Task ReadAndWatchAsync(string? address)
    {
        address ??= DBusAddress.Session ?? FreedesktopNotifications.RuntimeDirectoryBus()
            ?? throw new DBusConnectionException("no session bus address is set (DBUS_SESSION_BUS_ADDRESS)");
        var bus = new DBusConnection(address);
        lock (gate)
        {
            if (disposed)
            {
                bus.Dispose();
                return;
            }
            connection = bus;
        }
        await bus.ConnectAsync().ConfigureAwait(false);
        // Watched before the read, so a change between the two is not missed.
        var subscription = await bus.WatchSignalAsync(BusName, ObjectPath, Interface, SignalName,
            static (m, _) =>
            {
                if (m.SignatureAsString != "ssv")
                    return default;
                var r = m.GetBodyReader();
                return (r.ReadString(), r.ReadString(), r.ReadVariantValue());
            },
            n =>
            {
                if (n.HasValue && n.Value.Item1 == Namespace && n.Value.Item2 == Key)
                    Take(n.Value.Item3, fromSignal: true);
            },
            ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
        lock (gate)
            watch = subscription;

        VariantValue? answer;
        try
        {
            answer = await CallAsync(bus, "ReadOne").ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == unknownMethod)
        {
            // Portals before version 2 have only Read, which wraps the value in one more variant.
            answer = await CallAsync(bus, "Read").ConfigureAwait(false);
        }
        if (answer is { } value)
            Take(value, fromSignal: false);
        else
            Log.Warning($"The desktop's portal answered the {Key} read without a value; the game takes no light or dark wish from it.");
    }

    private static Task<VariantValue?> CallAsync(DBusConnection bus, string member)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: ObjectPath, @interface: Interface, signature: "ss", member: member);
        writer.WriteString(Namespace);
        writer.WriteString(Key);
        return bus.CallMethodAsync(writer.CreateMessage(),
            static (m, _) => m.SignatureAsString == "v" ? m.GetBodyReader().ReadVariantValue() : (VariantValue?)null, null);
    }

    private void Take(VariantValue value, bool fromSignal)
    {
        while (value.Type == VariantValueType.Variant)
            value = value.GetVariantValue();
        ColorScheme scheme;
        if (value.Type == VariantValueType.UInt32)
        {
            // Values the setting may gain later read as no wish, as the setting itself asks.
            var number = value.GetUInt32();
            scheme = number <= (uint)ColorScheme.PreferLight ? (ColorScheme)number : ColorScheme.NoPreference;
        }
        else
        {
            Log.Warning($"The desktop's {Namespace} {Key} is a {value.Type}, not a number; the game takes no light or dark wish from it.");
            scheme = ColorScheme.NoPreference;
        }
        lock (gate)
        {
            if (fromSignal)
                answerIsStale = true;
            else if (answerIsStale)
                return;
            current = (int)scheme;
        }
        Changed?.Invoke(scheme);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            watch?.Dispose();
            connection?.Dispose();
        }
    }
}
