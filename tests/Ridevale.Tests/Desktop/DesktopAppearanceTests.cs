using System.Collections.Concurrent;
using Ridevale.Desktop.Services;
using Ridevale.Desktop.Window;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Tmds.DBus.Protocol;
using Xunit;

namespace Ridevale.Tests.Desktop;

/// <summary>How the desktop portal on the test's bus answers the appearance read.</summary>
public enum PortalAnswers
{
    /// <summary>A current portal: ReadOne gives the number in a variant.</summary>
    ReadOne,
    /// <summary>A portal before ReadOne: only Read, whose number sits in a variant in a variant.</summary>
    OnlyRead,
    /// <summary>A portal without the settings interface.</summary>
    NoSettings,
    /// <summary>The setting as text, as no portal should give it.</summary>
    Text,
    /// <summary>A reply that is a bare number, not a variant.</summary>
    BareNumber,
    /// <summary>A number the setting does not know yet.</summary>
    UnknownNumber,
}

/// <summary>The desktop portal's settings on a private bus: answers the appearance read as told and signals changes.</summary>
public sealed class PortalStandIn : IAsyncDisposable
{
    private readonly DBusConnection connection;
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource answered = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private PortalStandIn(DBusConnection connection) => this.connection = connection;

    /// <summary>The members asked for, in order.</summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>What the read answers: 1, prefer dark, unless the case says otherwise.</summary>
    public uint Scheme { get; init; } = (uint)ColorScheme.PreferDark;

    public PortalAnswers Answers { get; private init; }

    /// <summary>When set, the read's answer waits for <see cref="Release"/>.</summary>
    public bool Holding { get; private init; }

    public static async Task<PortalStandIn> StartAsync(string address, PortalAnswers answers = PortalAnswers.ReadOne, bool holding = false)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var portal = new PortalStandIn(connection) { Answers = answers, Holding = holding };
        connection.AddMethodHandler(new Settings(portal));
        await connection.RequestNameAsync(PortalDesktopAppearance.BusName, RequestNameOptions.Default);
        return portal;
    }

    /// <summary>Done when the read has come in.</summary>
    public Task Asked => asked.Task;

    /// <summary>Lets a held answer go; done once it is sent, so what is sent after goes behind it.</summary>
    public Task ReleaseAsync()
    {
        release.TrySetResult();
        return answered.Task;
    }

    /// <summary>As the portal does when the desktop's setting changes.</summary>
    public void Signal(string @namespace, string key, uint value)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, PortalDesktopAppearance.ObjectPath, PortalDesktopAppearance.Interface,
            PortalDesktopAppearance.SignalName, "ssv");
        writer.WriteString(@namespace);
        writer.WriteString(key);
        writer.WriteVariantUInt32(value);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask DisposeAsync()
    {
        release.TrySetCanceled();
        connection.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class Settings(PortalStandIn portal) : IPathMethodHandler
    {
        public string Path => PortalDesktopAppearance.ObjectPath;

        public bool HandlesChildPaths => false;

        public async ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var member = request.MemberAsString ?? "";
            portal.Calls.Enqueue(member);
            var known = request.InterfaceAsString == PortalDesktopAppearance.Interface && portal.Answers != PortalAnswers.NoSettings
                && (member == "ReadOne" && portal.Answers != PortalAnswers.OnlyRead || member == "Read");
            if (!known)
            {
                context.ReplyUnknownMethodError();
                return;
            }
            var r = request.GetBodyReader();
            if ((r.ReadString(), r.ReadString()) != (PortalDesktopAppearance.Namespace, PortalDesktopAppearance.Key))
            {
                context.ReplyError("org.freedesktop.portal.Error.NotFound", "Requested setting not found");
                return;
            }
            portal.asked.TrySetResult();
            if (portal.Holding)
            {
                try
                {
                    await portal.release.Task;
                }
                catch (TaskCanceledException)
                {
                    return;
                }
            }
            using var writer = context.CreateReplyWriter(portal.Answers == PortalAnswers.BareNumber ? "u" : "v");
            if (member == "Read")
                writer.WriteSignature("v"); // the outer variant of the old method
            switch (portal.Answers)
            {
                case PortalAnswers.Text:
                    writer.WriteVariantString("prefer-dark");
                    break;
                case PortalAnswers.BareNumber:
                    writer.WriteUInt32(portal.Scheme);
                    break;
                case PortalAnswers.UnknownNumber:
                    writer.WriteVariantUInt32(7);
                    break;
                default:
                    writer.WriteVariantUInt32(portal.Scheme);
                    break;
            }
            context.Reply(writer.CreateMessage());
            portal.answered.TrySetResult();
        }
    }
}

