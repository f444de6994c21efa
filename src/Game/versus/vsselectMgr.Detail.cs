/*
 * Turns the cached user record and defence record into the lobby's texts, pictures and button
 * states. Both records are string arrays in LobbyCache read by fixed index, so the methods that
 * fill panels check the length first. userrecord calls setdetail once a named record is in, and
 * setdetail may in turn request the defence record. When that arrives, setdefenseObj draws the
 * party and setdefenseObjDetail opens one member; both rebuild the stats through defencemember, so
 * the two overlays agree.
 */
using Game.Core;
using System.Globalization;
using Game.Art;
using Game.Battle;
using Game.Data;
using Game.Equipment;
using Game.Runtime;

namespace Game.Versus;

public partial class vsselectMgr
{
    /// <summary>
    /// Keeps digits, signs and the decimal point the same whatever the device's language, both for
    /// parsing record fields and for display.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The current party: each member's rank and portrait.</summary>
    public void setObj()
    {
        int[] m = Player.PartyMembers();
        for (int k = 0; k < 3; k++)
        {
            // Id 0 marks an empty slot: its rank stays blank, while the portrait for 0 is still
            // set so an earlier picture doesn't linger.
            SetText(fcharrank[k], m[k] == 0 ? "" : Player.Rank(m[k]).ToString(Inv));
            SetSprite(fcharimg[k], ArtKeys.Portrait(m[k]));
        }
    }

    /// <summary>Fills the main panel, last season's panel and the summary from the user record.</summary>
    public void setdetail()
    {
        var f = getvalues;
        // A short record leaves the panels as they were; past this check the UserRecord indexes
        // used below are in range.
        if (f.Length < UserRecord.FieldCount) return;
        bool nopoints = f[UserRecord.Points] == "0";
        bool unranked = nopoints || f[UserRecord.Rank] == "0";

        SetText(fcrank, unranked ? "順位：計算中..." : "順位：" + f[UserRecord.Rank] + "位（" + f[UserRecord.Ranked] + "人中）");

        // Counts challenges already used. With 7 used the line shows 3 free ones left (10 - 7);
        // with 12 used it shows 8 left at a heart each (20 - 12), in red. Past 20 it stays at 0.
        int c = Int(f[UserRecord.Challenges]);
        string challenges = c < FreeChallenges
            ? "挑戦可能回数　：" + (FreeChallenges - c).ToString(Inv) + "回\n"
            : "<color=#660000ff>挑戦可能回数　：" + Math.Max(0, ChallengeLimit - c).ToString(Inv) + "回（ハート１個消費）</color>\n";
        SetText(fcdetail, challenges + ratetext(f, false) + "獲得ポイント　：" + f[UserRecord.Points]);

        string division = nopoints ? "---" : getrankdivstr(f[UserRecord.Rank]);
        SetText(frankset, division);

        // A last rank of "0" means the player took no part, so there is no reward to collect and
        // the button is disabled.
        string last = f[UserRecord.LastRank];
        if (last == "0")
        {
            SetText(o3detail, "不参加");
            SetText(o3getbuttontext, "前回不参加");
            SetInteractable(o3getbutton, false);
        }
        else
        {
            SetText(o3detail, "順位　　：" + last + "\nポイント：" + f[UserRecord.LastPoints] + "\n区分　　：" + getrankdivstr(last));
            // "0" means the reward is still uncollected. reward() sets the field to "1" after an
            // answer, so a later pass here shows it as received.
            bool open = f[UserRecord.RewardOpen] == "0";
            SetInteractable(o3getbutton, open);
            SetText(o3getbuttontext, open ? "報酬を受け取る" : "報酬受け取り済み");
            // rewardof takes the first row whose bound reaches the rank: rank 15 falls under bound
            // 20 and gives 1000.
            if (open) SetText(o8reward, "x" + rewardof(last).ToString(Inv));
        }

        SetText(o4name, f[UserRecord.Name]);
        SetText(o4detail, "順位：" + (unranked ? "計算中..." : f[UserRecord.Rank]) + "\n勝率：" + ratetext(f, true)
            + "区分：" + division + "\nポイント：" + f[UserRecord.Points] + "\n");

        // The answer comes back through WaitForRequest, which stores the record and then either
        // draws it or registers the current party.
        if (DefenceRecord.isempty(getvaluesd)) setdefensesearch();
    }

