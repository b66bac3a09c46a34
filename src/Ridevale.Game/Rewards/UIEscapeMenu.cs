using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The small menu Escape opens when nothing else is open: back to the city, the settings, or quit. The
/// city goes on earning behind it; quitting is the same as closing the window, so it saves.
/// </summary>
public sealed class UIEscapeMenu : Behaviour
{
    public const string titleText = "Menu";
    public const string resumeText = "Resume";
    public const string settingsText = "Settings";
    public const string quitText = "Quit";

    public UIManager uiManager = null!;
    public Popup popup = null!;
    public Button btnResume = null!;
    public Button btnSettings = null!;
    public Button btnQuit = null!;

    protected override void Awake()
    {
        btnResume.AddListener(popup._Close);
        btnSettings.AddListener(PressSettings);
        btnQuit.AddListener(PressQuit);
    }

    /// <summary>Shows the menu when the city is in front; an animation holding the interface keeps it shut.</summary>
    public void Open()
    {
        if (gameObject.activeSelf || !uiManager.graphicRaycasterOfMainUI.enabled)
            return;
        gameObject.SetActive(true);
    }

    // The menu goes at once, so the settings do not open under its closing card.
    private void PressSettings()
    {
        popup.objectWillDisable.SetActive(false);
        uiManager.uiHeaderButtonHUD.btnSetting.Press();
    }

    private void PressQuit()
    {
        popup.objectWillDisable.SetActive(false);
        application.Services.Window.Quit();
    }
}
