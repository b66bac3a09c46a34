using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// The floating button over the next building to unlock: it holds that building's record, shows the
/// price on a background that is the purchase state, bobs while shown, and opens the confirmation.
/// </summary>
public sealed class ButtonUnlockNewBuilding : Behaviour
{
    public const string COIN_SPRITE = "<sprite=\"EmojiOne\" index=0>";

    public const string TIP_NUMBER_FORMAT =
        "Remember: \n1.50a coin = 1 500 coin\n1.50b coin = 1 500a coin\n1.50c coin = 1 500b coin\n...";

    // The building whose offer first shows a price with a letter, so the tip comes with it.
    private const int tipBuildingId = 1;
    private const float waveHighPoint = 4f;
    private const float waveLowPoint = 3f;


    public GameManager gameManager = null!;
    public Image imgBackground = null!;
    public Image imgIcon = null!;
    /// <summary>The lock drawn over the building's icon; only tinted with the state.</summary>
    public Image? imgLock;
    public Button btnUnlock = null!;
    public Text txtCostUnlock = null!;
    public CoinManager coinManager = null!;
    public UIManager uiManager = null!;

    public Sequence? sequenceWaveAnim;
    public BuildingData? buildingData;

    /// <summary>Not saved: the tip is offered again after every start.</summary>
    public bool isShowTipExplain;

    /// <summary>Whether the player could pay for the offered building at the last refresh.</summary>
    public bool isAffordable { get; private set; }

    protected override void Awake()
    {
        coinManager ??= gameManager.coinManager;
        uiManager ??= gameManager.uiManager;
        btnUnlock.AddListener(PressBtnUnlockBuilding);
    }

    protected override void OnEnable()
    {
        RefreshButtonUnlockUI();
        PlayWaveAnimation(waveHighPoint, waveLowPoint);
    }

    protected override void OnDisable()
    {
        sequenceWaveAnim?.Kill();
        sequenceWaveAnim = null;
    }

    public void SetData(BuildingData data)
    {
        buildingData = data;
        txtCostUnlock.text = COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(data.GetBuildingUnlockPrice());
        imgIcon.sprite = PanelIcons.Or(data.GetSpIconBuilding(), SpriteAssets.Building);
        RefreshButtonUnlockUI();
    }

    /// <summary>Called after every change of the coin total; does nothing while the button is hidden.</summary>
    public void RefreshButtonUnlockUI()
    {
        if (buildingData is null || !gameObject.activeInHierarchy)
            return;
        isAffordable = buildingData.GetBuildingUnlockPrice() <= coinManager.totalCoin;
        imgBackground.Paint(isAffordable ? Role.ButtonEnable : Role.ButtonDisable);
        PanelLook.Letters(txtCostUnlock, isAffordable);
        if (imgLock != null)
            imgLock.Paint(isAffordable ? Role.IconLive : Role.LockDimmed);
    }

    /// <summary>Bobs between two heights (world units) for as long as the button is shown.</summary>
    public void PlayWaveAnimation(float startPoint, float endPoint)
    {
        sequenceWaveAnim?.Kill();
        transform.position = transform.position with { Y = startPoint };
        sequenceWaveAnim = application.Tweens.Sequence()
            .Append(transform.DOMoveY(endPoint, 1.6f).SetEase(Ease.InOutSine))
            .Append(transform.DOMoveY(startPoint, 0.8f))
            .PrependInterval(0.3f)
            .SetLoops(-1, LoopType.Restart);
    }

    public void PressBtnUnlockBuilding()
    {
        // The button floats on a canvas of its own, so the main interface's switch must be asked here.
        if (!uiManager.graphicRaycasterOfMainUI.enabled || buildingData is null)
            return;
        if (buildingData.id == tipBuildingId && !isShowTipExplain)
        {
            isShowTipExplain = true;
            uiManager.uiGuideTipDialog.ShowTip(TIP_NUMBER_FORMAT, ActiveUnlockPanel);
            return;
        }
        ActiveUnlockPanel();
    }

    public void ActiveUnlockPanel()
    {
        if (buildingData is null)
            return;
        var panel = uiManager.uiConfirmUnlockPanel;
        panel.SetData(buildingData);
        panel.gameObject.SetActive(true);
    }
}
