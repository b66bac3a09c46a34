using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>A tip with one acknowledge button; it keeps only the last tip's callback.</summary>
public sealed class UIGuideTipDialog : Behaviour
{
    public UIManager uiManager = null!;
    public Popup popup = null!;
    public Text txtContent = null!;
    public Button btnOk = null!;
    public Action? callbackPressGotIt;

    protected override void Awake() => btnOk.AddListener(PressGotIt);

    public void ShowTip(string content, Action? callbackPressGotIt)
    {
        // Hidden first, so a tip shown over another plays its opening again.
        gameObject.SetActive(false);
        txtContent.text = content;
        this.callbackPressGotIt = callbackPressGotIt;
        gameObject.SetActive(true);
    }

    public void PressGotIt()
    {
        callbackPressGotIt?.Invoke();
        popup._Close();
    }
}