    /// <summary>
    /// This season's win rate, attacks alone and with defences, ending in a line break; the short form for
    /// the summary. A rate is computed whenever it has battles to count.
    /// </summary>
    public static string ratetext(string[] f, bool shortform)
    {
        // Defence battles are a total that already includes the wins, unlike attacks, which come
        // as wins and losses.
        int wins = Int(f[UserRecord.AttackWins]), losses = Int(f[UserRecord.AttackLosses]);
        int dwins = Int(f[UserRecord.DefenceWins]), dbattles = Int(f[UserRecord.DefenceBattles]);
        string head = shortform ? "" : "今シーズン勝率：";
        string with = shortform ? "％（防衛込" : "％（防衛戦込み";
        if (wins == 0 && losses == 0 && dbattles == 0) return head + "0" + with + "0％）\n";
        // Without attacks the attack rate reads 100 once a defence was won, 0 otherwise.
        float attack = wins + losses > 0 ? wins * 100f / (wins + losses) : dwins != 0 ? 100f : 0f;
        // The return above has handled the case of no battles at all, which would divide by zero.
        // With 3 attack wins, 1 loss and 2 wins in 4 defences, the attack rate is 75 and this one
        // 5 * 100 / 8 = 62.5.
        float total = (wins + dwins) * 100f / (wins + losses + dbattles);
        return head + Pct(attack) + with + Pct(total) + "％）\n";
    }

    /// <summary>
    /// At most one decimal, dropped when zero: 62.5 stays "62.5", 75 becomes "75".
    /// </summary>
    private static string Pct(float v) => string.Format(Inv, "{0:###0.#}", v);

