/*
 * Drives the keyboard shortcuts of a running test city and checks what they did to the panels, the
 * sound, the stored switches and the window. Press feeds a key through the input and runs the city
 * on, then the test reads the state of the scene. Window requests go to a recording control, so
 * full screen and quitting are checked as requests and no real window is needed. Several tests
 * press the same key twice, because its effect depends on what is already open or on.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Comfort;

/// <summary>The desktop's keys, pressed through the engine's input as the window reports them.</summary>
public class ComfortKeysTests
{
    /// <summary>
    /// Steps one frame between down and up so the game sees the key held, then runs 0.6 s of real
    /// time so that effects lasting longer than a frame are over when the test asserts.
    /// </summary>
    private static void Press(TestCity city, Key key)
    {
        city.App.Input.KeyDown(key);
        city.Host.Step();
        city.App.Input.KeyUp(key);
        city.RunReal(0.6);
    }

    /// <summary>
    /// The cast throws if the city runs with another window control, so a changed set-up fails here
    /// and not in a later assertion.
    /// </summary>
    private static RecordingWindowControl Window(TestCity city) => (RecordingWindowControl)city.App.Services.Window;

    /// <summary>
    /// Reaches the menu through the component that refers to it, which works while the menu's own
    /// object is inactive, as it is at the start.
    /// </summary>
    private static UIEscapeMenu Menu(TestCity city) => city.Scene.FindObjectOfType<Ridevale.Game.City.ComfortKeys>()!.uiEscapeMenu;

    [Fact]
    public void B_opens_the_buildings_panel_and_closes_it_again()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = city.Game.uiManager.uiBuildingPanel.gameObject;
        Press(city, Key.B);
        Assert.True(panel.activeSelf);
        // Opened as its button opens it: the HUD and the footer make way.
        Assert.False(city.Game.uiManager.uiFooterHUD.gameObject.activeSelf);
        Press(city, Key.B);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void B_leaves_the_buildings_panel_shut_while_another_dialog_is_open()
    {
        using var city = DialogsFixture.StartedCity();
        var settings = city.Game.uiManager.uiSettingPanel.gameObject;
        // Opened directly and given 0.3 s, so B is the only key the test presses. Afterwards the
        // settings must still be open: B neither opens its panel nor replaces the other one.
        settings.SetActive(true);
        city.RunReal(0.3);
        Press(city, Key.B);
        Assert.False(city.Game.uiManager.uiBuildingPanel.gameObject.activeSelf);
        Assert.True(settings.activeSelf);
    }

    // M silences whatever sounds; with both off it brings both back. The stored switches are the
    // settings' own, and an open settings card follows.
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void M_mutes_music_and_effects_through_their_stored_switches(bool musicOn, bool sfxOn, bool expectedOn)
    {
        // The switches are stored before the city is built, so it starts with them. With music on
        // and effects off, M turns music off and leaves effects off. It does not flip each switch
        // by itself, which would turn the effects on.
        var store = new InMemoryKeyValueStore();
        store.SetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, musicOn);
        store.SetBool(SoundManager.IS_SETTING_SFX_ON_KEY, sfxOn);
        using var city = new TestCity(store);
        city.Host.Step();
        Assert.Equal(musicOn, DialogsFixture.Sound.musicSource.isPlaying);
        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);

        Press(city, Key.M);

        // The fallback is the opposite of the expected value, so a key that was never stored fails
        // the test too.
        Assert.Equal(expectedOn, city.Store.GetBool(SoundManager.IS_SETTING_MUSIC_ON_KEY, !expectedOn));
        Assert.Equal(expectedOn, city.Store.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, !expectedOn));
        Assert.Equal(expectedOn, DialogsFixture.Sound.musicSource.isPlaying);
        // The card was opened before the key press, so its sliders and texts have to change while
        // it is showing.
        Assert.Equal(expectedOn ? 1f : 0f, panel.musicSlider.value);
        Assert.Equal(expectedOn ? 1f : 0f, panel.sfxSlider.value);
        Assert.Equal(expectedOn ? "On" : "Off", panel.txtMusicState!.text);
        Assert.Equal(expectedOn ? "On" : "Off", panel.txtSfxState!.text);
    }

    [Fact]
    public void M_with_the_settings_shut_is_what_the_card_shows_when_it_opens()
    {
        using var city = DialogsFixture.StartedCity();
        Press(city, Key.M);
        Assert.False(DialogsFixture.Sound.musicSource.isPlaying);
        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        // Here the card opens after the change, so it has to read the current state on opening.
        Assert.Equal(0f, panel.musicSlider.value);
        Assert.Equal("Off", panel.txtSfxState!.text);

        // With both switches off, the second M brings both back while the card is shut. The
        // fallback of false below means that only a stored true passes.
        panel.gameObject.SetActive(false);
        Press(city, Key.M);
        Assert.True(DialogsFixture.Sound.musicSource.isPlaying);
        Assert.True(city.Store.GetBool(SoundManager.IS_SETTING_SFX_ON_KEY, false));
    }

    [Fact]
    public void F11_asks_the_window_for_full_screen_and_back()
    {
        using var city = DialogsFixture.StartedCity();
        Press(city, Key.F11);
        Assert.True(Window(city).isFullScreen);
        Press(city, Key.F11);
        Assert.False(Window(city).isFullScreen);
    }

    [Fact]
    public void Escape_with_nothing_open_opens_the_menu_and_closes_it_again()
    {
        using var city = DialogsFixture.StartedCity();
        var menu = Menu(city).gameObject;
        Assert.False(menu.activeSelf);
        Press(city, Key.Escape);
        Assert.True(menu.activeSelf);
        // Being active is not enough: the menu's popup must also be on top of the stack.
        Assert.Same(Menu(city).popup, PopupStack.Of(city.App).Topmost);
        Press(city, Key.Escape);
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void Escape_on_an_open_panel_closes_only_that_panel()
    {
        using var city = DialogsFixture.StartedCity();
        var settings = city.Game.uiManager.uiSettingPanel.gameObject;
        // With a panel open, one Escape closes it and must not go on to open the menu in the same
        // press.
        settings.SetActive(true);
        city.RunReal(0.3);
        Press(city, Key.Escape);
        Assert.False(settings.activeSelf);
        Assert.False(Menu(city).gameObject.activeSelf);
    }

    [Fact]
    public void Escape_during_an_animation_that_holds_the_interface_opens_no_menu()
    {
        using var city = DialogsFixture.StartedCity();
        // Disabling the main interface's raycaster is what puts it on hold here; no animation is
        // played.
        city.Game.uiManager.graphicRaycasterOfMainUI.enabled = false;
        Press(city, Key.Escape);
        Assert.False(Menu(city).gameObject.activeSelf);
    }

    [Fact]
    public void The_menus_buttons_resume_open_the_settings_and_quit()
    {
        using var city = DialogsFixture.StartedCity();
        var menu = Menu(city);

        Press(city, Key.Escape);
        city.Host.Tap(menu.btnResume);
        city.RunReal(0.6);
        Assert.False(menu.gameObject.activeSelf);
        // Resume closes the menu without asking the window to quit. The count is kept for the
        // whole test, so the 1 expected at the end is the Quit button's alone.
        Assert.Equal(0, Window(city).quitRequests);

        Press(city, Key.Escape);
        city.Host.Tap(menu.btnSettings);
        Assert.False(menu.gameObject.activeSelf);
        Assert.True(city.Game.uiManager.uiSettingPanel.gameObject.activeSelf);
        // Escape now closes the settings that the menu opened. Only then is nothing open, so the
        // next Escape brings the menu back.
        Press(city, Key.Escape);
        Assert.False(city.Game.uiManager.uiSettingPanel.gameObject.activeSelf);

        Press(city, Key.Escape);
        city.Host.Tap(menu.btnQuit);
        Assert.Equal(1, Window(city).quitRequests);
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void The_settings_card_lists_the_keys()
    {
        using var city = DialogsFixture.StartedCity();
        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        var labels = new List<Ridevale.Platform.UI.Text>();
        panel.gameObject.GetComponentsInChildren(labels);
        var texts = labels.Select(t => t.text).ToList();
        // Single demands exactly one label naming F11, and the other keys are looked for in that
        // same text.
        var keys = Assert.Single(texts, t => t.Contains("F11", StringComparison.Ordinal));
        foreach (var word in new[] { "Space", "B:", "M:", "Esc" })
            Assert.Contains(word, keys, StringComparison.Ordinal);
    }
}
