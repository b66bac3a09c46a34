using Ridevale.Platform.Analytics;
using Ridevale.Platform.Storage;

namespace Ridevale.Platform.Services;

/// <summary>What lives outside the game, handed to the application by its host.</summary>
public sealed class AppServices
{
    public required IKeyValueStore Settings { get; init; }

    public required IClock WallClock { get; init; }

    public required IRandom Random { get; init; }

    public required INetworkReachability Network { get; init; }

    /// <summary>Opens addresses outside the game; headless runs record them.</summary>
    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    /// <summary>Where the remote configuration comes from; nowhere unless the host sets an address.</summary>
    public IRemoteConfigService RemoteConfig { get; init; } = NoRemoteConfigService.Instance;

    /// <summary>Where reminders go; kept in memory unless the host sets a service.</summary>
    public ILocalNotificationService Notifications
    {
        get => notifications ??= new RecordingNotificationService(WallClock);
        init => notifications = value;
    }

    private ILocalNotificationService? notifications;

    /// <summary>The clipboard; one of the process alone unless the host sets the system's.</summary>
    public IClipboard Clipboard { get; init; } = new InMemoryClipboard();

    /// <summary>Where an exported save code is written and looked for; in memory unless the host sets a file.</summary>
    public ITextFile SaveCodeFile { get; init; } = new InMemoryTextFile("ridevale-save.txt");

    /// <summary>Where analytics events are kept for the collector; nowhere unless the host configures one.</summary>
    public IAnalyticsService Analytics { get; init; } = NoAnalyticsService.Instance;

    /// <summary>The window the game runs in; headless runs record what was asked of it.</summary>
    public IWindowControl Window { get; init; } = new RecordingWindowControl();

    /// <summary>The desktop's light or dark wish; no wish unless the host reads the desktop's.</summary>
    public IDesktopAppearance Appearance { get; init; } = new FixedDesktopAppearance();
}
