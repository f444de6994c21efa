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

    public static void Build(Scene scene, GameMgr ctl)
    {
        var canvas = scene.Canvas;
        Field(scene, ctl);

        // Top line: kill counter, rarity bonus, item count, boss button, menu.
        var top = Ui.Panel(canvas, "battlebar", 0, 260, 1280, 56, new Color(0.05f, 0.06f, 0.10f, 0.7f));
        Ui.Label(top, "killLabel", "撃破数", -560, 0, 100, 40, 20);
        ctl._killText = Ui.Label(top, "killText", "0", -470, 0, 100, 40, 26, TextAlign.MiddleLeft);
        Ui.Label(top, "rareLabel", "レア率", -330, 0, 100, 40, 20);
        ctl._rareText = Ui.Label(top, "rareText", "+0%", -240, 0, 120, 40, 24, TextAlign.MiddleLeft);
        Ui.Label(top, "itemLabel", "アイテム", -90, 0, 110, 40, 20);
        ctl._itemText = Ui.Label(top, "itemText", "0/200", 10, 0, 110, 40, 24, TextAlign.MiddleLeft);
        ctl._bossbutton = Ui.Button(top, "bossbutton", "", 300, 0, 320, 48, ctl.setBossflg, 22);
        ctl._bossbuttonText = Ui.Caption(ctl._bossbutton);
        Ui.Button(top, "menubutton", "メニュー", 560, 0, 140, 48, ctl.showov1, 22).Esc();
        SpeedButton(canvas, ctl);

        // Boss panel, parked until the boss fights. It is placed by its right part near the screen edge, so
        // its frame and contents lie to the left of the node.
        var boss = ctl._bosspanel = Ui.Group(canvas, "bosspanel", 0, 1600, 250, 130);
        Ui.Panel(boss, "frame", -55, 0, 250, 130, Ui.PanelColor).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(boss, "bossLabel", "BOSS", -55, 50, 240, 26, 18, color: new Color(1f, 0.45f, 0.4f));
        ctl._bossImage = Ui.NoTouch(Ui.Panel(boss, "Image", -135, 0, 72, 72, Color.White));
        // Kept clear of the frame's right edge, which lies near the screen's: "100%" must not be cut.
        ctl._bossPercent = Ui.Label(boss, "hpPercent", "", -6, 14, 128, 36, 28, TextAlign.MiddleRight);
        ctl._bossHp = Ui.Label(boss, "hpNow", "", -6, -18, 128, 28, 20, TextAlign.MiddleRight);
        for (int k = 1; k < 5; k++)
        {
            var g = Ui.Panel(boss, "bg" + k, -148 + (k - 1) * 62, -50, 54, 8, new Color(1, 1, 0)).GetComponent<Image>()!;
            g.Filled = true;
            g.RaycastTarget = false;
            ctl._bossgauges[k] = g;
        }

        Layers(canvas, ctl, bossMusic: true);
        Menu(canvas, ctl, "撤退する", ctl.retreat);

        // ovl3: the party was defeated.
        var ov3 = ctl.BindOverlay(3, Ui.Panel(canvas, "ovl3", 0, 2400, 1280, 720, new Color(0.1f, 0, 0, 0.75f)));
        var box3 = Ui.Window(ov3, "box", 0, 0, 640, 380);
        Ui.Label(box3, "title", "パーティが全滅しました", 0, 130, 600, 60, 32, color: DefeatColor);
        var rb = ctl._revivalButton = Ui.Button(box3, "revivalbutton", "", 0, 10, 440, 72, ctl.revival, 24);
        ctl._revivalText = Ui.Caption(rb);
        var revivalText = ctl._revivalText.Node;
        revivalText.Name = "revivaltext";
        // The price is paid in hearts: the heart sits before the count.
        revivalText.LocalPosition = new Vector3(22, 0, 0);
        revivalText.Size = new Vector2(380, 72);
        Ui.NoTouch(Ui.Panel(rb.Node, "heart", -178, 0, 42, 42, Color.White, ArtKeys.Ui("heart"))).SliceBorder = 0;
        Ui.Button(box3, "leave", "撤退する", 0, -110, 300, 64, ctl.retreat);

        Settings(canvas, ctl);

        // Result box, moved into view when the battle ends.
        var result = ctl._resultbox = Ui.Panel(canvas, "resultbox", 0, 4000, 1280, 720, new Color(0, 0, 0, 0.8f));
        var rbox = Ui.Window(result, "box", 0, 0, 760, 570);
        ctl._titt = Ui.Label(rbox, "titt", "ステージクリア！", 0, 240, 700, 60, 36, color: Ui.Gold);
        Ui.Label(rbox, "stageLine", StageLine(), 0, 198, 700, 32, 22, color: Ui.Muted);

        // What was won, and how the battle went (mirrored from the top line).
        var sum = Ui.NoTouch(Ui.Window(rbox, "summary", 0, 118, 700, 116, dark: true)).Node;
        Ui.NoTouch(Ui.Panel(sum, "moneyIcon", -312, 26, 32, 32, Color.White, ArtKeys.Ui("money"))).SliceBorder = 0;
        Ui.Label(sum, "moneyLabel", "獲得金額", -215, 26, 150, 40, 22, TextAlign.MiddleLeft, Ui.Muted);
        ctl._tmoney = Ui.Label(sum, "tmoney", "0", -60, 26, 150, 40, 26, TextAlign.MiddleRight);
        Ui.NoTouch(Ui.Panel(sum, "hartIcon", -312, -26, 32, 32, Color.White, ArtKeys.Ui("heart"))).SliceBorder = 0;
        Ui.Label(sum, "hartLabel", "獲得ハート", -215, -26, 150, 40, 22, TextAlign.MiddleLeft, Ui.Muted);
        ctl._thart = Ui.Label(sum, "thart", "0", -60, -26, 150, 40, 26, TextAlign.MiddleRight);
        Ui.Label(sum, "resultKillLabel", "撃破数", 110, 26, 150, 40, 22, TextAlign.MiddleLeft, Ui.Muted);
        Ui.Label(sum, "killCount", "", 250, 26, 150, 40, 26, TextAlign.MiddleRight).Node.AddComponent(new MirrorText { Path = "battlebar/killText" });
        Ui.Label(sum, "resultRareLabel", "レア率", 110, -26, 150, 40, 22, TextAlign.MiddleLeft, Ui.Muted);
        Ui.Label(sum, "rareRate", "", 250, -26, 150, 40, 26, TextAlign.MiddleRight).Node.AddComponent(new MirrorText { Path = "battlebar/rareText" });

        // Items found, by rarity, on tiles in the rarity colours.
        Ui.Label(rbox, "itemsLabel", "獲得アイテム", 0, 40, 700, 30, 20, color: Ui.Muted);
        string[] rarity = ["コモン", "★E", "★D", "★C", "★B", "★A", "★S", "★U"];
        for (int r = 0; r < 8; r++)
        {
            float x = -262 + (r % 4) * 175, y = -10 - (r / 4) * 58;
            var tile = Ui.NoTouch(Ui.Panel(rbox, "rareTile" + r, x, y, 160, 48, Color.White, ArtKeys.Ui("panel_dark"))).Node;
            tile.GetComponent<Image>()!.SliceBorder = 10;
            Ui.Label(rbox, "rareLabel" + r, rarity[r], x - 36, y, 80, 40, 20, color: Equipment.ItemCode.getEquipitemrareColor(r));
            ctl._trare[r] = Ui.Label(rbox, "trare" + r, "0", x + 30, y, 70, 40, 24, TextAlign.MiddleRight);
        }
        // Shown when a party member's skill raised an equipped item's option.
        var pp1 = ctl._pp1 = Ui.Panel(rbox, "pp1", -250, -132, 72, 72, Color.White, ArtKeys.Ui("star"));
        pp1.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(pp1, "ppText", "装備のオプションが強化されました！", 250, 0, 420, 40, 22, color: Ui.Gold);
        ctl._pp2 = Ui.NoTouch(Ui.Panel(rbox, "pp2", 250, -132, 72, 72, Color.White, ArtKeys.Ui("star"))).Node;
        ctl._retry = Ui.Button(rbox, "retry", "もう一度", -150, -212, 260, 64, ctl.reloadMain);
        Ui.Button(rbox, "home", "ホームへ", 150, -212, 260, 64, ctl.gotoCampCl).Esc();

        StatsPanel(canvas, ctl);
    }

    /// <summary>Columns of the statistics panel: the fighter, then the six counts.</summary>
    public static readonly string[] StatsColumns = ["与ダメージ", "被ダメージ", "回復", "撃破", "スキル", "生存時間"];
    public static readonly float[] StatsColumnX = [-210, -20, 170, 300, 390, 490];
    /// <summary>Rows: three party members, the party's total, six enemy slots, the enemies' total.</summary>
    public const int StatsRows = 11;
    public static readonly Color StatsBarColor = new(0.95f, 0.7f, 0.3f, 0.55f);

    /// <summary>
    /// The statistics panel "statspanel" over everything else, and its button in the bottom-right corner, which
    /// no dialog covers: reachable during the battle and on every result panel after it.
    /// </summary>
    public static void StatsPanel(Node canvas, GameMgr ctl)
    {
        var panel = ctl._statspanel = Ui.Panel(canvas, "statspanel", 0, 5600, 1280, 720, new Color(0, 0, 0, 0.78f));
        var box = Ui.Window(panel, "box", 0, 0, 1200, 660);
        Ui.Label(box, "title", "戦闘記録", 0, 292, 600, 50, 30, color: Ui.Gold);
        for (int c = 0; c < StatsColumns.Length; c++)
            Ui.Label(box, "head" + c, StatsColumns[c], StatsColumnX[c], 248, 170, 32, 18, color: Ui.Muted);
        var texts = ctl._statstexts = new Text[StatsRows * 7];
        var bars = ctl._statsbars = new Image[StatsRows * 3];
        for (int r = 0; r < StatsRows; r++)
        {
            float y = StatsRowY(r);
            bool total = r == 3 || r == 10;
            if (total) Ui.NoTouch(Ui.Panel(box, "rowback" + r, 0, y, 1120, 34, new Color(1, 1, 1, 0.08f)));
            texts[r * 7] = Ui.Label(box, "s" + r + "name", "", -470, y, 200, 34, 18, TextAlign.MiddleLeft, total ? Ui.Gold : null);
            for (int c = 0; c < StatsColumns.Length; c++)
            {
                if (c < 3)
                {
                    var bar = Ui.NoTouch(Ui.Panel(box, "s" + r + "bar" + c, StatsColumnX[c], y, 170, 24, StatsBarColor));
                    bar.Filled = true;
                    bar.FillAmount = 0;
                    bars[r * 3 + c] = bar;
                }
                texts[r * 7 + 1 + c] = Ui.Label(box, "s" + r + "c" + c, "", StatsColumnX[c], y, 170, 34, 18, color: total ? Ui.Gold : null);
            }
        }
        Ui.Button(box, "statsclose", "閉じる", 0, -292, 220, 52, ctl.hidestats, 22).Esc();
        Ui.Button(canvas, "statsbutton", "戦闘記録", 560, -322, 150, 48, ctl.showstats, 20);
    }

    public static float StatsRowY(int r) => r < 4 ? 206 - r * 38 : 40 - (r - 4) * 38;

    /// <summary>The fast-forward button under the menu button; its caption is set by the battle.</summary>
    public static void SpeedButton(Node canvas, GameMgr ctl) =>
        ctl._speedcaption = Ui.Caption(Ui.Button(canvas, "speedbutton", "×1", 570, 200, 120, 48, ctl.changespeed, 24).SpeedKey());

    /// <summary>Titles of the panels of a lost battle.</summary>
    public static readonly Color DefeatColor = new(1f, 0.55f, 0.5f);

    /// <summary>The stage and difficulty being fought, as the result box names them.</summary>
    private static string StageLine()
    {
        int s = GameMgr.selectstage, d = GameMgr.selectstagelv;
        var names = Data.Stages.stagename;
        return s >= 0 && s < names.Length && d >= 0 && d < Data.Stages.stagediff.Length
            ? names[s] + "【" + Data.Stages.stagediff[d] + "】" : "";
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
        ctl._background = world.AddChild("background", new Vector3(640, 360, 0), new Vector2(1280, 720))
            .AddComponent(new SpriteRenderer { Sprite = Sprite.Get(ArtKeys.Background(0)), SortingOrder = -10000 });

        // Fighters in world space, at their slot positions.
        for (int k = 0; k < 9; k++)
        {
            var n = world.AddChild("slot" + k, new Vector3(Pstatus.Pos[k, 0], Pstatus.Pos[k, 1], 0), new Vector2(128, 128));
            n.AddComponent(new SpriteRenderer { SortingOrder = 400 - (int)Pstatus.Pos[k, 1] });
            ctl._sprites[k] = n.AddComponent(new BattleSprite { party = k < 3 });
        }
        var marker = ctl._lockon = world.AddChild("lockon", new Vector3(0, 1000, 0), new Vector2(96, 96));
        marker.AddComponent(new SpriteRenderer { Sprite = Sprite.Get(ArtKeys.Ui("lockon")), SortingOrder = 500 });
        ctl._effects = Ui.Group(world, "effects", 0, 0);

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
            var bar = ctl._bars[k] = Bar(bars, BuffArray.BarNames[k], pos.X, pos.Y, 150, 12, k < 3 ? new Color(0.3f, 0.9f, 0.4f) : new Color(0.95f, 0.35f, 0.3f));
            Ui.Group(bar.Node, "status", 0, -20, 150, 24).AddComponent<RowLayout>();
        }
        var icons = ctl._weakicons = Ui.Group(canvas, "weakicons", 0, 3000);
        for (int i = 0; i < ArtKeys.StatusIconCount; i++)
            Ui.Panel(icons, "icon" + i, 0, 0, 22, 22, Color.White, ArtKeys.StatusIcon(i)).GetComponent<Image>()!.RaycastTarget = false;

        // Party panel: portraits, second bars, defeat gauges and skill gauges.
        var party = Ui.Panel(canvas, "partypanel", -420, -300, 420, 110, Ui.PanelColor);
        for (int m = 0; m < 3; m++)
        {
            float x = -140 + m * 140;
            ctl._portraits[m] = Ui.NoTouch(Ui.Panel(party, "portrait" + m, x, 12, 80, 80, Color.White));
            var ring = ctl._dgauges[m] = Ui.Panel(party, "dgauge" + m, x, 12, 84, 84, new Color(0, 0, 0, 0.6f), ArtKeys.Ui("ring_fill")).GetComponent<Image>()!;
            ring.Filled = true;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0;
            ring.RaycastTarget = false;
            ctl._pbars[m] = Bar(party, "pbar" + m, x, -38, 110, 8, new Color(0.3f, 0.9f, 0.4f));
            for (int k = 1; k < 5; k++)
            {
                var g = Ui.Panel(party, "sg" + m + "_" + k, x - 45 + (k - 1) * 30, -50, 26, 6, new Color(1, 1, 0)).GetComponent<Image>()!;
                g.Filled = true;
                g.RaycastTarget = false;
                ctl._sgauges[m, k] = g;
            }
        }
    }

    /// <summary>Number templates and their layer, music players, the interstitial advertisement and the header.</summary>
    public static void Layers(Node canvas, GameMgr ctl, bool bossMusic)
    {
        (string name, Color color, int size)[] templates =
        [
            ("TextPrefab", Color.White, 30), ("TextPrefab2", new Color(0.4f, 1f, 0.5f), 30),
            // A critical heal shows both: the larger amber text behind rims the green one in front.
            ("TextPrefab3", new Color(1f, 0.6f, 0.1f), 46), ("TextPrefab4", new Color(0.75f, 1f, 0.6f), 40),
            ("TextPrefab5", new Color(0.8f, 0.8f, 0.8f), 28), ("TextPrefab6", new Color(1f, 0.95f, 0.3f), 44),
        ];
        var tgroup = Ui.Group(canvas, "templates", 0, 3000);
        for (int t = 0; t < templates.Length; t++)
        {
            var (name, color, size) = templates[t];
            ctl._numbertemplates[t + 1] = Ui.Label(tgroup, name, "", 0, 0, 200, 50, size, color: color).Node;
        }
        ctl._numbers = Ui.Group(canvas, "numbers", 0, 0);

        var sound = Ui.Group(canvas, "sound", 0, 0);
        ctl.nsound = sound.AddChild("nsound").AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicBattle), Loop = true });
        if (bossMusic) ctl.bsound = sound.AddChild("bsound").AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicBoss), Loop = true });
        ctl.interstitial = sound.AddChild("interstitial").AddComponent<Platform.admobinterstitial>();

        HeaderLayout.Build(canvas, ctl);
    }

    /// <summary>ovl1: the menu, with settings and a way out of the battle.</summary>
    public static void Menu(Node canvas, GameMgr ctl, string leaveLabel, Action leave)
    {
        var ov1 = ctl.BindOverlay(1, Ui.Panel(canvas, "ovl1", 0, 800, 1280, 720, new Color(0, 0, 0, 0.7f)));
        var box1 = Ui.Window(ov1, "box", 0, 0, 520, 420);
        Ui.Label(box1, "title", "メニュー", 0, 160, 480, 50, 32, color: Ui.Gold);
        Ui.Button(box1, "settings", "設定", 0, 60, 300, 64, ctl.showov4);
        Ui.Button(box1, "retreatbutton", leaveLabel, 0, -30, 300, 64, leave);
        Ui.Button(box1, "close", "閉じる", 0, -130, 300, 64, ctl.hideov1).Esc();
    }

    /// <summary>ovl4: the battle settings.</summary>
    public static void Settings(Node canvas, GameMgr ctl)
    {
        var ov4 = ctl.BindOverlay(4, Ui.Panel(canvas, "ovl4", 0, 3200, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box4 = Ui.Window(ov4, "box", 0, 0, 900, 660);
        Ui.Label(box4, "title", "設定", 0, 290, 800, 50, 32, color: Ui.Gold);
        ctl.settingwidgets = new SettingsWidgets(
            SettingSlider(box4, "bgmslider", "BGM", 205, 100, ctl.changevaluebgm),
            SettingSlider(box4, "seslider", "効果音", 140, 100, ctl.changevaluese),
            SettingSlider(box4, "asslider", "自動売却", 75, functions.MaxAutosell, ctl.changevalueas),
            SettingToggle(box4, "effecttoggle", "戦闘エフェクト", 5, ctl.changevalueeffect),
            SettingToggle(box4, "retoggle", "レア敵出現", -60, ctl.changevaluere),
            SettingToggle(box4, "rbtoggle", "レアボス出現", -125, ctl.changevaluerb),
            SettingToggle(box4, "hktoggle", "洞窟の自動売却", -190, ctl.changevaluehk));
        ctl._confirm = Ui.Button(box4, "confirm", "決定", 160, -272, 220, 56, ctl.volumesave).Enter();
        Ui.Button(box4, "cancel", "閉じる", -160, -272, 220, 56, ctl.hideov4).Esc();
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

    private static Slider SettingSlider(Node box, string name, string label, float y, float max, Action<float> changed)
    {
        Ui.Label(box, name + "Label", label, -300, y, 200, 40, 24);
        var s = Ui.Slider(box, name, 40, y, 360, 20, 0, max, true);
        s.OnValueChanged.AddListener(changed);
        s.WithKnob();
        Ui.Label(s.Node, "Text", "", 300, 0, 220, 40, 22);
        return s;
    }

    private static Toggle SettingToggle(Node box, string name, string label, float y, Action<bool> changed)
    {
        Ui.Label(box, name + "Label", label, -300, y, 260, 40, 24);
        return Ui.Toggle(box, name, 120, y, 320, 44, changed).WithSwitch();
    }
}
