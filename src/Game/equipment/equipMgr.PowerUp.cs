namespace Game.Equipment;

// Power-up: the first lowest-grade option after the last complete resistance rises one grade for money and hearts.
public partial class equipMgr
{
    /// <summary>
    /// Grade sum (a complete resistance counts 7), lowest grade among the options that can rise (8 = none)
    /// and the index of the first option with it (-1 = none).
    /// </summary>
    public static (int sum, int min, int target) powerupscan(ulong g)
    {
        int s = 0, m = 8, t = -1;
        for (int i = 0; i < 7; i++)
        {
            int b = ItemCode.option(g, i);
            if (b == 0) continue;
            if (b / 8 == 26)
            {
                s += 7;
                m = 7;
                continue;
            }
            s += b % 8;
            if (b % 8 < m)
            {
                m = b % 8;
                t = i;
            }
        }
        return (s, m, t);
    }

    /// <summary>True when one option of the item is below its rarity's grade cap.</summary>
    public static bool CanPowerUp(ulong g)
    {
        var (_, m, t) = powerupscan(g);
        return t >= 0 && m < EquipTables.GradeCap[ItemCode.getEquipitemrare(g)];
    }

    /// <summary>Money for the next power-up: factor of the rarity times the squared grade sum.</summary>
    public static long PowerUpMoney(ulong g) => EquipTables.MoneyFactor[ItemCode.getEquipitemrare(g)] * (long)powerupscan(g).sum * powerupscan(g).sum;

    /// <summary>Hearts for the next power-up.</summary>
    public static long PowerUpHart(ulong g) => (long)Math.Floor(EquipTables.HeartFactor[ItemCode.getEquipitemrare(g)] * powerupscan(g).sum);

    /// <summary>The code with option t one grade higher.</summary>
    public static ulong Raised(ulong g, int t) => g + (1UL << (8 * (6 - t)));

    private string OptionList(ulong g, int highlight)
    {
        var text = "　" + getEquipitemstatStr(getEquipitemID(g));
        for (int i = 0; i < 7; i++) text += "\n" + getEquipitemoptionStr(g, i, i == highlight);
        return text;
    }

    /// <summary>Fills overlays 6 and 7 for code g: costs, the confirm button and the option lists before and after.</summary>
    private void PowerUpPreview(ulong g)
    {
        var ok = ov6ok;
        if (CanPowerUp(g))
        {
            int t = powerupscan(g).target;
            long money = PowerUpMoney(g), hart = PowerUpHart(g);
            bool enough = nowmoney() >= money && nowhart() >= hart;
            SetLabel(ov6need, enough ? "必要材料" : "<color=#ff0000ff>必要材料不足です。</color>");
            SetLabel(ov6money, "x" + N(money));
            SetLabel(ov6hart, "x" + N(hart));
            SetInteractable(ok, enough);
            string before = OptionList(g, t), after = OptionList(Raised(g, t), t);
            foreach (var text in new[] { ov6before, ov7before }) SetLabel(text, before);
            foreach (var text in new[] { ov6after, ov7after }) SetLabel(text, after);
        }
        else
        {
            string list = OptionList(g, -1);
            foreach (var text in new[] { ov6before, ov7before, ov6after, ov7after }) SetLabel(text, list);
            SetLabel(ov6need, "強化上限に達しました。");
            SetLabel(ov6money, "x ---");
            SetLabel(ov6hart, "x ---");
            SetInteractable(ok, false);
        }
    }

    /// <summary>Opens the power-up confirmation, drawn for the selected item.</summary>
    public void showov6()
    {
        if (IsEmptySlot(maincurrent)) return;
        PowerUpPreview(SlotCode(maincurrent));
        showov(6);
    }

    public void hideov6() => hideov(6);

    /// <summary>Raises the target option of the selected item and charges what overlay 6 showed.</summary>
    public void eqpowerup()
    {
        int s = maincurrent;
        if (IsEmptySlot(s)) return;
        ulong g = SlotCode(s);
        if (!CanPowerUp(g)) return;
        long money = PowerUpMoney(g), hart = PowerUpHart(g);
        if (nowmoney() < money || nowhart() < hart) return;
        SetSlot(s, Raised(g, powerupscan(g).target));
        nowmoney(-money);
        nowhart(-hart);
        selecteq(s);
        // The confirmation closes: left open under the result, it came back as the next step's when OK was pressed.
        hideov6();
        showov7();
        save();
        textSetInit();
    }

    public void showov7() => showov(7);

    /// <summary>Closes the result and redraws overlay 1, which prepares the next step.</summary>
    public void hideov7()
    {
        hideov(7);
        showov1();
    }
}
