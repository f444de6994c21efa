/*
 * Builds the node tree of the equipment screen and stores the nodes that change at run time in the
 * equipMgr it is given. Build lays out the main view region by region, then the overlays; each
 * step creates nodes and wires its buttons straight to controller methods. Positions are offsets
 * from the parent's centre with y pointing up, on a 1280 by 720 canvas. Many texts start empty, so
 * the controller has to fill them after Build returns. The six slots share one numbering
 * throughout, 2 * member + side, with side 0 for LEFT and 1 for RIGHT.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Equipment;
using Game.Platform;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The equipment screen. Main view: the party with its six equipped slots "eq0"-"eq5" (left), the
/// inventory grid "itemlist" with "counttext" and the sort button "sortbutton" (centre), the detail
/// panel of the selected slot with its actions (right). The list-entry template "itemEntry" (children
/// "Image", "lock", "Text") rests off screen. Overlays: ovl1 detail and equip targets, ovl2 sort menu,
/// ovl3 sale confirmation, ovl4/ovl5 bulk sale, ovl6/ovl7 power-up, ovl8 equipment sets, ovl9 message.
/// </summary>
public static class EquipLayout
{
    /// <summary>Grid of the inventory list: tiles per row, cell size and the margin around the grid.</summary>
    public const int Columns = 6;
    /// <summary>
    /// The pitch from one tile to the next, not the tile's own size: a 78-wide tile in an 84-wide
    /// cell leaves 6 between neighbours. The viewport width and the wheel step are derived from it
    /// as well.
    /// </summary>
    public const float Cell = 84;
    /// <summary>
    /// Counted on both sides, so the viewport is 6 * 84 + 2 * 3 = 510 wide and leaves 10 on either
    /// side within the 530-wide list window.
    /// </summary>
    public const float ListPadding = 3;
    /// <summary>
    /// Edge length of the list-entry template. It has to stay below Cell, or neighbouring entries
    /// would overlap.
    /// </summary>
    private const float Tile = 78;

    /// <summary>
    /// Black at 78% opacity, so the main view still shows faintly around the box of an open
    /// overlay.
    /// </summary>
    private static readonly Color Dim = new(0, 0, 0, 0.78f);
    private static readonly Color Paper = Ui.Paper, Ink = Ui.Ink, PaperMuted = Ui.PaperMuted;

    /// <summary>
    /// Writes into member, eq, powerupnodes, ov1member, ov1eq, ov1eqlabel, rare and set by index,
    /// so the controller must have allocated those before the call. The array ov1stat is created
    /// here instead, because its length follows CompareNames.
    /// </summary>
    public static void Build(Scene scene, equipMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.NoTouch(Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.09f, 0.11f, 0.17f)));
        // Also fills ctl.header, through which the controller reaches the level, money and heart
        // texts.
        HeaderLayout.Build(canvas, ctl);

        BuildParty(canvas, ctl);
        BuildList(canvas, ctl);
        BuildDetail(canvas, ctl);
        BuildTemplate(canvas, ctl);

        // The overlays are added to the canvas after the main view, so that they lie in front of
        // it when they are brought on screen.
        BuildDetailOverlay(canvas, ctl);
        BuildSortMenu(canvas, ctl);
        BuildSaleConfirm(canvas, ctl);
        BuildBulkSale(canvas, ctl);
        BuildPowerUp(canvas, ctl);
        BuildSets(canvas, ctl);
        BuildMessage(canvas, ctl);
    }

    // ---- main view ---------------------------------------------------------------------------

    private static void BuildParty(Node canvas, equipMgr ctl)
    {
        var party = Ui.Window(canvas, "partypanel", -465, 95, 330, 390);
        Ui.Label(party, "partyTitle", "パーティ装備", 0, 170, 300, 30, 22, color: Ui.Gold);
        for (int m = 0; m < 3; m++)
        {
            // Rows sit at 100, -15 and -130. The pitch of 115 against a row height of 112 leaves a
            // gap of 3, and the last row ends at -186, just inside the panel's lower edge at -195.
            float y = 100 - 115 * m;
            var member = Ui.Group(party, "member" + m, 0, y, 310, 112);
            ctl.member[m] = new(Ui.Label(member, "name", "", 10, 44, 280, 24, 18, TextAlign.MiddleLeft),
                Ui.NoTouch(Ui.Panel(member, "Image", -105, -6, 72, 72, Color.White)));
            for (int side = 0; side < 2; side++)
            {
                // Member 1 on the RIGHT gives 2 * 1 + 1 = 3. The local is needed for the click
                // handler: computed inside the lambda, the loop variables would already hold their
                // final values and each tile would report 2 * 3 + 2 = 8.
                int slot = 2 * m + side;
                float x = 5 + 95 * side;
                ctl.eq[slot] = SlotTile(member, "eq" + slot, x, -6, 72, () => ctl.selecteq(slot));
                Ui.Label(member, "side" + slot, side == 0 ? "LEFT" : "RIGHT", x, -50, 90, 18, 14, color: Ui.Muted);
            }
        }

        Ui.Button(canvas, "bulksellbutton", "一括売却", -550, -160, 160, 60, ctl.showov4, 22);
        var check = Ui.Button(canvas, "sellcheckbutton", "", -380, -160, 160, 60, ctl.togglesellcheck, 17);
        ctl.sellchecktext = Ui.Caption(check);
        var text = ctl.sellchecktext.Node;
        // Shifts the caption right to make room for the lamp. With a width of 130 it spans -53 to
        // 77, while the 16-wide lamp at -62 ends at -54.
        text.LocalPosition = new Vector3(12, 0, 0);
        text.Size = new Vector2(130, 60);
        ctl.sellchecklamp = Ui.NoTouch(Ui.Panel(check.Node, "lamp", -62, 0, 16, 16, Color.White, ArtKeys.Ui("ring_fill")));
        ctl.sellchecklamp.SliceBorder = 0;
        Ui.Button(canvas, "setbutton", "マイセット", -550, -235, 160, 60, ctl.showov8, 22);
        // The entries of powerupnodes are filled from three methods: 3 here, 2 in BuildDetail, 1
        // and 0 in BuildDetailOverlay. An index changed in one place must not collide with the
        // others.
        ctl.powerupnodes[3] = Ui.Button(canvas, "labbutton", "ラボ", -380, -235, 160, 60, ctl.gotoequiplab, 22).Node;
        Ui.Button(canvas, "homebutton", "ホームへ", -465, -315, 330, 60, ctl.gotoCamp, 24).Esc();
    }

    private static void BuildList(Node canvas, equipMgr ctl)
    {
        var list = Ui.Window(canvas, "itemlist", -25, -30, 530, 640, dark: true);
        Ui.Label(list, "countLabel", "所持数", -205, 292, 90, 36, 20, TextAlign.MiddleLeft, Ui.Muted);
        ctl.counttext = Ui.Label(list, "counttext", "0/200", -85, 292, 150, 36, 24, TextAlign.MiddleLeft);
        ctl.sorttext = SortButton(list, 140, 292, 220, 44);
        // Height 578 centred at -25 spans -314 to 264, which keeps the scrolling tiles below the
        // count and sort row, whose lower edge is at 270.
        var viewport = Ui.Group(list, "Viewport", 0, -25, Columns * Cell + 2 * ListPadding, 578);
        // Clips the tiles to the viewport; without it, scrolled rows would show over the count row
        // and outside the window.
        viewport.AddComponent<RectMask>();
        // Starts exactly as large as the viewport, because no entries exist yet and there is
        // nothing to scroll.
        var content = Ui.Group(viewport, "Content", 0, 0, viewport.Size.X, viewport.Size.Y);
        var scroll = ctl.itemscroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        // One wheel step equals one cell, so the list moves by a whole row.
        scroll.WheelStep = Cell;
    }

    private static void BuildDetail(Node canvas, equipMgr ctl)
    {
        var detail = Ui.Window(canvas, "detail", 450, 85, 360, 410);
        ctl.detailframe = Ui.NoTouch(Ui.Panel(detail, "detailframe", -115, 130, 96, 96, Color.White, ArtKeys.ItemFrame));
        var frame = ctl.detailframe.Node;
        ctl.detailimage = Ui.NoTouch(Ui.Panel(frame, "Image", 0, 0, 72, 72, Color.White));
        // A child of the panel rather than of the frame, so its position is given in panel
        // coordinates: (-78, 168) lies over the frame's upper right corner at (-67, 178).
        ctl.detaillock = Ui.NoTouch(Ui.Panel(detail, "detaillock", -78, 168, 26, 26, Color.White, ArtKeys.Ui("unlocked")));
        ctl.detaillock.SliceBorder = 0;
        ctl.detailtitle = Ui.Label(detail, "detailtitle", "", 60, 150, 230, 60, 19, TextAlign.MiddleLeft);
        ctl.selltext = Ui.Label(detail, "selltext", "", 60, 98, 230, 48, 17, TextAlign.MiddleLeft, Ui.Gold);
        ctl.detailtext = Ui.Label(detail, "detailtext", "", 0, -70, 334, 230, 16, TextAlign.UpperLeft);

        // The four action buttons hang on the canvas, not on the detail window. Their columns at
        // 362 and 538 lie 88 to either side of 450, the window's centre, so moving the window
        // means moving them too.
        ctl.equipbutton = Ui.Button(canvas, "equipbutton", "詳細/装備", 362, -162, 170, 58, ctl.showov1, 22);
        // The detail overlay has a second lock button with the same handler. Both captions are
        // handed over, since a toggle affects the wording of both.
        ctl.lockbutton = Ui.Button(canvas, "lockbutton", "ロック", 538, -162, 170, 58, ctl.togglelock, 22);
        ctl.lockbuttontext = Ui.Caption(ctl.lockbutton);
        ctl.sellbutton = Ui.Button(canvas, "sellbutton", "売却", 362, -232, 170, 58, ctl.showov3, 22);
        ctl.mainpowerup = Ui.Button(canvas, "mainpowerup", "強化", 538, -232, 170, 58, ctl.showov6, 22);
        ctl.powerupnodes[2] = ctl.mainpowerup.Node;
    }

    private static void BuildTemplate(Node canvas, equipMgr ctl)
    {
        // Parked off screen; the controller copies it into the list for every inventory item.
        var entry = ctl.itemEntry = Ui.Panel(canvas, "itemEntry", 0, 3000, Tile, Tile, Color.White, ArtKeys.ItemFrame);
        entry.GetComponent<Image>()!.SliceBorder = 0;
        // No click listener is attached to the template here, unlike the slot tiles, which get
        // theirs in SlotTile.
        var b = entry.AddComponent<ButtonP>();
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        Ui.NoTouch(Ui.Panel(entry, "Image", 0, 0, 58, 58, Color.White));
        // Centred 25 from the middle with a size of 22, the icon ends at 36 and so stays within
        // the tile's half width of 39.
        Ui.NoTouch(Ui.Panel(entry, "lock", 25, 25, 22, 22, Color.White, ArtKeys.Ui("unlocked"))).SliceBorder = 0;
        var isNew = Ui.Label(entry, "Text", "", 0, -27, Tile, 20, 15, color: new Color(1f, 0.95f, 0.3f));
        // The outline and bold face keep the small yellow text legible over whatever item picture
        // lies behind it.
        isNew.Outline = true;
        isNew.Bold = true;
    }

    // ---- overlays ----------------------------------------------------------------------------

    private static Node Overlay(Node canvas, equipMgr ctl, int n, float w, float h)
    {
        // Overlay n is parked at y = 800 * n, so number 1 spans 440 to 1160, above the screen's
        // top edge at 360, and parked overlays keep 80 between them. The panel is as large as the
        // canvas, so moved to the centre it covers the main view completely. Unlike the background
        // it is not passed through NoTouch.
        var ov = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, 800 * n, 1280, 720, Dim));
        // Callers get the inner box, not the dim panel, so their coordinates are relative to the
        // centre of the box.
        return Ui.Window(ov, "box", 0, 0, w, h);
    }

    private static void BuildDetailOverlay(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 1, 1250, 690);

        // Equip targets on the left.
        Ui.Label(box, "ov1targetTitle", "装備する場所を選択", -415, 305, 360, 34, 22, color: Ui.Gold);
        for (int m = 0; m < 3; m++)
        {
            float y = 215 - 135 * m;
            var member = Ui.Group(box, "ov1member" + m, -415, y, 380, 130);
            ctl.ov1member[m] = new(Ui.Label(member, "name", "", 20, 52, 330, 24, 18, TextAlign.MiddleLeft),
                Ui.NoTouch(Ui.Panel(member, "Image", -130, -5, 80, 80, Color.White)));
            for (int side = 0; side < 2; side++)
            {
                // Same numbering as the main view, but a click goes to selectchange, which picks
                // the place to equip to, instead of selecteq.
                int slot = 2 * m + side;
                float x = -20 + 110 * side;
                ctl.ov1eq[slot] = SlotTile(member, "ov1eq" + slot, x, -5, 80, () => ctl.selectchange(slot));
                // A light tag under the tile: the red "選択中" written there does not read on the dark window.
                var tile = ctl.ov1eq[slot].Frame.Node;
                // The tile is 80 high, so its lower edge is at -40; the tag spans -41 to -61 and
                // sits directly beneath it.
                Ui.NoTouch(Ui.Panel(tile, "labelBack", 0, -51, 76, 20, Ui.Paper));
                // A child of the tile, stored per slot so that the controller can replace LEFT or
                // RIGHT with another text.
                ctl.ov1eqlabel[slot] = Ui.Label(tile, "label", side == 0 ? "LEFT" : "RIGHT", 0, -51, 110, 20, 16, color: Ui.PaperMuted);
            }
        }
        // The caption, portrait and name share one group node, so they can be shown, hidden or
        // moved together.
        var owner = ctl.ov1owner = Ui.Group(box, "ov1owner", -415, -200, 360, 60);
        Ui.Label(owner, "ownerLabel", "装備中", -110, 0, 110, 40, 20, TextAlign.MiddleRight, Ui.Muted);
        ctl.ov1ownerimage = Ui.NoTouch(Ui.Panel(owner, "Image", -20, 0, 56, 56, Color.White));
        ctl.ov1ownertext = Ui.Label(owner, "Text", "", 70, 0, 100, 40, 20, TextAlign.MiddleLeft);
        Ui.Button(box, "ov1close", "閉じる", -415, -290, 240, 60, ctl.hideov1).Esc();

        // The item in the middle.
        ctl.ov1frame = Ui.NoTouch(Ui.Panel(box, "ov1frame", -150, 255, 110, 110, Color.White, ArtKeys.ItemFrame));
        var frame = ctl.ov1frame.Node;
        ctl.ov1frame.SliceBorder = 0;
        ctl.ov1image = Ui.NoTouch(Ui.Panel(frame, "Image", 0, 0, 84, 84, Color.White));
        ctl.ov1lock = Ui.NoTouch(Ui.Panel(box, "ov1lock", -104, 299, 28, 28, Color.White, ArtKeys.Ui("unlocked")));
        ctl.ov1lock.SliceBorder = 0;
        ctl.ov1title = Ui.Label(box, "ov1title", "", 65, 275, 290, 64, 21, TextAlign.MiddleLeft);
        ctl.ov1sell = Ui.Label(box, "ov1sell", "", 65, 222, 290, 30, 19, TextAlign.MiddleLeft, Ui.Gold);
        ctl.ov1text = Ui.Label(box, "ov1text", "", -10, 65, 410, 220, 18, TextAlign.UpperLeft);
        ctl.ov1equipbutton = Ui.Button(box, "ov1equipbutton", "選択中の場所に装備", -10, -112, 410, 64, ctl.equipitem, 24);
        ctl.ov1equipbuttontext = Ui.Caption(ctl.ov1equipbutton);
        ctl.ov1lockbuttontext = Ui.Caption(Ui.Button(box, "ov1lockbutton", "ロック", -115, -192, 200, 58, ctl.togglelock, 22));
        ctl.ov1sellbutton = Ui.Button(box, "ov1sellbutton", "売却", 95, -192, 200, 58, ctl.showov3, 22);
        // This hint and the button beside it go into powerupnodes as plain nodes, because one is a
        // label and the other a button.
        ctl.powerupnodes[1] = Ui.Label(box, "powerupText", "オプションを1段階強化", -115, -268, 200, 58, 16, color: Ui.Muted).Node;
        ctl.powerupnodes[0] = Ui.Button(box, "powerupbutton", "強化", 95, -268, 200, 58, ctl.showov6, 22).Node;

        // The target owner's parameters on the right.
        ctl.ov1target = Ui.NoTouch(Ui.Panel(box, "ov1target", 265, 280, 76, 76, Color.White));
        Ui.Label(box, "ov1compareTitle", "ステータス比較", 440, 280, 250, 34, 22, color: Ui.Gold);
        // A light sheet, so the red and blue differences read clearly.
        Ui.NoTouch(Ui.Panel(box, "ov1compareBack", 430, -16, 350, 504, Paper));
        // Sized from CompareNames, so index k means the same parameter in the name column and the
        // value column.
        ctl.ov1stat = new Text[equipMgr.CompareNames.Length];
        for (int k = 0; k < equipMgr.CompareNames.Length; k++)
        {
            // The sheet spans 236 down to -268, so 13 rows of height 34 fit: row 12 is centred at
            // -244 and ends at -261. A longer CompareNames needs a smaller pitch or a taller
            // sheet.
            float y = 212 - 38 * k;
            Ui.Label(box, "ov1statName" + k, equipMgr.CompareNames[k], 327, y, 120, 34, 18, TextAlign.MiddleLeft, PaperMuted);
            ctl.ov1stat[k] = Ui.Label(box, "ov1stat" + k, "", 500, y, 200, 34, 18, TextAlign.MiddleLeft, Ink);
        }
    }

    private static void BuildSortMenu(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 2, 1120, 600);
        Ui.Label(box, "ov2title", "並び替え", 0, 255, 600, 44, 30, color: Ui.Gold);
        for (int k = 0; k < equipMgr.SortKeyCount; k++)
        {
            // A copy for each pass: the loop variable is shared by the lambdas, which would
            // otherwise all sort by SortKeyCount.
            int key = k;
            // Four buttons to a row, filled left to right. Key 5 gives column 1 and row 1, hence x
            // = -135 and y = 128.
            float x = -405 + 270 * (k % 4), y = 190 - 62 * (k / 4);
            Ui.Button(box, "sort" + k, equipMgr.sortname[k], x, y, 250, 54, () => ctl.itemsort(key), 22);
        }
        // Takes the last column of row 7, the place key 31 would have, so the menu holds at most
        // 31 keys before a sort button lands on it.
        Ui.Button(box, "ov2close", "閉じる", 405, 190 - 62 * 7, 250, 54, ctl.hideov2, 22).Esc();
    }

    private static void BuildSaleConfirm(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 3, 640, 430);
        ctl.ov3title = Ui.Label(box, "ov3title", "", 0, 160, 580, 50, 26);
        ctl.ov3frame = Ui.NoTouch(Ui.Panel(box, "ov3frame", 0, 70, 100, 100, Color.White, ArtKeys.ItemFrame));
        var frame = ctl.ov3frame.Node;
        ctl.ov3frame.SliceBorder = 0;
        ctl.ov3image = Ui.NoTouch(Ui.Panel(frame, "Image", 0, 0, 76, 76, Color.White));
        ctl.ov3text = Ui.Label(box, "ov3text", "", 0, -45, 560, 90, 26);
        // The argument tells the sales apart: false sells the single item, true in overlay 5 sells
        // in bulk.
        Ui.Button(box, "ov3sell", "売却する", -130, -155, 220, 64, () => ctl.sellitem(false)).Enter();
        Ui.Button(box, "ov3cancel", "キャンセル", 130, -155, 220, 64, ctl.hideov3).Esc();
    }

    private static void BuildBulkSale(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 4, 780, 440);
        Ui.Label(box, "ov4title", "一括売却するランクを選択", 0, 170, 700, 44, 28, color: Ui.Gold);
        Ui.Label(box, "ov4note", "ロック中・装備中のアイテムは売却されません", 0, 125, 700, 30, 18, color: Ui.Muted);
        for (int r = 0; r < 8; r++)
        {
            // Copied for the click handler, which would otherwise pass 8, the loop's final value.
            int rarity = r;
            // Rank 0 gets its own wording here; ranks 1 to 7 take their label from ItemCode.
            string label = r == 0 ? "★なし" : ItemCode.getEquipitemrareStr(r);
            // Four to a row: rank 5 lands in column 1 of row 1, at x = -90 and y = -45.
            var b = ctl.rare[r] = Ui.Button(box, "rare" + r, label, -270 + 180 * (r % 4), 45 - 90 * (r / 4), 160, 70, () => ctl.showov5(rarity), 24);
            b.NormalColor = ItemCode.getEquipitemrareColor(r);
        }
        Ui.Button(box, "ov4close", "閉じる", 0, -165, 240, 60, ctl.hideov4).Esc();

        // Confirmation for the rank chosen in overlay 4. The rank goes to showov5 only; the sell
        // button passes just the bulk flag, so the controller has to remember the rank in between.
        var confirm = Overlay(canvas, ctl, 5, 720, 400);
        ctl.ov5title = Ui.Label(confirm, "ov5title", "", 0, 140, 660, 50, 28, color: Ui.Gold);
        ctl.ov5text = Ui.Label(confirm, "ov5text", "", 0, 20, 660, 140, 24);
        Ui.Button(confirm, "ov5sell", "売却する", -130, -130, 220, 64, () => ctl.sellitem(true)).Enter();
        Ui.Button(confirm, "ov5cancel", "キャンセル", 130, -130, 220, 64, ctl.hideov5).Esc();
    }

    private static void BuildPowerUp(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 6, 920, 620);
        Ui.Label(box, "ov6title", "装備強化", 0, 265, 600, 44, 30, color: Ui.Gold);
        ctl.ov6need = Ui.Label(box, "ov6need", "", 0, 212, 800, 40, 24);
        Ui.NoTouch(Ui.Panel(box, "ov6moneyIcon", -250, 160, 40, 40, Color.White, ArtKeys.Ui("money"))).SliceBorder = 0;
        ctl.ov6money = Ui.Label(box, "ov6money", "", -110, 160, 240, 40, 24, TextAlign.MiddleLeft);
        Ui.NoTouch(Ui.Panel(box, "ov6hartIcon", 120, 160, 40, 40, Color.White, ArtKeys.Ui("heart"))).SliceBorder = 0;
        ctl.ov6hart = Ui.Label(box, "ov6hart", "", 230, 160, 180, 40, 24, TextAlign.MiddleLeft);
        (ctl.ov6before, ctl.ov6after) = OptionLists(box, "ov6", 100);
        // Enter is chained before the assignment, so the field still receives the button itself.
        ctl.ov6ok = Ui.Button(box, "ov6ok", "強化する", -130, -260, 220, 64, ctl.eqpowerup).Enter();
        Ui.Button(box, "ov6cancel", "キャンセル", 130, -260, 220, 64, ctl.hideov6).Esc();

        var result = Overlay(canvas, ctl, 7, 920, 560);
        Ui.Label(result, "ov7title", "強化しました！", 0, 235, 600, 44, 30, color: Ui.Gold);
        (ctl.ov7before, ctl.ov7after) = OptionLists(result, "ov7", 170);
        // The result has a single way out, so both Enter and Esc lead to the same button.
        Ui.Button(result, "ov7close", "OK", 0, -230, 240, 64, ctl.hideov7).Enter().Esc();
    }

    /// <summary>Before and after lists side by side, headed at height <paramref name="top"/>.</summary>
    private static (Text Before, Text After) OptionLists(Node box, string prefix, float top)
    {
        Ui.Label(box, prefix + "beforeLabel", "強化前", -225, top, 400, 30, 20, color: Ui.Muted);
        Ui.Label(box, prefix + "afterLabel", "強化後", 225, top, 400, 30, 20, color: Ui.Muted);
        // Fills the 40-wide gap between the two sheets, which end at -20 and begin at 20.
        Ui.Label(box, prefix + "arrow", "▶", 0, top - 150, 40, 40, 26, color: Ui.Gold);
        // The sheets reach from top - 20 to top - 290. With top 100 in overlay 6 that ends at
        // -190, above the buttons, whose upper edge is at -228; check this when changing either
        // value.
        Ui.NoTouch(Ui.Panel(box, prefix + "beforeBack", -225, top - 155, 410, 270, Paper));
        Ui.NoTouch(Ui.Panel(box, prefix + "afterBack", 225, top - 155, 410, 270, Paper));
        // The texts are added after their sheets so that they lie over them, and are 20 narrower
        // to leave a margin of 10 at each side.
        return (Ui.Label(box, prefix + "before", "", -225, top - 155, 390, 260, 19, TextAlign.UpperLeft, Ink),
            Ui.Label(box, prefix + "after", "", 225, top - 155, 390, 260, 19, TextAlign.UpperLeft, Ink));
    }

    private static void BuildSets(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 8, 1040, 620);
        Ui.Label(box, "ov8title", "マイセット", 0, 265, 600, 44, 30, color: Ui.Gold);
        Ui.Label(box, "ov8note", "登録：現在のメンバーと装備を保存　適用：保存したメンバーと装備に戻す", 0, 222, 980, 30, 18, color: Ui.Muted);
        for (int k = 0; k < 2; k++)
        {
            // Captured by the store and apply handlers. It counts from 0, while the heading shows
            // k + 1.
            int index = k;
            var set = Ui.Panel(box, "set" + k, 0, 100 - 220 * k, 980, 190, new Color(0, 0, 0, 0.3f));
            Ui.Label(set, "label", "マイセット" + (k + 1), -400, 72, 160, 30, 20, TextAlign.MiddleLeft, Ui.Gold);
            var faces = new Image[3];
            var (frames, pictures) = (new Image[6], new Image[6]);
            for (int j = 0; j < 3; j++) faces[j] = Ui.NoTouch(Ui.Panel(set, "m" + j, -440 + 86 * j, -12, 80, 80, Color.White));
            for (int i = 0; i < 6; i++)
            {
                // The item tiles follow the slot numbering, so i = 3 is the RIGHT slot of the
                // second member, and i % 2 gives the side for the label below.
                var frame = frames[i] = Ui.NoTouch(Ui.Panel(set, "i" + i, -165 + 86 * i, -12, 78, 78, Color.White, ArtKeys.ItemFrame));
                var tile = frame.Node;
                frame.SliceBorder = 0;
                pictures[i] = Ui.NoTouch(Ui.Panel(tile, "Image", 0, 0, 58, 58, Color.White));
                Ui.Label(set, "side" + i, i % 2 == 0 ? "LEFT" : "RIGHT", -165 + 86 * i, -66, 86, 18, 13, color: Ui.Muted);
            }
            Ui.Button(set, "store", "登録", 405, 35, 140, 56, () => ctl.setmyset(index), 22);
            // The apply button is handed over with the images, so the controller can change its
            // state for each set; the store button is not kept.
            ctl.set[k] = new(faces, frames, pictures, Ui.Button(set, "apply", "適用", 405, -40, 140, 56, () => ctl.getmyset(index), 22));
        }
        Ui.Button(box, "ov8close", "閉じる", 0, -260, 240, 60, ctl.hideov8).Esc();
    }

    private static void BuildMessage(Node canvas, equipMgr ctl)
    {
        var box = Overlay(canvas, ctl, 9, 700, 320);
        // One shared text for notices, set by the controller before the overlay is shown.
        ctl.ov9text = Ui.Label(box, "ov9text", "", 0, 45, 640, 140, 26);
        Ui.Button(box, "ov9close", "OK", 0, -100, 240, 64, ctl.hideov9).Enter().Esc();
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>An item tile: its own image is the tinted frame, with the picture and lock icon on it.</summary>
    private static equipMgr.TileView SlotTile(Node parent, string name, float x, float y, float size, Action onClick)
    {
        // Not passed through NoTouch, because the tile itself has to receive the click; the
        // picture and lock on top of it are, so that they do not intercept it.
        var tile = Ui.Panel(parent, name, x, y, size, size, Color.White, ArtKeys.ItemFrame);
        var frame = tile.GetComponent<Image>()!;
        frame.SliceBorder = 0;
        var b = tile.AddComponent<Button>();
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        b.OnClick.AddListener(onClick);
        var picture = Ui.NoTouch(Ui.Panel(tile, "Image", 0, 0, size * 0.75f, size * 0.75f, Color.White));
        // Scales with the tile: at size 72 the icon is about 20 wide and 23 off centre. Its outer
        // edge lies at 0.46 of the size, inside the tile's edge at 0.5.
        var lockIcon = Ui.NoTouch(Ui.Panel(tile, "lock", size * 0.32f, size * 0.32f, size * 0.28f, size * 0.28f, Color.White, ArtKeys.Ui("unlocked")));
        lockIcon.SliceBorder = 0;
        // The controller repaints a slot through these three images; the tile's node is reachable
        // as Frame.Node.
        return new(frame, picture, lockIcon);
    }

    /// <summary>The sort button: a list-entry button whose second click operation opens the sort menu.</summary>
    private static Text SortButton(Node parent, float x, float y, float w, float h)
    {
        var n = parent.AddChild("sortbutton", new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = Color.White, Sprite = Sprite.Get(ArtKeys.Ui("button")), SliceBorder = Ui.SkinBorder });
        var b = n.AddComponent<ButtonP>();
        b.PressedSprite = Sprite.Get(ArtKeys.Ui("button_pressed"));
        b.DisabledSprite = Sprite.Get(ArtKeys.Ui("button_disabled"));
        // White means no tint, so the pressed state shows through the sprite alone.
        b.PressedColor = Color.White;
        // The button listens to its own click and forwards it to onclick2, which is why this
        // method needs no controller.
        b.OnClick.AddListener(b.onclick2);
        Ui.Label(n, "sortLabel", "並び替え", -w / 2 + 45, 0, 80, h, 16, color: Ui.ButtonTextColor);
        // Only this text is returned, because it names the current sort key and changes; it starts
        // with the name of key 0.
        return Ui.Label(n, "Text", equipMgr.sortname[0], 35, 0, w - 80, h, 20, color: Ui.ButtonTextColor);
    }
}
