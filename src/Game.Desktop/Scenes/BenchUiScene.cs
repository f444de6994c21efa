/*
 * Builds a synthetic load screen under the scene's canvas and keeps it moving. Build runs first:
 * it creates the nodes through the Img and Txt helpers and hands those that must change to a
 * BenchDriver component on the "bench" node. From then on the driver's Update moves them, using
 * nothing but its own step count, so the same step gives the same values in each run. The two
 * halves share the driver's lists, whose order sets each element's phase and pairs the list's bars
 * with their numbers.
 */
using System.Globalization;
using System.Numerics;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// About 600 nodes of typical screen content for --stats: a grid of icons with radial cool-downs, a
/// scrolling list of entries with gauges and rich text, buttons, and texts that change while it runs.
/// </summary>
internal static class BenchUiScene
{
    /// <summary>
    /// Looked up with i % Names.Length, so the array may change length but must not be empty; with
    /// ten names, cell 10 shows the first one again.
    /// </summary>
    private static readonly string[] Names = ["剣士", "魔導師", "弓使い", "僧侶", "盗賊", "騎士", "召喚士", "武闘家", "竜騎兵", "吟遊詩人"];

    public static void Build(Scene scene)
    {
        var root = scene.Canvas;
        var driver = root.AddChild("bench").AddComponent<BenchDriver>();
        Img(root, "bg", Vector2.Zero, new Vector2(1280, 720), DesktopArt.Prefix + "bg", Color.White);

        var header = Img(root, "header", new Vector2(0, 328), new Vector2(1280, 64), DesktopArt.Prefix + "panel", new Color(0.15f, 0.2f, 0.35f), slice: 8);
        Txt(header, "title", new Vector2(-300, 0), new Vector2(600, 60), "<b>描画ベンチマーク</b> <color=#ffd040ff>UI 600</color> ノード", 30, TextAlign.MiddleLeft);
        // Starts empty, and TextDrawer draws nothing for an empty value; the driver writes it on
        // its first step.
        driver.Counter = Txt(header, "counter", new Vector2(420, 0), new Vector2(400, 60), "", 24, TextAlign.MiddleRight);

        // Icon grid with cool-down rings.
        var grid = Img(root, "grid", new Vector2(-320, -30), new Vector2(620, 600), DesktopArt.Prefix + "panel", new Color(0.1f, 0.12f, 0.2f, 0.85f), slice: 8);
        // Eight columns by six rows, centred on the panel: x runs from -266 to 266 and y from 245
        // down to -245. The 76 and 98 steps leave 6 units between 70 x 92 cells, so change count,
        // step and start together.
        for (int i = 0; i < 48; i++)
        {
            int col = i % 8, row = i / 8;
            var pos = new Vector2(-266 + col * 76, 245 - row * 98);
            var cell = Img(grid, $"cell{i}", pos, new Vector2(70, 92), DesktopArt.Prefix + "panel", new Color(0.25f, 0.3f, 0.45f), slice: 8);
            Img(cell, "gem", new Vector2(0, 12), new Vector2(48, 48), DesktopArt.Prefix + $"gem/{i}", Color.White);
            var ring = Img(cell, "ring", new Vector2(0, 12), new Vector2(60, 60), DesktopArt.Prefix + "ring", new Color(1, 0.85f, 0.3f, 0.9f));
            ring.Filled = true;
            ring.FillMethod = FillMethod.Radial360;
            driver.Rings.Add(ring);
            Txt(cell, "lv", new Vector2(0, -26), new Vector2(70, 20), $"<color=#9fe0ffff>Lv.</color>{10 + i}", 16, TextAlign.MiddleCenter);
            Txt(cell, "name", new Vector2(0, 38), new Vector2(70, 16), Names[i % Names.Length], 12, TextAlign.MiddleCenter);
        }

        // Scrolling list.
        var list = root.AddChild("list", new Vector3(315, -30, 0), new Vector2(610, 600));
        Img(list, "frame", Vector2.Zero, new Vector2(610, 600), DesktopArt.Prefix + "panel", new Color(0.1f, 0.12f, 0.2f, 0.85f), slice: 8);
        var viewport = list.AddChild("Viewport", default, new Vector2(590, 580));
        viewport.AddComponent<RectMask>();
        // Height is entry count times row step, 40 * 76 = 3040, against a viewport of 580, which
        // leaves 2460 units to scroll. Both numbers must match the loop below.
        var content = viewport.AddChild("Content", default, new Vector2(590, 40 * 76));
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        driver.Scroll = scroll;
        for (int i = 0; i < 40; i++)
        {
            // Local y points up, so rows count down from the top edge; 38 is half a row. Entry 0
            // sits at 1520 - 38 = 1482 and entry 39 at -1482.
            float y = content.Size.Y / 2 - 38 - i * 76;
            var entry = Img(content, $"entry{i}", new Vector2(0, y), new Vector2(580, 70), DesktopArt.Prefix + "panel", new Color(0.3f, 0.32f, 0.5f), slice: 8);
            // Keys 7 to 46 all occur among the grid's 0 to 47, so the list asks for no gem picture
            // of its own.
            Img(entry, "icon", new Vector2(-255, 0), new Vector2(52, 52), DesktopArt.Prefix + $"gem/{i + 7}", Color.White);
            Txt(entry, "name", new Vector2(-110, 14), new Vector2(230, 30), $"<b>{Names[i % Names.Length]}</b> <color=#ffd040ff>★{1 + i % 5}</color> No.{i + 1}", 20, TextAlign.MiddleLeft);
            Img(entry, "hpback", new Vector2(40, -16), new Vector2(380, 14), DesktopArt.Prefix + "bar", new Color(0.1f, 0.1f, 0.1f), slice: 6);
            var hp = Img(entry, "hp", new Vector2(40, -16), new Vector2(380, 14), DesktopArt.Prefix + "bar", new Color(0.3f, 0.9f, 0.4f), slice: 6);
            hp.Filled = true;
            driver.Bars.Add(hp);
            var value = Txt(entry, "value", new Vector2(160, 14), new Vector2(140, 30), "", 18, TextAlign.MiddleRight);
            value.Outline = true;
            // Must be added once per bar and in the same order, because Update reads Bars[i] to
            // write Values[i].
            driver.Values.Add(value);
            Img(entry, "mpback", new Vector2(262, 0), new Vector2(14, 56), null, new Color(0.1f, 0.1f, 0.1f));
            var mp = Img(entry, "mp", new Vector2(262, 0), new Vector2(14, 56), null, new Color(0.35f, 0.55f, 1f));
            mp.Filled = true;
            mp.FillMethod = FillMethod.Vertical;
            driver.Gauges.Add(mp);
        }

        // Buttons along the bottom, and a few spinning marks.
        for (int i = 0; i < 8; i++)
        {
            var b = Img(root, $"button{i}", new Vector2(-560 + i * 160, -340), new Vector2(150, 36), DesktopArt.Prefix + "panel", new Color(0.2f, 0.3f, 0.6f), slice: 8);
            // Buttons 0, 3 and 6 are not interactable, so both states are on screen.
            b.Node.AddComponent<Button>().Interactable = i % 3 != 0;
            Txt(b.Node, "label", Vector2.Zero, new Vector2(150, 36), $"ボタン{i + 1}", 18, TextAlign.MiddleCenter);
        }
        for (int i = 0; i < 6; i++)
            driver.Spinners.Add(Img(root, $"spin{i}", new Vector2(-600 + i * 30, 290), new Vector2(20, 20), DesktopArt.Prefix + $"gem/{i}", Color.White).Node);
    }

