/*
 * Builds the equipment lab, where options are moved from one item to another, and stores the parts
 * the controller needs on it. The screen shows the two items side by side, and five overlays carry
 * the steps: main item, material, options, confirmation, result. Build makes them in that order
 * from shared helpers: OverlayPanel for the frame, ItemView for picture, title and options,
 * ItemList for overlays 1 and 2, Side for the halves of overlay 3, BeforeAfter for 4 and 5.
 * Helpers that make parts for the controller return them, and the callers assign them.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Equipment;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The equipment lab: the main item panel ("main" + Frame/Image/Title/Text) beside the material panel
/// ("sub" + ...), the buttons "mainselect", "subselect", "opselect" and "back"; ovl1 and ovl2 with the item
/// lists "mlist" / "slist" (entry templates "mitemEntry" / "sitemEntry" with "Image", "lock" and "Text") and
/// a preview ("ov1" / "ov2" + ...); ovl3 with the sliders "mainopslider" / "subopslider" and both option
/// lists; ovl4 the confirmation ("ov4Before", "ov4After"); ovl5 the result ("ov5Before", "ov5After").
/// </summary>
public static class EquipLabLayout
{
    /// <summary>Width and height of one list cell.</summary>
    public const float EntryCell = 112;

    private static readonly Color Dim = new(0, 0, 0, 0.78f);
    private static readonly Color Heading = new(1f, 0.88f, 0.5f);
    private static readonly Color Note = new(0.78f, 0.84f, 0.95f);
    private static readonly Color Warning = new(1f, 0.62f, 0.55f);
    // The marked options are red and blue, which read well only on a light ground.
    private static readonly Color Paper = Ui.Paper, Ink = Ui.Ink;

    public static void Build(Scene scene, equiplabMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.09f, 0.12f, 0.18f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);
        Ui.Label(canvas, "hint", "強化上限に達した装備のオプションを、別の装備から移植します。", 0, 268, 1200, 36, 22, color: Note);

        (ctl.MainView, _) = ItemPanel(canvas, "main", "本体", -315, ctl.showov1, "mainselect", "本体を選ぶ");
        (ctl.SubView, ctl.SubSelectButton) = ItemPanel(canvas, "sub", "素材", 315, ctl.showov2, "subselect", "素材を選ぶ");
        // The item panels are 590 wide and centred at -315 and 315, which leaves a gap from -20 to
        // 20, just the arrow's width of 40.
        var arrow = Ui.Label(canvas, "arrow", "◀", 0, 20, 40, 60, 34, color: Heading);
        arrow.Outline = true;

        Ui.Button(canvas, "back", "装備画面へ", -470, -292, 260, 62, ctl.gotoequip).Esc();
        ctl.OpSelectButton = Ui.Button(canvas, "opselect", "オプションを選ぶ", 315, -292, 330, 62, ctl.showov3);

        (ctl.MList, ctl.Ov1View, ctl.Ov1NextButton) = ItemList(canvas, ctl, 1, "mlist", "mitemEntry", "本体にする装備を選択",
            "すべてのオプションが強化上限に達した装備から選べます。", "選べる装備がありません。", "ov1next", "素材を選ぶ", ctl.ov1next, ctl.hideov1);
        (ctl.SList, ctl.Ov2View, ctl.Ov2NextButton) = ItemList(canvas, ctl, 2, "slist", "sitemEntry", "素材にする装備を選択",
            "本体以上のレア度で、すべてのオプションが強化上限に達した、ロックしていない装備から選べます。",
            "素材にできる装備がありません。", "ov2next", "オプションを選ぶ", ctl.ov2next, ctl.hideov2);
        OptionChoice(canvas, ctl);
        Confirmation(canvas, ctl);
        Result(canvas, ctl);
    }

    /// <summary>An item picture in its frame, a title and an option list: prefix + "Frame", "Image", "Title", "Text".</summary>
    private static equiplabMgr.ItemView ItemView(Node parent, string prefix, float x, float y, float frame, float textWidth, float textHeight,
        float titleWidth, int fontSize, float? textY = null, Color? textColor = null)
    {
        // x and y are the centre of the frame. The picture hangs on the frame's node at 0.8 of its
        // size: a frame of 130 holds a picture of 104.
        var border = Ui.NoTouch(Ui.Panel(parent, prefix + "Frame", x, y, frame, frame, Color.White, ArtKeys.ItemFrame));
        var picture = Ui.NoTouch(Ui.Panel(border.Node, prefix + "Image", 0, 0, frame * 0.8f, frame * 0.8f, Color.White));
        picture.Sprite = Sprite.Get(ArtKeys.Item(0));
        // Labels are placed by their centre, so half the width is added to get a left edge 14
        // beyond the frame. For the main panel that is -205 + 65 + 14 + 185 = 59.
        var title = Ui.Label(parent, prefix + "Title", "", x + frame / 2 + 14 + titleWidth / 2, y, titleWidth, frame, fontSize, TextAlign.MiddleLeft);
        float left = x - frame / 2;
        // Lines up with the frame's left edge. Without textY the text hangs 16 below the frame: in
        // the main panel 105 - 65 - 16 - 110 = -86. The ?? binds weaker than the subtraction, so
        // textY replaces the whole expression.
        var text = Ui.Label(parent, prefix + "Text", "", left + textWidth / 2, textY ?? y - frame / 2 - 16 - textHeight / 2, textWidth, textHeight, fontSize,
            TextAlign.UpperLeft, textColor);
        return new(border, picture, title, text);
    }

    private static (equiplabMgr.ItemView, Button) ItemPanel(Node canvas, string prefix, string heading, float x, Action open, string buttonName, string buttonLabel)
    {
        var panel = Ui.Window(canvas, prefix + "panel", x, 10, 590, 480);
        Ui.Label(panel, prefix + "Head", heading, -220, 205, 120, 40, 28, TextAlign.MiddleLeft, Heading);
        var button = Ui.Button(panel, buttonName, buttonLabel, 160, 205, 230, 52, open, 24);
        return (ItemView(panel, prefix, -205, 105, 130, 540, 220, 370, 24), button);
    }

    private static Node OverlayPanel(Node canvas, equiplabMgr ctl, int n, float w, float h, string title)
    {
        // Parking is indexed by n, so it needs an entry for each overlay number from 1 to 5. The
        // box is returned rather than the overlay, so callers place their parts from the box's
        // centre.
        var ov = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, equiplabMgr.Parking[n], 1280, 720, Dim));
        var box = Ui.Window(ov, "box", 0, 0, w, h);
        Ui.Label(box, "title", title, 0, h / 2 - 40, w - 60, 48, 30, color: Heading);
        return box;
    }

    private static (equiplabMgr.ItemList, equiplabMgr.ItemView, Button) ItemList(Node canvas, equiplabMgr ctl, int n, string listName, string templateName, string title,
        string note, string empty, string nextName, string nextLabel, Action next, Action close)
    {
        var box = OverlayPanel(canvas, ctl, n, 1230, 680, title);
        Ui.Label(box, "note", note, 0, 252, 1170, 30, 20, color: Note);

        var list = Ui.Window(box, listName, -245, -25, 700, 520, dark: true);
        var viewport = Ui.Group(list, "Viewport", 0, 0, 680, 500);
        viewport.AddComponent<RectMask>();
        // Six cells make 672 of the viewport's 680. The height starts equal to the viewport's, so
        // there is nothing to scroll until the content grows.
        var content = Ui.Group(viewport, "Content", 0, 0, EntryCell * 6, 500);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var none = Ui.Label(list, listName + "none", empty, 0, 0, 640, 60, 24, color: Note);
        // Starts hidden and goes back to the controller inside the ItemList, since whether the
        // list is empty is not known while the layout is built.
        none.Node.SetActive(false);

        var preview = Ui.Window(box, "ov" + n + "preview", 362, 45, 450, 380, dark: true);
        var view = ItemView(preview, "ov" + n, -140, 110, 120, 410, 200, 270, 22);

        Ui.Button(box, "ov" + n + "close", "閉じる", 250, -245, 200, 62, close).Esc();
        var forward = Ui.Button(box, nextName, nextLabel, 475, -245, 230, 62, next, 24);
        // Locked from the start, as no item is chosen yet; the button is returned so that the
        // controller can unlock it.
        forward.Interactable = false;

        // Entry template, parked off screen and copied by the controller.
        var template = Ui.Panel(canvas, templateName, 3000, 0, EntryCell - 10, EntryCell - 10, Color.White, ArtKeys.ItemFrame);
        template.AddComponent<Platform.ButtonP>(); // each copy is bound to its slot by the controller
        var picture = Ui.Panel(template, "Image", 0, 0, 78, 78, Color.White);
        // Picture and lock let touches through, so a press on them reaches the ButtonP on the
        // entry's root.
        picture.GetComponent<Image>()!.RaycastTarget = false;
        var lockIcon = Ui.Panel(template, "lock", 32, 32, 28, 28, Color.White, ArtKeys.Ui("unlocked"));
        lockIcon.GetComponent<Image>()!.SliceBorder = 0;
        lockIcon.GetComponent<Image>()!.RaycastTarget = false;
        var equipped = Ui.Label(template, "Text", "", 0, -36, 100, 24, 18);
        equipped.Outline = true;
        return (new(scroll, template, none.Node), view, forward);
    }

    private static void OptionChoice(Node canvas, equiplabMgr ctl)
    {
        var box = OverlayPanel(canvas, ctl, 3, 1230, 680, "移植するオプションを選択");
        Ui.Label(box, "note", "スライダーで、本体の移植先と素材のオプションを選んでください。", 0, 252, 1170, 30, 20, color: Note);
        (ctl.Ov3MainView, ctl.mainopslider) = Side(box, "ov3main", "本体の移植先", -305, "mainopslider", ctl.mainopselect);
        (ctl.Ov3SubView, ctl.subopslider) = Side(box, "ov3sub", "素材のオプション", 305, "subopslider", ctl.subopselect);
        var arrow = Ui.Label(box, "arrow", "◀", 0, -40, 40, 60, 34, color: Heading);
        arrow.Outline = true;
        Ui.Button(box, "ov3back", "戻る", -160, -285, 240, 62, ctl.hideov3).Esc();
        var next = ctl.Ov3NextButton = Ui.Button(box, "ov3next", "確認へ", 160, -285, 240, 62, ctl.showov4).Enter();
        next.Interactable = false;
    }

    private static (equiplabMgr.ItemView, Slider) Side(Node box, string prefix, string heading, float x, string sliderName, Action changed)
    {
        var panel = Ui.Window(box, prefix + "panel", x, -5, 570, 460, dark: true);
        // Must come before ItemView, whose text lies on this light ground: the text covers y from
        // -208 to -16, inside the ground's -212 to -8.
        Inset(panel, prefix + "List", 0, -110, 540, 204);
        // The default place below the frame would be 155 - 55 - 16 - 96 = -12, where the text
        // would run across the slider at 48, so textY moves it down.
        var view = ItemView(panel, prefix, -200, 155, 110, 510, 192, 380, 22, textY: -112, textColor: Ink);
        Ui.Label(panel, prefix + "Head", heading, 0, 80, 520, 30, 20, TextAlign.MiddleLeft, Heading);
        var slider = Ui.Slider(panel, sliderName, 0, 48, 460, 22, 0, 6, true);
        var knob = Ui.Panel(slider.Node, "Handle", -230, 0, 36, 36, Color.White, ArtKeys.Ui("slider_knob"));
        knob.GetComponent<Image>()!.SliceBorder = 0;
        knob.GetComponent<Image>()!.RaycastTarget = false;
        slider.Handle = knob;
        // Comes after Handle is set, so that the new knob is included when the slider redraws
        // itself.
        slider.UpdateVisuals();
        // The value is dropped because changed takes no argument, so the controller has to read
        // the slider itself.
        slider.OnValueChanged.AddListener(_ => changed());
        // One step per option line.
        for (int i = 0; i < 7; i++)
            Ui.Label(panel, prefix + "Step" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                -230 + i * 460 / 6f, 18, 40, 24, 16, color: Note);
        return (view, slider);
    }

    /// <summary>
    /// y is the shared reference for headings and panels: with 95 the headings sit at 115 and the
    /// panels cover -145 to 85. The prefix keeps the node names of overlays 4 and 5 apart.
    /// </summary>
    private static (Text Before, Text After) BeforeAfter(Node box, string prefix, float y)
    {
        Ui.Label(box, prefix + "BeforeHead", "変更前", -265, y + 20, 480, 32, 22, TextAlign.MiddleLeft, Heading);
        Ui.Label(box, prefix + "AfterHead", "変更後", 265, y + 20, 480, 32, 22, TextAlign.MiddleLeft, Heading);
        var before = Inset(box, prefix + "BeforePanel", -265, y - 125, 500, 230);
        var beforeText = Ui.Label(before, prefix + "Before", "", 0, 0, 470, 200, 22, TextAlign.UpperLeft, Ink);
        var after = Inset(box, prefix + "AfterPanel", 265, y - 125, 500, 230);
        return (beforeText, Ui.Label(after, prefix + "After", "", 0, 0, 470, 200, 22, TextAlign.UpperLeft, Ink));
    }

    /// <summary>A light ground with a thin dark edge for option lists.</summary>
    private static Node Inset(Node parent, string name, float x, float y, float w, float h)
    {
        var edge = Ui.Panel(parent, name, x, y, w, h, new Color(0.35f, 0.33f, 0.28f));
        edge.GetComponent<Image>()!.RaycastTarget = false;
        // Four smaller than the edge panel, which leaves a rim of 2 on each side. BeforeAfter adds
        // its text to the returned edge node, after this paper, so the text lies on top.
        Ui.Panel(edge, "paper", 0, 0, w - 4, h - 4, Paper).GetComponent<Image>()!.RaycastTarget = false;
        return edge;
    }

    private static void Confirmation(Node canvas, equiplabMgr ctl)
    {
        var box = OverlayPanel(canvas, ctl, 4, 1120, 680, "この内容で移植しますか？");
        // Width and height 0 leave the view's own option text no room, because BeforeAfter shows
        // the options here.
        ctl.Ov4View = ItemView(box, "ov4", -470, 190, 110, 0, 0, 600, 24);
        (ctl.Ov4Before, ctl.Ov4After) = BeforeAfter(box, "ov4", 95);
        Ui.Label(box, "warning", "※素材の装備は消滅します。本体の2番目以降のオプションは強化段階が下がることがあります。",
            0, -215, 1060, 30, 19, color: Warning);
        Ui.Button(box, "ov4cancel", "やめる", -160, -285, 240, 62, ctl.hideov4).Esc();
        // The handler is showov5 itself; no separate call here carries out the transfer before the
        // result opens.
        Ui.Button(box, "ov4execute", "移植する", 160, -285, 240, 62, ctl.showov5).Enter();
    }

    private static void Result(Node canvas, equiplabMgr ctl)
    {
        var box = OverlayPanel(canvas, ctl, 5, 1120, 680, "移植が完了しました");
        // Uses the same numbers as the confirmation, so item and lists keep their place from one
        // overlay to the next.
        ctl.Ov5View = ItemView(box, "ov5", -470, 190, 110, 0, 0, 600, 24);
        (ctl.Ov5Before, ctl.Ov5After) = BeforeAfter(box, "ov5", 95);
        Ui.Label(box, "ov5note", "下がったオプションは、装備画面で再び強化できます。", 0, -215, 1060, 30, 19, color: Note);
        Ui.Button(box, "ov5close", "閉じる", 0, -285, 240, 62, ctl.hideov5).Enter().Esc();
    }
}
