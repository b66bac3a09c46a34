using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Input;

namespace Ridevale.Game.City;

/// <summary>
/// The desktop's keys: B the Buildings panel, M mute, F11 full screen, and Escape with nothing open the
/// menu (Escape on an open panel stays with the popups). Read from the engine's input, as taps are.
/// </summary>
public sealed class ComfortKeys : Behaviour
{
    public GameManager gameManager = null!;
    public UIEscapeMenu uiEscapeMenu = null!;

    private PopupStack? stack;
    private Action? openMenu;

    protected override void Awake()
    {
        stack = PopupStack.Of(application);
        openMenu = uiEscapeMenu.Open;
        stack.escapeWithNothingOpen = openMenu;
    }

    protected override void OnDestroy()
    {
        // The stack outlives the city; a city built again sets its own menu.
        if (stack is { } s && ReferenceEquals(s.escapeWithNothingOpen, openMenu))
            s.escapeWithNothingOpen = null;
    }

    protected override void Update()
    {
        var input = application.Input;
        if (input.GetKeyDown(Key.B))
            PressBuildings();
        if (input.GetKeyDown(Key.M))
            ToggleMute();
        if (input.GetKeyDown(Key.F11))
            application.Services.Window.ToggleFullScreen();
    }

    /// <summary>Opens the Buildings panel from the city, or closes it when it is the dialog on top.</summary>
    private void PressBuildings()
    {
        var ui = gameManager.uiManager;
        var panel = ui.uiBuildingPanel;
        if (panel.gameObject.activeInHierarchy)
        {
            if (panel.popup is { } popup && PopupStack.Of(application).Topmost == popup)
                popup.CloseByEscape();
            return;
        }
        if (HoldBoost.IsCityInFront(gameManager))
            ui.btnOpenBuildingPanel?.Press();
    }

    /// <summary>Anything audible goes quiet; with both already off, both come back.</summary>
    private void ToggleMute()
    {
        var settings = application.Services.Settings;
        var anyOn = settings.GetBool(Services.SoundManager.IS_SETTING_MUSIC_ON_KEY, true)
            || settings.GetBool(Services.SoundManager.IS_SETTING_SFX_ON_KEY, true);
        gameManager.uiManager.uiSettingPanel.SetSoundOn(!anyOn);
    }
}
