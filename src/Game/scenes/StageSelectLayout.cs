/*
 * Builds the stage select screen in a single method: the party and quick start on the left, the
 * scrolling stage list on the right, then the entry template and two overlays outside the visible
 * canvas. References go into fields of stageselectMgr, which fills in texts and pictures and makes
 * the list entries from the template. The slot and difficulty arrays are created here, so the
 * controller can use them only after Build has run.
 */
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The stage select screen: the party row, the quick-start button, the stage list (a scroll view whose
/// entry template "stageEntry" has the children "Text", "n2"-"n5" and "char/Image"), the difficulty
/// overlay ovl1 (buttons "d0"-"d4" with "Image", "cover" and "lv") and the item-limit overlay ovl2.
/// </summary>
public static class StageSelectLayout
{
    /// <summary>
    /// Height of one list row including its gap; the template is 10 lower, so entries stacked at
    /// this step stand 10 apart.
    /// </summary>
    public const float EntryHeight = 110;

    public static void Build(Scene scene, Screens.stageselectMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.10f, 0.13f, 0.20f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        // Party row and quick start on the left.
        var side = Ui.Window(canvas, "side", -400, -40, 440, 560);
        Ui.Label(side, "partyLabel", "パーティ", 0, 245, 400, 40, 26);
        ctl.PartySlots = new Screens.stageselectMgr.PartySlot[3];
        for (int m = 0; m < 3; m++)
        {
            // Slots at -135, 0 and 135, each 120 wide with 15 between them.
            var slot = Ui.Panel(side, "party" + m, -135 + m * 135, 150, 120, 120, new Color(0.2f, 0.22f, 0.3f));
            var image = Ui.NoTouch(Ui.Panel(slot, "Image", 0, 0, 112, 112, Color.White));
            var rank = Ui.Label(slot, "rank", "", 40, -45, 40, 30, 22, TextAlign.MiddleRight);
            rank.Outline = true;
            ctl.PartySlots[m] = new(image, rank);
        }
        var quick = Ui.Button(side, "quick", "", 0, -60, 400, 170, ctl.quickgamestart, 26);
        ctl.QuickText = Ui.Caption(quick);
        // Moves the caption clear of the picture: it now spans -70 to 190, and the picture -190 to
        // -70.
        ctl.QuickText.Node.LocalPosition = new System.Numerics.Vector3(60, 0, 0);
        ctl.QuickText.Node.Size = new System.Numerics.Vector2(260, 170);
        ctl.QuickImage = Ui.NoTouch(Ui.Panel(quick.Node, "Image", -130, 0, 120, 120, Color.White));
        Ui.Label(side, "quickLabel", "クイックスタート", 0, 45, 400, 30, 20, color: new Color(1f, 0.9f, 0.5f));
        Ui.Button(side, "back", "ホームへ", 0, -220, 300, 70, ctl.gotoCamp).Esc();

        // Stage list on the right.
        var list = Ui.Window(canvas, "stagelist", 220, -40, 760, 560, dark: true);
        // Leaves a margin of 15 on each side of the window, and the mask cuts off entries that
        // scroll past it.
        var viewport = Ui.Group(list, "Viewport", 0, 0, 730, 530);
        viewport.AddComponent<RectMask>();
        var content = Ui.Group(viewport, "Content", 0, 0, 730, 530);
        var scroll = ctl.StageList = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        // Entry template, parked off screen and copied by the controller.
        var template = ctl.StageEntry = Ui.Panel(canvas, "stageEntry", 0, 2000, 700, EntryHeight - 10, Color.White, ArtKeys.Ui("panel"));
        template.AddComponent<Platform.ButtonP>(); // each copy is bound to its stage by the controller
        Ui.Label(template, "Text", "", 40, 10, 480, 60, 28, TextAlign.MiddleLeft);
        var face = Ui.Group(template, "char", -300, 0, 96, 96);
        Ui.Panel(face, "Image", 0, 0, 92, 92, Color.White).GetComponent<Image>()!.RaycastTarget = false;
        string[] marks = ["NORMAL", "HARD", "LUNATIC", "EXTRA"];
        // Four marks for five difficulties, as EASY has none. Mark k belongs to difficulty k + 1
        // and is named "n" plus k + 2, so "n2" is NORMAL, which is button "d1" in the overlay.
        for (int k = 0; k < 4; k++)
        {
            var mark = Ui.Panel(template, "n" + (k + 2), -170 + k * 120, -32, 110, 26, MarkColor(k));
            mark.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Label(mark, "label", marks[k], 0, 0, 110, 26, 16);
        }

        // ovl1: difficulty choice.
        var ov1 = ctl.BindOverlay(1, Ui.Panel(canvas, "ovl1", 0, 800, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box = Ui.Window(ov1, "box", 0, 0, 1120, 520);
        ctl.DifficultyTitle = Ui.Label(box, "title", "", 0, 210, 1000, 60, 36);
        ctl.Difficulties = new Screens.stageselectMgr.DifficultyButton[5];
        string[] diff = ["EASY", "NORMAL", "HARD", "LUNATIC", "EXTRA"];
        for (int d = 0; d < 5; d++)
        {
            // A copy for the lambda; the loop variable is shared by all rounds and would be 5 at
            // the time of a click.
            int level = d;
            var b = Ui.Button(box, "d" + d, "", -440 + d * 220, 10, 200, 280, () => ctl.gamestart(level), 24);
            var caption = Ui.Caption(b);
            caption.Value = diff[d];
            // The caption goes to the top edge, because the picture takes the middle of the button
            // and the level text the bottom.
            caption.Node.LocalPosition = new System.Numerics.Vector3(0, 115, 0);
            caption.Node.Size = new System.Numerics.Vector2(200, 40);
            var picture = Ui.NoTouch(Ui.Panel(b.Node, "Image", 0, 10, 150, 150, Color.White));
            var cover = Ui.NoTouch(Ui.Panel(b.Node, "cover", 0, 10, 160, 160, Color.White, ArtKeys.Ui("frame")));
            var lv = Ui.Label(b.Node, "lv", "", 0, -105, 200, 40, 26);
            // Over the darkened picture of a difficulty not open yet.
            var lockmark = Ui.NoTouch(Ui.Panel(b.Node, "lockmark", 0, 10, 80, 80, Color.White, ArtKeys.Ui("locked")));
            lockmark.SliceBorder = 0;
            // Starts hidden; the node is handed over with the button so the controller can show it
            // on a difficulty that is still closed.
            lockmark.Node.SetActive(false);
            ctl.Difficulties[d] = new(b, picture, cover, lv, lockmark.Node);
        }
        Ui.Button(box, "close", "閉じる", 0, -210, 240, 64, ctl.hideov1).Esc();

        // ovl2: too many items.
        var ov2 = ctl.BindOverlay(2, Ui.Panel(canvas, "ovl2", 0, 1600, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box2 = Ui.Window(ov2, "box", 0, 0, 760, 320);
        Ui.Label(box2, "message", "アイテムが多すぎます。\n装備画面でアイテムを売却してください。", 0, 40, 700, 160, 28);
        // The only answer to this notice, so the confirm and the cancel key both close it.
        Ui.Button(box2, "close", "閉じる", 0, -110, 240, 64, ctl.hideov2).Enter().Esc();
    }

    /// <summary>
    /// Takes the index of the marks, not of the difficulties: 0 is NORMAL. The default arm gives
    /// EXTRA its colour and would also catch any further mark.
    /// </summary>
    private static Color MarkColor(int k) => k switch
    {
        0 => new Color(0.30f, 0.65f, 0.35f),
        1 => new Color(0.80f, 0.55f, 0.20f),
        2 => new Color(0.70f, 0.25f, 0.65f),
        _ => new Color(0.85f, 0.20f, 0.25f),
    };
}
