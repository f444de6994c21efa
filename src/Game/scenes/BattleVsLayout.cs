using Game.Art;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Scenes;

/// <summary>
/// The versus and dungeon battle "MainVS": the battlefield of the stage battle (<see cref="BattleLayout.Field"/>),
/// a top line with the timer "timecount", the opening call "calltextarea"/"calltext" and the flash
/// "flushimage", the menu ovl1 and settings ovl4, the defeat panel ovl3, the judge panel ovl5 (p1, e1, p2, e2,
/// dmgtext, result), the duel's victory panel ovl6 (pointtext) and the dungeon's result box (iovequipimg,
/// iovequipimgwaku, iovtitle, iovdetail, thart, retry).
/// </summary>
public static class BattleVsLayout
{

    public static void Build(Scene scene, GameMgrVs ctl)
    {
        var canvas = scene.Canvas;
        BattleLayout.Field(scene, ctl);
        ctl._background!.Sprite = Sprite.Get(ArtKeys.Background(GameMgrVs.isversus ? 12 : 14));

        // Top line: the time left and the menu.
        var top = Ui.Panel(canvas, "battlebar", 0, 260, 1280, 56, new Color(0.05f, 0.06f, 0.10f, 0.7f));
        ctl.modeLabel = Ui.Label(top, "modeLabel", GameMgrVs.isversus ? "対戦" : "百鬼洞窟", -520, 0, 200, 40, 24, color: Ui.Gold);
        Ui.Label(top, "timeLabel", "残り時間", -110, 0, 130, 40, 20);
        ctl.timecount = Ui.Label(top, "timecount", "", 40, 0, 170, 44, 30, TextAlign.MiddleLeft);
        ctl.timecount.Bold = true;
        Ui.Button(top, "menubutton", "メニュー", 560, 0, 140, 48, ctl.showov1, 22).Esc();
        BattleLayout.SpeedButton(canvas, ctl);

        BattleLayout.Layers(canvas, ctl, bossMusic: false);

        // The opening call and the white flash of the start signal; neither catches touches.
        var call = ctl.calltextarea = Ui.Group(canvas, "calltextarea", 0, 600, 1280, 360);
        var callText = ctl.calltext = Ui.Label(call, "calltext", "", 0, 0, 1280, 360, GameMgrVs.CallFontSize, color: Ui.Gold);
        callText.Bold = true;
        callText.Outline = true;
        callText.Wrap = false;
        ctl.flushimage = Ui.NoTouch(Ui.Panel(canvas, "flushimage", 0, 0, 1280, 720, new Color(1, 1, 1, 0)));

        BattleLayout.Menu(canvas, ctl, "退出する", ctl.gotobackvs);

        // ovl3: the party is down.
        var ov3 = ctl.BindOverlay(3, Ui.Panel(canvas, "ovl3", 0, 2400, 1280, 720, new Color(0.05f, 0.05f, 0.15f, 0.75f)));
        var box3 = Ui.Window(ov3, "box", 0, 0, 640, 340);
        Ui.Label(box3, "title", "敗北…", 0, 100, 600, 70, 44, color: new Color(0.6f, 0.7f, 1f));
        Ui.Label(box3, "detail", "パーティが全滅しました", 0, 20, 600, 40, 24);
        Ui.Button(box3, "leave", "戻る", 0, -100, 300, 64, ctl.gotobackvs).Enter().Esc();

        BattleLayout.Settings(canvas, ctl);

        // ovl5: the judge at the time limit.
        var ov5 = ctl.ovl5 = ctl.BindOverlay(5, Ui.Panel(canvas, "ovl5", 0, 4000, 1280, 720, new Color(0, 0, 0, 0.75f)));
        // The judge keeps its light sheet (its red and blue figures need it), inside the dialogs' frame.
        var frame5 = Ui.Window(ov5, "frame", 0, 0, 800, 560);
        var box5 = Ui.Panel(frame5, "box", 0, 0, 760, 520, Ui.Paper);
        Ui.Label(box5, "title", "時間切れ　判定", 0, 210, 700, 56, 34, color: Ui.Ink);
        Ui.Label(box5, "partyLabel", "味方の残りHP", -190, 130, 320, 40, 22, color: Ui.PaperMuted);
        Ui.Label(box5, "enemyLabel", "相手の残りHP", 190, 130, 320, 40, 22, color: Ui.PaperMuted);
        ctl.p1 = Ui.Label(box5, "p1", "", -190, 80, 320, 50, 34, color: Ui.Ink);
        ctl.e1 = Ui.Label(box5, "e1", "", 190, 80, 320, 50, 34, color: Ui.Ink);
        ctl.dmgtext = Ui.Label(box5, "dmgtext", "", 0, 25, 700, 36, 20, color: Ui.PaperMuted);
        ctl.p2 = Ui.Label(box5, "p2", "", -190, -20, 320, 44, 28, color: Ui.Ink);
        ctl.e2 = Ui.Label(box5, "e2", "", 190, -20, 320, 44, 28, color: Ui.Ink);
        ctl.result = Ui.Label(box5, "result", "", 0, -100, 700, 80, 52);
        ctl.result.Bold = true;
        Ui.Button(box5, "next", "次へ", 0, -205, 260, 60, ctl.gamejudgenext).Enter().Esc();

        // ovl6: a won duel.
        var ov6 = ctl.ovl6 = ctl.BindOverlay(6, Ui.Panel(canvas, "ovl6", 0, 4800, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box6 = Ui.Window(ov6, "box", 0, 0, 640, 380);
        Ui.Label(box6, "title", "勝利！", 0, 110, 600, 80, 56, color: Ui.Gold).Bold = true;
        ctl.pointtext = Ui.Label(box6, "pointtext", "", 0, 10, 600, 60, 34);
        Ui.Button(box6, "back", "ロビーへ", 0, -110, 300, 64, ctl.gotobackvs).Enter().Esc();

        // The dungeon floor's result box: the drop, the first-clear hearts, retry and back.
        var result = ctl._resultbox = Ui.Panel(canvas, "resultbox", 0, 4000, 1280, 720, new Color(0, 0, 0, 0.8f));
        var rbox = Ui.Window(result, "box", 0, 0, 760, 600);
        ctl._titt = Ui.Label(rbox, "titt", "踏破成功！", 0, 250, 700, 60, 38, color: Ui.Gold);
        ctl.iovequipimgwaku = Ui.NoTouch(Ui.Panel(rbox, "iovequipimgwaku", -260, 120, 112, 112, Color.White, ArtKeys.ItemFrame));
        ctl.iovequipimg = Ui.NoTouch(Ui.Panel(ctl.iovequipimgwaku.Node, "iovequipimg", 0, 0, 88, 88, Color.White));
        ctl.iovtitle = Ui.Label(rbox, "iovtitle", "", 60, 150, 500, 44, 26, TextAlign.MiddleLeft);
        ctl.iovdetail = Ui.Label(rbox, "iovdetail", "", 60, 40, 500, 160, 20, TextAlign.UpperLeft);
        Ui.Label(rbox, "hartLabel", "初回踏破報酬（ハート）", -110, -90, 360, 40, 22);
        ctl._thart = Ui.Label(rbox, "thart", "", 160, -90, 200, 40, 26, TextAlign.MiddleLeft);
        ctl._retry = Ui.Button(rbox, "retry", "再挑戦", -150, -230, 260, 64, ctl.reloadVsMain);
        Ui.Button(rbox, "home", "戻る", 150, -230, 260, 64, ctl.gotobackvs).Esc();

        ReplayParts(canvas, ctl);
        BattleLayout.StatsPanel(canvas, ctl);
    }

    /// <summary>
    /// A replay's bar "replaybar" ("replaytext"), shown in place of the header, and its end panel ovl7
    /// ("replayverdict", "replaybooked"); both are only shown when a booked duel is watched again.
    /// </summary>
    private static void ReplayParts(Node canvas, GameMgrVs ctl)
    {
        var bar = ctl.replaybar = Ui.Panel(canvas, "replaybar", 0, 328, 1280, 64, new Color(0.16f, 0.08f, 0.06f, 0.95f));
        ctl.replaytext = Ui.Label(bar, "replaytext", "", 0, 0, 1200, 48, 24, color: Ui.Gold);
        bar.SetActive(false);

        var ov7 = ctl.BindOverlay(7, Ui.Panel(canvas, "ovl7", 0, 5600, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box7 = Ui.Window(ov7, "box", 0, 0, 720, 400);
        Ui.Label(box7, "replaytitle", "リプレイ終了", 0, 135, 660, 60, 40, color: Ui.Gold).Bold = true;
        ctl.replayverdict = Ui.Label(box7, "replayverdict", "", 0, 55, 660, 50, 30);
        ctl.replaybooked = Ui.Label(box7, "replaybooked", "", 0, -25, 660, 80, 22, color: Ui.Muted);
        Ui.Button(box7, "replayagain", "もう一度見る", -160, -130, 280, 64, ctl.replayagain, 24);
        Ui.Button(box7, "replayback", "ロビーへ", 160, -130, 280, 64, ctl.gotobackvs, 24).Enter().Esc();
    }
}
