/*
 * Builds the bar along the top of the canvas and leaves its changeable parts in ctl.header, so one
 * controller base type can update it on different screens. The values shown are placeholders until
 * the controller writes to them.
 */
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>The header bar most screens show: level, experience, money and hearts.</summary>
public static class HeaderLayout
{
    public static Node Build(Node canvas, functions ctl)
    {
        // Centred at 328 with a height of 64, the bar ends exactly at the canvas top, 360.
        var bar = Ui.Panel(canvas, "header", 0, 328, 1280, 64, new Color(0.05f, 0.06f, 0.10f, 0.95f));
        Ui.Label(bar, "lvLabel", "Lv", -600, 0, 60, 48, 24, TextAlign.MiddleLeft);
        var lv = Ui.Label(bar, "lvText", "1", -530, 0, 100, 48, 28, TextAlign.MiddleLeft);
        var exp = Ui.Slider(bar, "Sliderexp", -290, -14, 300, 10, 0, 100, false);
        // The slider serves as a plain progress bar from 0 to 100, so the player must not be able
        // to drag it.
        exp.Interactable = false;
        var expText = Ui.Label(bar, "expText", "", -290, 10, 300, 30, 20);
        Ui.Panel(bar, "moneyIcon", 180, 0, 36, 36, Color.White, ArtKeys.Ui("money")).GetComponent<Image>()!.SliceBorder = 0;
        Ui.Label(bar, "moneyLabel", "所持金", 110, 0, 100, 48, 22, TextAlign.MiddleRight);
        var money = Ui.Label(bar, "moneyText", "0", 275, 0, 130, 48, 26, TextAlign.MiddleLeft);
        Ui.Panel(bar, "hartIcon", 460, 0, 36, 36, Color.White, ArtKeys.Ui("heart")).GetComponent<Image>()!.SliceBorder = 0;
        Ui.Label(bar, "hartLabel", "ハート", 390, 0, 100, 48, 22, TextAlign.MiddleRight);
        var hart = Ui.Label(bar, "hartText", "0", 555, 0, 130, 48, 26, TextAlign.MiddleLeft);
        ctl.header = new functions.HeaderNodes(bar, lv, expText, exp, money, hart);
        return bar;
    }
}
