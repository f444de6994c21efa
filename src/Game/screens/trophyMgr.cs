using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Core;
using Game.Data;
using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// The trophy screen: the earned trophies with their bonuses, the bonus totals, the count, the next three
/// goals with their progress, and (overlay 1) the statistics and the solo-clear grid.
/// </summary>
public class trophyMgr : Core.functions
{
    /// <summary>Totals shown as bare amounts; the others are rates.</summary>
    public static readonly int[] AmountStats = [1, 2, 3, 4];
    public static readonly int[] RateStats = [5, 6, 7, 8, 9, 10, 11, 14, 15, 16, 17, 24];

    public const int GoalCount = 3;
    public const int MaxGoalTier = 20;

    /// <summary>Counters of the solo-clear grid, one line each (HARD, LUNATIC, EXTRA).</summary>
    public static readonly int[] SoloCounters = [8, 9, 10];

    public const string SetMark = "〇";
    public const string UnsetMark = "×";

    /// <summary>The earned list and the template of its entries ("title", "detail").</summary>
    [Core.Bound] internal ScrollView TrophyList = null!;
    [Core.Bound] internal Node TrophyEntry = null!;
    /// <summary>The bonus totals, those of <see cref="AmountStats"/> first, then those of <see cref="RateStats"/>.</summary>
    [Core.Bound] internal Text[] Totals = null!;
    [Core.Bound] internal Text CountText = null!;
    [Core.Bound] internal Text NextText = null!;
    [Core.Bound] internal Text StatText = null!;
    /// <summary>The solo-clear grid: the stage initials, and a mark per counter row and stage.</summary>
    [Core.Bound] internal Text[] SoloHeads = null!;
    [Core.Bound] internal Text[,] SoloCells = null!;

