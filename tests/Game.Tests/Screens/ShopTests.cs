/*
 * Tests the shop: hearts whose price climbs with each purchase, and two character offers that
 * depend on release and ownership. Shop writes a save with the wanted money, price level and
 * characters and opens the scene; tests then click buttons or call the handlers and compare money,
 * hearts, level and labels. An AvailabilityScope held in a field decides which characters are
 * released while the shop opens.
 */
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

public class ShopTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// One test swaps this scope midway. It must dispose the old one before assigning the next,
    /// since Dispose ends only the scope held last.
    /// </summary>
    private AvailabilityScope _release = AvailabilityScope.Only(1, 2, 42, 46, 11);

    public void Dispose() => _release.Dispose();

    /// <summary>
    /// Hearts start at 0, so nowhart() later equals the number bought. The state is saved from the
    /// home screen before the shop opens.
    /// </summary>
    private shopMgr Shop(long money, int level, params int[] ownedChars)
    {
        var camp = _game.Open<campMgr>("camp");
        camp.nowmoney(money, true);
        camp.nowhart(0, true);
        camp.nowterms[shopMgr.PriceCounter] = level;
        foreach (int c in ownedChars) camp.nowopenchar[3 - c / 32] |= 1 << (c % 32);
        camp.save();
        return _game.Open<shopMgr>("shop");
    }

    private Button ButtonOf(string name) => _game.Engine.Scenes.Current!.Canvas.FindDeep(name)!.GetComponent<Button>()!;
    private string LabelOf(string name) => _game.Engine.Scenes.Current!.Canvas.FindDeep(name)!.Find("Text")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Prices_follow_the_level_and_buying_ten_raises_it_by_ten()
    {
        // A heart costs ten times the level, here 100, and each one bought raises the level by
        // one. Ten cost 1000 and take the level from 10 to 20, so the next costs 200.
        var shop = Shop(5_000, 10);
        Assert.Equal("1個購入(100　　)", LabelOf("buy1"));
        Assert.Equal("10個購入(1000　　)", LabelOf("buy10"));
        Assert.Equal("100個購入(10000　　)", LabelOf("buy100"));

        ButtonOf("buy10").Click();
        Assert.Equal((4_000L, 10L, 20), (shop.nowmoney(), shop.nowhart(), shop.nowterms[shopMgr.PriceCounter]));
        Assert.Equal("1個購入(200　　)", LabelOf("buy1"));
        Assert.Equal("4000", _game.TextOf("moneyText"));

        // Saved at once: the next visit sees the purchase.
        var again = _game.Open<shopMgr>("shop");
        Assert.Equal((4_000L, 10L, 20), (again.nowmoney(), again.nowhart(), again.nowterms[shopMgr.PriceCounter]));
    }

    /// <summary>
    /// The whole batch is paid at the starting level: 100 hearts at 4999950 cost 4999950 × 10 × 100
    /// = 4999950000, more than an int can hold, and the level then stops at 5000000. A level of
    /// 7000000 counts as 5000000, which makes one heart 50000000.
    /// </summary>
    [Theory]
    // level, money, hearts bought, money after, level after
    [InlineData(4_999_950, 4_999_950_000L, 100, 0L, 5_000_000)]
    [InlineData(5_000_000, 50_000_000L, 1, 0L, 5_000_000)]
    [InlineData(10, 99L, 1, 99L, 10)]          // short by one: nothing happens
    [InlineData(10, 9_999L, 100, 9_999L, 10)]
    [InlineData(7_000_000, 50_000_000L, 1, 0L, 5_000_000)] // an over-high level is capped before pricing
    public void A_purchase_is_priced_at_the_level_before_it_in_64_bit_money(int level, long money, int n, long moneyAfter, int levelAfter)
    {
        var shop = Shop(money, level);
        ButtonOf("buy" + n).Click();
        Assert.Equal(moneyAfter, shop.nowmoney());
        // Unchanged money stands for a refused purchase, since each heart in these rows has a
        // price above zero.
        Assert.Equal(moneyAfter == money ? 0L : n, shop.nowhart());
        Assert.Equal(levelAfter, shop.nowterms[shopMgr.PriceCounter]);
    }

    [Fact]
    public void Heart_buttons_are_usable_exactly_while_the_money_covers_them()
    {
        var shop = Shop(1_100, 10);
        Assert.Equal((true, true, false), (ButtonOf("buy1").Interactable, ButtonOf("buy10").Interactable, ButtonOf("buy100").Interactable));
        shop.buybutton10();
        _game.Engine.Step();
        // 100 left, one heart now costs 200.
        Assert.Equal((false, false, false), (ButtonOf("buy1").Interactable, ButtonOf("buy10").Interactable, ButtonOf("buy100").Interactable));
    }

    [Theory]
    [InlineData(2, 1_500_000L, true)]
    [InlineData(1, 500_000L, true)]
    [InlineData(2, 1_499_999L, false)]
    [InlineData(1, 499_999L, false)]
    public void A_character_offer_sells_once_for_its_price(int offer, long money, bool sells)
    {
        var shop = Shop(money, 10);
        int c = shopMgr.Offers[offer - 1].Character;
        var button = ButtonOf("buyc" + offer);
        Assert.Equal(sells, button.Interactable);
        // Calls the handler directly, so at one coin short the refusal has to come from the
        // handler and not from the disabled button.
        if (offer == 1) shop.buybuttonc1(); else shop.buybuttonc2();

        Assert.Equal(sells, shop.owned(c));
        Assert.Equal(sells, (shop.nowcanopenchar[3 - c / 32] & (1 << (c % 32))) != 0);
        Assert.Equal(sells ? 0 : money, shop.nowmoney());
        // Off either way: after a sale because the character is owned, otherwise because the money
        // is short.
        Assert.False(button.Interactable);
        Assert.Equal(sells ? shopMgr.OwnedText : "仲間にする", LabelOf("buyc" + offer));

        // A second press changes nothing.
        if (offer == 1) shop.buybuttonc1(); else shop.buybuttonc2();
        Assert.Equal(sells ? 0 : money, shop.nowmoney());
    }

    [Fact]
    public void An_owned_character_is_shown_as_opened_whatever_the_money()
    {
        Shop(10_000_000, 10, 46);
        Assert.Equal(shopMgr.OwnedText, LabelOf("buyc1"));
        Assert.False(ButtonOf("buyc1").Interactable);
        // Another step must not turn the button back on just because the money would cover the
        // price.
        _game.Engine.Step();
        Assert.False(ButtonOf("buyc1").Interactable);
        Assert.True(ButtonOf("buyc2").Interactable);
    }

    /// <summary>
    /// Offers count from 1, as in the button names, while OfferCardName counts from 0.
    /// </summary>
    private bool CardShown(int offer) => _game.Engine.Scenes.Current!.Canvas.FindDeep(shopMgr.OfferCardName(offer - 1))!.ActiveInHierarchy;

    [Fact]
    public void A_character_that_is_not_released_is_not_sold_but_one_bought_earlier_stays_bought()
    {
        // Nothing released: the shop says that no one is on offer.
        _release.Dispose();
        _release = AvailabilityScope.Only(1, 2, 42);
        Shop(10_000_000, 10);
        Assert.False(CardShown(1) || CardShown(2));
        Assert.True(_game.Engine.Scenes.Current!.Canvas.FindDeep(shopMgr.NoOfferName)!.ActiveInHierarchy);

        _release.Dispose();
        _release = AvailabilityScope.Only(1, 2, 42, 11);
        var shop = Shop(10_000_000, 10);
        Assert.False(CardShown(1));
        // The card is hidden but its handler can still be called; it must neither grant the
        // character nor take money.
        shop.buybuttonc1();
        Assert.False(shop.owned(46));
        Assert.Equal(10_000_000, shop.nowmoney());
        Assert.True(CardShown(2) && ButtonOf("buyc2").Interactable);
        Assert.False(_game.Engine.Scenes.Current!.Canvas.FindDeep(shopMgr.NoOfferName)!.ActiveInHierarchy);

        // Bought while released, then withdrawn: still owned and shown as bought.
        _release.Dispose();
        _release = AvailabilityScope.Only(1, 2, 42);
        Shop(10_000_000, 10, 46);
        Assert.True(CardShown(1));
        Assert.Equal(shopMgr.OwnedText, LabelOf("buyc1"));
        Assert.False(CardShown(2));
    }
}
