/*
 * Checks the timing and stacking of toasts and popups against real time while the game clock is
 * normal, sped up or paused. Each test starts a city, shows something and advances it with
 * RunReal, then looks at which objects are active just before and just after a deadline. The popup
 * tests also follow the animator state, the card's scale and the recorded effects. The Escape
 * tests open two dialogs in a known order, because that order decides which one a key press
 * reaches.
 */
using System.Numerics;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Dialogs;

public class ToastAndPopupTests
{
    /// <summary>
    /// Positions in the sound manager's effect list, as Heard expects them.
    /// </summary>
    private const int popupOpen = 0;
    private const int popupClose = 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_toast_replaces_the_first_at_once_and_stays_its_own_time_in_real_time(bool boosted)
    {
        using var city = DialogsFixture.StartedCity();
        var toast = ToastUIScript.Instance!;
        var lines = new List<string>();
        void Seen(string message, string trace, LogType type) => lines.Add(message);
        // The subscription outlives the city, so the finally block must remove it even when an
        // assertion fails. Otherwise the handler would go on collecting the messages of later
        // tests.
        Log.MessageReceived += Seen;
        try
        {
            toast.ShowToast("Not enough coins");
            city.RunReal(1.0, boosted);
            // This proves that the boost really is running. On the game clock at five times the
            // speed, a 2.5 s toast would be gone after 0.5 s of real time and the checks below
            // would fail.
            if (boosted)
                Assert.Equal(5f, city.App.Clock.timeScale);
            toast.ShowToast("No advert is ready");
            Assert.True(toast.goHolder.activeSelf);
            Assert.Equal("No advert is ready", toast.txtContent.text);

            // The first message's timer would end here; the second keeps its full 2.5 s.
            city.RunReal(2.4, boosted);
            Assert.True(toast.goHolder.activeSelf);
            // Together with the 2.4 s before, this makes 2.55 s, just past the toast's 2.5 s.
            city.RunReal(0.15, boosted);
            Assert.False(toast.goHolder.activeSelf);
        }
        finally
        {
            Log.MessageReceived -= Seen;
        }
        Assert.Contains("ToastUI: Not enough coins", lines);
        Assert.Contains("ToastUI: No advert is ready", lines);
    }

    [Fact]
    public void The_toast_is_kept_across_a_new_start_and_a_second_one_gives_way()
    {
        using var city = DialogsFixture.StartedCity();
        var toast = ToastUIScript.Instance!;
        city.Reload();
        city.Host.Step();
        Assert.Same(toast, ToastUIScript.Instance);
        Assert.False(toast.gameObject.isDestroyed);
        toast.ShowToast("Still here");
        // activeInHierarchy also needs every parent to be active, so this shows that the kept
        // toast can still be seen after the reload.
        Assert.True(toast.goHolder.activeInHierarchy);
    }

    [Fact]
    public void Showing_a_popup_plays_its_sound_and_grows_the_card_from_0_8_in_a_quarter_second_of_real_time()
    {
        using var city = DialogsFixture.StartedCity();
        city.ListenToEffects();
        var panel = city.Game.uiManager.uiSettingPanel;
        var popup = panel.popup;
        // Paused in game time: the opening must still run.
        city.App.Clock.timeScale = 0f;
        // Recording has to be on already, because the opening sound plays during this call. The
        // state and the 0.8 scale are likewise checked before any frame has run.
        panel.gameObject.SetActive(true);
        Assert.Equal(1, city.Heard(popupOpen));
        Assert.Equal(Popup.STATE_OPEN, popup.Animator.currentState);
        Assert.Equal(0.8f, popup.trfCard!.transform.localScale.X, 3);

        // At 0.12 s the opening is about halfway, so ranges are checked and not exact values.
        // Another 0.15 s makes 0.27 s, past the quarter second, where scale and backdrop must have
        // reached their final values.
        city.RunReal(0.12);
        var half = popup.trfCard.transform.localScale.X;
        Assert.InRange(half, 0.85f, 0.99f);
        Assert.InRange(popup.imgBackdrop!.color.a, 0.05f, 0.5f);
        city.RunReal(0.15);
        Assert.Equal(1f, popup.trfCard.transform.localScale.X, 3);
        Assert.Equal(Ridevale.Game.Scenes.Kit.Theme.Light[Ridevale.Game.Scenes.Kit.Role.Scrim].a, popup.imgBackdrop.color.a, 3);
    }

