using System.Text.Json;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The settings panel: music and effects switches (sliders of 0 and 1) and the rate button. The switches
/// are read from the stored settings each time the panel shows and written on every change.
/// </summary>
public sealed class UISettingPanel : Behaviour
{
    public UIManager uiManager = null!;
    public Popup popup = null!;
    public Slider musicSlider = null!;
    public Slider sfxSlider = null!;
    public Button btnRateMe = null!;

    /// <summary>The reminders switch; optional.</summary>
    public Slider? remindersSlider;
    public Text? txtRemindersState;
    public Image? imgRemindersSwitch;
    /// <summary>"Share usage statistics": whether analytics events are recorded at all; optional.</summary>
    public Slider? statsSlider;
    public Text? txtStatsState;
    public Image? imgStatsSwitch;

    /// <summary>"Upgrade scenes": All, New buildings only or Off; optional.</summary>
    public UpgradeScenesSetting? upgradeScenesSetting;

    /// <summary>"Theme": Light, Dark or Follow the desktop; optional.</summary>
    public ThemeSetting? themeSetting;

    /// <summary>"On" or "Off" beside each switch; optional.</summary>
    public Text? txtMusicState;
    public Text? txtSfxState;

    /// <summary>The pill behind each switch: green when on, grey when off; optional.</summary>
    public Image? imgMusicSwitch;
    public Image? imgSfxSwitch;

    public static readonly Color colorSwitchOn = Theme.Light[Role.ButtonGreen];
    public static readonly Color colorSwitchOff = Theme.Light[Role.SwitchOff];

    /// <summary>The store page the rate button opens (content/app.json).</summary>
    public string storeAddress = "";

    protected override void Awake()
    {
        musicSlider.AddListener(OnMusicChanged);
        sfxSlider.AddListener(OnSfxChanged);
        btnRateMe.AddListener(PressRateMe);
        remindersSlider?.AddListener(OnRemindersChanged);
        statsSlider?.AddListener(OnStatsChanged);
    }

    protected override void OnEnable()
    {
        var settings = application.Services.Settings;
        // Without notifying: showing the panel must not replay the switch sounds or restart the music.
        musicSlider.SetValueWithoutNotify(settings.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, true) ? 1f : 0f);
        sfxSlider.SetValueWithoutNotify(settings.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, true) ? 1f : 0f);
        remindersSlider?.SetValueWithoutNotify(settings.GetBool(Notification.IS_SETTING_REMINDERS_ON_KEY, true) ? 1f : 0f);
        statsSlider?.SetValueWithoutNotify(settings.GetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, 1) != 0 ? 1f : 0f);
        RefreshStates();
    }

    private void OnMusicChanged(float value)
    {
        var on = value == 1f;
        application.Services.Settings.SetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, on);
        var sound = SoundManager.Instance;
        if (!on)
        {
            sound?.PlaySingleSfx(3, true);
            sound?.musicSource.Stop();
        }
        else
        {
            sound?.PlaySingleSfx(2, true);
            sound?.PlayMusic(0, 0f);
        }
        RefreshStates();
    }

    private void OnSfxChanged(float value)
    {
        var on = value == 1f;
        application.Services.Settings.SetBool(SoundManager.IS_SETTING_SFX_ON_KEY, on);
        // Turning effects off plays nothing: they are muted by then.
        if (on)
            SoundManager.Instance?.PlaySingleSfx(2, true);
        RefreshStates();
    }

    /// <summary>
    /// Turns music and effects both on or off as their switches would (the mute key); a switch already
    /// so is left alone. Works with the panel hidden: its switches are read from the store when it shows.
    /// </summary>
    public void SetSoundOn(bool on)
    {
        var value = on ? 1f : 0f;
        var settings = application.Services.Settings;
        if (settings.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, true) != on)
        {
            musicSlider.SetValueWithoutNotify(value);
            OnMusicChanged(value);
        }
        if (settings.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, true) != on)
        {
            sfxSlider.SetValueWithoutNotify(value);
            OnSfxChanged(value);
        }
    }

    /// <summary>Off cancels every pending reminder at once; on schedules again at the next pause.</summary>
    private void OnRemindersChanged(float value)
    {
        var on = value == 1f;
        application.Services.Settings.SetBool(Notification.IS_SETTING_REMINDERS_ON_KEY, on);
        if (!on)
            application.Services.Notifications.CancelAll();
        SoundManager.Instance?.PlaySingleSfx(on ? 2 : 3, true);
        RefreshStates();
    }

    private void OnStatsChanged(float value)
    {
        application.Services.Settings.SetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, value == 1f ? 1 : 0);
        SoundManager.Instance?.PlaySingleSfx(2, true);
        RefreshStates();
    }

    /// <summary>
    /// Opens the store page. The desktop has no in-app review prompt, so the address is always the way.
    /// </summary>
    public void PressRateMe()
    {
        application.Services.UrlOpener.Open(storeAddress);
        SoundManager.Instance?.PlaySingleSfx(3, true);
        GeneralGameEventTracker.LogRateMeClick();
    }

    private void RefreshStates()
    {
        Show(musicSlider.value == 1f, txtMusicState, imgMusicSwitch);
        Show(sfxSlider.value == 1f, txtSfxState, imgSfxSwitch);
        if (remindersSlider != null)
            Show(remindersSlider.value == 1f, txtRemindersState, imgRemindersSwitch);
        if (statsSlider != null)
            Show(statsSlider.value == 1f, txtStatsState, imgStatsSwitch);
    }

    private static void Show(bool on, Text? state, Image? pill)
    {
        if (state != null)
            state.text = on ? "On" : "Off";
        if (pill != null)
            pill.Paint(on ? Role.ButtonGreen : Role.SwitchOff);
    }
}

