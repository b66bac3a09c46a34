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

    protected override void Awake()
    {
        btnCoinPlus.AddListener(() => uiManager.ActiveUIShop());
        btnHeartPlus.AddListener(() => uiManager.ActiveUIShop(Rewards.UIShop.SCROLL_TO_CASH));
        btnTotalDiamond.AddListener(() => uiManager.ActiveUIShop(Rewards.UIShop.SCROLL_TO_DIAMOND));
    }

    public void UpdateTotalCoinUI(BigInt num) =>
        Count(num, txtTotalCoin, ref tweenCoin, () => currentPrefixCoin, v => currentPrefixCoin = v, () => currentSuffixCoin, s => currentSuffixCoin = s);

    public void UpdateTotalHeartUI(BigInt num) =>
        Count(num, txtTotalHeart, ref tweenHeart, () => currentPrefixHeart, v => currentPrefixHeart = v, () => currentSuffixHeart, s => currentSuffixHeart = s);

    public void UpdateTotalDiamondUI(BigInt num) =>
        Count(num, txtTotalDiamond, ref tweenDiamond, () => currentPrefixDiamond, v => currentPrefixDiamond = v, () => currentSuffixDiamond, s => currentSuffixDiamond = s);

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

    private void Count(BigInt num, Text label, ref Tween? handle, Func<float> getPrefix, Action<float> setPrefix,
        Func<string> getSuffix, Action<string> setSuffix)
    {
        if (handle is { } running && running.IsPlaying())
            running.Kill();
        handle = null;

        BigNumber.GetPrefixAndSuffix(num, out var prefix, out var suffix);
        // The count runs in the larger of the two suffixes and each step is shown in its own, so no step
        // reads more than the totals (counting 999 to 1 000 in the new suffix read 999.00a, a thousand
        // times too much) and none jumps: 2.10b counts down through 999.99a to 1.50a.
        var fromGroup = BigNumber.GetSuffixGroup(getSuffix());
        var toGroup = BigNumber.GetSuffixGroup(suffix);
        var countGroup = Math.Max(fromGroup, toGroup);
        setPrefix(Rescale(getPrefix(), fromGroup, countGroup));
        setSuffix(BigNumber.GetSuffixOfGroup(countGroup));
        handle = application.Tweens.To(getPrefix, setPrefix, Rescale(prefix, toGroup, countGroup), countDuration)
            .SetEase(Ease.OutCubic)
            .OnUpdate(() => ShowCount(label, getPrefix(), countGroup))
            .OnComplete(() =>
            {
                // The exact number part, free of the float steps that brought it there.
                setPrefix(prefix);
                setSuffix(suffix);
                ShowCount(label, prefix, toGroup);
            });
    }

    /// <summary>A number part of one suffix in the units of a larger one: 999 is 0.999 of "a".</summary>
    private static float Rescale(float prefix, int fromGroup, int toGroup) =>
        fromGroup == toGroup ? prefix : (float)(prefix / Math.Pow(1000.0, toGroup - fromGroup));

    /// <summary>
    /// Writes the number, in the suffix it reads best in, into the label without making a string. Two
    /// decimals are cut, never rounded, as everywhere amounts are shown, so 0.999a reads 999, not 1.00a.
    /// </summary>
    private static void ShowCount(Text label, float prefix, int group)
    {
        double value = prefix;
        while (group > 0 && Math.Abs(value) < 1.0 - 1e-5)
        {
            value *= 1000.0;
            group--;
        }
        if (group > 0 && BigNumber.format == NumberFormat.Scientific)
        {
            ShowScientific(label, value, group);
            return;
        }
        var suffix = BigNumber.GetSuffixOfGroup(group);
        var format = group == 0 ? "F0" : "F2";
        // A float of hundredths is a hair below them (2.1f is 2.0999999): the small addend keeps them whole.
        var scale = group == 0 ? 1.0 : 100.0;
        var shown = Math.Sign(value) * Math.Floor(Math.Abs(value) * scale + 1e-3) / scale;
        Span<char> chars = stackalloc char[64];
        if (!shown.TryFormat(chars, out var written, format, CultureInfo.InvariantCulture) || written + suffix.Length > chars.Length)
        {
            label.text = shown.ToString(format, CultureInfo.InvariantCulture) + suffix;
            return;
        }
        suffix.AsSpan().CopyTo(chars[written..]);
        label.SetText(chars[..(written + suffix.Length)]);
    }

    /// <summary>A count step of 1 to 999 in a group, written with three significant digits and its power of ten.</summary>
    private static void ShowScientific(Text label, double value, int group)
    {
        var exponent = 3 * group;
        while (Math.Abs(value) >= 10.0 - 1e-9)
        {
            value /= 10.0;
            exponent++;
        }
        var shown = Math.Sign(value) * Math.Floor(Math.Abs(value) * 100.0 + 1e-3) / 100.0;
        Span<char> chars = stackalloc char[48];
        if (!shown.TryFormat(chars, out var written, "F2", CultureInfo.InvariantCulture))
            return;
        chars[written++] = 'e';
        exponent.TryFormat(chars[written..], out var digits, default, CultureInfo.InvariantCulture);
        label.SetText(chars[..(written + digits)]);
    }
}
