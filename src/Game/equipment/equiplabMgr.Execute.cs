using Game.Runtime;

namespace Game.Equipment;

// The move itself, its result overlay and the reset afterwards.
public partial class equiplabMgr
{
    public const string ReducedMark = "<color=#0044aaff>";

    /// <summary>Performs the move and shows the result; nothing happens when the choice cannot be moved.</summary>
    public void showov5()
    {
        if (!p_execution()) return;
        // The option choice and the confirmation describe a choice that no longer exists.
        hideov(4);
        hideov(3);
        showov(5);
    }

    public void hideov5() => hideov(5);

    /// <summary>
    /// Moves the chosen material option into the chosen place of the main item, lowers the later options at
    /// random, writes the main item, destroys the material and saves. False (and no change) when the
    /// choice is not complete or not movable.
    /// </summary>
    public bool p_execution()
    {
        if (!ischangeoption()) return false;
        int m = mainop, t = subop;
        ulong main = slotcode(maincurrent), sub = slotcode(subcurrent);
        int d = ItemCode.option(sub, t);
        var random = Engine.Random;

        ulong code = main & 0xFF00_0000_0000_0000UL;
        var moved = new bool[7];
        var reduced = new bool[7];
        for (int i = 0; i < 7; i++)
        {
            int b = ItemCode.option(main, i);
            if (b / 8 == 0) continue;
            if (i == m)
            {
                b = d;
                moved[i] = true;
            }
            // The first option keeps its grade; a resistance's grade names its status effect, so it stays too.
            if (i != 0 && b / 8 != 26)
            {
                int x = random.Range(0, b % 8);
                int l = random.Range(0, x);
                b -= l;
                reduced[i] = l >= 1;
            }
            code |= (ulong)b << (48 - 8 * i);
        }

        showresult(main, code, moved, reduced);
        nowequipitem[2 * maincurrent] = (int)(code >> 32);
        nowequipitem[2 * maincurrent + 1] = (int)code;
        nowequipitem[2 * subcurrent] = 0;
        nowequipitem[2 * subcurrent + 1] = 0;
        save();
        resetchoice();
        return true;
    }

    private void showresult(ulong before, ulong after, bool[] moved, bool[] reduced)
    {
        showitem(Ov5View, after, "", longtitle(after));
        var old = new string[7];
        var now = new string[7];
        for (int i = 0; i < 7; i++)
        {
            old[i] = "(" + getEquipitemoptionStr(before, i, false) + ")";
            string t = getEquipitemoptionStr(after, i, false);
            now[i] = moved[i] ? Mark + t + MarkEnd : reduced[i] ? ReducedMark + t + MarkEnd : t;
        }
        Ov5Before.Value = string.Join("\n", old);
        Ov5After.Value = string.Join("\n", now);
    }

    /// <summary>Nothing chosen: sliders at the first option, empty panels and previews, fresh main list.</summary>
    public void resetchoice()
    {
        mainopslider.SetValueWithoutNotify(0);
        subopslider.SetValueWithoutNotify(0);
        maincurrent = -1;
        subcurrent = -1;
        setbuttons(material: false, option: false, confirm: false);
        foreach (var p in new[] { Ov1View, Ov2View, MainView, SubView }) clearitem(p);
        MainView.Title.Value = NoChoiceTitle;
        SubView.Title.Value = NoChoiceTitle;
        mlistrefresh();
    }
}