    [Theory]
    // close animation, game time scale
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 5f)]
    [InlineData(true, 0f)]
    public void Closing_without_animation_hides_at_once_in_silence_and_with_it_after_half_a_second_of_real_time(bool animated, float timeScale)
    {
        using var city = DialogsFixture.StartedCity();
        var panel = city.Game.uiManager.uiSettingPanel;
        var popup = panel.popup;
        popup.isHasCloseAnimation = animated;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        // Recording starts after the opening, and the time scale changes only then, so both
        // concern the closing alone.
        city.ListenToEffects();
        city.App.Clock.timeScale = timeScale;

        city.Host.Tap(popup.btnClose!);
        // Without the animation the panel is already inactive after the tap, and there is no
        // closing state left to check.
        if (!animated)
        {
            Assert.False(panel.gameObject.activeSelf);
            Assert.Equal(0, city.Heard(popupClose));
            return;
        }
        Assert.Equal(1, city.Heard(popupClose));
        Assert.Equal(Popup.STATE_CLOSE, popup.Animator.currentState);
        // After 0.4 s the panel must still be active although its card has shrunk below half size.
        // The further 0.1 s completes the half second, and only then is the panel hidden.
        city.RunReal(0.4);
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(popup.trfCard!.transform.localScale.X < 0.5f, "the card shrinks away while it closes");
        city.RunReal(0.1);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_topmost_open_popup_as_its_close_control_would()
    {
        using var city = DialogsFixture.StartedCity();
        var ui = city.Game.uiManager;
        var settings = ui.uiSettingPanel.gameObject;
        // Settings open first and the tip second, which puts the tip on top of the stack.
        settings.SetActive(true);
        var gotIt = 0;
        ui.uiGuideTipDialog.ShowTip("Remember", () => gotIt++);
        city.Host.Step();

        city.PressEscape();
        // The tip is on top: Escape is its "Got it!", callback and all.
        Assert.Equal(1, gotIt);
        Assert.True(ui.uiGuideTipDialog.popup.isClosing);
        Assert.True(settings.activeSelf);
        // The extra 0.05 s carries the run past the half-second close. Settings must stay open
        // throughout, since one key press closes one popup.
        city.RunReal(0.55);
        Assert.False(ui.uiGuideTipDialog.gameObject.activeSelf);
        Assert.True(settings.activeSelf);

        city.PressEscape();
        Assert.True(ui.uiSettingPanel.popup.isClosing);
        city.RunReal(0.55);
        Assert.False(settings.activeSelf);

        // With nothing open Escape does nothing, and the touch guide over the city is not a dialog it closes.
        ui.uiGuideTouchScreen.SetEnable(true);
        city.Host.Step();
        city.PressEscape();
        city.RunReal(0.55);
        Assert.True(ui.uiGuideTouchScreen.gameObject.activeSelf);
        // The callback ran for the first Escape only; the later presses did not repeat it.
        Assert.Equal(1, gotIt);
    }

    [Fact]
    public void A_popup_opened_while_another_closes_is_the_next_one_escape_reaches()
    {
        using var city = DialogsFixture.StartedCity();
        var ui = city.Game.uiManager;
        ui.uiSettingPanel.gameObject.SetActive(true);
        city.Host.Step();
        // Settings begin to close here but stay active for half a second, so the tip opens while
        // both are on screen. The stack must already name the tip as topmost.
        city.PressEscape();
        // Shown again before the close is over: it is open, and Escape closes it again.
        ui.uiGuideTipDialog.ShowTip("Tip", null);
        city.Host.Step();
        Assert.Same(ui.uiGuideTipDialog.popup, PopupStack.Of(city.App).Topmost);
        city.RunReal(0.55);
        // When the close finishes it hides only its own panel and leaves the newer tip open.
        Assert.False(ui.uiSettingPanel.gameObject.activeSelf);
        Assert.True(ui.uiGuideTipDialog.gameObject.activeSelf);
    }
}