    /// <summary>
    /// A null sprite name leaves Sprite null, as the mp gauges do. The component is returned so
    /// that callers can set fill options or register it with the driver.
    /// </summary>
    internal static Image Img(Node parent, string name, Vector2 pos, Vector2 size, string? sprite, Color color, float slice = 0)
    {
        var node = parent.AddChild(name, new Vector3(pos, 0), size);
        return node.AddComponent(new Image { Sprite = sprite == null ? null : Sprite.Get(sprite), Color = color, SliceBorder = slice });
    }

    internal static Image Img(Image parent, string name, Vector2 pos, Vector2 size, string? sprite, Color color, float slice = 0) =>
        Img(parent.Node, name, pos, size, sprite, color, slice);

    internal static Text Txt(Node parent, string name, Vector2 pos, Vector2 size, string value, int fontSize, TextAlign align)
    {
        var node = parent.AddChild(name, new Vector3(pos, 0), size);
        return node.AddComponent(new Text { Value = value, FontSize = fontSize, Alignment = align });
    }

    internal static Text Txt(Image parent, string name, Vector2 pos, Vector2 size, string value, int fontSize, TextAlign align) =>
        Txt(parent.Node, name, pos, size, value, fontSize, align);

    private sealed class BenchDriver : Component
    {
        public Text? Counter;
        public ScrollView? Scroll;
        public readonly List<Image> Rings = [], Bars = [], Gauges = [];
        public readonly List<Text> Values = [];
        public readonly List<Node> Spinners = [];
        private int _step;

        /// <summary>
        /// Time is steps divided by 60, not clock time, so a slow run animates slower rather than
        /// skipping ahead.
        /// </summary>
        protected override void Update()
        {
            _step++;
            float t = _step / 60f;
            if (Counter != null) Counter.Value = string.Create(CultureInfo.InvariantCulture, $"ステップ <b>{_step}</b>  時間 {t:0.00}秒");
            // The remainder keeps the fill below 1; a ring completes a turn in 200 steps, each
            // 0.07 ahead of the one before.
            for (int i = 0; i < Rings.Count; i++) Rings[i].FillAmount = (t * 0.3f + i * 0.07f) % 1f;
            for (int i = 0; i < Bars.Count; i++) Bars[i].FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f + i * 0.4f);
            for (int i = 0; i < Gauges.Count; i++) Gauges[i].FillAmount = 0.5f + 0.5f * MathF.Cos(t * 0.9f + i * 0.3f);
            // True at steps 1, 16, 31 and so on, so the numbers are filled on the first step and
            // then change every 15. It comes after the bars' update to show this step's fill: at
            // step 1, bar 0 is about 0.511, giving 510.
            if (_step % 15 == 1)
                for (int i = 0; i < Values.Count; i++)
                    Values[i].Value = string.Create(CultureInfo.InvariantCulture, $"{(int)(Bars[i].FillAmount * 999)}<color=#aaaaaaff>/999</color>");
            for (int i = 0; i < Spinners.Count; i++) Spinners[i].Rotation = t * 90 * (i + 1);
            // Starts near 1 and swings to 0 and back in about 754 steps.
            if (Scroll != null) Scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(t * 0.5f);
        }
    }
}
