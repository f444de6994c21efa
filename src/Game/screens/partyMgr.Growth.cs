/*
 * Spends hearts on raising a character's rank or skills and on unlocking it, and pays them back on
 * a reset. showov3 records the pending action in currentskillindex, then either fills the
 * confirmation or, with the skip option on, goes straight to openok. openok applies that action to
 * currentcharid, so both fields must be set before it runs. Changes end with a redraw and save().
 */
using Game.Art;
using Game.Core;
using Game.Data;
using Game.Runtime;

namespace Game.Screens;

public partial class partyMgr
{
    private const string ShortOfHearts = "<color=#ff0000ff>×";

    /// <summary>Opens the confirmation of growth field <paramref name="index"/> (0-4) or of the unlock (-1).</summary>
    public void showov3(int index)
    {
        // Stored before the skip branch, because openok reads the pending action from this field.
        // An unlock (-1) is confirmed even when skipping is on.
        currentskillindex = index;
        if (index != -1 && chartoggle)
        {
            openok();
            return;
        }
        int id = currentcharid;
        cfface.Sprite = Sprite.Get(ArtKeys.Portrait(id));
        string name = Characters.charName[id, 0];
        long hart = nowhart();
        skiptoggle.Node.SetActive(index != -1);
        if (index == -1)
        {
            cftext.Value = name + "を開放します。";
            ShowCost(UnlockCost, hart);
        }
        else
        {
            int lv = field(id, index);
            if (lv < LevelCap)
            {
                cftext.Value = index == 0
                    ? name + "の\nランクを" + Num(lv + 1) + "にアップします。"
                    : name + "の第" + Num(index) + "スキルの\nレベルを" + Num(lv + 1) + "にアップします。";
                // The price is the field's base cost times the level being reached: skill 3 going
                // from 4 to 5 costs 3 * 5 = 15.
                ShowCost(hartcostup[index] * (lv + 1), hart);
            }
            else
            {
                cftext.Value = "強化の上限に達しました。";
                cfcost.Value = "";
                cfok.Interactable = false;
            }
        }
        showov(3);
    }

    private void ShowCost(long cost, long hart)
    {
        bool enough = hart >= cost;
        cfcost.Value = enough ? "×" + Num(cost) : ShortOfHearts + Num(cost) + "（不足）</color>";
        cfok.Interactable = enough;
    }

    public void hideov3() => hideov(3);

    /// <summary>Pays for and applies the pending growth or unlock.</summary>
    public void openok()
    {
        int id = currentcharid;
        if (id == 0) return;
        if (isowned(id))
        {
            int k = currentskillindex;
            // Rejects -1 for a character that is already owned, so an unlock cannot be paid for
            // twice.
            if (k < 0 || k > 4) return;
            int lv = field(id, k);
            // A 5-bit field must not run past the cap into its neighbour.
            if (lv >= LevelCap) return;
            long cost = hartcostup[k] * (lv + 1);
            if (nowhart() < cost) return;
            nowhart(-cost);
            setfield(id, k, lv + 1);
            // growthblock holds skills 3 and 4 back while they are at level 0; reaching rank 10 or
            // 15 grants their first level at no extra cost.
            if (k == 0 && lv + 1 == 10) setfield(id, 3, 1);
            if (k == 0 && lv + 1 == 15) setfield(id, 4, 1);
            hideov(3);
            listrefresh(id);
            // listrefresh calls setparam only for party members, so a roster character needs this
            // call to show its new values.
            setparam(id);
        }
        else
        {
            if (nowhart() < UnlockCost) return;
            nowhart(-UnlockCost);
            // The set holds 32 characters per word, lowest ids in the last word: id 46 is bit 14
            // of word 2.
            nowopenchar[3 - id / 32] |= 1 << (id % 32);
            details.Interactable = true;
            growth.Interactable = true;
            for (int e = 0; e < 3; e++) equipbuttons[e].Interactable = false;
            partybtn.Interactable = true;
            SetPartyLabel("パーティ合流");
            listrefresh(id);
            hideov(1);
            hideov(2);
            hideov(3);
            ovflg = false;
        }
        textSetInit();
        save();
    }

    public void clicktoggle()
    {
        chartoggle = skiptoggle.IsOn;
    }

    // ---- reset ----

    /// <summary>Hearts spent on the growth of character <paramref name="id"/>.</summary>
    public int refund(int id)
    {
        // Sum of the levels 2 to l, as level 1 is free: level 5 gives 2+3+4+5 = 14. Level 0 gives
        // -1, which Math.Max removes for skills 3 and 4.
        static int Spent(int l) => l * (l + 1) / 2 - 1;
        int r = Spent(field(id, 0)) + Spent(field(id, 1)) + Spent(field(id, 2))
            + Math.Max(0, 3 * Spent(field(id, 3))) + Math.Max(0, 10 * Spent(field(id, 4)));
        return Math.Max(0, r);
    }

    public void showov7()
    {
        int id = currentcharid;
        if (id == 0) return;
        rstext.Value = Characters.charName[id, 0] + "のランクと\nスキルの強化を初期化します。";
        rscost.Value = "x" + Num(refund(id));
        showov(7);
    }

    public void setreset()
    {
        int id = currentcharid;
        if (id == 0 || !isowned(id)) return;
        // The refund is computed from the current levels, so it must come before the word is
        // overwritten.
        nowhart(refund(id));
        nowskilllv[id] = SaveLayout.NewSkillWord;
        listrefresh(id);
        setparam(id);
        textSetInit();
        hideov(7);
        save();
    }

    public void hideov7() => hideov(7);
}
