/*
 * Drives the settings panel through a running city as a player would, with taps at screen points,
 * and checks what follows in the store, the sound and the shown texts. Each city test starts a
 * city, opens the panel through Open and taps either with TapSide or at a point worked out from a
 * control's screen rectangle. Effects are counted with Heard, which works only once
 * ListenToEffects has begun recording. Two tests leave the panel aside and load the app file
 * directly, one from broken texts in a temporary directory and one from the default content
 * directory.
 */
using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Dialogs;

public class SettingsTests
{
    /// <summary>
    /// These are positions in the sound manager's effect list. Heard looks up the name at that
    /// position and counts the recorded clips bearing it. Position 3 also sounds when the music is
    /// switched off and when the rate button is tapped.
    /// </summary>
    private const int purchase = 2;
    private const int refused = 3;

    /// <summary>
    /// Activating the panel starts its opening animation, which takes a quarter of a second.
    /// Running 0.3 s lets the card reach full size, so the rectangles measured afterwards are the
    /// final ones.
    /// </summary>
    private static UISettingPanel Open(TestCity city)
    {
        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        return panel;
    }

    // Sliders take a tap by side: the left end sets 0, the right end 1.
    private static void TapSide(TestCity city, Slider slider, bool on)
    {
        // The layout must be current before screenRect is read, or the tap could aim at an
        // outdated position. The tap lands two units inside the chosen edge, so it still hits the
        // slider.
        UiSystem.Of(city.App).UpdateLayout();
        var rect = slider.gameObject.GetComponent<RectTransform>()!.screenRect;
        city.Host.Tap(new Vector2(on ? rect.xMax - 2f : rect.x + 2f, rect.center.Y));
    }

    [Fact]
    public void A_fresh_install_has_music_and_effects_on()
    {
        // Nothing is written to the store before the panel opens, so the values checked are the
        // defaults.
        using var city = DialogsFixture.StartedCity();
        var panel = Open(city);
        Assert.Equal(1f, panel.musicSlider.value);
        Assert.Equal(1f, panel.sfxSlider.value);
        Assert.Equal("On", panel.txtMusicState!.text);
        Assert.Equal("On", panel.txtSfxState!.text);
        Assert.True(DialogsFixture.Sound.musicSource.isPlaying);
    }

    [Fact]
    public void The_music_switch_is_stored_and_stops_or_restarts_the_music()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = Open(city);
        // Recording must start before the first Heard call, which throws otherwise.
        city.ListenToEffects();
        var music = DialogsFixture.Sound.musicSource;

