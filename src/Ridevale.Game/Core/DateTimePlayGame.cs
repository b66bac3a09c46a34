using System.Runtime.CompilerServices;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>Remembers the first play and counts whole days since, the same number for the whole run.</summary>
public sealed class DateTimePlayGame : Behaviour
{
    public const string DATE_INIT_KEY = "DateInitialized";
    public const int totalSecondInADay = 86400;

    // "Static" per run: one run is one application, so games side by side in one process stay apart.
    private sealed class RunState
    {
        public long firstTimePlay;
        public long now;
        public bool isInitDays;
    }

    private static readonly ConditionalWeakTable<Application, RunState> runs = new();

    protected override void Awake()
    {
        if (!application.Services.Settings.HasKey(DATE_INIT_KEY))
            SetStartDate(application);
    }

    private static void SetStartDate(Application app) =>
        app.Services.Settings.SetLong(DATE_INIT_KEY, TrustedTime.StampNow(app.Services.Settings, app.Services.WallClock));

    public static int GetDaysPassed()
    {
        var app = Application.Current ?? throw new InvalidOperationException("No application is running.");
        var state = runs.GetOrCreateValue(app);
        if (!state.isInitDays)
        {
            state.now = PlayerPrefX.GetCurrentUnixTimestampSeconds(app.Services.WallClock);
            // On the counted time: a clock set back neither gives a negative day nor days again.
            state.firstTimePlay = TrustedTime.Stamp(app.Services.Settings, DATE_INIT_KEY, state.now);
            state.isInitDays = true;
        }
        return (int)((state.now - state.firstTimePlay) / totalSecondInADay);
    }
}
