/*
 * Derives the seconds left from a stored stamp in OnEnable, which also reports a day that ended in
 * the meantime. FixedUpdate then lowers that count in memory, hands it on as text and reports a
 * day that ends while running. Callbacks must be set before enabling, or a day reported there goes
 * unheard.
 */
using Ridevale.Platform;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>A countdown to the next 24-hour boundary since a stored time stamp, told as text once per second.</summary>
public sealed class DailyTimer : Behaviour
{
    public static readonly string LAST_PLAY_TIME_KEY = "DailyTimmer_LAST_PLAY_TIME_KEY";
    public const int totalSecondInADay = 86400;

    /// <summary>
    /// When false, a finished day leaves the stamp alone, so later enables report it again; a
    /// missing stamp is still written.
    /// </summary>
    public bool isCanEditLastTimePlay;
    public int currentTime;
    public Action<string>? CallbackUpdate;
    public Action? CallbackGoToNextDay;
    public int countTimeNextUpdate = 1;

    private IKeyValueStore settings => application.Services.Settings;
    private long now => PlayerPrefX.GetCurrentUnixTimestampSeconds(application.Services.WallClock);

    public void SetCallbacksUpdateTime(Action<string> callbackUpdate, Action callbackGoToNextDay)
    {
        CallbackUpdate = callbackUpdate;
        CallbackGoToNextDay = callbackGoToNextDay;
    }

    public int LoadTimeFromLastTime()
    {
        // On the counted time, so a clock set back never makes the day longer than a day.
        var at = now;
        if (settings.HasKey(LAST_PLAY_TIME_KEY))
            return (int)Math.Min(int.MaxValue, at - TrustedTime.Stamp(settings, LAST_PLAY_TIME_KEY, at));
        Store(at, at);
        return 0;
    }

    protected override void OnEnable()
    {
        var a = LoadTimeFromLastTime();
        currentTime = totalSecondInADay - a % totalSecondInADay;
        if (a >= totalSecondInADay)
        {
            // Moves the stamp by whole days to keep the boundary's time: after 90000 s the
            // remainder is 3600, so the stamp lands an hour ago and 82800 s remain.
            if (isCanEditLastTimePlay)
                Store(now, now - a % totalSecondInADay);
            CallbackGoToNextDay?.Invoke();
        }
    }

    protected override void FixedUpdate()
    {
        if (time.time < countTimeNextUpdate)
            return;
        // At 5.3 s the next tick is due at 6.
        countTimeNextUpdate = (int)Math.Floor(time.time) + 1;
        if (currentTime <= 0)
        {
            currentTime = totalSecondInADay;
            if (isCanEditLastTimePlay)
                Store(now, now);
            CallbackGoToNextDay?.Invoke();
        }
        // Also runs after the reset, so 00 : 00 : 00 is followed by 23 : 59 : 59.
        currentTime--;
        CallbackUpdate?.Invoke(ConvertToTimeString(currentTime));
    }

    private void Store(long at, long stamp) => settings.SetLong(LAST_PLAY_TIME_KEY, TrustedTime.ToStored(settings, at, stamp));

    public static string ConvertToTimeString(int timer)
    {
        var hours = timer / 3600;
        var minutes = timer % 3600 / 60;
        var seconds = timer % 60;
        return $"{hours:00} : {minutes:00} : {seconds:00}";
    }
}