public class DesktopAppearanceTests
{
    // Where the portal answers, its answer must arrive: on a loaded machine the first call on a new bus
    // took longer than the game's own 5 s, which ended the read before the portal was asked.
    private static readonly TimeSpan Answering = TimeSpan.FromSeconds(60);

    private const string otherNamespace = "org.gnome.desktop.interface";

    /// <summary>The lines this service writes; the tests of this class run one at a time.</summary>
    private sealed class AppearanceLines : IDisposable
    {
        public ConcurrentQueue<(string line, LogType type)> Lines { get; } = new();

        public AppearanceLines() => Log.MessageReceived += OnLine;

        private void OnLine(string line, string _, LogType type)
        {
            if (line.Contains("light or dark", StringComparison.Ordinal))
                Lines.Enqueue((line, type));
        }

        public void Dispose() => Log.MessageReceived -= OnLine;
    }

    /// <summary>Each wish taken, in order, and a wait for one of them.</summary>
    private sealed class Wishes
    {
        private readonly ConcurrentQueue<ColorScheme> seen = new();
        private readonly ConcurrentDictionary<ColorScheme, TaskCompletionSource> waits = new();

        public Wishes(PortalDesktopAppearance appearance) => appearance.Changed += scheme =>
        {
            seen.Enqueue(scheme);
            Wait(scheme).TrySetResult();
        };

        public ColorScheme[] Seen => [.. seen];

        // A bound for a signal that never comes, not a measure: a change arrives in milliseconds.
        public Task Arrived(ColorScheme scheme) => Wait(scheme).Task.WaitAsync(TimeSpan.FromSeconds(10));

        private TaskCompletionSource Wait(ColorScheme scheme) =>
            waits.GetOrAdd(scheme, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    [Fact]
    public async Task The_game_takes_no_wish_while_the_portal_is_slow_then_prefers_dark_and_follows_the_switch_to_light()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        await using var portal = await PortalStandIn.StartAsync(bus.Address, holding: true);
        using var appearance = PortalDesktopAppearance.Start(bus.Address, Answering);
        var wishes = new Wishes(appearance);
        var session = CitySession.StartBehindLoadingScreen(TestCity.MakeContent(), new InMemoryKeyValueStore(), 540, 960, null, true, _ => { },
            appearance: appearance);
        var seen = () => session.Application.Services.Appearance.colorScheme;

        // The loading screen's frames run while the portal has not answered.
        for (var i = 0; i < 3; i++)
            session.Application.Frame(1.0 / 60.0);
        Assert.Equal(ColorScheme.NoPreference, seen());
        Assert.False(appearance.Ready.IsCompleted);

        await portal.ReleaseAsync();
        await appearance.Ready;
        Assert.Equal(ColorScheme.PreferDark, seen());

        // Other settings change too; only the colour scheme of the appearance namespace is the wish.
        portal.Signal(PortalDesktopAppearance.Namespace, "contrast", 0);
        portal.Signal(otherNamespace, PortalDesktopAppearance.Key, 0);
        portal.Signal(PortalDesktopAppearance.Namespace, PortalDesktopAppearance.Key, (uint)ColorScheme.PreferLight);
        await wishes.Arrived(ColorScheme.PreferLight);
        Assert.Equal(ColorScheme.PreferLight, seen());
        // Signals arrive in the order sent, so the two before were seen and passed over.
        Assert.Equal([ColorScheme.PreferDark, ColorScheme.PreferLight], wishes.Seen);
        Assert.Equal(["ReadOne"], portal.Calls);
    }

    public enum Desktop
    {
        Portal,
        NoPortal,
        NoBus,
        BadAddress,
    }

