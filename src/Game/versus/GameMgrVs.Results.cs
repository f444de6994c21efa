using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Battle;
using Game.Runtime;
using Game.Screens;

namespace Game.Versus;

public partial class GameMgrVs
{
    public const string DamageCaption = "与えたダメージの総合計";
    public const string JudgeWin = "判定勝利", JudgeLoss = "判定敗北";
    public const string HeartsTaken = "入手済み", NoDrop = "はずれ";
    public const string SoldText = "自動売却設定に従って\n売却されました。";

    private static readonly Color NoDropFrame = new(0.55f, 0.55f, 0.6f);
    private static readonly Color WinColor = new(0.8f, 0, 0), LossColor = new(0, 0, 0.8f);

    /// <summary>
    /// Hit points of the fighters of each side that are present and never fell in this battle (revived
    /// ones do not count).
    /// </summary>
    public (long party, long enemy) judgesums()
    {
        long a = 0, b = 0;
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id == 0 || p.isdeath) continue;
            if (k < 3) a += p.hp;
            else b += p.hp;
        }
        return (a, b);
    }

    /// <summary>The verdict at the time limit: more hit points left, or on a tie more damage dealt.</summary>
    public bool judgewin()
    {
        var (a, b) = judgesums();
        return a == b ? sumdamage[0] > sumdamage[1] : a > b;
    }

    /// <summary>The time is up: the judge panel with both sides' totals and the verdict.</summary>
    public void gamejudge()
    {
        ovflg = 1;
        var (a, b) = judgesums();
        settext(p1, N(a));
        settext(e1, N(b));
        settext(p2, "");
        settext(e2, "");
        settext(dmgtext, "");
        if (a == b)
        {
            settext(p2, N(sumdamage[0]));
            settext(e2, N(sumdamage[1]));
            settext(dmgtext, DamageCaption);
        }
        bool win = judgewin();
        if (result != null)
        {
            result.Value = win ? JudgeWin : JudgeLoss;
            result.Color = win ? WinColor : LossColor;
        }
        showov(5);
    }

    /// <summary>The judge panel's button: the panel goes and the verdict takes effect.</summary>
    public void gamejudgenext()
    {
        hideov(5);
        if (judgewin()) gameclear();
        else showov3();
    }

    /// <summary>A won battle: the victory panel and the result report of a duel, the floor's rewards in the dungeon.</summary>
    public override void gameclear()
    {
        if (isreplay)
        {
            replayend(true);
            return;
        }
        ovflg = 1;
        campMgr.rewardvideo = true;
        if (campMgr.endads < 1)
        {
            campMgr.endads = 6;
            interstitial?.Show();
        }
        else campMgr.endads -= 1;

        if (isversus)
        {
            ulong bonus = vsparam[8];
            string rank = LobbyCache.getvalues.Length > 12 ? LobbyCache.getvalues[12] : "";
            settext(pointtext, pointstext(bonus, rank) ?? "");
            LobbyCache.clear();
            _winreport = report(N((long)bonus));
            showov6();
            return;
        }
        dungeonreward();
        save();
        if (resultbox != null) resultbox.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The points a won duel shows: the bonus plus 15 less 2 per division above the player's own, or plus 5
    /// when not ranked; null (no text) at or past the last bound or for a position that is not a number.
    /// </summary>
    public static string? pointstext(ulong bonus, string rankposition)
    {
        if (!long.TryParse(rankposition, NumberStyles.None, CultureInfo.InvariantCulture, out long rank)) return null;
        long n;
        if (rank == 0) n = (long)bonus + 5;
        else
        {
            var bounds = ServerRequest.rankdiv;
            int i = 0;
            while (i < bounds.Length && rank >= bounds[i]) i++;
            if (i == bounds.Length) return null;
            n = (long)bonus + 15 - 2 * i;
        }
        return "+" + N(n) + "ポイント";
    }

    /// <summary>
    /// The dungeon floor's rewards: one item re-rolled from the opponent's equipment, and the first-clear
    /// hearts when this depth is deeper than the record (which then moves on).
    /// </summary>
    private void dungeonreward()
    {
        int depth = hkselectMgr.currentdepth;
        ulong drop = new ItemDrop(random).getDropItem(vsparam);
        ulong heart = 0;
        if (depth > -nowterms[11])
        {
            int h = depth * 5 + 5;
            heart = 0xFEUL << 56 | (uint)h;
            settext(hearttext, N(h));
            nowterms[11] = -depth;
            hkselectMgr.depthplus = true;
        }
        else settext(hearttext, HeartsTaken);

        int soldbefore = soldtotal();
        setitem([drop, heart]);
        bool sold = soldtotal() > soldbefore;
        textSetInit();

        if (drop == 0)
        {
            settext(iovtitle, NoDrop);
            settext(iovdetail, "");
            // An empty frame with a dim star, not a blank white square where the item would be.
            if (iovequipimg != null) iovequipimg.Sprite = Sprite.Get(ArtKeys.Ui("star_empty"));
            if (iovequipimgwaku != null) iovequipimgwaku.Color = NoDropFrame;
            return;
        }
        int id = getEquipitemID(drop);
        if (iovequipimg != null) iovequipimg.Sprite = Sprite.Get(ArtKeys.Item(id));
        if (iovequipimgwaku != null) iovequipimgwaku.Color = getEquipitemrareColor(drop);
        settext(iovtitle, getEquipitemrareStr(drop) + getEquipitemcode(id));
        settext(iovdetail, sold ? SoldText : description(drop));
    }

    /// <summary>Base statistics, then the seven option texts in rows of one, two, two and two.</summary>
    public string description(ulong c) =>
        getEquipitemstatStr(getEquipitemID(c)) + getEquipitemoptionStr(c, 0) + "\n"
        + getEquipitemoptionStr(c, 1) + getEquipitemoptionStr(c, 2) + "\n"
        + getEquipitemoptionStr(c, 3) + getEquipitemoptionStr(c, 4) + "\n"
        + getEquipitemoptionStr(c, 5) + getEquipitemoptionStr(c, 6);

    private int soldtotal()
    {
        int n = 0;
        foreach (int c in getsoldcount) n += c;
        return n;
    }

    /// <summary>The report of a won duel, while this battle runs; the leave report must not overtake it.</summary>
    private HttpRequest? _winreport;
    private bool _leaving;

    /// <summary>
    /// Leaves the battle: back to the dungeon select, or in a duel to the lobby after the leave report. After a
    /// win the leave waits until the win report has been answered: the server books a leave that reaches it
    /// first as a loss.
    /// </summary>
    public void gotobackvs()
    {
        if (isreplay)
        {
            leavereplay();
            return;
        }
        if (!isversus)
        {
            gotohkselect();
            return;
        }
        if (_leaving) return;
        _leaving = true;
        if (_winreport is { IsDone: false } win) StartCoroutine(leaveafter(win));
        else leave();
    }

    private System.Collections.IEnumerator leaveafter(HttpRequest win)
    {
        while (!win.IsDone) yield return null;
        leave();
    }

    private void leave()
    {
        LobbyCache.clear();
        // After a win the leave report only closes the challenge; when the win was not booked (no answer, or
        // refused) it would book a loss instead, so it is not sent.
        if (_winreport == null || winbooked(_winreport)) report("1");
        gotovsselect();
    }

    private static bool winbooked(HttpRequest r) =>
        ServerAnswer.classify(ServerClient.answertext(r)).Kind == AnswerKind.Report;

    /// <summary>Sends the result report; its answer is not looked at, except that leaving waits for a win's.</summary>
    private HttpRequest report(string second) =>
        ServerClient.of(this).command(nowuuid, ServerCommand.Report, ServerRequest.resultreport(vsenemyid, second));

    /// <summary>The party is down: the defeat panel, or in a replay the replay's end.</summary>
    public override void showov3()
    {
        if (isreplay) replayend(false);
        else base.showov3();
    }

    public void showov6()
    {
        ovflg = 1;
        showov(6);
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void settext(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
