using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;

namespace Ridevale.Tests.Adverts;

/// <summary>
/// A player who closes the game's own advert early is told so on screen, over the shop they asked from:
/// the toast comes once the reward check gives up and nothing the interface shows covers it.
/// </summary>
public class SkipToastTests
{
    public enum Item { Coin, Cash, Diamond }

    [Theory]
    [InlineData(Item.Coin, UIShop.cancelCoinText)]
    [InlineData(Item.Cash, UIShop.cancelCashText)]
    [InlineData(Item.Diamond, UIShop.cancelDiamondText)]
    public void Closing_the_card_early_shows_the_items_toast_over_the_open_shop(Item item, string toast)
    {
        using var city = DialogsFixture.StartedCity();
        var ui = city.Game.uiManager;
        var shop = ui.uiShop;
        ui.ActiveUIShop((int)item);
        city.RunReal(2.5);
        var (section, button) = item switch
        {
            Item.Coin => (shop.rectCoinElement, shop.btnBuyCoin1),
            Item.Cash => (shop.rectCashElement, shop.btnBuyCash1),
            _ => (shop.rectDiamondElement, shop.btnBuyDiamond1),
        };
        shop.SnapTo(section, true, 1f);
        city.Host.Step();
        UiSystem.Of(city.App).UpdateLayout();
        city.Host.Tap(button);
        var card = AdvertsFixture.Network;
        Assert.True(card.isCardShowing);
        city.RunReal(1.0);
        city.Host.Tap(card.btnClose);

        var messages = ToastUIScript.Instance!;
        Assert.True(city.Host.RunUntil(() => messages.isShowing, 3), "no toast after the skip");
        Assert.Equal(toast, messages.txtContent.text);
        Assert.True(shop.gameObject.activeSelf);
        // Up for its whole time, while the wait screen goes and the shop stays.
        for (var t = 0.0; t < ToastUIScript.SHOW_SECONDS - 0.2; t += 0.25)
        {
            Assert.True(messages.isShowing, $"the toast went after {t:0.00} s");
            AssertNothingCovers(city, messages);
            city.RunReal(0.25);
        }
        Assert.False(city.WaitScreenShown());
    }

    // The toast's canvas draws after every other canvas that shows something where the toast is.
    private static void AssertNothingCovers(Economy.TestCity city, ToastUIScript messages)
    {
        var ui = UiSystem.Of(city.App);
        ui.UpdateLayout();
        var screen = new Rect(0f, 0f, city.App.Screen.width, city.App.Screen.height);
        var order = ui.DrawOrder;
        var toastCanvas = -1;
        for (var c = 0; c < order.Length; c++)
        {
            if (order[c].gameObject == messages.gameObject)
                toastCanvas = c;
        }
        Assert.True(toastCanvas >= 0, "the toast's canvas is not drawn");
        var box = default(Rect);
        foreach (var node in order[toastCanvas].Nodes)
        {
            if (node.gameObject == messages.goHolder)
                box = node.rect;
        }
        Assert.True(box.width > 0f && box.x >= 0f && box.y >= 0f && box.xMax <= screen.xMax && box.yMax <= screen.yMax,
            $"the toast stands at {box}, off the screen {screen}");
        for (var c = toastCanvas + 1; c < order.Length; c++)
        {
            if (!order[c].isActiveAndEnabled)
                continue;
            foreach (var node in order[c].Nodes)
            {
                var shows = node.gameObject.activeInHierarchy && (node.image is { color.a: > 0f } || node.text is { text.Length: > 0 });
                Assert.False(shows && node.rect.Overlaps(box), $"'{HeadlessUi.PathOf(node.gameObject)}' is drawn over the toast");
            }
        }
    }
}
