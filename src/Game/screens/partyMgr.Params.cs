/*
 * Turns a character id into everything the main view, the detail pages and the growth buttons
 * show. setparam is the entry point: it makes the id current, finds the equipped items through the
 * party position, has Compute work out the status with and without them, and passes the results to
 * the Show methods. Id 0 blanks the views instead. growthblock decides which growth buttons work,
 * and must run against up-to-date levels, so callers repeat setparam after changing them.
 */
using System.Globalization;
using Game.Art;
using Game.Battle;
using Game.Data;
using Game.Equipment;
using Game.Runtime;

namespace Game.Screens;

public partial class partyMgr
{
    /// <summary>
    /// Indexed by growth field, like GrowthLabels and hartcostup: 0 is the rank, shown here as the
    /// normal attack's level, and 1-4 are the skills.
    /// </summary>
    public static readonly string[] SkillTitles = ["通常攻撃 Lv", "第1スキル Lv", "第2スキル Lv", "第3スキル Lv", "第4スキル Lv"];
    public static readonly string[] GrowthLabels = ["ランクアップ", "第1スキル強化", "第2スキル強化", "第3スキル強化", "第4スキル強化"];

    /// <summary>Number of parameter lines on the first detail page.</summary>
    public const int DetailLines = 13;

    /// <summary>Fills the main view, the detail pages and the growth buttons for character <paramref name="id"/>.</summary>
    public void setparam(int id)
    {
        if (id == 0)
        {
            currentcharid = 0;
            ClearTexts();
            SetButtons(false, false, false, false);
            // ClearTexts blanks only texts and pictures, so the growth buttons are disabled here;
            // otherwise they would stay usable with no character shown.
            for (int k = 0; k < 5; k++) growbuttons[k].Interactable = false;
            return;
        }
        currentcharid = id;
        string rank = Num(field(id, 0));
        foreach (var head in new[] { mainhead, p1head, p2head })
        {
            head.Rank.Value = rank;
            head.Name.Value = Characters.charName[id, 0];
            head.Type.Value = Characters.charName[id, 1];
            head.Face.Sprite = Sprite.Get(ArtKeys.Portrait(id));
        }

        // Equipment belongs to the party position, not to the character. Someone outside the party
        // gets -1, and so is shown with no items and computed at slot 0.
        int m = Array.IndexOf(members(), id);
        ulong a = 0, b = 0;
        if (m >= 0)
        {
            // Each position owns four ints, two per item: position 2 uses 8 and 9 for its first
            // item, 10 and 11 for its second.
            a = ItemCode.code(nowequipitem[4 * m], nowequipitem[4 * m + 1]);
            b = ItemCode.code(nowequipitem[4 * m + 2], nowequipitem[4 * m + 3]);
        }
        ShowItem(equipitems[0], a);
        ShowItem(equipitems[1], b);
        var (before, after) = Compute(id, m < 0 ? 0 : m, a, b);
        ShowParams(before, after);
        ShowSkills(id);
        ShowGrowth(id);
    }

    private void ClearTexts()
    {
        foreach (var head in new[] { mainhead, p1head, p2head })
        {
            head.Rank.Value = "";
            head.Name.Value = "";
            head.Type.Value = "";
            head.Face.Sprite = Sprite.Get(ArtKeys.Portrait(0));
        }
        for (int i = 0; i < 4; i++) mainvalues[i].Value = "";
        for (int i = 0; i < DetailLines; i++) detaillines[i].Value = "";
        for (int k = 0; k < 5; k++)
        {
            foreach (var page in new[] { p1skills, p2skills })
            {
                page.Titles[k].Value = "";
                page.Descs[k].Value = "";
            }
            growcosts[k].Value = "";
        }
        ShowItem(equipitems[0], 0);
        ShowItem(equipitems[1], 0);
    }

    private void ShowItem(ItemView view, ulong code)
    {
        view.Picture.Sprite = Sprite.Get(ArtKeys.Item(getEquipitemID(code)));
        view.Frame.Color = getEquipitemrareColor(code);
    }

    /// <summary>The character without and with the position's two items, as a battle would field it.</summary>
    private (Pstatus Before, Pstatus After) Compute(int id, int slot, ulong a, ulong b)
    {
        var trophy = gettrophyparam();
        var buff = new int[9, ItemCode.StatLength];
        var before = new Pstatus();
        // Both setparam calls get the same arguments except the item stats, all zero here, so any
        // difference between the two results comes from the equipment.
        before.setparam(id, nowlv(), Characters.unitstatus, new int[ItemCode.StatLength], trophy, buff, 0, 0, slot, true, nowskilllv[id]);
        var after = new Pstatus();
        after.setparam(id, nowlv(), Characters.unitstatus, ItemCode.getEquipitemstatArray(a, b, false), trophy, buff, 0, 0, slot, true, nowskilllv[id]);
        return (before, after);
    }

