/*
 * Builds the node tree of the dungeon select screen and stores the nodes that change in the
 * hkselectMgr it is given. Build creates the background, header and music source, then the party
 * side, the floor with its six enemies, and the overlays. Enemy portraits and item tiles report
 * press and release to the controller under one common index, from which it can tell what to
 * preview. Item arrays are indexed 2 * enemy + side, while node names count from 1. Texts are
 * placeholders until the controller fills them.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Scenes;

/// <summary>
/// The dungeon select: the party and the record on the left ("fcharimg1-3", "fcharrank1-3", "maxstage",
/// "maxstaget"); on the right the floor ("title", "depthslider"), its six enemies ("charimg1-6", slot s in
/// column s / 2 and row s % 2) with their items ("equipimg_1l" ... frames holding the pictures "equipimg1l" ...),
/// and "cost", "rewardimg", "reward" and the start button's "buttontext". Overlays: ovl1 the enemy preview
/// ("charimg", "covtitle", "skl1-5"), ovl2 the item preview ("equipimgwaku", "equipimg", "iovtitle",
/// "iovdetail"), both placed by the controller every frame, and ovl3 the too-many-items notice.
/// </summary>
public static class HkSelectLayout
{
    private static readonly Color Cell = new(0.16f, 0.14f, 0.22f);

    public static void Build(Scene scene, hkselectMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.NoTouch(Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.07f, 0.06f, 0.11f)));
        HeaderLayout.Build(canvas, ctl);
        // The looping menu music is set up as a component on its own node, and the controller
        // keeps the source.
        ctl.MainSound = canvas.AddChild("MainSound").AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicMenu), Loop = true });

        BuildSide(canvas, ctl);
        BuildFloor(canvas, ctl);
        BuildCharPreview(canvas, ctl);
        BuildItemPreview(canvas, ctl);
        BuildNotice(canvas, ctl);
    }

    private static void BuildSide(Node canvas, hkselectMgr ctl)
    {
        var side = Ui.Window(canvas, "side", -455, -34, 340, 628);
        Ui.Label(side, "partyLabel", "パーティ", 0, 275, 300, 40, 26);
        // Allocated here, so the controller can use these arrays only after Build has run.
        ctl.PartyFaces = new Image[3];
        ctl.PartyRanks = new Text[3];
        for (int m = 0; m < 3; m++)
        {
            float x = -105 + m * 105;
            // The frame is the parent of portrait and rank, so both are placed relative to it.
            // Names take m + 1, array entries take m.
            var face = Ui.NoTouch(Ui.Panel(side, "fcharframe" + (m + 1), x, 195, 100, 100, Color.White, ArtKeys.Ui("frame"))).Node;
            ctl.PartyFaces[m] = Ui.NoTouch(Ui.Panel(face, "fcharimg" + (m + 1), 0, 0, 90, 90, Color.White));
            ctl.PartyRanks[m] = Ui.Label(face, "fcharrank" + (m + 1), "", 28, -34, 40, 28, 22, TextAlign.MiddleRight);
            ctl.PartyRanks[m].Outline = true;
        }

        var rec = Ui.NoTouch(Ui.Window(side, "recordbox", 0, 10, 300, 210, dark: true)).Node;
        Ui.Label(rec, "maxstageLabel", "最深到達", 0, 72, 280, 34, 22, color: Ui.Muted);
        ctl.MaxStage = Ui.Label(rec, "maxstage", "B0", 0, 32, 280, 50, 40, color: Ui.Gold);
        Ui.Label(rec, "maxstagetLabel", "次の目標", 0, -28, 280, 34, 22, color: Ui.Muted);
        ctl.MaxStageTarget = Ui.Label(rec, "maxstaget", "B1", 0, -68, 280, 50, 40);

        Ui.Label(side, "hint", "敵や装備を長押しすると\n詳しく見られます", 0, -160, 300, 70, 20, color: Ui.Muted);
        Ui.Button(side, "back", "ホームへ", 0, -262, 260, 70, ctl.gotoCamp).Esc();
    }

    private static void BuildFloor(Node canvas, hkselectMgr ctl)
    {
        var floor = Ui.Window(canvas, "floor", 170, -34, 880, 628);
        ctl.FloorTitle = Ui.Label(floor, "title", "ステージB1", 0, 272, 600, 50, 34, color: Ui.Gold);

        // The range is 1 to 1 until the controller sets the real depth, so at first there is just
        // one position.
        var slider = ctl.depthslider = Ui.Slider(floor, "depthslider", 0, 222, 680, 22, 1, 1, true);
        // Placed at -340, the left end of the 680-wide track, which matches the lowest value.
        var knob = Ui.NoTouch(Ui.Panel(slider.Node, "Handle", -340, 0, 40, 40, Color.White, ArtKeys.Ui("slider_knob"))).Node;
        knob.GetComponent<Image>()!.SliceBorder = 0;
        slider.Handle = knob;
        // The handle is attached after the slider was created, so the visuals are refreshed once
        // to take it into account.
        slider.UpdateVisuals();
        // Added last, so that building the slider does not call into the controller. The new value
        // is not passed on; the controller has to read it from depthslider.
        slider.OnValueChanged.AddListener(_ => ctl.changevaluedepth());
        Ui.Label(floor, "shallow", "浅", -375, 222, 40, 30, 20, color: Ui.Muted);
        Ui.Label(floor, "deep", "深", 375, 222, 40, 30, 20, color: Ui.Muted);

        (ctl.EnemyFaces, ctl.EnemyFrames, ctl.ItemPictures, ctl.ItemTiles) = (new Image[6], new Image[6], new Image[12], new Image[12]);
        // Enemies run down each column first: s = 3 gives column 1 and row 1, hence x = 0 and y =
        // -76. The 264 by 166 cells keep gaps of 16 across and 12 down.
        for (int s = 0; s < 6; s++) EnemyCell(floor, ctl, s, -280 + (s / 2) * 280, s % 2 == 0 ? 102 : -76);

        var bottom = Ui.NoTouch(Ui.Window(floor, "bottom", 0, -240, 840, 124, dark: true)).Node;
        ctl.Cost = Ui.Label(bottom, "cost", "", -130, 24, 520, 40, 26, TextAlign.MiddleLeft);
        Ui.Label(bottom, "rewardLabel", "初回クリア報酬", -285, -26, 210, 40, 24, TextAlign.MiddleLeft, Ui.Muted);
        var rewardimg = Ui.NoTouch(Ui.Panel(bottom, "rewardimg", -160, -26, 34, 34, Color.White, ArtKeys.Ui("heart")));
        rewardimg.SliceBorder = 0;
        // The node is stored rather than the image, so the icon can be handled as a whole.
        ctl.RewardImage = rewardimg.Node;
        ctl.Reward = Ui.Label(bottom, "reward", "", -20, -26, 240, 40, 26, TextAlign.MiddleLeft, Ui.Gold);
        var start = Ui.Button(bottom, "startbutton", "挑戦", 290, 0, 220, 88, ctl.vsstart, 32);
        ctl.ButtonText = Ui.Caption(start);
        // Renames the caption that Ui.Button created, so the node can be found under this name.
        ctl.ButtonText.Node.Name = "buttontext";
    }

    /// <summary>One enemy: the portrait, and its two items beside it, each held down for the preview.</summary>
    private static void EnemyCell(Node floor, hkselectMgr ctl, int s, float x, float y)
    {
        int n = s + 1;
        var cell = Ui.NoTouch(Ui.Panel(floor, "enemy" + n, x, y, 264, 166, Cell)).Node;
        var frameImage = ctl.EnemyFrames[s] = Ui.NoTouch(Ui.Panel(cell, "charframe" + n, -52, 0, 144, 144, Color.White, ArtKeys.Ui("frame")));
        var frame = frameImage.Node;
        // Not passed through NoTouch as its frame is, since the hold button added below needs
        // presses to reach it.
        var face = Ui.Panel(frame, "charimg" + n, 0, 0, 132, 132, Color.White);
        ctl.EnemyFaces[s] = face.GetComponent<Image>()!;
        Hold(face, ctl, s);
        for (int side = 0; side < 2; side++)
        {
            // Gives names such as "3r" for the right item of the third enemy, s = 2; the same item
            // has array index 2 * 2 + 1 = 5.
            string tag = n + (side == 0 ? "l" : "r");
            var tile = Ui.Panel(cell, "equipimg_" + tag, 78, side == 0 ? 38 : -38, 72, 72, Color.White, ArtKeys.ItemFrame);
            ctl.ItemTiles[2 * s + side] = tile.GetComponent<Image>()!;
            ctl.ItemTiles[2 * s + side].SliceBorder = 0;
            ctl.ItemPictures[2 * s + side] = Ui.NoTouch(Ui.Panel(tile, "equipimg" + tag, 0, 0, 54, 54, Color.White));
            // Indices 0 to 5 are the enemies, so items start at 6 and run to 17. The right item of
            // enemy s = 2 becomes 6 + 5 = 11. The controller's PushDown and PushUp must use the
            // same split.
            Hold(tile, ctl, 6 + 2 * s + side);
        }
    }

    /// <summary>
    /// Press and release carry the same index, so the controller can match a release to the preview
    /// it opened. As a parameter, i is separate for each call and needs no copy for the lambdas.
    /// </summary>
    private static void Hold(Node n, hkselectMgr ctl, int i)
    {
        var b = n.AddComponent<Platform.HoldButton>();
        b.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        b.OnDown.AddListener(() => ctl.PushDown(i));
        b.OnUp.AddListener(() => ctl.PushUp(i));
    }

    private static void BuildCharPreview(Node canvas, hkselectMgr ctl)
    {
        // Starts at the closed position defined by the controller, which also moves it. The window
        // goes through NoTouch, so that a preview appearing during a hold does not get between the
        // finger and the held button.
        var ov = ctl.ovl1 = ctl.BindOverlay(1, Ui.NoTouch(Ui.Window(canvas, "ovl1", hkselectMgr.PreviewClosed.X, hkselectMgr.PreviewClosed.Y, 540, 280)).Node);
        ctl.PreviewTitle = Ui.Label(ov, "covtitle", "", 0, 104, 500, 46, 28);
        var frame = Ui.NoTouch(Ui.Panel(ov, "charframe", -150, -24, 170, 170, Color.White, ArtKeys.Ui("frame"))).Node;
        ctl.PreviewFace = Ui.NoTouch(Ui.Panel(frame, "charimg", 0, 0, 154, 154, Color.White));
        // The first heading is the rank, so PreviewSkills[0] and node "skl1" hold the rank, and
        // skill 1 is at index 1 in node "skl2".
        string[] heads = ["ランク", "スキル1", "スキル2", "スキル3", "スキル4"];
        ctl.PreviewSkills = new Text[5];
        for (int k = 0; k < 5; k++)
        {
            float y = 56 - k * 38;
            Ui.Label(ov, "skl" + (k + 1) + "Label", heads[k], 40, y, 150, 36, 22, TextAlign.MiddleLeft);
            ctl.PreviewSkills[k] = Ui.Label(ov, "skl" + (k + 1), "", 190, y, 80, 36, 26, TextAlign.MiddleRight);
        }
    }

    private static void BuildItemPreview(Node canvas, hkselectMgr ctl)
    {
        // Shares the closed position with the enemy preview, so both rest in the same place while
        // hidden.
        var ov = ctl.ovl2 = ctl.BindOverlay(2, Ui.NoTouch(Ui.Window(canvas, "ovl2", hkselectMgr.PreviewClosed.X, hkselectMgr.PreviewClosed.Y, 600, 250)).Node);
        // The frame is kept apart from the picture inside it, so that each can be changed for the
        // item being shown.
        ctl.PreviewItemFrame = Ui.NoTouch(Ui.Panel(ov, "equipimgwaku", -236, 58, 96, 96, Color.White, ArtKeys.ItemFrame));
        var frame = ctl.PreviewItemFrame.Node;
        ctl.PreviewItemFrame.SliceBorder = 0;
        ctl.PreviewItem = Ui.NoTouch(Ui.Panel(frame, "equipimg", 0, 0, 74, 74, Color.White));
        ctl.PreviewItemTitle = Ui.Label(ov, "iovtitle", "", 60, 58, 440, 60, 28, TextAlign.MiddleLeft);
        ctl.PreviewItemDetail = Ui.Label(ov, "iovdetail", "", 0, -58, 560, 120, 20, TextAlign.MiddleLeft);
    }

    private static void BuildNotice(Node canvas, hkselectMgr ctl)
    {
        // Parked at y = 1600, well above the screen's top edge at 360. Unlike the previews it
        // covers the full canvas and is not passed through NoTouch, as it has to be dismissed with
        // its button.
        var ov = ctl.ovl3 = ctl.BindOverlay(3, Ui.Panel(canvas, "ovl3", 0, 1600, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box = Ui.Window(ov, "box", 0, 0, 760, 320);
        Ui.Label(box, "message", "アイテムが多すぎます。\n装備画面でアイテムを売却してください。", 0, 40, 700, 160, 28);
        Ui.Button(box, "close", "閉じる", 0, -110, 240, 64, ctl.hideov3).Enter().Esc();
    }
}
