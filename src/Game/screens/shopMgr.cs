using System.Globalization;
using Game.Data;
using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// The shop: hearts for money at a price that rises with every heart bought, and two characters for a
/// fixed sum while they are released. The price level is counter 12 of the player state.
/// </summary>
public class shopMgr : Core.functions
{
    public const int PriceCounter = 12;
    public const int MaxPriceLevel = 5_000_000;
    public const string OwnedText = "開放済み";
    public const string NoOfferName = "nooffer";
    public const string NoOfferText = "販売中の仲間はいません";

    /// <summary>Character offers: character and price.</summary>
    public static readonly (int Character, long Price)[] Offers = [(46, 500_000), (11, 1_500_000)];

    /// <summary>Heart buttons by the number of hearts they buy.</summary>
    public static readonly int[] Amounts = [1, 10, 100];

    [Core.Bound] internal readonly Button[] HeartButtons = new Button[Amounts.Length];
    [Core.Bound] internal readonly Button[] OfferButtons = new Button[Offers.Length];
    [Core.Bound] internal readonly Node[] OfferCards = new Node[Offers.Length];
    [Core.Bound] internal Node NoOffer = null!;

    protected override void Start()
    {
        loadInit();
        textSetInit();
        // Never below 0: a negative level would pay the player for hearts.
        nowterms[PriceCounter] = Math.Clamp(nowterms[PriceCounter], 0, MaxPriceLevel);
        for (int k = 0; k < Offers.Length; k++)
        {
            if (owned(Offers[k].Character)) markowned(k);
            // A character that is not released is not for sale; one already bought stays shown as bought.
            else if (!Availability.released(Offers[k].Character)) OfferCards[k].SetActive(false);
        }
        bool none = Offers.All(o => !owned(o.Character) && !Availability.released(o.Character));
        NoOffer.SetActive(none);
        pricetext();
        buttonstates();
    }

    public static string HeartButtonName(int k) => "buy" + Amounts[k];
    public static string OfferButtonName(int k) => "buyc" + (k + 1);
    public static string OfferCardName(int k) => "offer" + (k + 1);

    /// <summary>Whether offer k can be bought now: released, not yet owned and paid for by the money.</summary>
    public bool forsale(int k) => Availability.released(Offers[k].Character) && !owned(Offers[k].Character) && nowmoney() >= Offers[k].Price;

    /// <summary>Price level: one heart costs ten times this.</summary>
    public long pricelevel() => nowterms[PriceCounter];

    /// <summary>Money for n hearts at the current level; all n are sold at that level.</summary>
    public long price(int n) => n * 10L * pricelevel();

    private void pricetext()
    {
        for (int k = 0; k < Amounts.Length; k++)
        {
            // The two wide spaces leave room for the money icon before the bracket.
            Scenes.Ui.Caption(HeartButtons[k]).Value = Amounts[k] + "個購入(" + price(Amounts[k]).ToString(CultureInfo.InvariantCulture) + "　　)";
        }
    }

    protected override void Update() => buttonstates();

    private void buttonstates()
    {
        long money = nowmoney();
        for (int k = 0; k < Amounts.Length; k++)
            HeartButtons[k].Interactable = money >= price(Amounts[k]);
        // Offer 2 is tested like offer 1, so neither looks buyable when the money has run short.
        for (int k = 0; k < Offers.Length; k++)
            OfferButtons[k].Interactable = forsale(k);
    }

    public void buybutton() => buyhart(1);
    public void buybutton10() => buyhart(10);
    public void buybutton100() => buyhart(100);

    private void buyhart(int n)
    {
        long p = price(n);
        if (nowmoney() < p) return;
        nowmoney(-p);
        nowhart(n);
        nowterms[PriceCounter] = (int)Math.Min(pricelevel() + n, MaxPriceLevel);
        pricetext();
        textSetInit();
        save();
        buttonstates();
    }

    public void buybuttonc1() => buychar(0);
    public void buybuttonc2() => buychar(1);

    private void buychar(int k)
    {
        var (c, p) = Offers[k];
        if (!forsale(k)) return;
        nowopenchar[3 - c / 32] |= 1 << (c % 32);
        nowcanopenchar[3 - c / 32] |= 1 << (c % 32);
        nowmoney(-p);
        markowned(k);
        textSetInit();
        save();
        buttonstates();
    }

    /// <summary>Whether character c is in the owned set.</summary>
    public bool owned(int c) => (nowopenchar[3 - c / 32] & (1 << (c % 32))) != 0;

    private void markowned(int k)
    {
        var b = OfferButtons[k];
        b.Interactable = false;
        Scenes.Ui.Caption(b).Value = OwnedText;
    }
}
