using System.Numerics;
using Game.Art;
using Game.Battle;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The normal battle "Main": the nine slot sprites ("slot0"-"slot8", world space), hit-point bars
/// (<see cref="BuffArray.BarNames"/> with their "status" icon rows, "pbar0"-"pbar2"), defeat gauges
/// "dgauge0"-"dgauge2", skill gauges "sgM_K", portraits, the boss button and panel, kill, rarity and item
/// texts, the lock-on marker, number and effect layers, music players, the menu ovl1, the defeat overlay
/// ovl3, the settings overlay ovl4 and the result box (tmoney, thart, trare0-trare7, titt, retry, pp1, pp2).
/// </summary>
public static class BattleLayout
{
    public static readonly Color BarBack = new(0.12f, 0.12f, 0.15f, 0.9f);

    public static void Build(Scene scene, functions controller)
    {
        var ctl = (GameMgr)controller;
        var canvas = scene.Canvas;
        Field(scene, ctl);

        // Top line: kill counter, rarity bonus, item count, boss button, menu.
        var top = Ui.Panel(canvas, "battlebar", 0, 260, 1280, 56, new Color(0.05f, 0.06f, 0.10f, 0.7f));
        Ui.Label(top, "killLabel", "撃破数", -560, 0, 100, 40, 20);
        Ui.Label(top, "killText", "0", -470, 0, 100, 40, 26, TextAlign.MiddleLeft);
        Ui.Label(top, "rareLabel", "レア率", -330, 0, 100, 40, 20);
        Ui.Label(top, "rareText", "+0%", -240, 0, 120, 40, 24, TextAlign.MiddleLeft);
        Ui.Label(top, "itemLabel", "アイテム", -90, 0, 110, 40, 20);
        Ui.Label(top, "itemText", "0/200", 10, 0, 110, 40, 24, TextAlign.MiddleLeft);
        Ui.Button(top, "bossbutton", "", 300, 0, 320, 48, ctl.setBossflg, 22);
        Ui.Button(top, "menubutton", "メニュー", 560, 0, 140, 48, ctl.showov1, 22);

        // Boss panel, parked until the boss fights. It is placed by its right part near the screen edge, so
        // its frame and contents lie to the left of the node.
        var boss = Ui.Group(canvas, "bosspanel", 0, 1600, 250, 130);
        Ui.Panel(boss, "frame", -55, 0, 250, 130, Ui.PanelColor).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(boss, "bossLabel", "BOSS", -55, 50, 240, 26, 18, color: new Color(1f, 0.45f, 0.4f));
        Ui.Panel(boss, "Image", -135, 0, 72, 72, Color.White).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(boss, "hpPercent", "", 10, 14, 120, 36, 28, TextAlign.MiddleRight);
        Ui.Label(boss, "hpNow", "", 10, -18, 120, 28, 20, TextAlign.MiddleRight);
        for (int k = 1; k < 5; k++)
        {
            var g = Ui.Panel(boss, "bg" + k, -148 + (k - 1) * 62, -50, 54, 8, new Color(1, 1, 0)).GetComponent<Image>()!;
            g.Filled = true;
            g.RaycastTarget = false;
        }

        Layers(canvas, bossMusic: true);
        Menu(canvas, ctl, "撤退する", ctl.retreat);

        // ovl3: the party was defeated.
        var ov3 = Ui.Panel(canvas, "ovl3", 0, 2400, 1280, 720, new Color(0.1f, 0, 0, 0.75f));
        var box3 = Ui.Panel(ov3, "box", 0, 0, 640, 380, new Color(0.25f, 0.1f, 0.12f, 0.98f));
        Ui.Label(box3, "title", "パーティが全滅しました", 0, 130, 600, 60, 32);
        var rb = Ui.Button(box3, "revivalbutton", "", 0, 10, 440, 72, ctl.revival, 24);
        rb.Node.Find("Text")!.Name = "revivaltext";
        Ui.Button(box3, "leave", "撤退する", 0, -110, 300, 64, ctl.retreat);

        Settings(canvas, ctl);

        // Result box, moved into view when the battle ends.
        var result = Ui.Panel(canvas, "resultbox", 0, 4000, 1280, 720, new Color(0, 0, 0, 0.8f));
        var rbox = Ui.Panel(result, "box", 0, 0, 760, 600, new Color(0.12f, 0.15f, 0.25f, 0.98f));
        Ui.Label(rbox, "titt", "ステージクリア！", 0, 250, 700, 60, 36);
        Ui.Label(rbox, "moneyLabel", "獲得金額", -160, 170, 240, 40, 24);
        Ui.Label(rbox, "tmoney", "0", 120, 170, 300, 40, 26, TextAlign.MiddleLeft);
        Ui.Label(rbox, "hartLabel", "獲得ハート", -160, 120, 240, 40, 24);
        Ui.Label(rbox, "thart", "0", 120, 120, 300, 40, 26, TextAlign.MiddleLeft);
        string[] rarity = ["コモン", "★E", "★D", "★C", "★B", "★A", "★S", "★U"];
        for (int r = 0; r < 8; r++)
        {
            float x = -270 + (r % 4) * 180, y = 50 - (r / 4) * 60;
            Ui.Label(rbox, "rareLabel" + r, rarity[r], x - 40, y, 90, 40, 20);
            Ui.Label(rbox, "trare" + r, "0", x + 45, y, 80, 40, 24, TextAlign.MiddleLeft);
        }
        Ui.Panel(rbox, "pp1", -250, -110, 80, 80, Color.White, ArtKeys.Ui("star")).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Panel(rbox, "pp2", 250, -110, 80, 80, Color.White, ArtKeys.Ui("star")).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Button(rbox, "retry", "もう一度", -150, -230, 260, 64, ctl.reloadMain);
        Ui.Button(rbox, "home", "ホームへ", 150, -230, 260, 64, ctl.gotoCampCl);
    }