    protected override void Start()
    {
        loadInit();
        textSetInit();
        var bonus = BuildList();
        for (int k = 0; k < AmountStats.Length; k++) Totals[k].Value = bonus[AmountStats[k]].ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < RateStats.Length; k++) Totals[AmountStats.Length + k].Value = bonus[RateStats[k]].ToString(CultureInfo.InvariantCulture) + "%";
        CountText.Value = earnedcount() + "/" + Trophies.Count;
        NextText.Value = goaltext();
        StatText.Value = stattext();
        ShowSoloGrid();
    }

    /// <summary>Number of owned characters.</summary>
    public int membercount()
    {
        int n = 0;
        for (int k = 0; k < 4; k++) n += BitOperations.PopCount((uint)nowopenchar[k]);
        return n;
    }

    public bool earned(int i) => Trophies.isopen(nowtrophy, i);

    public int earnedcount()
    {
        int n = 0;
        for (int i = 0; i < Trophies.Count; i++)
            if (earned(i)) n++;
        return n;
    }

    public static string entrytitle(int i) => "No" + (i + 1) + "." + Trophies.liststr[i];

    public static string entrydetail(int i) =>
        Stats.idTostring[0, Trophies.param[i, Trophies.Stat]] + "＋" + Trophies.param[i, Trophies.Value];

    /// <summary>Fills the earned list and returns the bonus sums by stat.</summary>
    private long[] BuildList()
    {
        var bonus = new long[Trophies.BonusLength];
        var template = TrophyEntry;
        var scroll = TrophyList;
        var content = scroll.Content;
        content?.DestroyChildren();
        var rows = new List<int>();
        for (int i = 0; i < Trophies.Count; i++)
        {
            if (!earned(i)) continue;
            rows.Add(i);
            bonus[Trophies.param[i, Trophies.Stat]] += Trophies.param[i, Trophies.Value];
        }
        if (content == null) return bonus;
        float h = Scenes.TrophyLayout.EntryHeight;
        content.Size = new Vector2(content.Size.X, rows.Count * h);
        for (int k = 0; k < rows.Count; k++)
        {
            var entry = Node.Instantiate(template, content);
            entry.Name = "trophy" + rows[k];
            entry.LocalPosition = new Vector3(0, content.Size.Y / 2 - h * (k + 0.5f), 0);
            entry.Part<Text>("title").Value = entrytitle(rows[k]);
            entry.Part<Text>("detail").Value = entrydetail(rows[k]);
        }
        scroll.ScrollToTop();
        return bonus;
    }

    /// <summary>The next goals: unearned rows the player can still reach, by hint tier, then row order.</summary>
    public List<int> goals()
    {
        var list = new List<int>();
        int obtainable = Availability.obtainable(nowopenchar);
        for (int tier = 1; tier <= MaxGoalTier && list.Count < GoalCount; tier++)
            for (int i = 0; i < Trophies.Count && list.Count < GoalCount; i++)
                if (Trophies.param[i, Trophies.Tier] == tier && !earned(i) && reachable(i, obtainable)) list.Add(i);
        return list;
    }

    /// <summary>
    /// A goal that needs more characters than can be had, or the growth of a character the player neither
    /// owns nor can recruit, is not offered as a hint.
    /// </summary>
    private bool reachable(int i, int obtainable)
    {
        long kind = Trophies.param[i, Trophies.Kind];
        if (kind == Trophies.MemberKind) return Trophies.goal(i, obtainable) <= obtainable;
        if (kind > 200 && kind < Trophies.EventKind)
        {
            int c = (int)(kind - 200);
            return Availability.released(c) || Roster.InSet(nowopenchar, c);
        }
        return true;
    }

    /// <summary>"(value/target)" for a counted condition; characters' enhancement and events read "(0/1)".</summary>
    public string progresstext(int i)
    {
        long kind = Trophies.param[i, Trophies.Kind];
        if (kind > 200) return "(0/1)";
        long value = Trophies.progress(i, nowterms, nowlv(), nowmoney(), membercount(), _ => 0);
        long goal = Trophies.goal(i, Availability.obtainable(nowopenchar));
        return "(" + value.ToString(CultureInfo.InvariantCulture) + "/" + goal.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public string goaltext()
    {
        var sb = new StringBuilder();
        foreach (int i in goals()) sb.Append(Trophies.liststr[i]).Append(progresstext(i)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Battle time in hours and minutes: the counter gains 2 every ten seconds, 360 an hour.</summary>
    public static string battletime(int units) => units / 360 + "時間" + units % 360 / 6 + "分";

    public string stattext()
    {
        var sb = new StringBuilder();
        void Line(long v) => sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line(nowlv());
        Line(nowexp());
        Line(nowmoney());
        Line(nowterms[0]);
        Line(membercount());
        sb.Append(battletime(nowterms[2])).Append('\n');
        foreach (int k in new[] { 1, 3, 4, 5, 6, 7 }) Line(nowterms[k]);
        return sb.ToString();
    }

    /// <summary>The grid as lines: the stage initials, then one line of marks per solo-clear counter.</summary>
    public string[] sololines()
    {
        var lines = new string[1 + SoloCounters.Length];
        lines[0] = string.Concat(Stages.stageinitial);
        for (int r = 0; r < SoloCounters.Length; r++)
        {
            var sb = new StringBuilder();
            for (int s = 0; s < Stages.Count; s++) sb.Append(solomark(SoloCounters[r], s));
            lines[r + 1] = sb.ToString();
        }
        return lines;
    }

    public string solomark(int counter, int stage) => (nowterms[counter] >> stage & 1) != 0 ? SetMark : UnsetMark;

    // One cell per mark, so the marks stand under their initials whatever their widths.
    private void ShowSoloGrid()
    {
        for (int s = 0; s < Stages.Count; s++)
        {
            SoloHeads[s].Value = Stages.stageinitial[s];
            for (int r = 0; r < SoloCounters.Length; r++) SoloCells[r, s].Value = solomark(SoloCounters[r], s);
        }
    }

    public void showov1() => showov(1);
    public void hideov1() => hideov(1);
}
