using System.Globalization;
using Game.Art;
using Game.Battle;
using Game.Data;
using Game.Equipment;
using Game.Runtime;

namespace Game.Screens;

public partial class partyMgr
{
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
            for (int k = 0; k < 5; k++) SetInteractable("grow" + k, false);
            return;
        }
        currentcharid = id;
        string rank = Num(field(id, 0));
        foreach (string p in new[] { "main", "p1", "p2" })
        {
            SetText(p + "rank", rank);
            SetText(p + "name", Characters.charName[id, 0]);
            SetText(p + "type", Characters.charName[id, 1]);
            var face = FindElement(p + "face")?.GetComponent<Image>();
            if (face != null) face.Sprite = Sprite.Get(ArtKeys.Portrait(id));
        }

        int m = Array.IndexOf(members(), id);
        ulong a = 0, b = 0;
        if (m >= 0)
        {
            a = ItemCode.code(nowequipitem[4 * m], nowequipitem[4 * m + 1]);
            b = ItemCode.code(nowequipitem[4 * m + 2], nowequipitem[4 * m + 3]);
        }
        ShowItem("equip1", a);
        ShowItem("equip2", b);
        var (before, after) = Compute(id, m < 0 ? 0 : m, a, b);
        ShowParams(before, after);
        ShowSkills(id);
        ShowGrowth(id);
    }

    private void ClearTexts()
    {
        foreach (string p in new[] { "main", "p1", "p2" })
        {
            SetText(p + "rank", "");
            SetText(p + "name", "");
            SetText(p + "type", "");
            var face = FindElement(p + "face")?.GetComponent<Image>();
            if (face != null) face.Sprite = Sprite.Get(ArtKeys.Portrait(0));
        }
        for (int i = 0; i < 4; i++) SetText("main" + i, "");
        for (int i = 0; i < DetailLines; i++) SetText("d" + i, "");
        for (int k = 0; k < 5; k++)
        {
            foreach (string p in new[] { "p1", "p2" })
            {
                SetText(p + "title" + k, "");
                SetText(p + "desc" + k, "");
            }
            SetText("cost" + k, "");
        }
        ShowItem("equip1", 0);
        ShowItem("equip2", 0);
    }

    private void ShowItem(string button, ulong code)
    {
        var n = FindElement(button);
        var pic = n?.Find("Image")?.GetComponent<Image>();
        if (pic != null) pic.Sprite = Sprite.Get(ArtKeys.Item(getEquipitemID(code)));
        SetImageColor(n?.Find("frame"), getEquipitemrareColor(code));
    }

    /// <summary>The character without and with the position's two items, as a battle would field it.</summary>
    private (Pstatus Before, Pstatus After) Compute(int id, int slot, ulong a, ulong b)
    {
        var trophy = gettrophyparam();
        var buff = new int[9, ItemCode.StatLength];
        var before = new Pstatus();
        before.setparam(id, nowlv(), Characters.unitstatus, new int[ItemCode.StatLength], trophy, buff, 0, 0, slot, true, nowskilllv[id]);
        var after = new Pstatus();
        after.setparam(id, nowlv(), Characters.unitstatus, ItemCode.getEquipitemstatArray(a, b, false), trophy, buff, 0, 0, slot, true, nowskilllv[id]);
        return (before, after);
    }

    private void ShowParams(Pstatus b, Pstatus a)
    {
        string hp = Plain(b.mhp, a.mhp), str = Plain(b.str, a.str), def = Plain(b.def, a.def), spd = Speed(b.spd, a.spd);
        SetText("main0", hp);
        SetText("main1", str);
        SetText("main2", def);
        SetText("main3", spd);
        string[] lines =
        [
            hp, Plain(b.hpr, a.hpr), str, def, spd,
            Percent(b.cl, a.cl), Percent(b.clp, a.clp), Percent(b.cld, a.cld), Percent(b.reg, a.reg),
            Percent(b.avd, a.avd), Percent(b.hit, a.hit), Percent(b.cool, a.cool), Percent(b.spc, a.spc),
        ];
        for (int i = 0; i < lines.Length; i++) SetText("d" + i, lines[i]);
    }

    private static string Plain(int before, int after) => Num(after) + "(" + Equipment.equipMgr.setcolorfont(before, after, false) + ")";

    private static string Percent(int before, int after) => Num(after) + "%(" + Equipment.equipMgr.setcolorfont(before, after, true) + ")";

    private static string Speed(int before, int after)
    {
        // An interval never reaches 0 frames in practice; hold it at 1 so the rate stays finite.
        int sb = Math.Max(1, before), sa = Math.Max(1, after);
        return Fmt(12000f / sa) + "%(" + Equipment.equipMgr.setcolorfont(120000 / sb / 10.0, 120000 / sa / 10.0, true) + ")";
    }

    private static string Fmt(float v) => string.Format(CultureInfo.InvariantCulture, "{0:####.#}", v);

    private void ShowSkills(int id)
    {
        for (int k = 0; k < 5; k++)
        {
            int lv = field(id, k);
            string title = SkillTitles[k] + Num(lv);
            string desc = skilldetailgen(Characters.SkillID[id, k], lv, 0);
            foreach (string p in new[] { "p1", "p2" })
            {
                SetText(p + "title" + k, title);
                SetText(p + "desc" + k, desc);
            }
        }
    }

    /// <summary>Why growth field k cannot be raised now, or null when it can.</summary>
    public string? growthblock(int id, int k)
    {
        int rank = field(id, 0), lv = field(id, k);
        if (k == 0)
        {
            long need = 4L * rank + 4;
            if (rank < LevelCap && rank < Availability.maxrank && nowlv() >= need) return null;
            return nowlv() < need ? "必要LV" + Num(need) : "RANK MAX";
        }
        if (k >= 3 && lv == 0) return k == 3 ? "必要RANK10" : "必要RANK15";
        if (lv < LevelCap && lv < rank) return null;
        return lv < LevelCap ? "必要RANK" + Num(rank + 1) : "LV MAX";
    }

    private void ShowGrowth(int id)
    {
        for (int k = 0; k < 5; k++)
        {
            var label = FindElement("grow" + k)?.Find("Text")?.GetComponent<Text>();
            if (label != null) label.Value = GrowthLabels[k];
            int lv = field(id, k);
            string? block = growthblock(id, k);
            SetText("cost" + k, block ?? Num(lv) + "→" + Num(lv + 1) + "(cost" + Num(hartcostup[k] * (lv + 1)) + ")");
            SetInteractable("grow" + k, block == null);
        }
    }
}