    /// <summary>
    /// The battlefield both battles share: background, the nine fighters with their touch areas, the lock-on
    /// marker, the effect layer, hit-point bars with status rows, and the party panel.
    /// </summary>
    public static void Field(Scene scene, GameMgr ctl)
    {
        var canvas = scene.Canvas;
        var world = scene.World;

        // The stage picture lies in the world behind the fighters (the canvas is drawn over the world).
        world.AddChild("background", new Vector3(640, 360, 0), new Vector2(1280, 720))
            .AddComponent(new SpriteRenderer { Sprite = Sprite.Get(ArtKeys.Background(0)), SortingOrder = -10000 });

        // Fighters in world space, at their slot positions.
        for (int k = 0; k < 9; k++)
        {
            var n = world.AddChild("slot" + k, new Vector3(Pstatus.Pos[k, 0], Pstatus.Pos[k, 1], 0), new Vector2(128, 128));
            n.AddComponent(new SpriteRenderer { SortingOrder = 400 - (int)Pstatus.Pos[k, 1] });
            n.AddComponent(new BattleSprite { party = k < 3 });
        }
        var marker = world.AddChild("lockon", new Vector3(0, 1000, 0), new Vector2(96, 96));
        marker.AddComponent(new SpriteRenderer { Sprite = Sprite.Get(ArtKeys.Ui("lockon")), SortingOrder = 500 });
        Ui.Group(world, "effects", 0, 0);

        // Touching an enemy locks on to it.
        for (int k = 3; k < 9; k++)
        {
            int slot = k;
            var t = Ui.Group(canvas, "touch" + k, Pstatus.Pos[k, 0] - 640, Pstatus.Pos[k, 1] - 360, 140, 140);
            t.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
            t.AddComponent<Button>().OnClick.AddListener(() => ctl.addlockon(slot));
        }

        // Hit-point bars with their status icon rows.
        var bars = Ui.Group(canvas, "bars", 0, 0);
        for (int k = 0; k < 9; k++)
        {
            var pos = GameMgr.BarPositions[k];
            var bar = Bar(bars, BuffArray.BarNames[k], pos.X, pos.Y, 150, 12, k < 3 ? new Color(0.3f, 0.9f, 0.4f) : new Color(0.95f, 0.35f, 0.3f));
            Ui.Group(bar.Node, "status", 0, -20, 150, 24).AddComponent<RowLayout>();
        }
        var icons = Ui.Group(canvas, "weakicons", 0, 3000);
        for (int i = 0; i < ArtKeys.StatusIconCount; i++)
            Ui.Panel(icons, "icon" + i, 0, 0, 22, 22, Color.White, ArtKeys.StatusIcon(i)).GetComponent<Image>()!.RaycastTarget = false;

        // Party panel: portraits, second bars, defeat gauges and skill gauges.
        var party = Ui.Panel(canvas, "partypanel", -420, -300, 420, 110, Ui.PanelColor);
        for (int m = 0; m < 3; m++)
        {
            float x = -140 + m * 140;
            Ui.Panel(party, "portrait" + m, x, 12, 80, 80, Color.White).GetComponent<Image>()!.RaycastTarget = false;
            var ring = Ui.Panel(party, "dgauge" + m, x, 12, 84, 84, new Color(0, 0, 0, 0.6f), ArtKeys.Ui("ring_fill")).GetComponent<Image>()!;
            ring.Filled = true;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0;
            ring.RaycastTarget = false;
            Bar(party, "pbar" + m, x, -38, 110, 8, new Color(0.3f, 0.9f, 0.4f));
            for (int k = 1; k < 5; k++)
            {
                var g = Ui.Panel(party, "sg" + m + "_" + k, x - 45 + (k - 1) * 30, -50, 26, 6, new Color(1, 1, 0)).GetComponent<Image>()!;
                g.Filled = true;
                g.RaycastTarget = false;
            }
        }
    }

