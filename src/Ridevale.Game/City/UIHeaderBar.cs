using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// The bar at the top: the three totals, which count toward each new value, and the coin and cash
/// production per second, which change at once.
/// </summary>
public sealed class UIHeaderBar : Behaviour
{
    private const float countDuration = 0.7f;

    public UIManager uiManager = null!;
    public Text txtTotalCoin = null!;
    public Text txtEarnCoinPerSec = null!;
    public Button btnCoinPlus = null!;
    public Text txtTotalHeart = null!;
    public Text txtEarnHeartPerSec = null!;
    public Button btnHeartPlus = null!;
    public Text txtTotalDiamond = null!;
    public Button btnTotalDiamond = null!;

    public float currentPrefixCoin;
    public string currentSuffixCoin = "";
    public Tween? tweenCoin;
    public float currentPrefixHeart;
    public string currentSuffixHeart = "";
    public Tween? tweenHeart;
    public float currentPrefixDiamond;
    public string currentSuffixDiamond = "";
    public Tween? tweenDiamond;

    public void UpdateTotalCoinUI(BigInt num) =>
        Count(num, txtTotalCoin, ref tweenCoin, () => currentPrefixCoin, v => currentPrefixCoin = v, s => currentSuffixCoin = s);

    public void UpdateTotalHeartUI(BigInt num) =>
        Count(num, txtTotalHeart, ref tweenHeart, () => currentPrefixHeart, v => currentPrefixHeart = v, s => currentSuffixHeart = s);

    public void UpdateTotalDiamondUI(BigInt num) =>
        Count(num, txtTotalDiamond, ref tweenDiamond, () => currentPrefixDiamond, v => currentPrefixDiamond = v, s => currentSuffixDiamond = s);

    /// <summary>Shows or hides the three "+" buttons that open the shop.</summary>
    public void ShowShopButtons(bool show)
    {
        btnCoinPlus.gameObject.SetActive(show);
        btnHeartPlus.gameObject.SetActive(show);
        btnTotalDiamond.gameObject.SetActive(show);
    }

    public void UpdateCoinEarnPerSecUI(BigInt num) => txtEarnCoinPerSec.text = BigNumber.ConvertBigNumberWithSuffixes(num) + "/sec";

    public void UpdateHeartEarnPerSecUI(BigInt num) => txtEarnHeartPerSec.text = BigNumber.ConvertBigNumberWithSuffixes(num) + "/sec";

    public void UpdateHeartEarnPerSecFloatUI(float num) =>
        txtEarnHeartPerSec.text = num.ToString("F2", CultureInfo.InvariantCulture) + "/sec";

    private void Count(BigInt num, Text label, ref Tween? handle, Func<float> getPrefix, Action<float> setPrefix, Action<string> setSuffix)
    {
        if (handle is { } running && running.IsPlaying())
            running.Kill();
        handle = null;

        BigNumber.GetPrefixAndSuffix(num, out var prefix, out var suffix);
        setSuffix(suffix);
        // The format is chosen once from the new suffix, so a count from 999 to 1 000 reads 999.00a ... 1.00a.
        var format = suffix.Length == 0 ? "F0" : "F2";
        handle = application.Tweens.To(getPrefix, setPrefix, prefix, countDuration)
            .SetEase(Ease.OutCubic)
            .OnUpdate(() => ShowCount(label, getPrefix(), format, suffix));
    }

    /// <summary>Writes the number and suffix into the label without making a string each step.</summary>
    private static void ShowCount(Text label, float prefix, string format, string suffix)
    {
        Span<char> chars = stackalloc char[64];
        if (!prefix.TryFormat(chars, out var written, format, CultureInfo.InvariantCulture) || written + suffix.Length > chars.Length)
        {
            label.text = prefix.ToString(format, CultureInfo.InvariantCulture) + suffix;
            return;
        }
        suffix.AsSpan().CopyTo(chars[written..]);
        label.SetText(chars[..(written + suffix.Length)]);
    }
}
