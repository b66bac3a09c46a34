using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Services;

/// <summary>
/// Developer aid: large grants of coins, cash and diamonds from three buttons and the keys C, H and D.
/// Only built when the program is started with --cheats.
/// </summary>
public sealed class CheatGame : Behaviour
{
    // Written as digits: they outgrow every number type.
    private static readonly BigInt coinButtonFactor = BigInt.Parse("1" + new string('0', 46));
    private static readonly BigInt cashButtonFactor = BigInt.Parse("1" + new string('0', 28));
    private static readonly BigInt diamondButtonAmount = BigInt.Parse("100000");
    private static readonly BigInt coinKeyFactor = BigInt.Parse("1" + new string('0', 18));
    private static readonly BigInt cashKeyAmount = BigInt.Parse("1" + new string('0', 14));
    private static readonly BigInt diamondKeyAmount = BigInt.Parse("1000");

    public GameManager gameManager = null!;
    public Button btnCheatCoin = null!;
    public Button btnCheatCash = null!;
    public Button btnCheatDiamond = null!;

    protected override void Awake()
    {
        btnCheatCoin.AddListener(() => gameManager.coinManager.PlusTotalCoin(coinButtonFactor * gameManager.buildingManager.totalProductionPerSec));
        btnCheatCash.AddListener(() => gameManager.heartManager.PlusTotalHeart(cashButtonFactor * gameManager.heartManager.GetProductionRatePerSec()));
        btnCheatDiamond.AddListener(() => gameManager.diamondManager.PlusDiamond(diamondButtonAmount));
    }

    protected override void Update()
    {
        var input = application.Input;
        if (input.GetKeyDown(Key.C))
            gameManager.coinManager.PlusTotalCoin(coinKeyFactor * gameManager.buildingManager.totalProductionPerSec);
        if (input.GetKeyDown(Key.H))
            gameManager.heartManager.PlusTotalHeart(cashKeyAmount);
        if (input.GetKeyDown(Key.D))
            gameManager.diamondManager.PlusDiamond(diamondKeyAmount);
    }
}
