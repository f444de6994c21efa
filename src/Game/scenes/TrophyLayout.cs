/*
 * Builds the trophy screen's node tree and gives the controller the widgets whose content changes
 * later. Build works in one pass over the canvas: background and header, the scrolling list with
 * its off-screen entry template, the bonus totals, the next goals and the two buttons, then the
 * records overlay. Texts that depend on the player start empty or at "0", so the controller has to
 * fill them after Build. Nothing is read back from the scene here; the link is the set of fields
 * stored on the controller.
 */
using Game.Art;
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Scenes;

/// <summary>
/// The trophy screen: the earned list (scroll view "trophylist", entry template "trophyEntry" with "title"
/// and "detail"), "counttext", the totals "total{stat}", "nexttext", and overlay ovl1 with "stattext" and
/// the solo-clear grid "solo" (cells "head{s}" and "c{row}_{s}").
/// </summary>
public static class TrophyLayout
{
    /// <summary>
    /// Vertical pitch of the list. The template is built 6 shorter, at 66, so entries stacked at
    /// this pitch keep a gap of 6 between them.
    /// </summary>
    public const float EntryHeight = 72;


    /// <summary>
    /// Joined with line breaks into a single text. "stattext" needs its figures as twelve lines in
    /// this same order, because only the line position ties a figure to its caption.
    /// </summary>
    private static readonly string[] StatLabels =
    [
        "レベル", "経験値", "所持金", "全滅回数", "仲間の数", "累計戦闘時間",
        "敵討伐数", "ボス討伐数", "レアエネミー討伐数", "レアボス討伐数", "回避回数", "会心回数",
    ];

    /// <summary>
    /// The index here is the row index of SoloCells, and the length sets its row count, so a new
    /// entry adds a grid row.
    /// </summary>
    private static readonly string[] SoloLabels = ["HARD", "LUNATIC", "EXTRA"];

    public static void Build(Scene scene, trophyMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.10f, 0.12f, 0.19f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        // Earned list on the left.
        var left = Ui.Window(canvas, "listwin", -320, -32, 600, 600);
        Ui.Label(left, "title", "獲得トロフィー", -90, 264, 380, 44, 28, TextAlign.MiddleLeft);
        ctl.CountText = Ui.Label(left, "counttext", "", 180, 264, 180, 44, 28, TextAlign.MiddleRight, Ui.Gold);
        var list = Ui.Window(left, "trophylist", 0, -26, 570, 528, dark: true);
        // Leaves a margin of 10 inside the 570 by 528 window; the mask added below cuts off
        // entries that scroll past it.
        var viewport = Ui.Group(list, "Viewport", 0, 0, 550, 508);
        viewport.AddComponent<RectMask>();
        var content = Ui.Group(viewport, "Content", 0, 0, 550, 508);
        var scroll = ctl.TrophyList = list.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        // Entry template, parked off screen and copied by the controller.
        var template = ctl.TrophyEntry = Ui.Panel(canvas, "trophyEntry", 0, 2000, 540, EntryHeight - 6, Color.White, ArtKeys.Ui("panel"));
        template.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(template, "title", "", 0, 12, 510, 32, 21, TextAlign.MiddleLeft);
        Ui.Label(template, "detail", "", 0, -17, 510, 26, 18, TextAlign.MiddleLeft, Ui.Gold);

        // Bonus totals at the top right.
        var totals = Ui.Window(canvas, "totals", 320, 128, 600, 300);
        Ui.Label(totals, "title", "ボーナス合計", 0, 124, 560, 40, 26);
        // Amount stats come first, then rate stats. Totals is indexed by position in this joined
        // list, not by stat number; the number appears only in the node names.
        int[] shown = [.. trophyMgr.AmountStats, .. trophyMgr.RateStats];
        ctl.Totals = new Text[shown.Length];
        for (int k = 0; k < shown.Length; k++)
        {
            int s = shown[k];
            // Eight rows to a column: k = 7 lands at x -145, y -126, and k = 8 starts the right
            // column at x 145, y 84. There are only two columns, so k = 16 would land on top of k
            // = 8.
            float x = k < 8 ? -145 : 145, y = 84 - (k % 8) * 30;
            Ui.Label(totals, "label" + s, Stats.idTostring[0, s], x - 60, y, 150, 30, 19, TextAlign.MiddleLeft, Ui.Muted);
            ctl.Totals[k] = Ui.Label(totals, "total" + s, "0", x + 75, y, 110, 30, 20, TextAlign.MiddleRight);
        }

        // Next goals below.
        var goals = Ui.Window(canvas, "goals", 320, -118, 600, 176);
        Ui.Label(goals, "title", "次の目標", 0, 62, 560, 36, 24);
        var next = ctl.NextText = Ui.Label(goals, "nexttext", "", 0, -16, 560, 110, 20, TextAlign.UpperLeft);
        next.LineSpacing = 1.3f;

        Ui.Button(canvas, "records", "記録を見る", 170, -262, 260, 60, ctl.showov1);
        Ui.Button(canvas, "back", "ホームへ", 470, -262, 260, 60, ctl.gotoCamp).Esc();

        // ovl1: statistics and the solo-clear grid.
        var ov = ctl.BindOverlay(1, Ui.Panel(canvas, "ovl1", 0, 800, 1280, 720, new Color(0, 0, 0, 0.78f)));
        var box = Ui.Window(ov, "box", 0, 0, 1180, 600);
        Ui.Label(box, "title", "プレイ記録", 0, 262, 600, 48, 30);
        var stats = Ui.Group(box, "stats", -350, 10, 460, 420);
        var labels = Ui.Label(stats, "statlabels", string.Join("\n", StatLabels), -60, 0, 300, 420, 22, TextAlign.UpperLeft, Ui.Muted);
        var values = ctl.StatText = Ui.Label(stats, "stattext", "", 70, 0, 300, 420, 22, TextAlign.UpperRight);
        // Captions and figures are separate texts, so font size, height and line spacing must
        // match or the lines drift apart.
        labels.LineSpacing = values.LineSpacing = 1.45f;

        var solo = Ui.Group(box, "solo", 240, 80, 660, 220);
        Ui.Label(solo, "title", "ソロクリア", 0, 120, 600, 40, 24);
        // Column s is centred at -210 + s * 32. In the 660-wide group this leaves room for 17
        // columns, the last centred at 302.
        const float cell = 32, firstX = -210;
        ctl.SoloHeads = new Text[Stages.Count];
        ctl.SoloCells = new Text[SoloLabels.Length, Stages.Count];
        for (int s = 0; s < Stages.Count; s++)
            ctl.SoloHeads[s] = Ui.Label(solo, "head" + s, "", firstX + s * cell, 70, cell, 36, 22, color: Ui.Gold);
        for (int r = 0; r < SoloLabels.Length; r++)
        {
            // Gives 28, -16 and -60 for the three rows.
            float y = 28 - r * 44;
            Ui.Label(solo, "rowlabel" + r, SoloLabels[r], firstX - 92, y, 130, 40, 20, TextAlign.MiddleRight, Ui.Muted);
            for (int s = 0; s < Stages.Count; s++)
                ctl.SoloCells[r, s] = Ui.Label(solo, "c" + r + "_" + s, "", firstX + s * cell, y, cell, 40, 22);
        }
        Ui.Label(box, "solonote", "仲間1人以下でクリアしたステージに〇が付きます", 240, -110, 620, 60, 19, color: Ui.Muted);
        Ui.Button(box, "close", "閉じる", 0, -250, 240, 64, ctl.hideov1).Esc();
    }
}
