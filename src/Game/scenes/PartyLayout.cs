/*
 * Creates the node tree of the party screen in one pass and hands the parts that change to the
 * controller. Build calls one builder per area, and each writes its texts, images and buttons into
 * fields or arrays of partyMgr, mostly with empty text for the controller to fill. The scene table
 * adds the controller before it calls Build and the controller starts after it, so buttons can
 * bind to its methods here and its fields are set by the time it runs. Nothing is kept in this
 * class but constants and label lists, and node names and array indexes are the contract between
 * both sides.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Scenes;

/// <summary>
/// The party screen: the party row ("party0"-"party2", each with "Image" and "rank"), the roster list
/// ("charlist", entry template "charEntry" with "name", "detail" and "icon/Image"), the shown character
/// with its buttons, the two detail pages ovl1 and ovl2, the confirmations ovl3 (growth and unlock),
/// ovl4 (party position) and ovl7 (reset), and the equipment set panel ovl5 with its message ovl6.
/// </summary>
public static class PartyLayout
{
    /// <summary>
    /// Height of one roster row including its gap: the template is made 6 lower, at 86, so entries
    /// stacked at this step stand 6 apart.
    /// </summary>
    public const float EntryHeight = 92;

    private static readonly Color Dark = new(0.09f, 0.11f, 0.17f);
    /// <summary>
    /// Black at 75% opacity, the full-screen backing of an overlay, so what lies behind it stays
    /// faintly visible.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.75f);

    /// <summary>
    /// Index i names the figure in ctl.mainvalues[i]. Info reads exactly four, so a shorter list
    /// throws and a fifth label would not be shown.
    /// </summary>
    public static readonly string[] MainLabels = ["最大HP", "攻撃", "防御", "攻撃速度"];
    /// <summary>
    /// Index i names the figure in ctl.detaillines[i], so both orders must change together. Page
    /// makes a row for every label, and the controller's array must be as long. The 13 rows fill
    /// the sheet: the last is centred at 165 - 37 * 12 = -279 and the sheet ends at -297, so
    /// another row needs a tighter step.
    /// </summary>
    public static readonly string[] DetailLabels =
        ["最大HP", "自動回復", "攻撃", "防御", "攻撃速度", "会心率", "会心倍率", "会心防御", "弱体耐性", "回避率", "命中率", "スキル速度", "弱体特攻"];

    /// <summary>
    /// The builders store by index into arrays of the controller, such as partyslots, mainvalues
    /// and sets, without creating them, so these must already exist with enough room when this is
    /// called.
    /// </summary>
    public static void Build(Scene scene, partyMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, Dark).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        PartyRow(canvas, ctl);
        Roster(canvas, ctl);
        Info(canvas, ctl);
        Ui.Button(canvas, "setbtn", "マイセット", 240, -315, 220, 60, ctl.showov5, 24);
        Ui.Button(canvas, "back", "ホームへ", 480, -315, 220, 60, ctl.gotoCamp, 24).Esc();

        Page(canvas, ctl, 1);
        Page(canvas, ctl, 2);
        Confirm(canvas, ctl);
        Positions(canvas, ctl);
        Sets(canvas, ctl);
        Message(canvas, ctl);
        Reset(canvas, ctl);
    }

    /// <summary>
    /// A square picture without a sprite, tinted white so that the sprite assigned later keeps its
    /// own colours.
    /// </summary>
    private static Image Picture(Node parent, string name, float x, float y, float size) =>
        Ui.NoTouch(Ui.Panel(parent, name, x, y, size, size, Color.White));

    /// <summary>
    /// The number n gives the node name, the slot in BindOverlay and the parking place. At 800 * n
    /// each 720 high overlay lies clear of the canvas and of its neighbours: ovl1 covers 440 to
    /// 1160 while the canvas ends at 360. Returns the window inside the overlay, not the overlay
    /// itself, so callers place their parts relative to that window.
    /// </summary>
    private static Node Overlay(Node canvas, partyMgr ctl, int n, float w, float h)
    {
        var o = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, 800 * n, 1280, 720, Shade));
        return Ui.Window(o, "box" + n, 0, n <= 2 ? -20 : 0, w, h);
    }

    /// <summary>
    /// The fixed word and the value meet at x - 10: the label is right-aligned up to that edge and
    /// the value left-aligned from it, so a longer rank grows to the right. Only the value is
    /// returned, as the word does not change.
    /// </summary>
    private static Text Rank(Node parent, string name, float x, float y, int size)
    {
        Ui.Label(parent, name + "Label", "RANK", x - 60, y, 100, 40, size - 6, TextAlign.MiddleRight, Ui.Gold);
        return Ui.Label(parent, name, "", x + 30, y, 80, 40, size, TextAlign.MiddleLeft, Ui.Gold);
    }

    private static void PartyRow(Node canvas, partyMgr ctl)
    {
        var row = Ui.Window(canvas, "partyrow", -400, 190, 440, 200);
        Ui.Label(row, "partyLabel", "パーティ", 0, 75, 400, 36, 24);
        for (int m = 0; m < 3; m++)
        {
            // Slots are centred at -140, 0 and 140; being 120 wide they stand 20 apart.
            var b = Ui.Panel(row, "party" + m, -140 + 140 * m, -20, 120, 120, Color.White, ArtKeys.Ui("frame"));
            b.AddComponent<ButtonExtention>();
            // The slot number travels in the action, and the same number is its place in
            // partyactions. No handler is given here; the stored action is what the controller has
            // to work with.
            ctl.partyactions[m] = b.AddComponent(new ButtonAction { index = m });
            var picture = Picture(b, "Image", 0, 0, 108);
            var rank = Ui.Label(b, "rank", "", 30, -42, 50, 30, 22, TextAlign.MiddleRight);
            rank.Outline = true;
            ctl.partyslots[m] = new(b.GetComponent<Image>()!, picture, rank);
        }
    }

    private static void Roster(Node canvas, partyMgr ctl)
    {
        var list = Ui.Window(canvas, "charlist", -400, -135, 440, 430, dark: true);
        // The viewport clips and the content inside it holds the entries. Both begin at the same
        // size, and no entry is created here, so the content has to grow with the entries for the
        // list to scroll.
        var viewport = Ui.Group(list, "Viewport", 0, 0, 410, 400);
        viewport.AddComponent<RectMask>();
        var content = Ui.Group(viewport, "Content", 0, 0, 410, 400);
        var scroll = ctl.charscroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        // Entry template, parked off screen; the controller copies it and binds each copy to its character.
        var entry = ctl.charEntry = Ui.Panel(canvas, "charEntry", 0, 2400, 396, EntryHeight - 6, Color.White, ArtKeys.Ui("panel"));
        entry.AddComponent<ButtonExtention>();
        var icon = Ui.Group(entry, "icon", -150, 0, 80, 80);
        Picture(icon, "Image", 0, 0, 76);
        Ui.Label(entry, "name", "", 45, 16, 280, 36, 26, TextAlign.MiddleLeft);
        // A light strip under the type line, so its red rank digit reads on the dark entry.
        Ui.NoTouch(Ui.Panel(entry, "detailBack", -3, -20, 196, 28, Ui.Paper));
        // Shares its left edge with the name above, 45 - 140 = -95, and the light strip starts 6
        // further left. Move the three together.
        Ui.Label(entry, "detail", "", 45, -20, 280, 30, 20, TextAlign.MiddleLeft, Ui.PaperMuted);
        // Shown on characters not yet unlocked: holding the entry offers the unlock.
        var hint = Ui.Label(entry, "hint", "長押しで開放", 126, 16, 110, 30, 17, TextAlign.MiddleRight, Ui.Gold);
        // Hidden in the template, so only an entry of a locked character has to switch it on.
        hint.Node.SetActive(false);
    }

    private static void Info(Node canvas, partyMgr ctl)
    {
        var info = Ui.Window(canvas, "info", 220, 10, 760, 540);
        var face = Picture(info, "mainface", -250, 120, 200);
        var name = Ui.Label(info, "mainname", "", 110, 205, 420, 50, 34, TextAlign.MiddleLeft);
        var type = Ui.Label(info, "maintype", "", 110, 160, 420, 36, 24, TextAlign.MiddleLeft, Ui.Muted);
        ctl.mainhead = new(face, name, type, Rank(info, "mainrank", 40, 110, 32));
        // A light sheet, so the red and blue differences read clearly.
        Ui.NoTouch(Ui.Panel(info, "mainBack", 125, -9, 480, 160, Ui.Paper));
        for (int i = 0; i < 4; i++)
        {
            // Rows at 50, 10, -30 and -70. With their height of 36 they reach from 68 down to -88,
            // just inside the sheet's 71 to -89.
            float y = 50 - 40 * i;
            Ui.Label(info, "mainLabel" + i, MainLabels[i], -20, y, 160, 36, 22, TextAlign.MiddleLeft, Ui.PaperMuted);
            ctl.mainvalues[i] = Ui.Label(info, "main" + i, "", 200, y, 300, 36, 24, TextAlign.MiddleLeft, Ui.Ink);
        }

        Ui.Label(info, "equipLabel", "装備", -250, -60, 200, 30, 20, TextAlign.MiddleCenter, Ui.Muted);
        // Counts from 1 because equipbuttons[0] is the wide change button below. The item views
        // have no such extra and count from 0, hence k - 1: "equip1" at x -300 fills
        // equipbuttons[1] and equipitems[0].
        for (int k = 1; k <= 2; k++)
        {
            var b = ctl.equipbuttons[k] = Ui.Button(info, "equip" + k, "", -300 + 100 * (k - 1), -120, 90, 90, ctl.gotoequip, 18, ArtKeys.Ui("frame"));
            // The frame covers the whole button and the item picture is smaller, 70 in 90, so the
            // border stays visible around it. Both are handed over as one view.
            var frame = Ui.NoTouch(Ui.Panel(b.Node, "frame", 0, 0, 90, 90, Color.White, ArtKeys.ItemFrame));
            frame.SliceBorder = Ui.SkinBorder;
            ctl.equipitems[k - 1] = new(Picture(b.Node, "Image", 0, 0, 70), frame);
        }
        ctl.equipbuttons[0] = Ui.Button(info, "equip0", "装備変更", -250, -210, 200, 60, ctl.gotoequip, 22);
        ctl.partybtn = Ui.Button(info, "partybtn", "パーティ解除", 150, -128, 360, 60, ctl.setparty, 26);
        // The caption is kept beside the button because the same button serves more than one
        // wording; the text given above is only the first.
        ctl.partybtntext = Ui.Caption(ctl.partybtn);
        ctl.details = Ui.Button(info, "details", "詳細", 60, -210, 170, 64, ctl.showov1, 26);
        ctl.growth = Ui.Button(info, "growth", "強化", 240, -210, 170, 64, ctl.showov2, 26);
    }

    /// <summary>
    /// Builds page 1 (details) or page 2 (growth). Head, close button and skill list are common to
    /// both and only the left half differs. Every test is n == 1 or else, so any other number would
    /// be built as page 2 and overwrite its fields.
    /// </summary>
    private static void Page(Node canvas, partyMgr ctl, int n)
    {
        // Prefix for the shared parts, so the two pages have distinct node names such as "p1face"
        // and "p2face".
        string p = "p" + n;
        var box = Overlay(canvas, ctl, n, 1220, 640);
        var face = Picture(box, p + "face", -540, 240, 100);
        var name = Ui.Label(box, p + "name", "", -320, 262, 320, 44, 30, TextAlign.MiddleLeft);
        var type = Ui.Label(box, p + "type", "", -320, 220, 320, 34, 22, TextAlign.MiddleLeft, Ui.Muted);
        var head = new partyMgr.HeadView(face, name, type, Rank(box, p + "rank", -40, 240, 30));
        if (n == 1) ctl.p1head = head;
        else ctl.p2head = head;
        Ui.Button(box, p + "close", "閉じる", 510, 255, 160, 56, n == 1 ? ctl.hideov1 : ctl.hideov2, 22).Esc();

        if (n == 1)
        {
            Ui.NoTouch(Ui.Panel(box, "dBack", -335, -57, 460, 480, Ui.Paper));
            for (int i = 0; i < DetailLabels.Length; i++)
            {
                float y = 165 - 37 * i;
                Ui.Label(box, "dLabel" + i, DetailLabels[i], -470, y, 170, 34, 20, TextAlign.MiddleLeft, Ui.PaperMuted);
                ctl.detaillines[i] = Ui.Label(box, "d" + i, "", -230, y, 300, 34, 20, TextAlign.MiddleLeft, Ui.Ink);
            }
        }
        else
        {
            for (int k = 0; k < 5; k++)
            {
                // A copy for the lambda. A for loop has one variable for all its rounds, so
                // capturing k itself would make every button pass 5 to showov3.
                int field = k;
                float y = 150 - 88 * k;
                ctl.growbuttons[k] = Ui.Button(box, "grow" + k, partyMgr.GrowthLabels[k], -440, y, 240, 60, () => ctl.showov3(field), 22);
                // Button, caption and cost are stored under the same k, which is also the number
                // showov3 receives and the index into GrowthLabels. Reordering the rows means
                // changing all of these.
                ctl.growcaptions[k] = Ui.Caption(ctl.growbuttons[k]);
                ctl.growcosts[k] = Ui.Label(box, "cost" + k, "", -180, y, 260, 40, 20, TextAlign.MiddleLeft);
            }
            Ui.Button(box, "reset", "強化リセット", -330, -270, 300, 56, ctl.showov7, 22);
        }

        // The arrays start with null entries and are filled by the loop below, before the
        // controller gets them.
        var skills = new partyMgr.SkillLines(new Text[5], new Text[5]);
        for (int k = 0; k < 5; k++)
        {
            // Each skill takes exactly the step of 100: a title 30 high and right below it a
            // description 70 high. The fifth ends at -230 - 85 = -315, and the window at -320, so
            // there is no room for a sixth.
            float y = 170 - 100 * k;
            skills.Titles[k] = Ui.Label(box, p + "title" + k, "", 260, y, 660, 30, 22, TextAlign.MiddleLeft, Ui.Gold);
            skills.Descs[k] = Ui.Label(box, p + "desc" + k, "", 260, y - 50, 660, 70, 17, TextAlign.UpperLeft);
        }
        if (n == 1) ctl.p1skills = skills;
        else ctl.p2skills = skills;
    }

    private static void Confirm(Node canvas, partyMgr ctl)
    {
        var box = Overlay(canvas, ctl, 3, 680, 420);
        ctl.cfface = Picture(box, "cfface", -230, 70, 130);
        ctl.cftext = Ui.Label(box, "cftext", "", 80, 90, 420, 130, 24, TextAlign.MiddleLeft);
        // A slice border of 0 draws the icon as one picture instead of stretching it around fixed
        // edges.
        Ui.NoTouch(Ui.Panel(box, "cfheart", -10, 0, 36, 36, Color.White, ArtKeys.Ui("heart"))).SliceBorder = 0;
        ctl.cfcost = Ui.Label(box, "cfcost", "", 140, 0, 260, 40, 26, TextAlign.MiddleLeft);

        var toggle = Ui.Panel(box, "skiptoggle", -200, -80, 40, 40, Color.White, ArtKeys.Ui("toggle_off"));
        toggle.GetComponent<Image>()!.SliceBorder = 0;
        var check = Ui.Panel(toggle, "check", 0, 0, 40, 40, Color.White, ArtKeys.Ui("toggle_on"));
        Ui.NoTouch(check).SliceBorder = 0;
        var t = ctl.skiptoggle = toggle.AddComponent<Toggle>();
        t.Graphic = check;
        // The state is set silently and before the listener is added, so building the screen does
        // not count as a click on the toggle.
        t.SetIsOnWithoutNotify(false);
        // The new value is dropped: clicktoggle takes no argument, and the state can be read from
        // ctl.skiptoggle.
        t.OnValueChanged.AddListener(_ => ctl.clicktoggle());
        Ui.Label(toggle, "label", "次から確認しない", 150, 0, 240, 40, 20, TextAlign.MiddleLeft, Ui.Muted);

        // One handler serves every question asked in this box and gets no argument, so the
        // controller must remember what it asked when it opened the overlay.
        ctl.cfok = Ui.Button(box, "cfok", "決定", -130, -160, 200, 64, ctl.openok, 26).Enter();
        Ui.Button(box, "cfcancel", "キャンセル", 130, -160, 200, 64, ctl.hideov3, 24).Esc();
    }

    private static void Positions(Node canvas, partyMgr ctl)
    {
        var box = Overlay(canvas, ctl, 4, 720, 380);
        Ui.Label(box, "posLabel", "参加する位置を選んでください", 0, 140, 640, 44, 26);
        for (int m = 0; m < 3; m++)
        {
            // A copy per round, since the lambda would otherwise see the loop's final value 3 for
            // every button.
            int at = m;
            var b = Ui.Button(box, "pos" + m, "", -210 + 210 * m, 10, 160, 160, () => ctl.changeparty(at), 18, ArtKeys.Ui("frame"));
            var picture = Picture(b.Node, "Image", 0, 0, 146);
            var rank = Ui.Label(b.Node, "rank", "", 45, -60, 50, 30, 22, TextAlign.MiddleRight);
            rank.Outline = true;
            // The same three parts in the same order as a slot of the party row: frame, picture,
            // rank.
            ctl.posslots[m] = new(b.Node.GetComponent<Image>()!, picture, rank);
        }
        Ui.Button(box, "poscancel", "キャンセル", 0, -140, 220, 60, ctl.hideov4, 24).Esc();
    }

    private static void Sets(Node canvas, partyMgr ctl)
    {
        var box = Overlay(canvas, ctl, 5, 1040, 560);
        Ui.Label(box, "setsLabel", "マイセット", 0, 240, 600, 44, 30);
        for (int k = 0; k < 2; k++)
        {
            // A copy for both lambdas below, so storing and applying act on the set of their own
            // row.
            int set = k;
            var g = Ui.Group(box, "set" + k, 0, 110 - 220 * k, 1000, 200);
            Ui.Label(g, "label", "セット" + (k + 1), -420, 70, 160, 34, 22, TextAlign.MiddleLeft, Ui.Gold);
            // Three member pictures and six item slots per set, collected here and passed on
            // together once the row is complete.
            var (members, frames, pictures) = (new Image[3], new Image[6], new Image[6]);
            for (int j = 0; j < 3; j++)
            {
                var face = Ui.Panel(g, "m" + j, -440 + 95 * j, -10, 90, 90, Color.White, ArtKeys.Ui("frame"));
                Ui.NoTouch(face);
                members[j] = Picture(face, "Image", 0, 0, 80);
            }
            for (int i = 0; i < 6; i++)
            {
                var item = Ui.Panel(g, "item" + i, -120 + 75 * i, -10, 70, 70, Color.White, ArtKeys.ItemFrame);
                // The item panel is itself the frame image, so its look can change per item. The
                // member frames above are not handed over and stay as they are.
                frames[i] = Ui.NoTouch(item);
                pictures[i] = Picture(item, "Image", 0, 0, 56);
            }
            Ui.Button(g, "store", "登録", 380, 30, 160, 56, () => ctl.setmyset(set), 22);
            // The first three arguments are all image arrays, so the compiler would not notice a
            // swap: item frames, item pictures, then members. Only the apply button is kept, so
            // the controller can change it; store needs no reference.
            ctl.sets[k] = new(frames, pictures, members, Ui.Button(g, "apply", "適用", 380, -45, 160, 56, () => ctl.getmyset(set), 22));
        }
        Ui.Button(box, "setclose", "閉じる", 0, -240, 200, 56, ctl.hideov5, 22).Esc();
    }

    private static void Message(Node canvas, partyMgr ctl)
    {
        var box = Overlay(canvas, ctl, 6, 640, 300);
        ctl.setmsg = Ui.Label(box, "setmsg", "", 0, 40, 580, 140, 26);
        // With a single way out, both the confirm and the cancel key go to the same button.
        Ui.Button(box, "msgclose", "閉じる", 0, -95, 200, 56, ctl.hideov6, 22).Enter().Esc();
    }

    private static void Reset(Node canvas, partyMgr ctl)
    {
        var box = Overlay(canvas, ctl, 7, 660, 360);
        ctl.rstext = Ui.Label(box, "rstext", "", 0, 90, 600, 110, 26);
        Ui.NoTouch(Ui.Panel(box, "rsheart", -60, 0, 36, 36, Color.White, ArtKeys.Ui("heart"))).SliceBorder = 0;
        // Left-aligned from 60 - 100 = -40, 2 units right of the heart's edge at -42, so the cost
        // stays next to its icon whatever its length.
        ctl.rscost = Ui.Label(box, "rscost", "", 60, 0, 200, 40, 26, TextAlign.MiddleLeft);
        Ui.Button(box, "rsok", "初期化", -130, -120, 200, 64, ctl.setreset, 24).Enter();
        Ui.Button(box, "rscancel", "キャンセル", 130, -120, 200, 64, ctl.hideov7, 24).Esc();
    }
}