        TapSide(city, panel.musicSlider, on: false);
        // The fallback is the opposite of the expected value, so a switch that stored nothing
        // would fail here. The later check for "on" passes false for the same reason.
        Assert.False(city.Store.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, true));
        Assert.False(music.isPlaying);
        Assert.Equal(1, city.Heard(refused));
        Assert.Equal("Off", panel.txtMusicState!.text);
        Assert.Equal(UISettingPanel.colorSwitchOff, panel.imgMusicSwitch!.color);

        // Moving the position away from zero makes a restart distinguishable from a resume: music
        // that merely carried on would not read 0 after the switch.
        music.playbackTime = 42f;
        TapSide(city, panel.musicSlider, on: true);
        Assert.True(city.Store.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, false));
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.playbackTime);
        Assert.Equal(1, city.Heard(purchase));
    }

    [Fact]
    public void The_effects_switch_is_stored_and_mutes_the_effects_silently()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = Open(city);
        city.ListenToEffects();

        // Switching the effects off makes no sound, unlike switching the music off, which plays
        // the effect at position 3.
        TapSide(city, panel.sfxSlider, on: false);
        Assert.False(city.Store.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, true));
        DialogsFixture.Sound.PlaySingleSfx(4, true);
        // Counts cannot be negative, so a sum of zero proves that each of the three effects stayed
        // silent, including the one played directly on the line above.
        Assert.Equal(0, city.Heard(refused) + city.Heard(purchase) + city.Heard(4));
        Assert.True(DialogsFixture.Sound.musicSource.isPlaying);

        TapSide(city, panel.sfxSlider, on: true);
        Assert.True(city.Store.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, false));
        Assert.Equal(1, city.Heard(purchase));
    }

    [Fact]
    public void Tapping_a_switch_pill_flips_it_and_a_new_start_shows_what_was_stored()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = Open(city);
        // The pill is a button of its own around the slider, so this tap takes a different route
        // from TapSide and must still move the slider's value.
        var musicPill = panel.imgMusicSwitch!.gameObject.GetComponent<Button>()!;
        // The pill's left end, outside the slider's own strip.
        UiSystem.Of(city.App).UpdateLayout();
        var rect = musicPill.gameObject.GetComponent<RectTransform>()!.screenRect;
        city.Host.Tap(new Vector2(rect.x + 4f, rect.center.Y));
        Assert.Equal(0f, panel.musicSlider.value);
        TapSide(city, panel.sfxSlider, on: false);

        // The reload keeps the stored settings, and the frame after it lets the new start run. The
        // music is checked before the panel is opened, which shows that the stored choice is
        // applied at the start and not by opening the settings. The panel is then fetched again
        // through Open, because the earlier reference belongs to the previous start.
        city.Reload();
        city.Host.Step();
        Assert.False(DialogsFixture.Sound.musicSource.isPlaying);
        var again = Open(city);
        Assert.Equal(0f, again.musicSlider.value);
        Assert.Equal(0f, again.sfxSlider.value);
        Assert.Equal("Off", again.txtSfxState!.text);
    }

    public enum SwitchSpot { JustLeftOfCentre, JustRightOfCentre, RowName }

    public static TheoryData<string, bool, SwitchSpot> SwitchTaps
    {
        // Two rows, two starting states and three spots give twelve cases. Both sides of the
        // centre are tried from both states, so a tap that set the value by side instead of
        // flipping it would fail in half of those cases.
        get
        {
            var cases = new TheoryData<string, bool, SwitchSpot>();
            foreach (var row in new[] { "Music", "Stats" })
            {
                foreach (var on in new[] { true, false })
                {
                    foreach (var spot in Enum.GetValues<SwitchSpot>())
                        cases.Add(row, on, spot);
                }
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(SwitchTaps))]
    public void A_tap_anywhere_on_a_switch_or_on_its_name_flips_it(string row, bool startsOn, SwitchSpot spot)
    {
        // The city is built without its first frame, because the starting values must be in the
        // store before the behaviours start and read them. The music choice is stored as a bool,
        // the statistics choice as an int of 1 or 0.
        using var city = new TestCity();
        city.Store.SetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, startsOn);
        city.Store.SetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, startsOn ? 1 : 0);
        city.Host.Step();
        var panel = Open(city);
        var (slider, state) = row == "Music" ? (panel.musicSlider, panel.txtMusicState!) : (panel.statsSlider!, panel.txtStatsState!);
        Assert.Equal(startsOn ? 1f : 0f, slider.value);

        UiSystem.Of(city.App).UpdateLayout();
        // This relies on the hierarchy: the slider sits in the pill, and the pill sits in the row
        // beside a child named "Title". Single throws if that name is missing or appears twice, so
        // renaming it breaks every case.
        var pill = slider.transform.parent!;
        var name = pill.parent!.Children.Single(c => c.gameObject.name == "Title");
        var rect = (spot == SwitchSpot.RowName ? name : pill).gameObject.GetComponent<RectTransform>()!.screenRect;
        var x = spot switch
        {
            SwitchSpot.JustLeftOfCentre => rect.center.X - 6f,
            SwitchSpot.JustRightOfCentre => rect.center.X + 6f,
            _ => rect.x + 20f,
        };
        city.Host.Tap(new Vector2(x, rect.center.Y));

        Assert.Equal(startsOn ? 0f : 1f, slider.value);
        Assert.Equal(startsOn ? "Off" : "On", state.text);
        // For the music row the fallback is the starting value, so a missing key counts as not
        // flipped.
        Assert.Equal(!startsOn, row == "Music"
            ? city.Store.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, startsOn)
            : city.Store.GetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, -1) == 1);
    }

    [Fact]
    public void A_player_who_chose_scientific_can_go_back_to_letters_and_the_header_follows_each_time()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), coins: "12345678", cash: "45678");
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, "1234");
        using var city = new TestCity(store);
        city.Host.Step();
        var header = city.Game.uiManager.uiHeaderBar;
        var choice = Open(city).gameObject.GetComponentInChildren<NumberFormatSetting>()!;
        // The texts are read anew at each call, so each comparison sees the header as it stands at
        // that moment.
        string[] Header() => [header.txtTotalCoin.text, header.txtTotalHeart.text, header.txtTotalDiamond.text];
        // The header counts up to the loaded totals first.
        city.RunReal(1.0);
        Assert.Equal(["12.34b", "45.67a", "1.23a"], Header());

        // Both formats cut digits off and do not round: 45678 shows as 45.67a with letters and as
        // 4.56e4 here, not 4.57e4.
        city.Host.Tap(choice.btnScientific);
        city.RunReal(1.0);
        Assert.Equal(["1.23e7", "4.56e4", "1.23e3"], Header());

        city.Host.Tap(choice.btnLetters);
        city.RunReal(1.0);
        Assert.Equal(NumberFormat.Letters, NumberFormatSetting.Read(city.Store));
        Assert.Equal(["12.34b", "45.67a", "1.23a"], Header());
    }

    [Fact]
    public void The_rate_button_opens_the_configured_store_address()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = Open(city);
        city.ListenToEffects();
        city.Host.Tap(panel.btnRateMe);
        var opener = (RecordingUrlOpener)city.App.Services.UrlOpener;
        Assert.Equal(["market://details?id=com.ridevale.game"], opener.Opened);
        Assert.Equal(1, city.Heard(refused));
    }

    /// <summary>
    /// A null text means that no file is written at all. The other cases go from unreadable JSON
    /// through a wrong root and a misspelt field to a missing, mistyped or schemeless address.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"storeAddress\": ", "not valid JSON")]
    [InlineData("[]", "must be an object")]
    [InlineData("{ \"storeAdress\": \"market://x\" }", "unknown field \"storeAdress\" (did you mean \"storeAddress\"?)")]
    [InlineData("{ }", "storeAddress")]
    [InlineData("{ \"storeAddress\": 12 }", "storeAddress must be a text")]
    [InlineData("{ \"storeAddress\": \"details?id=com.ridevale.game\" }", "storeAddress must be an address with a scheme")]
    public void A_broken_app_file_names_the_file_and_the_field(string? text, string problem)
    {
        var directory = Directory.CreateTempSubdirectory("ridevale-app-");
        try
        {
            if (text is not null)
                File.WriteAllText(Path.Combine(directory.FullName, AppConfig.AppFile), text);
            // Throws accepts exactly this exception type, not a derived one. The message only has
            // to contain the given fragment, so the wording around it may change.
            var e = Assert.Throws<ContentException>(() => AppConfig.Load(directory.FullName));
            Assert.Equal("app.json", e.File);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            // The directory is removed even when an assertion fails, so no case leaves files
            // behind.
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_app_file_reads()
    {
        // Only the start of the address is checked, so the id can change without touching this
        // test.
        var config = AppConfig.Load(ContentLoader.FindDefaultDirectory());
        Assert.StartsWith("market://details?id=", config.storeAddress);
    }
}