    private void ShowParams(Pstatus b, Pstatus a)
    {
        string hp = Plain(b.mhp, a.mhp), str = Plain(b.str, a.str), def = Plain(b.def, a.def), spd = Speed(b.spd, a.spd);
        mainvalues[0].Value = hp;
        mainvalues[1].Value = str;
        mainvalues[2].Value = def;
        mainvalues[3].Value = spd;
        string[] lines =
        [
            hp, Plain(b.hpr, a.hpr), str, def, spd,
            Percent(b.cl, a.cl), Percent(b.clp, a.clp), Percent(b.cld, a.cld), Percent(b.reg, a.reg),
            Percent(b.avd, a.avd), Percent(b.hit, a.hit), Percent(b.cool, a.cool), Percent(b.spc, a.spc),
        ];
        // The entries of lines must number DetailLines, the length of detaillines: one more would
        // run past the array, one fewer would leave an old value on the page.
        for (int i = 0; i < lines.Length; i++) detaillines[i].Value = lines[i];
    }

    /// <summary>
    /// Shows the value with equipment, then in brackets the text setcolorfont builds from both
    /// values.
    /// </summary>
    private static string Plain(int before, int after) => Num(after) + "(" + Equipment.equipMgr.setcolorfont(before, after, false) + ")";

    private static string Percent(int before, int after) => Num(after) + "%(" + Equipment.equipMgr.setcolorfont(before, after, true) + ")";

    private static string Speed(int before, int after)
    {
        // An interval never reaches 0 frames in practice; hold it at 1 so the rate stays finite.
        int sb = Math.Max(1, before), sa = Math.Max(1, after);
        // The rate is 12000 divided by the interval, so a shorter interval gives a higher
        // percentage: 120 gives 100%, 80 gives 150%. In the bracket, the integer division by the
        // interval comes first and cuts the rate to whole tenths before / 10.0 restores the scale.
        return Fmt(12000f / sa) + "%(" + Equipment.equipMgr.setcolorfont(120000 / sb / 10.0, 120000 / sa / 10.0, true) + ")";
    }

    /// <summary>
    /// Keeps at most one decimal and drops a zero one: 92.307 becomes 92.3, and 100 stays 100. The
    /// invariant culture fixes the point as separator.
    /// </summary>
    private static string Fmt(float v) => string.Format(CultureInfo.InvariantCulture, "{0:####.#}", v);

    private void ShowSkills(int id)
    {
        for (int k = 0; k < 5; k++)
        {
            int lv = field(id, k);
            string title = SkillTitles[k] + Num(lv);
            string desc = skilldetailgen(Characters.SkillID[id, k], lv, 0);
            foreach (var page in new[] { p1skills, p2skills })
            {
                page.Titles[k].Value = title;
                page.Descs[k].Value = desc;
            }
        }
    }

    /// <summary>Why growth field k cannot be raised now, or null when it can.</summary>
    public string? growthblock(int id, int k)
    {
        int rank = field(id, 0), lv = field(id, k);
        if (k == 0)
        {
            // Each rank needs four more levels of nowlv(): going from rank 9 to 10 needs 4 * 9 + 4
            // = 40.
            long need = 4L * rank + 4;
            if (rank < LevelCap && rank < Availability.maxrank && nowlv() >= need) return null;
            return nowlv() < need ? "必要LV" + Num(need) : "RANK MAX";
        }
        // Level 0 means the skill has not been granted yet; openok grants it when the rank reaches
        // 10 or 15, so it cannot be raised from here.
        if (k >= 3 && lv == 0) return k == 3 ? "必要RANK10" : "必要RANK15";
        // A skill may not pass the rank: at rank 7 a level 7 skill is blocked and asks for rank 8.
        if (lv < LevelCap && lv < rank) return null;
        return lv < LevelCap ? "必要RANK" + Num(rank + 1) : "LV MAX";
    }

    private void ShowGrowth(int id)
    {
        for (int k = 0; k < 5; k++)
        {
            growcaptions[k].Value = GrowthLabels[k];
            int lv = field(id, k);
            string? block = growthblock(id, k);
            // The whole sum is the right side of ??, so a block reason replaces it entirely. The
            // cost repeats openok's formula and must change with it: skill 4 at level 2 shows
            // "2→3(cost30)".
            growcosts[k].Value = block ?? Num(lv) + "→" + Num(lv + 1) + "(cost" + Num(hartcostup[k] * (lv + 1)) + ")";
            // Hearts play no part here; a shortage shows up in the confirmation, and openok checks
            // it again.
            growbuttons[k].Interactable = block == null;
        }
    }
}