    /// <summary>Number templates and their layer, music players, the interstitial advertisement and the header.</summary>
    public static void Layers(Node canvas, bool bossMusic)
    {
        (string name, Color color, int size)[] templates =
        [
            ("TextPrefab", Color.White, 30), ("TextPrefab2", new Color(0.4f, 1f, 0.5f), 30),
            // A critical heal shows both: the larger amber text behind rims the green one in front.
            ("TextPrefab3", new Color(1f, 0.6f, 0.1f), 46), ("TextPrefab4", new Color(0.75f, 1f, 0.6f), 40),
            ("TextPrefab5", new Color(0.8f, 0.8f, 0.8f), 28), ("TextPrefab6", new Color(1f, 0.95f, 0.3f), 44),
        ];
        var tgroup = Ui.Group(canvas, "templates", 0, 3000);
        foreach (var (name, color, size) in templates) Ui.Label(tgroup, name, "", 0, 0, 200, 50, size, color: color);
        Ui.Group(canvas, "numbers", 0, 0);

        var sound = Ui.Group(canvas, "sound", 0, 0);
        sound.AddChild("nsound").AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicBattle), Loop = true });
        if (bossMusic) sound.AddChild("bsound").AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicBoss), Loop = true });
        sound.AddChild("interstitial").AddComponent<Platform.admobinterstitial>();

        HeaderLayout.Build(canvas);
    }

    /// <summary>ovl1: the menu, with settings and a way out of the battle.</summary>
    public static void Menu(Node canvas, GameMgr ctl, string leaveLabel, Action leave)
    {
        var ov1 = Ui.Panel(canvas, "ovl1", 0, 800, 1280, 720, new Color(0, 0, 0, 0.7f));
        var box1 = Ui.Panel(ov1, "box", 0, 0, 520, 420, new Color(0.12f, 0.15f, 0.25f, 0.98f));
        Ui.Label(box1, "title", "メニュー", 0, 160, 480, 50, 32);
        Ui.Button(box1, "settings", "設定", 0, 60, 300, 64, ctl.showov4);
        Ui.Button(box1, "retreatbutton", leaveLabel, 0, -30, 300, 64, leave);
        Ui.Button(box1, "close", "閉じる", 0, -130, 300, 64, ctl.hideov1);
    }

    /// <summary>ovl4: the battle settings.</summary>
    public static void Settings(Node canvas, GameMgr ctl)
    {
        var ov4 = Ui.Panel(canvas, "ovl4", 0, 3200, 1280, 720, new Color(0, 0, 0, 0.75f));
        var box4 = Ui.Panel(ov4, "box", 0, 0, 900, 660, new Color(0.12f, 0.15f, 0.25f, 0.98f));
        Ui.Label(box4, "title", "設定", 0, 290, 800, 50, 32);
        SettingSlider(box4, "bgmslider", "BGM", 205, 100, ctl.changevaluebgm);
        SettingSlider(box4, "seslider", "効果音", 140, 100, ctl.changevaluese);
        SettingSlider(box4, "asslider", "自動売却", 75, 8, ctl.changevalueas);
        SettingToggle(box4, "effecttoggle", "戦闘エフェクト", 5, ctl.changevalueeffect);
        SettingToggle(box4, "retoggle", "レア敵出現", -60, ctl.changevaluere);
        SettingToggle(box4, "rbtoggle", "レアボス出現", -125, ctl.changevaluerb);
        SettingToggle(box4, "hktoggle", "洞窟の自動売却", -190, ctl.changevaluehk);
        Ui.Button(box4, "confirm", "決定", 160, -272, 220, 56, ctl.volumesave);
        Ui.Button(box4, "cancel", "閉じる", -160, -272, 220, 56, ctl.hideov4);
    }

    private static Slider Bar(Node parent, string name, float x, float y, float w, float h, Color fill)
    {
        var s = Ui.Slider(parent, name, x, y, w, h, 0, 100, true);
        s.Interactable = false;
        s.Fill!.Color = fill;
        s.Node.GetComponent<Image>()!.Color = BarBack;
        s.SetValueWithoutNotify(100);
        return s;
    }

    private static void SettingSlider(Node box, string name, string label, float y, float max, Action<float> changed)
    {
        Ui.Label(box, name + "Label", label, -300, y, 200, 40, 24);
        var s = Ui.Slider(box, name, 40, y, 360, 20, 0, max, true);
        s.OnValueChanged.AddListener(changed);
        Ui.Label(s.Node, "Text", "", 300, 0, 220, 40, 22);
    }

    private static void SettingToggle(Node box, string name, string label, float y, Action<bool> changed)
    {
        Ui.Label(box, name + "Label", label, -300, y, 260, 40, 24);
        Ui.Toggle(box, name, 80, y, 240, 44, changed);
    }
}