    /// <summary>
    /// Empty, malformed or overflowing text counts as 0 instead of throwing; spaces and thousands
    /// separators are malformed here.
    /// </summary>
    private static int Int(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out int v) ? v : 0;
    private static long Long(string s) => long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out long v) ? v : 0;
    /// <summary>
    /// Accepts digits only, so a signed value also gives 0, which ShowItem treats as no item.
    /// </summary>
    private static ulong ULong(string s) => ulong.TryParse(s, NumberStyles.None, Inv, out ulong v) ? v : 0;

    private static void SetSprite(Image img, string key) => img.Sprite = Sprite.Get(key);

    private static void SetSprite(Node? n, string key)
    {
        var img = n?.GetComponent<Image>();
        if (img != null) img.Sprite = Sprite.Get(key);
    }

    /// <summary>True when the cached defence record carries a registered party.</summary>
    public static bool hasdefence => getvaluesd.Length == DefenceRecord.FieldCount && !DefenceRecord.isempty(getvaluesd);

    /// <summary>Member k of the own defence party as a battle would field it.</summary>
    private static Pstatus defencemember(string[] d, int k, out int id, out int word, out ulong a, out ulong b)
    {
        id = Int(d[DefenceRecord.Members + k]);
        word = Int(d[DefenceRecord.Skills + k]);
        // Each member has two item codes side by side: member 2 reads Items + 4 and Items + 5.
        a = ULong(d[DefenceRecord.Items + 2 * k]);
        b = ULong(d[DefenceRecord.Items + 2 * k + 1]);
        var p = new Pstatus();
        p.setparam(id, Long(d[DefenceRecord.Level]), Characters.unitstatus, ItemCode.getEquipitemstatArray(a, b, false),
            Trophies.gettrophyparam(d[DefenceRecord.Trophies]), new int[9, ItemCode.StatLength], 0, 0, k, true, word);
        return p;
    }

    /// <summary>
    /// A smaller spd gives a higher percentage: 120 shows "100%", 100 shows "120%". The lower bound
    /// of 1 prevents division by zero.
    /// </summary>
    private static string Speed(int spd) => Pct(12000f / Math.Max(1, spd)) + "%";

    /// <summary>Fills overlay 2 with the registered defence party.</summary>
    public void setdefenseObj()
    {
        bool has = hasdefence;
        for (int k = 0; k < 3; k++)
        {
            string n = (k + 1).ToString(Inv);
            // Without a registered party each slot is cleared, so nothing from an earlier draw
            // remains.
            if (!has)
            {
                SetText(o2rank[k], "");
                SetText(o2name[k], "");
                for (int s = 1; s <= 4; s++) SetText(o2st[s - 1, k], "");
                SetSprite(o2charimg[k], ArtKeys.Portrait(0));
                continue;
            }
            var p = defencemember(getvaluesd, k, out int id, out int word, out _, out _);
            // The rank sits above the low 20 bits of the skill word, so the shift leaves only the
            // rank.
            SetText(o2rank[k], id == 0 ? "" : (word >> 20).ToString(Inv));
            SetText(o2name[k], id == 0 ? "" : Characters.charName[id, 0]);
            SetSprite(o2charimg[k], ArtKeys.Portrait(id));
            string[] values = id == 0 ? ["", "", "", ""] : [p.mhp.ToString(Inv), p.str.ToString(Inv), p.def.ToString(Inv), Speed(p.spd)];
            for (int s = 0; s < 4; s++) SetText(o2st[s, k], values[s]);
        }
    }

    /// <summary>Opens overlay 9 on member <paramref name="chin"/> (0-2) of the own defence party.</summary>
    public void setdefenseObjDetail(int chin)
    {
        // hasdefence must hold before the record is indexed, and an empty slot returns below
        // before the overlay opens.
        if (!hasdefence || chin < 0 || chin > 2) return;
        var p = defencemember(getvaluesd, chin, out int id, out int word, out ulong a, out ulong b);
        if (id == 0) return;
        showov9();
        SetSprite(o9charimg, ArtKeys.Portrait(id));
        SetText(o9cname, Characters.charName[id, 0]);
        SetText(o9ctype, Characters.charName[id, 1]);
        for (int s = 0; s < 5; s++) SetText(o9skl[s], PlayerState.SkillLevel(word, s).ToString(Inv));
        // The order must match the o9d texts, and the 13 values fill its 13 places exactly.
        string[] d =
        [
            p.mhp.ToString(Inv), p.hpr.ToString(Inv), p.str.ToString(Inv), p.def.ToString(Inv), Speed(p.spd),
            P(p.cl), P(p.clp), P(p.cld), P(p.reg), P(p.avd), P(p.hit), P(p.cool), P(p.spc),
        ];
        for (int i = 0; i < d.Length; i++) SetText(o9d[i], d[i]);
        ShowItem(1, a);
        ShowItem(2, b);
    }

    private static string P(int v) => v.ToString(Inv) + "%";

    /// <summary>
    /// Slot n counts from 1 while the arrays count from 0.
    /// </summary>
    private void ShowItem(int n, ulong code)
    {
        SetSprite(o9equipimg[n - 1], ArtKeys.Item(code == 0 ? 0 : getEquipitemID(code)));
        // Set before the empty-slot return, so the frame never keeps the colour of the item shown
        // before.
        o9equipimgwaku[n - 1].Color = getEquipitemrareColor(code);
        if (code == 0)
        {
            SetText(o9eqname[n - 1], "---");
            SetText(o9eqdetail[n - 1], "");
            return;
        }
        SetText(o9eqname[n - 1], getEquipitemrareStr(code) + Items.getEquipitemcode(getEquipitemID(code)));
        // Options 0 to 6 fill four lines: the item's own stat with option 0, then the rest in
        // pairs.
        SetText(o9eqdetail[n - 1], Items.getEquipitemstatStr(getEquipitemID(code)) + getEquipitemoptionStr(code, 0) + "\n"
            + getEquipitemoptionStr(code, 1) + getEquipitemoptionStr(code, 2) + "\n"
            + getEquipitemoptionStr(code, 3) + getEquipitemoptionStr(code, 4) + "\n"
            + getEquipitemoptionStr(code, 5) + getEquipitemoptionStr(code, 6));
    }
}
