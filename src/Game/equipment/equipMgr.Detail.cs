using System.Globalization;
using Game.Battle;
using Game.Data;

namespace Game.Equipment;

// Overlay 1: the selected item in full, the six equip targets and the owner's parameters before and after.
public partial class equipMgr
{
    /// <summary>The equip target in overlay 1: equipped slot 0-5.</summary>
    public int ov1current;
    /// <summary>True while overlay 1 is open; a redraw then keeps the chosen target.</summary>
    public bool ovflg;

    private static readonly int[,] NoBuffs = new int[9, ItemCode.StatLength];

    /// <summary>Labels of the comparison lines, in the order of <see cref="CompareValues"/>.</summary>
    public static readonly string[] CompareNames =
        ["最大HP", "自動回復", "攻撃力", "防御力", "攻撃速度", "会心率", "会心倍率", "会心防御", "弱体耐性", "回避率", "命中率", "スキル速度", "弱体特攻"];

    private const int SpeedLine = 4;
    private const int FirstPercentLine = 5;

    private static int[] CompareValues(Pstatus p) =>
        [p.mhp, p.hpr, p.str, p.def, p.spd, p.cl, p.clp, p.cld, p.reg, p.avd, p.hit, p.cool, p.spc];

    /// <summary>Draws overlay 1 for the selected slot and opens it; nothing for an empty slot.</summary>
    public void showov1()
    {
        int sel = maincurrent;
        if (IsEmptySlot(sel)) return;
        ulong g = SlotCode(sel);
        var members = Members();

        var owner = ov1owner;
        if (sel < FirstInventory)
        {
            owner.SetActive(true);
            SetImage(ov1ownerimage, CharSprite(members[sel / 2]));
            SetLabel(ov1ownertext, sel % 2 == 1 ? "RIGHT" : "LEFT");
            if (!ovflg) ov1current = sel;
        }
        else owner.SetActive(false);

        DrawLockState((g & ItemCode.LockFlag) != 0);
        SetImage(ov1image, ItemSprite(getEquipitemID(g)));
        SetImage(ov1frame, color: getEquipitemrareColor(g));
        SetLabel(ov1equipbuttontext, sel == ov1current ? "装備を解除する" : "選択中の場所に装備");
        SetInteractable(ov1equipbutton, true);
        SetLabel(ov1title, Title(g));
        var detail = getEquipitemstatStr(getEquipitemID(g));
        for (int i = 0; i < 7; i++) detail += "\n" + getEquipitemoptionStr(g, i);
        SetLabel(ov1text, detail);

        DrawTargets();
        DrawComparison(g, sel);
        SetLabel(ov1sell, "売却額：" + N(itemvalue[getEquipitemrare(g)]));
        SetImage(ov1target, CharSprite(members[ov1current / 2]));
        PowerUpPreview(g);

        showov(1);
        ovflg = true;
    }

    public void hideov1()
    {
        hideov(1);
        ovflg = false;
    }

    /// <summary>Chooses equipped slot i as the equip target and redraws overlay 1.</summary>
    public void selectchange(int i)
    {
        if (i < 0 || i >= FirstInventory) return;
        ov1current = i;
        DrawTargets();
        showov1();
    }

    private void DrawTargets()
    {
        for (int i = 0; i < FirstInventory; i++)
        {
            SetImage(ov1eq[i].Frame, UISprite[i == ov1current ? 1 : 0]);
            SetLabel(ov1eqlabel[i], i == ov1current ? "<color=#bb0000ff>選択中</color>" : i % 2 == 0 ? "LEFT" : "RIGHT");
        }
    }

    /// <summary>Lock icons, lock labels and sell buttons of the main view and overlay 1.</summary>
    protected void DrawLockState(bool locked)
    {
        foreach (var image in new[] { detaillock, ov1lock }) SetImage(image, UISprite[locked ? 3 : 2]);
        foreach (var text in new[] { lockbuttontext, ov1lockbuttontext }) SetLabel(text, locked ? "ロック解除" : "ロック");
        foreach (var button in new[] { sellbutton, ov1sellbutton }) SetInteractable(button, !locked);
    }

    /// <summary>The target owner's parameters with the target's current item and with the selected one.</summary>
    private void DrawComparison(ulong g, int sel)
    {
        int m = ov1current / 2;
        int id = Members()[m];
        ulong r = SlotCode(ov1current), t = SlotCode(ov1current ^ 1);
        var before = CompareValues(Combatant(id, m, r, t));
        bool worn = sel < FirstInventory && sel / 2 == m;
        var after = worn ? before : CompareValues(Combatant(id, m, g, t));
        for (int k = 0; k < CompareNames.Length; k++)
            SetLabel(ov1stat[k], CompareLine(k, before[k], after[k], worn));
    }

    private static string CompareLine(int k, int before, int after, bool worn)
    {
        if (k == SpeedLine)
        {
            // Shown as attacks per 120 frames in percent; an interval below one frame counts as one.
            int b = Math.Max(before, 1), a = Math.Max(after, 1);
            string shown = string.Format(CultureInfo.InvariantCulture, "{0:####.#}", 12000f / a);
            return shown + "%(" + (worn ? "+0%" : setcolorfont(120000 / b / 10.0, 120000 / a / 10.0, true)) + ")";
        }
        if (k >= FirstPercentLine) return N(after) + "%(" + (worn ? "+0%" : setcolorfont(before, after, true)) + ")";
        return N(after) + "(" + (worn ? "+0" : setcolorfont(before, after, false)) + ")";
    }

    /// <summary>A party member's parameters at the player level with a given pair of items.</summary>
    private Pstatus Combatant(int id, int m, ulong a, ulong b)
    {
        var p = new Pstatus();
        int word = Player.SkillWordOf(id);
        p.setparam(id, nowlv(), Characters.unitstatus, ItemCode.getEquipitemstatArray(a, b, false), gettrophyparam(), NoBuffs, 0, 0, m, true, word);
        return p;
    }

    /// <summary>The difference after - before: red when lower, blue with a plus when higher, "+0" when equal.</summary>
    public static string setcolorfont(double before, double after, bool p)
    {
        double d = after - before;
        string suffix = p ? "%" : "";
        string v = string.Format(CultureInfo.InvariantCulture, "{0:####.#}", d);
        if (d < 0) return "<color=#ff0000ff>" + v + "</color>" + suffix;
        if (d > 0) return "<color=#0000ffff>+" + v + "</color>" + suffix;
        return "+0" + suffix;
    }
}