    public static TheoryData<Desktop, PortalAnswers, ColorScheme, LogType[], string[]> StartCases => new()
    {
        { Desktop.Portal, PortalAnswers.ReadOne, ColorScheme.PreferDark, [], ["ReadOne"] },
        { Desktop.Portal, PortalAnswers.OnlyRead, ColorScheme.PreferDark, [], ["ReadOne", "Read"] },
        { Desktop.Portal, PortalAnswers.NoSettings, ColorScheme.NoPreference, [LogType.Log], ["ReadOne", "Read"] },
        { Desktop.Portal, PortalAnswers.Text, ColorScheme.NoPreference, [LogType.Warning], ["ReadOne"] },
        { Desktop.Portal, PortalAnswers.BareNumber, ColorScheme.NoPreference, [LogType.Warning], ["ReadOne"] },
        // A value added to the setting later reads as no wish, quietly.
        { Desktop.Portal, PortalAnswers.UnknownNumber, ColorScheme.NoPreference, [], ["ReadOne"] },
        { Desktop.NoPortal, PortalAnswers.ReadOne, ColorScheme.NoPreference, [LogType.Log], [] },
        { Desktop.NoBus, PortalAnswers.ReadOne, ColorScheme.NoPreference, [LogType.Log], [] },
        // DBUS_SESSION_BUS_ADDRESS as a broken profile may set it.
        { Desktop.BadAddress, PortalAnswers.ReadOne, ColorScheme.NoPreference, [LogType.Log], [] },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public async Task The_first_read_takes_what_the_portal_says_and_anything_else_is_no_wish_with_one_line(
        Desktop desktop, PortalAnswers answers, ColorScheme expected, LogType[] lines, string[] calls)
    {
        using var log = new AppearanceLines();
        await using var bus = await PrivateSessionBus.StartAsync();
        await using var portal = desktop == Desktop.Portal ? await PortalStandIn.StartAsync(bus.Address, answers) : null;
        using var appearance = PortalDesktopAppearance.Start(desktop switch
        {
            Desktop.NoBus => "unix:path=/nonexistent/bus",
            Desktop.BadAddress => "nonsense",
            _ => bus.Address,
        }, Answering);
        await appearance.Ready;

        Assert.Equal(expected, appearance.colorScheme);
        Assert.Equal(lines, log.Lines.Select(l => l.type));
        Assert.Equal(calls, portal?.Calls.ToArray() ?? []);
    }

    [Fact]
    public async Task A_change_signalled_while_the_first_read_is_on_its_way_outranks_the_older_answer()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        await using var portal = await PortalStandIn.StartAsync(bus.Address, holding: true);
        using var appearance = PortalDesktopAppearance.Start(bus.Address, Answering);
        var wishes = new Wishes(appearance);
        await portal.Asked;

        portal.Signal(PortalDesktopAppearance.Namespace, PortalDesktopAppearance.Key, (uint)ColorScheme.PreferLight);
        await wishes.Arrived(ColorScheme.PreferLight);
        await portal.ReleaseAsync(); // answers "prefer dark", as the setting stood when asked
        await appearance.Ready;

        Assert.Equal(ColorScheme.PreferLight, appearance.colorScheme);
        Assert.Equal([ColorScheme.PreferLight], wishes.Seen);
    }

    [Fact]
    public async Task A_portal_that_does_not_answer_in_time_leaves_no_wish_with_one_line_and_its_signals_still_count()
    {
        using var log = new AppearanceLines();
        await using var bus = await PrivateSessionBus.StartAsync();
        await using var portal = await PortalStandIn.StartAsync(bus.Address, holding: true);
        using var appearance = PortalDesktopAppearance.Start(bus.Address, TimeSpan.FromMilliseconds(200));
        var wishes = new Wishes(appearance);
        await appearance.Ready;
        Assert.Equal(ColorScheme.NoPreference, appearance.colorScheme);
        Assert.Equal([LogType.Warning], log.Lines.Select(l => l.type));

        // The read goes out after the watch is set, however late; the late answer goes out before the
        // signal, so it has been seen once the signal is.
        await portal.Asked;
        await portal.ReleaseAsync();
        portal.Signal(PortalDesktopAppearance.Namespace, PortalDesktopAppearance.Key, (uint)ColorScheme.PreferLight);
        await wishes.Arrived(ColorScheme.PreferLight);
        Assert.Equal([ColorScheme.PreferLight], wishes.Seen);
        Assert.Equal(ColorScheme.PreferLight, appearance.colorScheme);
    }
}
