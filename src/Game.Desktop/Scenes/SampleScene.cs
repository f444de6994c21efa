/*
 * Builds one page of fixed test cases: each block places nodes at set coordinates, on the canvas
 * or, for the sprites, in the world, and nothing here changes them afterwards. Txt and Img come
 * from BenchUiScene through the static using; they return the component, so a block can set what
 * their parameters do not cover. Picture keys lead to DesktopArt, and blocks that need only a
 * coloured box pass null. DesktopScenes registers Build under its Sample name.
 */
using System.Numerics;
using Game.Runtime;
using static Game.Desktop.BenchUiScene;

namespace Game.Desktop;

/// <summary>One page of the cases the renderer must get right, to look at in a screenshot.</summary>
internal static class SampleScene
{
    public static void Build(Scene scene)
    {
        scene.Background = new Color(0.08f, 0.09f, 0.14f);
        var root = scene.Canvas;
        Txt(root, "title", new Vector2(0, 330), new Vector2(1200, 50), "<b>表示テスト</b>　<color=#ffd040ff>日本語</color>・Latin・<color=#60d0ffff>色</color>・<b>太字</b>", 32, TextAlign.MiddleCenter);

        // Wrapping: Japanese anywhere (not before closing marks), Latin at spaces.
        var jp = Img(root, "jpbox", new Vector2(-330, 200), new Vector2(560, 180), null, new Color(0.2f, 0.22f, 0.3f));
        // The text has the same size as the box behind it, so a line that wraps too late shows as
        // sticking out. The \n adds a forced break to the wrapped ones.
        Txt(jp.Node, "text", Vector2.Zero, new Vector2(560, 180),
            "きらぼし戦記へようこそ！この画面では日本語の折り返し、<color=#ffd040ff>色付きの文字</color>、<b>太字</b>を確かめます。長い行はノードの幅で折り返され、「かっこ」や句読点は行の頭に来ません。\n改行のあとの行。",
            22, TextAlign.UpperLeft);
        var en = Img(root, "enbox", new Vector2(330, 200), new Vector2(560, 180), null, new Color(0.2f, 0.22f, 0.3f));
        Txt(en.Node, "text", Vector2.Zero, new Vector2(560, 180),
            "Latin text wraps at spaces: the quick brown fox jumps over the lazy dog. <color=#ff8080ff>Averyveryveryverylongwordwithoutanyspacesbreakswhereitoverflows.</color> 絵文字😀は箱。",
            22, TextAlign.UpperLeft);

        // Alignment: nine boxes.
        string[] labels = ["左上", "中上", "右上", "左中", "中央", "右中", "左下", "中下", "右下"];
        for (int i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3, so i = 5 lands at x = -340, y = -30.
            var box = Img(root, $"align{i}", new Vector2(-560 + (i % 3) * 110, 40 - (i / 3) * 70), new Vector2(104, 64), null, new Color(0.25f, 0.3f, 0.4f));
            // The cast needs TextAlign's values 0 to 8 to run row by row from the upper left, as
            // labels does; otherwise a label would name the wrong corner.
            Txt(box.Node, "t", Vector2.Zero, new Vector2(104, 64), labels[i], 18, (TextAlign)i);
        }

        // Sizes and outline.
        int[] sizes = [12, 16, 20, 24, 32, 48, 64];
        float x = -200;
        foreach (var s in sizes)
        {
            // Each box is 1.4 s wide and centred 0.6 s after x, so it ends at x + 1.3 s and the
            // next step leaves a gap. Wrapping is off so that a tight box cannot split the two
            // characters.
            Txt(root, $"size{s}", new Vector2(x + s * 0.6f, 40), new Vector2(s * 1.4f, 70), "あA", s, TextAlign.MiddleCenter).Wrap = false;
            x += s * 1.3f + 12;
        }
        Img(root, "outlineback", new Vector2(370, 40), new Vector2(300, 70), DesktopArt.Prefix + "gem/3", Color.White);
        // Same centre and size as the gem picture before it, so the outline is judged against a
        // coloured background.
        var dmg = Txt(root, "damage", new Vector2(370, 40), new Vector2(300, 70), "<color=#ffe040ff>12345</color> ダメージ", 36, TextAlign.MiddleCenter);
        dmg.Outline = true;

        // Fills: horizontal, vertical, radial both ways, nine-slice.
        var h = Img(root, "hfill", new Vector2(-200, -60), new Vector2(200, 24), DesktopArt.Prefix + "bar", new Color(0.3f, 0.9f, 0.4f), slice: 6);
        // FillMethod is not set here, so this bar shows the default method; the fills below choose
        // theirs.
        h.Filled = true;
        h.FillAmount = 0.7f;
        var v = Img(root, "vfill", new Vector2(-60, -90), new Vector2(24, 100), null, new Color(0.35f, 0.55f, 1f));
        v.Filled = true;
        v.FillMethod = FillMethod.Vertical;
        v.FillAmount = 0.4f;
        var r1 = Img(root, "radial", new Vector2(30, -90), new Vector2(90, 90), DesktopArt.Prefix + "ring", new Color(1, 0.8f, 0.3f));
        r1.Filled = true;
        r1.FillMethod = FillMethod.Radial360;
        r1.FillAmount = 0.65f;
        // Differs from the ring in direction, and also has no picture and unequal sides, so the
        // radial cut is tried on a plain 90 by 60 box.
        var r2 = Img(root, "radialccw", new Vector2(140, -90), new Vector2(90, 60), null, new Color(1, 0.4f, 0.4f));
        r2.Filled = true;
        r2.FillMethod = FillMethod.Radial360;
        r2.FillClockwise = false;
        r2.FillAmount = 0.3f;
        Img(root, "slice", new Vector2(300, -90), new Vector2(160, 90), DesktopArt.Prefix + "panel", new Color(0.6f, 0.7f, 1f), slice: 8);
        var rot = Img(root, "rotated", new Vector2(450, -90), new Vector2(100, 40), DesktopArt.Prefix + "panel", new Color(1f, 0.6f, 0.9f), slice: 8);
        rot.Node.Rotation = 30;
        // The label is a child of the turned node, so text has to follow the angle too.
        Txt(rot.Node, "t", Vector2.Zero, new Vector2(100, 40), "回転", 18, TextAlign.MiddleCenter);

        // Nested masks: the outer clips the big picture, the inner clips further.
        var outer = Img(root, "mask", new Vector2(-450, -230), new Vector2(200, 120), null, new Color(0.3f, 0.3f, 0.3f));
        outer.Node.AddComponent<RectMask>();
        // Reaches past the 200 by 120 mask on all four sides: x from -110 to 190 against -100 to
        // 100, y from -130 to 170 against -60 to 60.
        Img(outer.Node, "big", new Vector2(40, 20), new Vector2(300, 300), DesktopArt.Prefix + "gem/5", Color.White);
        // Sticks out of the outer mask at the left and bottom, so only the overlap of both masks,
        // x -100 to 0 and y -60 to 20, may show content.
        var inner = outer.Node.AddChild("inner", new Vector3(-60, -30, 0), new Vector2(120, 100));
        inner.AddComponent<RectMask>();
        // One unbroken line that starts left of the inner mask and is wider than it, so clipping
        // is seen inside the text.
        Txt(inner, "t", new Vector2(20, 0), new Vector2(260, 40), "<color=#000000ff>切り取られる長い文字列です</color>", 20, TextAlign.MiddleLeft).Wrap = false;

        // Text input and buttons: one pressed-looking, one disabled.
        var field = Img(root, "field", new Vector2(-100, -230), new Vector2(260, 44), DesktopArt.Prefix + "panel", new Color(0.95f, 0.95f, 0.95f), slice: 8);
        var input = field.Node.AddComponent<TextInput>();
        var fieldText = Txt(field.Node, "text", Vector2.Zero, new Vector2(240, 40), "", 20, TextAlign.MiddleLeft);
        fieldText.Color = Color.Black;
        // The input takes the text component, but for the placeholder it takes the node.
        input.TextComponent = fieldText;
        var placeholder = Txt(field.Node, "placeholder", Vector2.Zero, new Vector2(240, 40), "名前を入力", 20, TextAlign.MiddleLeft);
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
        input.Placeholder = placeholder.Node;
        var ok = Img(root, "ok", new Vector2(120, -230), new Vector2(140, 44), DesktopArt.Prefix + "panel", new Color(0.3f, 0.5f, 0.9f), slice: 8);
        ok.Node.AddComponent<Button>();
        Txt(ok.Node, "t", Vector2.Zero, new Vector2(140, 44), "決定", 22, TextAlign.MiddleCenter);
        var off = Img(root, "off", new Vector2(280, -230), new Vector2(140, 44), DesktopArt.Prefix + "panel", new Color(0.3f, 0.5f, 0.9f), slice: 8);
        // Same picture and colour as the enabled button, so a difference in look can come only
        // from this flag.
        off.Node.AddComponent<Button>().Interactable = false;
        Txt(off.Node, "t", Vector2.Zero, new Vector2(140, 44), "無効", 22, TextAlign.MiddleCenter);

        // World sprites: sorting order beats tree order; the last one is mirrored.
        var world = scene.World;
        string[] order = ["red 2", "green 1", "blue 3"];
        Color[] colors = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.3f, 0.4f, 1f)];
        // Differs from the order of adding: green is added after red but sorts below it. The
        // squares are 80 wide and 40 apart, so the overlaps show which one wins.
        int[] sorting = [2, 1, 3];
        for (int i = 0; i < 3; i++)
        {
            // The sums keep the canvas-style offset readable: (380, -230) from a centre at (640,
            // 360), in line with the row of masks and buttons.
            var n = world.AddChild(order[i], new Vector3(640 + 380 + i * 40, 360 - 230 + i * 15, 0), new Vector2(80, 80));
            // DesktopArt.Create has no case for this key and returns null, so the squares are told
            // apart by colour alone.
            n.AddComponent(new SpriteRenderer { Sprite = Sprite.Get("desktop/none"), Color = colors[i], SortingOrder = sorting[i] });
        }
        var gem = world.AddChild("flipped", new Vector3(640 + 560, 360 - 230, 0), new Vector2(80, 80));
        // The gem's shine lies in one quadrant only, which makes the mirroring visible.
        gem.AddComponent(new SpriteRenderer { Sprite = DesktopScenes.Art("gem/9"), FlipX = true, SortingOrder = 5 });

        Txt(root, "footer", new Vector2(0, -320), new Vector2(1200, 40),
            "下: マスク・入力欄・ボタン（無効は灰色）・ワールドの並び順（赤2 緑1 青3）・左右反転", 18, TextAlign.MiddleCenter);
    }
}
