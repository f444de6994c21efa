/*
 * Builds the versus lobby and fills the controller's fields with the widgets that change at run
 * time. Build lays down background, header and main panel, then parks the row templates below the
 * view and twelve numbered overlays above it. Overlays are created through Overlay, which binds
 * them to the controller by number; ListOverlay and Message add the common contents for lists and
 * plain notices. Several controller arrays, such as fcharimg, o2st and o9d, are written element by
 * element and must already have their full size when Build runs.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Scenes;

/// <summary>
/// The versus lobby: the main panel (division "frankset", rank line "fcrank", statistics "fcdetail", the
/// party "fcharimg1-3" / "fcharrank1-3") with the buttons "vsbutton", "lwrankbutton", "defbutton" and
/// "frebutton"; overlays ovl1-ovl10; the row templates "ranklistprefab" and "lwranklistprefab" whose copies
/// go under "ovlN/inner/rlist/Viewport/Content".
/// </summary>
public static class VsSelectLayout
{
    /// <summary>
    /// Backdrop of the overlays; partly transparent, so the lobby stays faintly visible behind an
    /// open one.
    /// </summary>
    private static readonly Color Dim = new(0, 0, 0, 0.78f);
    /// <summary>
    /// Shows as the rim around a portrait, since the picture inside is smaller than its frame.
    /// </summary>
    private static readonly Color Slot = new(0.2f, 0.22f, 0.3f);

    /// <summary>
    /// Call it once per scene, with a controller whose widget arrays are allocated. The order of
    /// the calls is also the stacking order, which matters for the last message.
    /// </summary>
    public static void Build(Scene scene, vsselectMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.NoTouch(Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.11f, 0.08f, 0.15f)));
        HeaderLayout.Build(canvas, ctl);
        MainPanel(canvas, ctl);
        Templates(canvas, ctl);

        NameOverlay(canvas, ctl);
        DefenceOverlay(canvas, ctl);
        (ctl.lwcontent, ctl.lwnone) = ListOverlay(canvas, ctl, 3, "前シーズンランキング", right =>
        {
            // This callback runs inside ListOverlay, before lwcontent and lwnone are assigned, so
            // it must not use those two fields.
            Ui.Label(right, "lastTitle", "前シーズンの成績", 0, 200, 340, 40, 26, color: Ui.Gold);
            ctl.o3detail = Ui.Label(right, "o3detail", "", 0, 80, 340, 160, 24, TextAlign.UpperLeft);
            var get = ctl.o3getbutton = Ui.Button(right, "o3getbutton", "報酬を受け取る", 0, -90, 300, 70, ctl.setgetitemflg, 24);
            ctl.o3getbuttontext = Ui.Caption(get);
            // Ui.Caption finds the caption by the name "Text", so it has to be fetched before this
            // rename; calling Ui.Caption on this button afterwards would no longer find it.
            ctl.o3getbuttontext.Node.Name = "o3getbuttontext";
            // Starts locked; the controller has to enable it once there is a reward to collect.
            get.Interactable = false;
        }, ctl.hideov3);
        (ctl.opponentcontent, _) = ListOverlay(canvas, ctl, 4, "対戦相手を選ぶ", right =>
        {
            ctl.o4name = Ui.Label(right, "o4name", "", 0, 200, 340, 44, 30, color: Ui.Gold);
            ctl.o4detail = Ui.Label(right, "o4detail", "", 0, 60, 360, 200, 22, TextAlign.UpperLeft);
            Ui.Button(right, "randombutton", "ランダム対戦\n（ボーナス＋5pt）", 0, -110, 300, 90, ctl.randombattle, 24);
        }, ctl.hideov4);
        Message(canvas, ctl, 6, "防衛パーティが未登録だったため、\n現在のパーティを登録しました。", ctl.hideov6);
        Message(canvas, ctl, 7, "防衛パーティを\n現在のパーティで更新しました。", ctl.hideov7);
        RewardOverlay(canvas, ctl);
        DetailOverlay(canvas, ctl);
        // Passing null leaves out the close button, so the player cannot dismiss this notice and
        // the controller has to move on by itself.
        Message(canvas, ctl, 10, "対戦を開始します……", null);
        HistoryOverlay(canvas, ctl);
        Message(canvas, ctl, 12, "対戦記録を読み込めませんでした。\n時間をあけてもう一度お試しください。", ctl.hideov12);
        // Last, so a failure shows above whichever overlay was open.
        Message(canvas, ctl, 5, "サーバー通信に失敗しました。\n時間をあけて再読み込みしてください。", ctl.hideov5);
    }

    /// <summary>
    /// Parks overlay n at height 800 * n: number 1 at 800, number 12 at 9600. With a panel height
    /// of 720, neighbours stay 80 apart and do not overlap while parked.
    /// </summary>
    private static Node Overlay(Node canvas, vsselectMgr ctl, int n) => ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, 800 * n, 1280, 720, Dim));

    /// <summary>A portrait frame with its picture, touch-transparent.</summary>
    private static Node Face(Node parent, string frame, string image, float x, float y, float size) => Face(parent, frame, image, x, y, size, out _);

    /// <summary>
    /// Returns the frame rather than the picture, so callers can attach a rank label to it; the
    /// picture comes back through the out parameter for the controller to change.
    /// </summary>
    private static Node Face(Node parent, string frame, string image, float x, float y, float size, out Image picture)
    {
        var slot = Ui.Panel(parent, frame, x, y, size, size, Slot);
        Ui.NoTouch(slot);
        // Takes 8 off the size, a rim of 4 on each side: a 116 frame holds a 108 picture.
        var img = Ui.Panel(slot, image, 0, 0, size - 8, size - 8, Color.White);
        picture = Ui.NoTouch(img);
        return slot;
    }

    /// <summary>
    /// Placeholders such as "---" stand until the controller writes the real figures. The three
    /// buttons that start disabled also wait for it, while history, reload and home work at once.
    /// </summary>
    private static void MainPanel(Node canvas, vsselectMgr ctl)
    {
        var main = Ui.Window(canvas, "mainpanel", -280, -32, 680, 580);
        var div = Ui.Window(main, "divbox", -225, 165, 180, 190, dark: true);
        Ui.Label(div, "divLabel", "区分", 0, 68, 160, 34, 22, color: Ui.Muted);
        var rank = ctl.frankset = Ui.Label(div, "frankset", "---", 0, -15, 170, 120, 84, color: Ui.Gold);
        rank.Bold = true;
        ctl.fcrank = Ui.Label(main, "fcrank", "順位：---", 105, 225, 440, 44, 28, TextAlign.MiddleLeft);
        Ui.Label(main, "partyLabel", "現在のパーティ", 105, 178, 440, 30, 20, TextAlign.MiddleLeft, Ui.Muted);
        for (int k = 0; k < 3; k++)
        {
            // Slots are centred at -25, 105 and 235. The out argument writes straight into
            // fcharimg, so that array needs at least three elements beforehand.
            var slot = Face(main, "fchar" + (k + 1), "fcharimg" + (k + 1), -25 + k * 130, 95, 116, out ctl.fcharimg[k]);
            // Added after the picture, so the rank is drawn over the portrait's lower right
            // corner.
            var r = ctl.fcharrank[k] = Ui.Label(slot, "fcharrank" + (k + 1), "", 34, -42, 44, 28, 22, TextAlign.MiddleRight);
            r.Outline = true;
        }
        var stats = Ui.Window(main, "statbox", 0, -135, 640, 260, dark: true);
        ctl.fcdetail = Ui.Label(stats, "fcdetail", "", 0, 0, 600, 230, 26, TextAlign.MiddleLeft);

        var side = Ui.Window(canvas, "sidepanel", 350, -32, 500, 580);
        var vs = ctl.vsbutton = Ui.Button(side, "vsbutton", "対戦相手を選ぶ", 0, 220, 420, 72, ctl.setrank, 30);
        vs.Interactable = false;
        // Wrapped in a lambda because setlwrank takes an argument, while a button's handler takes
        // none.
        var lw = ctl.lwrankbutton = Ui.Button(side, "lwrankbutton", "前シーズンの結果", 0, 132, 420, 72, () => ctl.setlwrank(true), 28);
        lw.Interactable = false;
        var def = ctl.defbutton = Ui.Button(side, "defbutton", "防衛パーティ", 0, 44, 420, 72, ctl.showov2, 28);
        def.Interactable = false;
        Ui.Button(side, "historybutton", "対戦記録", 0, -44, 420, 72, ctl.sethistory, 28);
        ctl.frebutton = Ui.Button(side, "frebutton", "再読み込み", 0, -132, 420, 72, ctl.reloadbutton, 28);
        Ui.Button(side, "home", "ホームへ", 0, -226, 300, 64, ctl.gotoCamp, 26).Esc();
    }

    /// <summary>The row templates, parked off screen; the lobby copies them into the lists.</summary>
    private static void Templates(Node canvas, vsselectMgr ctl)
    {
        // Rows are 8 lower than RowHeight, which leaves a gap of 8 when copies are stacked at that
        // pitch.
        float w = 680, h = vsselectMgr.RowHeight - 8;
        var row = ctl.ranklistprefab = Ui.Panel(canvas, "ranklistprefab", 0, -3000, w, h, Color.White, ArtKeys.Ui("panel"));
        Ui.NoTouch(row);
        Faces(row, -288);
        Ui.Label(row, "name", "", 95, 18, 250, 40, 22, TextAlign.MiddleLeft);
        Ui.Label(row, "pt", "", 95, -20, 250, 34, 20, TextAlign.MiddleLeft, Ui.Muted);
        // The template stands for no opponent, so its handler does nothing; a copy needs its own
        // listener before the button has any effect.
        Ui.Button(row, "revbutton", "対戦", 280, 0, 100, 64, () => { }, 26);

        var lw = ctl.lwranklistprefab = Ui.Panel(canvas, "lwranklistprefab", 0, -3200, w, h, Color.White, ArtKeys.Ui("panel"));
        Ui.NoTouch(lw);
        Ui.Label(lw, "rank", "", -262, 0, 140, 40, 22, TextAlign.MiddleLeft, Ui.Gold);
        Faces(lw, -140);
        Ui.Label(lw, "name", "", 190, 18, 270, 40, 22, TextAlign.MiddleLeft);
        Ui.Label(lw, "pt", "", 190, -20, 270, 34, 20, TextAlign.MiddleLeft, Ui.Muted);
    }

    /// <summary>
    /// ovl11, the history: rows of the template "historyprefab" (side tag "tag" on "tagback", the other
    /// player's portraits, "name", "when", "result" and the button "replaybutton"), the counts "o11summary".
    /// </summary>
    private static void HistoryOverlay(Node canvas, vsselectMgr ctl)
    {
        var (content, none) = ListOverlay(canvas, ctl, 11, "対戦記録", right =>
        {
            // The texts of this side panel must end above y -218, where the close button added by
            // ListOverlay begins.
            Ui.Label(right, "o11title", "最近の対戦", 0, 220, 340, 40, 26, color: Ui.Gold);
            ctl.o11summary = Ui.Label(right, "o11summary", "", 0, 140, 340, 90, 26);
            Ui.Label(right, "o11hint", "攻撃した対戦と、防衛パーティが\n挑まれた対戦です。\n「再生」でもう一度観られます。\n結果は記録のとおりになり、\n何も記録されません。",
                0, -40, 360, 200, 20, color: Ui.Muted);
        }, ctl.hideov11);
        ctl.historycontent = content;
        // Kept as the Text component, unlike lwnone, which is the node itself; showing or hiding
        // this note goes through the component's Node.
        ctl.historynonetext = none.Part<Text>("");

        var row = ctl.historyprefab = Ui.Panel(canvas, "historyprefab", 0, -3400, 680, vsselectMgr.RowHeight - 8, Color.White, ArtKeys.Ui("panel"));
        Ui.NoTouch(row);
        // Begins in the attack colour, so a copied row for a defence must have its tag recoloured.
        // NoTouch returns the picture, hence tag.Node as the parent of the lettering.
        var tag = Ui.NoTouch(Ui.Panel(row, "tagback", -305, 0, 52, 80, vsselectMgr.AttackTag));
        var tagText = Ui.Label(tag.Node, "tag", "", 0, 0, 52, 80, 22);
        tagText.Bold = true;
        Faces(row, -230);
        Ui.Label(row, "name", "", 95, 20, 210, 40, 22, TextAlign.MiddleLeft);
        Ui.Label(row, "when", "", 45, -20, 110, 34, 18, TextAlign.MiddleLeft, Ui.Muted);
        Ui.Label(row, "result", "", 160, -20, 120, 34, 20, TextAlign.MiddleLeft).Bold = true;
        // Does nothing on the template; each copied row needs a listener that knows its own
        // record.
        Ui.Button(row, "replaybutton", "再生", 275, 0, 110, 64, () => { }, 26);
    }

    /// <summary>
    /// Adds three portraits to a row, with x0 as the centre of the first. Frames of 78 at a pitch
    /// of 84 leave gaps of 6: x0 = -230 gives -230, -146 and -62. Each picture sits at
    /// "waku1/mask/Image" and so on, so code that fills a copied row depends on these names.
    /// </summary>
    private static void Faces(Node row, float x0)
    {
        for (int k = 0; k < 3; k++)
        {
            var frame = Ui.Panel(row, "waku" + (k + 1), x0 + k * 84, 0, 78, 78, Slot);
            Ui.NoTouch(frame);
            // The mask clips the picture to 72 by 72, so a picture enlarged or shifted inside it
            // cannot spill over the frame.
            var mask = Ui.Group(frame, "mask", 0, 0, 72, 72);
            mask.AddComponent<RectMask>();
            Ui.NoTouch(Ui.Panel(mask, "Image", 0, 0, 72, 72, Color.White));
        }
    }

    private static void NameOverlay(Node canvas, vsselectMgr ctl)
    {
        var box = Ui.Window(Overlay(canvas, ctl, 1), "box", 0, 0, 780, 460);
        Ui.Label(box, "title", "プレイヤー名の登録", 0, 175, 700, 50, 34, color: Ui.Gold);
        Ui.Label(box, "hint", "対戦で表示される名前を入力してください。\n（6文字まで・記号と空白は使えません）", 0, 95, 700, 80, 22);
        var field = Ui.Panel(box, "o1nametext", -80, 5, 420, 60, Ui.Paper);
        var input = ctl.o1nametext = field.AddComponent<TextInput>();
        // Higher than the six characters named in the hint, so a longer name can be typed and the
        // warning in o1alert can apply.
        input.CharacterLimit = 12;
        var text = Ui.Label(field, "text", "", 0, 0, 390, 50, 28, TextAlign.MiddleLeft, Ui.Ink);
        // Typed text is shown literally, so markup in a name is not interpreted, and with wrapping
        // off it stays on one line.
        text.RichText = false;
        text.Wrap = false;
        input.TextComponent = text;
        // The placeholder has the same box as the typed text, so the two would overlap if both
        // were visible.
        input.Placeholder = Ui.Label(field, "placeholder", "名前を入力", 0, 0, 390, 50, 26, TextAlign.MiddleLeft, Ui.PaperMuted).Node;
        // Enter presses it too, but it starts disabled, so nothing can be sent until the
        // controller enables it.
        var send = ctl.o1namebutton = Ui.Button(box, "o1namebutton", "登録", 230, 5, 160, 60, ctl.setusername, 28).Enter();
        send.Interactable = false;
        var alert = Ui.Label(box, "o1alert", "使用できない文字が含まれているか、\n6文字を超えています。", 0, -85, 700, 70, 22,
            color: new Color(1f, 0.45f, 0.45f));
        // Hidden by deactivating the node, not by clearing its text, so the controller only has to
        // switch the node on and off.
        alert.Node.SetActive(false);
        ctl.o1alert = alert.Node;
        // This overlay has no close button; besides registering a name, going home is the choice
        // it offers, and Esc does the same.
        Ui.Button(box, "home1", "ホームへ", 0, -175, 240, 60, ctl.gotoCamp, 24).Esc();
    }

    private static void DefenceOverlay(Node canvas, vsselectMgr ctl)
    {
        var box = Ui.Window(Overlay(canvas, ctl, 2), "box", 0, 0, 1160, 600);
        Ui.Label(box, "title", "防衛パーティ", 0, 255, 700, 50, 34, color: Ui.Gold);
        Ui.Label(box, "hint", "キャラクターを選ぶと詳細を表示します", 0, 215, 700, 30, 20, color: Ui.Muted);
        for (int k = 0; k < 3; k++)
        {
            // The lambda below needs its own copy. A for loop has one variable k shared by all
            // closures, so using k directly would make every card pass 3 after the loop ends.
            int member = k;
            string n = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var card = Ui.Window(box, "o2member" + n, -370 + k * 370, 0, 340, 380, dark: true);
            // Turns the whole card into a button. It is added to the bare window, so it has none
            // of the pressed and disabled pictures that Ui.Button sets up.
            card.AddComponent<Button>().OnClick.AddListener(() => ctl.setdefenseObjDetail(member));
            var face = Face(card, "o2face" + n, "o2charimg" + n, -85, 110, 130, out ctl.o2charimg[k]);
            ctl.o2rank[k] = Ui.Label(face, "o2rank" + n, "", 38, -48, 50, 30, 24, TextAlign.MiddleRight);
            ctl.o2rank[k].Outline = true;
            ctl.o2name[k] = Ui.Label(card, "o2name" + n, "", 70, 110, 180, 100, 26);
            for (int s = 0; s < 4; s++)
            {
                // The four lines fall at 10, -32, -74 and -116.
                float y = 10 - s * 42;
                // Caption names count from 0 and value names from 1, so "o2stLabel0_1" stands
                // beside "o2st1_1". The array o2st uses zero-based stat and member indexes.
                Ui.Label(card, "o2stLabel" + s + "_" + n, PartyLayout.MainLabels[s], -85, y, 140, 36, 22, TextAlign.MiddleLeft, Ui.Muted);
                ctl.o2st[s, k] = Ui.Label(card, "o2st" + (s + 1) + "_" + n, "", 70, y, 170, 36, 22, TextAlign.MiddleRight);
            }
        }
        Ui.Button(box, "defenseupdate", "現在のパーティで更新", -170, -245, 320, 64, ctl.defenseupdate, 24);
        Ui.Button(box, "close2", "閉じる", 170, -245, 240, 64, ctl.hideov2, 24).Esc();
    }

    /// <summary>A list overlay: the scrolling rows on the left, a side panel on the right.</summary>
    /// <summary>Returns the rows' container and the note shown when there are none.</summary>
    private static (Node Content, Node None) ListOverlay(Node canvas, vsselectMgr ctl, int n, string title, Action<Node> side, Action close)
    {
        var inner = Ui.Window(Overlay(canvas, ctl, n), "inner", 0, 0, 1200, 640);
        Ui.Label(inner, "title", title, -190, 285, 700, 44, 30, color: Ui.Gold);
        var list = Ui.Window(inner, "rlist", -190, -25, 740, 560, dark: true);
        // Placed in the list window and not under Content, so it does not scroll and is not mixed
        // up with the rows. It starts hidden.
        var none = Ui.Label(list, "none", "記録がありません", 0, 0, 600, 50, 26, color: Ui.Muted).Node;
        none.SetActive(false);
        var viewport = Ui.Group(list, "Viewport", 0, 0, 710, 530);
        viewport.AddComponent<RectMask>();
        // Starts at the viewport's size; with more rows than fit, the code that adds them has to
        // enlarge it to give the scroll view something to scroll.
        var content = Ui.Group(viewport, "Content", 0, 0, 710, 530);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var right = Ui.Group(inner, "side", 385, 0, 380, 600);
        // Lets the caller fill the side panel before the shared close button is added, so the
        // button lies on top if the two overlap.
        side(right);
        Ui.Button(right, "close" + n, "閉じる", 0, -250, 240, 64, close, 24).Esc();
        return (content, none);
    }

    private static Node Message(Node canvas, vsselectMgr ctl, int n, string text, Action? close)
    {
        var box = Ui.Window(Overlay(canvas, ctl, n), "box", 0, 0, 780, 340);
        // Without a button the text sits in the middle; with one it moves up by 45, so its box
        // ends at -40 and stays clear of the button's top edge at -78.
        Ui.Label(box, "message", text, 0, close == null ? 0 : 45, 720, 170, 28);
        if (close != null) Ui.Button(box, "close" + n, "閉じる", 0, -110, 240, 64, close, 24).Enter().Esc();
        return box;
    }

    private static void RewardOverlay(Node canvas, vsselectMgr ctl)
    {
        var box = Ui.Window(Overlay(canvas, ctl, 8), "box", 0, 0, 780, 360);
        Ui.Label(box, "message", "前シーズンの報酬を受け取りました！", 0, 105, 720, 50, 28);
        var heart = Ui.Panel(box, "heart", -90, 20, 64, 64, Color.White, ArtKeys.Ui("heart"));
        // Ui.Panel gives a sprite the skin's nine-slice border of 16; the heart is one whole
        // picture, so the border is set back to 0.
        heart.GetComponent<Image>()!.SliceBorder = 0;
        Ui.NoTouch(heart);
        ctl.o8reward = Ui.Label(box, "o8reward", "", 40, 20, 200, 64, 40, TextAlign.MiddleLeft, Ui.Gold);
        Ui.Button(box, "close8", "閉じる", 0, -115, 240, 64, ctl.hideov8, 24).Enter().Esc();
    }

    private static void DetailOverlay(Node canvas, vsselectMgr ctl)
    {
        var box = Ui.Window(Overlay(canvas, ctl, 9), "box", 0, 0, 1220, 660);
        // Left: the member and its levels.
        Face(box, "o9face", "o9charimg", -470, 175, 170, out ctl.o9charimg);
        ctl.o9cname = Ui.Label(box, "o9cname", "", -470, 55, 260, 44, 28, color: Ui.Gold);
        ctl.o9ctype = Ui.Label(box, "o9ctype", "", -470, 15, 260, 34, 22, color: Ui.Muted);
        string[] skills = ["ランク", "第1スキル", "第2スキル", "第3スキル", "第4スキル"];
        // Row 0 is the rank and rows 1 to 4 are the skills, so skill number s is found at
        // o9skl[s]. The array needs five elements.
        for (int s = 0; s < 5; s++)
        {
            float y = -40 - s * 44;
            Ui.Label(box, "o9sklLabel" + s, skills[s], -510, y, 160, 36, 22, TextAlign.MiddleLeft, Ui.Muted);
            ctl.o9skl[s] = Ui.Label(box, "o9skl" + s, "", -395, y, 80, 36, 24, TextAlign.MiddleRight);
        }
        // Middle: the thirteen values.
        var values = Ui.Window(box, "values", -90, 0, 420, 610, dark: true);
        // Thirteen rows at a pitch of 44 run from 270 down to -258, which nearly fills the
        // 610-high window; another row would not fit. Value i is in o9d[i], but its node is named
        // i + 1, and DetailLabels must follow the same order.
        for (int i = 0; i < 13; i++)
        {
            float y = 270 - i * 44;
            Ui.Label(values, "o9dLabel" + (i + 1), PartyLayout.DetailLabels[i], -95, y, 190, 36, 22, TextAlign.MiddleLeft, Ui.Muted);
            ctl.o9d[i] = Ui.Label(values, "o9d" + (i + 1), "", 95, y, 190, 36, 22, TextAlign.MiddleRight);
        }
        // Right: the two items.
        for (int e = 1; e <= 2; e++)
        {
            // The sheets are 255 high, so they cover 37.5 to 292.5 and -237.5 to 17.5. That leaves
            // 20 between them and room for the close button below.
            float y = e == 1 ? 165 : -110;
            var sheet = Ui.Panel(box, "o9eq" + e, 375, y, 420, 255, Ui.Paper);
            Ui.NoTouch(sheet);
            var frame = Ui.Panel(sheet, "o9equipimg" + e + "waku", -150, 65, 100, 100, Color.White, ArtKeys.Ui("frame"));
            // Frame and item picture are stored separately, so the controller can change one
            // without the other. Node names use e, 1 or 2, while the arrays use e - 1.
            ctl.o9equipimgwaku[e - 1] = Ui.NoTouch(frame);
            ctl.o9equipimg[e - 1] = Ui.NoTouch(Ui.Panel(frame, "o9equipimg" + e, 0, 0, 84, 84, Color.White));
            ctl.o9eqname[e - 1] = Ui.Label(sheet, "o9eq" + e + "name", "", 55, 65, 300, 90, 22, TextAlign.MiddleLeft, Ui.Ink);
            ctl.o9eqdetail[e - 1] = Ui.Label(sheet, "o9eq" + e + "detail", "", 0, -60, 400, 130, 18, TextAlign.UpperLeft, Ui.Ink);
        }
        Ui.Button(box, "close9", "閉じる", 375, -280, 240, 60, ctl.hideov9, 24).Esc();
    }
}
