/*
 * Lays out the shop and passes the controller the parts it has to change: the heart buttons, the
 * offer cards with their buy buttons, and the notice for an empty offer. Build loops over the
 * tables in shopMgr and pairs each row with a buy method by position, while HeartButton, Offer and
 * Icon make the single pieces. Node names come from shopMgr as well, so layout and controller
 * agree on them.
 */
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Scenes;

/// <summary>
/// The shop: three heart buttons "buy1", "buy10", "buy100" (price in their "Text") and the two character
/// offers with the buttons "buyc1" and "buyc2".
/// </summary>
public static class ShopLayout
{
    private const float HeartButtonWidth = 500, HeartButtonHeight = 92;
    /// <summary>
    /// Sets the caption size and also the place of the money icon, which is computed from the width
    /// of the characters.
    /// </summary>
    private const int HeartFont = 26;

    public static void Build(Scene scene, shopMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.12f, 0.11f, 0.18f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        var hearts = Ui.Window(canvas, "hearts", -310, -5, 580, 560);
        Ui.Label(hearts, "title", "ハートを購入", 0, 236, 520, 48, 30);
        Ui.Label(hearts, "note", "購入するたびに1個あたりの価格が上がります", 0, 190, 540, 36, 20, color: new Color(0.8f, 0.85f, 0.95f));
        // Matched to shopMgr.Amounts by position. The loop runs over the amounts, so a fourth
        // amount without a fourth method here would throw.
        Action[] buy = [ctl.buybutton, ctl.buybutton10, ctl.buybutton100];
        for (int k = 0; k < shopMgr.Amounts.Length; k++)
            ctl.HeartButtons[k] = HeartButton(hearts, shopMgr.HeartButtonName(k), 90 - k * 120, buy[k]);
        Ui.Label(hearts, "hint", "ハートは仲間の開放と強化に使います", 0, -236, 540, 36, 20, color: new Color(0.8f, 0.85f, 0.95f));

        // Shown by the shop when no character is on offer.
        ctl.NoOffer = Ui.Label(canvas, shopMgr.NoOfferName, shopMgr.NoOfferText, 320, 0, 560, 60, 26, color: new Color(0.8f, 0.85f, 0.95f)).Node;
        ctl.NoOffer.SetActive(false);
        // The same pairing for the offers. Cards sit at 140 and -150, and being 270 high they
        // leave a gap of 20.
        Action[] buyc = [ctl.buybuttonc1, ctl.buybuttonc2];
        for (int k = 0; k < shopMgr.Offers.Length; k++)
            (ctl.OfferCards[k], ctl.OfferButtons[k]) = Offer(canvas, k, 320, 140 - k * 290, buyc[k]);

        Ui.Button(canvas, "back", "ホームへ", 0, -322, 280, 60, ctl.gotoCamp).Esc();
    }

    private static Button HeartButton(Node parent, string name, float y, Action onClick)
    {
        var b = Ui.Button(parent, name, "", 0, y, HeartButtonWidth, HeartButtonHeight, onClick, HeartFont);
        // The price ends in two wide spaces and a bracket: the money icon sits in that gap.
        const float pad = 28;
        var caption = Ui.Caption(b);
        var text = caption.Node;
        caption.Alignment = TextAlign.MiddleRight;
        // Narrowing the caption by 28 and moving it left by 14 keeps its left edge and brings its
        // right edge to 222, 28 short of the button's.
        text.LocalPosition = new Vector3(-pad / 2, 0, 0);
        text.Size = new Vector2(HeartButtonWidth - pad, HeartButtonHeight);
        // Counted back from the caption's right edge: 0.35 of the font size for the bracket, then
        // one full character to reach the middle of the two wide spaces. That is 250 - 28 - 9.1 -
        // 26 = 186.9.
        float iconX = HeartButtonWidth / 2 - pad - 0.35f * HeartFont - HeartFont;
        Icon(b.Node, "moneyIcon", ArtKeys.Ui("money"), iconX, 34);
        Icon(b.Node, "hartIcon", ArtKeys.Ui("heart"), -HeartButtonWidth / 2 + 44, 48);
        return b;
    }

    /// <summary>
    /// Returns the card with its button because the controller keeps both under the same index k.
    /// </summary>
    private static (Node Card, Button Buy) Offer(Node canvas, int k, float x, float y, Action onClick)
    {
        var (c, price) = shopMgr.Offers[k];
        var card = Ui.Window(canvas, shopMgr.OfferCardName(k), x, y, 600, 270);
        var face = Ui.Panel(card, "face", -200, 10, 170, 170, Color.White, ArtKeys.Ui("frame"));
        face.GetComponent<Image>()!.RaycastTarget = false;
        var portrait = Ui.Panel(face, "Image", 0, 0, 156, 156, Color.White, ArtKeys.Portrait(c));
        portrait.GetComponent<Image>()!.SliceBorder = 0;
        portrait.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(card, "kind", "仲間を開放", 90, 95, 360, 34, 20, TextAlign.MiddleLeft, new Color(1f, 0.9f, 0.5f));
        Ui.Label(card, "name", Characters.charName[c, 0], 90, 55, 360, 44, 28, TextAlign.MiddleLeft);
        Icon(card, "moneyIcon", ArtKeys.Ui("money"), -70, 32, 5);
        // Grouped by thousands in the invariant culture, so 12000 reads 12,000 whatever the system
        // language.
        Ui.Label(card, "price", price.ToString("N0", CultureInfo.InvariantCulture), 110, 5, 320, 40, 26, TextAlign.MiddleLeft);
        return (card, Ui.Button(card, shopMgr.OfferButtonName(k), "仲間にする", 110, -70, 260, 64, onClick));
    }

    /// <summary>
    /// The size comes before the optional y: the offer card's call with -70, 32, 5 means x -70,
    /// size 32, y 5.
    /// </summary>
    private static void Icon(Node parent, string name, string sprite, float x, float size, float y = 0)
    {
        var icon = Ui.Panel(parent, name, x, y, size, size, Color.White, sprite);
        var image = icon.GetComponent<Image>()!;
        image.SliceBorder = 0;
        image.RaycastTarget = false;
    }
}
