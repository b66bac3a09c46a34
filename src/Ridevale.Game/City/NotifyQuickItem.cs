using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// The short coloured note above the footer that confirms a quick purchase. One note at a time; a new
/// one restarts its second. Real time, so the boost does not cut it short.
/// </summary>
public sealed class NotifyQuickItem : Behaviour
{
    public const float showSeconds = 1f;

    public GameObject goHolderToast = null!;
    public Text txtContentToast = null!;

    private Routine? pendingHide;

    protected override void Awake() => goHolderToast.SetActive(false);

    protected override void OnDisable()
    {
        if (pendingHide is null)
            return;
        pendingHide.Stop();
        pendingHide = null;
        goHolderToast.SetActive(false);
    }

    public void ShowNotifyQuickItem(string content, Role color)
    {
        goHolderToast.SetActive(false);
        txtContentToast.text = content;
        txtContentToast.Paint(color);
        goHolderToast.SetActive(true);
        pendingHide?.Stop();
        pendingHide = isActiveAndEnabled ? StartCoroutine(IEHide()) : null;
    }

    private IEnumerator IEHide()
    {
        yield return new WaitForSecondsRealtime(showSeconds);
        pendingHide = null;
        goHolderToast.SetActive(false);
    }
}
