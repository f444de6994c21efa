using Game.Runtime;

namespace Game.Equipment;

// The option choice and the confirmation: sliders, marked option lists and the before/after texts.
public partial class equiplabMgr
{
    public const string Mark = "<color=#bb0000ff>";
    public const string MarkEnd = "</color>";

    /// <summary>Option index chosen on the main item.</summary>
    public int mainop => (int)mainopslider.Value;

    /// <summary>Option index chosen on the material.</summary>
    public int subop => (int)subopslider.Value;

    /// <summary>The option list of slot <paramref name="index"/> with option <paramref name="s"/> marked.</summary>
    public string getopstr(int index, int s)
    {
        ulong c = slotcode(index);
        if (c == 0) return "";
        var lines = new string[7];
        for (int i = 0; i < 7; i++)
        {
            string t = getEquipitemoptionStr(c, i, false);
            lines[i] = i == s ? Mark + t + MarkEnd : t;
        }
        return string.Join("\n", lines);
    }

    /// <summary>Fills the option choice; both choices start again at the first option.</summary>
    public void setov3optext()
    {
        // The marks must agree with the sliders, so the sliders start over too.
        mainopslider.SetValueWithoutNotify(0);
        subopslider.SetValueWithoutNotify(0);
        ulong m = slotcode(maincurrent), s = slotcode(subcurrent);
        showitem(Ov3MainView, m, getopstr(maincurrent, 0));
        showitem(Ov3SubView, s, getopstr(subcurrent, 0));
    }

    public void mainopselect()
    {
        Ov3MainView.Text.Value = getopstr(maincurrent, mainop);
        ischangeoption();
    }

    public void subopselect()
    {
        Ov3SubView.Text.Value = getopstr(subcurrent, subop);
        ischangeoption();
    }

    /// <summary>
    /// Whether the chosen pair of options can be moved: both present and neither a complete resistance.
    /// Enables the way to the confirmation accordingly.
    /// </summary>
    public bool ischangeoption()
    {
        bool ok = movable(slotcode(maincurrent), mainop) && movable(slotcode(subcurrent), subop)
            && maincurrent != subcurrent;
        Ov3NextButton.Interactable = ok;
        return ok;
    }

    private static bool movable(ulong c, int i)
    {
        if (c == 0 || i < 0 || i > 6) return false;
        int k = ItemCode.option(c, i) / 8;
        return k != 0 && k != 26;
    }

    /// <summary>Title with the base stat below it, as the confirmation and the result show it.</summary>
    private string longtitle(ulong c) => itemtitle(c) + "\n" + Battle.GameMgr.getEquipitemstatStr(getEquipitemID(c));

    public void setov4confirmtext()
    {
        ulong m = slotcode(maincurrent);
        showitem(Ov4View, m, "", longtitle(m));
        Ov4Before.Value = geto4confirmstr(true);
        Ov4After.Value = geto4confirmstr(false);
    }

    /// <summary>
    /// The main item's options before the move (<paramref name="flg"/> set) or after it: the moved option in
    /// place, every value that may still drop shown as "???".
    /// </summary>
    public string geto4confirmstr(bool flg)
    {
        int m = mainop, t = subop;
        if (flg) return getopstr(maincurrent, m);
        ulong main = slotcode(maincurrent), sub = slotcode(subcurrent);
        var lines = new string[7];
        for (int i = 0; i < 7; i++)
            lines[i] = i == m
                ? Mark + " → " + getEquipitemoptionStr(sub, t, m != 0) + MarkEnd
                : " → " + getEquipitemoptionStr(main, i, i != 0);
        return string.Join("\n", lines);
    }

    public void hideov3() => hideov(3);

    /// <summary>Opens the option choice for the two chosen items.</summary>
    public void showov3()
    {
        if (slotcode(maincurrent) == 0 || slotcode(subcurrent) == 0) return;
        setov3optext();
        ischangeoption();
        showov(3);
    }

    /// <summary>Opens the confirmation, only for a pair of options that can be moved.</summary>
    public void showov4()
    {
        if (!ischangeoption()) return;
        setov4confirmtext();
        showov(4);
    }

    public void hideov4() => hideov(4);
}
