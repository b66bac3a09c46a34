/*
 * Draws one quest row from the data the controller hands over and passes claim presses back to it.
 * SetData binds a row and draws it; RefreshCellView redraws the same binding after a claim has
 * moved the stage on. The button's colour, set while drawing, decides whether a press reaches
 * ClaimQuest, which checks the live count again before paying.
 */
using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>One recycled row of the quest list: the reward, the title, the progress and its bar, and the claim button.</summary>
public sealed class QuestScrollView : Behaviour
{
    public const string TEXT_CLAIM = "Claim";
    public const string TEXT_DONE = "Done";
    public const string TOAST_MAX_QUEST = "Max quest can be get!";

    public Text txtDiamondEarn = null!;
    public Text txtNameQuest = null!;
    public Text txtProgressCompleteQuest = null!;
    public Image imgProgressFill = null!;
    public Button btnClaim = null!;
    public Text txtBtnClaim = null!;

    public QuestScrollData? data;
    public QuestScrollController questScrollController = null!;

    /// <summary>Whether the row was claimable when last drawn: the button's colour is its state.</summary>
    public bool isClaimEnabled => btnClaim.gameObject.GetComponent<Image>() is { } image && image.colorRole == (int)Role.ButtonEnable;

    protected override void Awake() => btnClaim.AddListener(OnClickClaim);

    public void SetData(QuestScrollData questData, QuestScrollController controller)
    {
        questScrollController = controller;
        data = questData;
        RefreshData();
    }

    public void RefreshCellView() => RefreshData();

    /// <summary>
    /// Works from the count stored when the row was built, so a redraw after a claim compares that
    /// same count with the next stage's requirement.
    /// </summary>
    public void RefreshData()
    {
        if (data is null)
            return;
        txtDiamondEarn.text = "+" + data.diamondReward.ToString(CultureInfo.InvariantCulture);
        txtNameQuest.text = data.nameQuest;
        if (!data.isDone)
        {
            var required = data.listRequiredValue[data.currentRequiredValueIndex];
            var value = data.currentRequiredValue;
            txtProgressCompleteQuest.text = Progress(value, required);
            // The cast keeps the fraction: 3 of 4 fills 0.75, and 7 of 5 is held at 1 though the
            // text still reads 7/5. A requirement of zero or less counts as full, avoiding a
            // division by zero.
            imgProgressFill.fillAmount = required <= 0 ? 1f : Math.Clamp((float)value / required, 0f, 1f);
            txtBtnClaim.text = TEXT_CLAIM;
            Parts.Purchase(btnClaim, txtBtnClaim, value >= required);
        }
        else
        {
            // Past the last stage the index is out of range, so the final requirement stands for
            // both numbers; the list must hold at least one stage.
            var last = data.listRequiredValue[^1];
            txtProgressCompleteQuest.text = Progress(last, last);
            imgProgressFill.fillAmount = 1f;
            txtBtnClaim.text = TEXT_DONE;
            Parts.Purchase(btnClaim, txtBtnClaim, false);
        }
    }

    private static string Progress(int value, int required) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);

    public void OnClickClaim()
    {
        if (data is null)
            return;
        // A successful claim has already redrawn the visible rows, so only the sound is left to do
        // here.
        if (isClaimEnabled && questScrollController.ClaimQuest(data.indexQuest, btnClaim.transform))
        {
            SoundManager.Instance?.PlaySingleSfx(2, true);
            return;
        }
        if (data.isDone)
            ToastUIScript.Instance?.ShowToast(TOAST_MAX_QUEST);
        SoundManager.Instance?.PlaySingleSfx(3, true);
    }
}