/// <summary>The application's own settings from content/app.json: where the store page is.</summary>
public sealed class AppConfig
{
    public const string AppFile = "app.json";

    private static readonly string[] Fields = ["storeAddress", "remoteConfigUrl", "enableLog", "houseAdSeconds", "analyticsEndpoint"];
    private static readonly Lazy<AppConfig> defaultConfig = new(() => Load(ContentLoader.FindDefaultDirectory()));

    public required string storeAddress { get; init; }

    /// <summary>Where the remote configuration is fetched from when neither the command line nor the environment says; empty for nowhere.</summary>
    public string remoteConfigUrl { get; init; } = "";

    /// <summary>The OpenTelemetry collector's base address when the environment names none; empty for nowhere.</summary>
    public string analyticsEndpoint { get; init; } = "";

    /// <summary>Whether the diagnostic log is written.</summary>
    public bool enableLog { get; init; } = true;

    /// <summary>Real seconds the game's own advert card counts down before it rewards.</summary>
    public int houseAdSeconds { get; init; } = 5;

    /// <summary>The file in the content folder beside the program, read once.</summary>
    public static AppConfig Default => defaultConfig.Value;

    /// <exception cref="ContentException">The file is missing, is not JSON, or a field is wrong.</exception>
    public static AppConfig Load(string directory)
    {
        string text;
        try
        {
            text = Ridevale.Platform.Storage.InputFile.ReadText(Path.Combine(directory, AppFile));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(AppFile, null, $"not found in {directory}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(AppFile, null, $"cannot be read: {e.Message}", e);
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ContentException(AppFile, null,
                $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", e);
        }
        using (document)
        {
            var r = FieldReader.Open(document.RootElement, new Where(AppFile, null), "", Fields);
            var address = r.Text("storeAddress").Trim();
            // A scheme is what the system's opener dispatches on; without one it opens nothing.
            var scheme = address.IndexOf("://", StringComparison.Ordinal);
            if (scheme <= 0 || scheme + 3 >= address.Length)
                throw r.Fault("storeAddress", $"must be an address with a scheme, like \"market://details?id=...\", found \"{address}\"");
            var adSeconds = r.OptionalInt("houseAdSeconds", 5);
            if (adSeconds is < 1 or > 60)
                throw r.Fault("houseAdSeconds", $"must be from 1 to 60 seconds, found {adSeconds}");
            return new AppConfig
            {
                storeAddress = address,
                remoteConfigUrl = r.OptionalText("remoteConfigUrl", "")!.Trim(),
                enableLog = r.OptionalBool("enableLog", true),
                houseAdSeconds = adSeconds,
                analyticsEndpoint = r.OptionalText("analyticsEndpoint", "")!.Trim(),
            };
        }
    }
}
