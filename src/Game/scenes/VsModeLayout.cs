/*
 * Builds the versus entry screen and connects its buttons to the controller. The main window shows
 * three party slots, whose pictures are handed over as PartyImages for the controller to fill. The
 * notice overlay is built along with the rest but parked above the view, and is stored in ctl.ovl
 * so that the controller can bring it in.
 */
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The versus entry screen: the current party ("party0"-"party2" with "Image"), the entry button and the
/// notice overlay "ovl" shown when the party cannot enter.
/// </summary>
public static class VsModeLayout
{
    public static void Build(Scene scene, Versus.vsmodeMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.12f, 0.09f, 0.16f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        var box = Ui.Window(canvas, "main", 0, -30, 900, 560);
        Ui.Label(box, "title", "対戦モード", 0, 225, 800, 60, 40, color: new Color(1f, 0.85f, 0.45f));
        Ui.Label(box, "about",
            "防衛パーティをサーバーに登録し、ほかのプレイヤーの防衛パーティと戦います。\n勝利するとポイントを獲得し、シーズンの順位で報酬がもらえます。",
            0, 140, 820, 90, 22);
        Ui.Label(box, "partyLabel", "現在のパーティ", 0, 65, 400, 36, 24);
        ctl.PartyImages = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at -150, 0 and 150, which leaves 20 between the 130-wide slots. The
            // 122-wide picture inside shows a rim of 4.
            var slot = Ui.Panel(box, "party" + k, -150 + k * 150, -35, 130, 130, new Color(0.2f, 0.22f, 0.3f));
            slot.GetComponent<Image>()!.RaycastTarget = false;
            ctl.PartyImages[k] = Ui.NoTouch(Ui.Panel(slot, "Image", 0, 0, 122, 122, Color.White));
        }
        Ui.Button(box, "entry", "エントリー", -160, -190, 280, 80, ctl.gotovsselect2, 30);
        Ui.Button(box, "back", "ホームへ", 160, -190, 280, 80, ctl.gotoCamp, 30).Esc();

        // At y 800 the panel covers 440 to 1160, clear of the view's top edge at 360.
        var ov = ctl.ovl = Ui.Panel(canvas, "ovl", 0, 800, 1280, 720, new Color(0, 0, 0, 0.75f));
        var box1 = Ui.Window(ov, "box", 0, 0, 780, 340);
        // The name is looked up once, while the screen is being built, so the message does not
        // follow a later change of the table.
        Ui.Label(box1, "message",
            Data.Characters.charName[Versus.vsmodeMgr.BarredChar, 0] + "がパーティにいるため\n対戦モードには参加できません。\nパーティを編成し直してください。",
            0, 50, 720, 170, 28);
        Ui.Button(box1, "close", "閉じる", 0, -110, 240, 64, ctl.hideov).Enter().Esc();
    }
}
