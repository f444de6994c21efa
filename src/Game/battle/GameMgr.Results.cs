using Game.Core;
using Game.Data;
using Game.Equipment;
using Game.Screens;

namespace Game.Battle;

public partial class GameMgr
{
    /// <summary>Kill streak thresholds of the rarity bonus and their values.</summary>
    public static readonly int[,] StreakTable =
    {
        { 10, 3 }, { 20, 5 }, { 50, 10 }, { 100, 15 }, { 300, 20 }, { 500, 30 }, { 1000, 40 }, { 3000, 50 },
        { 5000, 60 }, { 7777, 70 }, { 10000, 100 }, { 50000, 120 }, { 77777, 150 },
    };

    /// <summary>Items sold on the spot by the auto-sell level in this battle, by rarity.</summary>
    public int[] getsoldcount = new int[8];
    /// <summary>Party members that fell in this battle.</summary>
    public int partyfalls;

    private static readonly int[] DifficultyRare = [0, 10, 50, 200, 500];

    /// <summary>Rarity below which dropped equipment is sold on the spot (settings bits 20-23).</summary>
    protected virtual int autoselllevel => Player.Settings.AutosellLevel;

    /// <summary>Booking of drop codes: money, hearts, or equipment (sold below the auto-sell level, discarded when full).</summary>
    public virtual void setitem(ulong[] items)
    {
        int autosell = autoselllevel;
        foreach (ulong code in items)
        {
            if (code == 0) continue;
            ulong top = code >> 56;
            long amount = (long)(code & 0x00FF_FFFF_FFFF_FFFFUL);
            if (top == 0xFF)
            {
                nowmoney(amount);
                getmoney += amount;
                continue;
            }
            if (top == 0xFE)
            {
                nowhart(amount);
                gethart += amount;
                continue;
            }
            int rare = ItemCode.getEquipitemrare(code);
            if (rare < autosell)
            {
                nowmoney(itemvalue[rare]);
                getmoney += itemvalue[rare];
                getsoldcount[rare] += 1;
                continue;
            }
            for (int e = 12; e < PlayerState.ItemWords; e += 2)
            {
                if (nowequipitem[e] != 0) continue;
                nowequipitem[e] = (int)(code >> 32);
                nowequipitem[e + 1] = (int)code;
                getitemcount[rare] += 1;
                equipMgr.newarray[e / 128] |= 1UL << ((e % 128) / 2);
                break;
            }
        }
    }

    /// <summary>Streak bonus by kills of this battle.</summary>
    public int streak()
    {
        int kills = StageStatus[3], v = 0;
        for (int i = 0; i < StreakTable.GetLength(0); i++)
            if (StreakTable[i, 0] <= kills) v = StreakTable[i, 1];
        return v;
    }

    public int getrarep()
    {
        int v = streak() + DifficultyRare[selectstagelv] + selectstagebaselv / 2 + _trophyparam[14];
        for (int m = 0; m < 3; m++) v += pstatus[m].rare;
        return v;
    }

    public int getmoneyp()
    {
        int v = _trophyparam[16];
        for (int m = 0; m < 3; m++) v += pstatus[m].gold;
        return v;
    }

    public int getexpp()
    {
        int v = _trophyparam[15] + 100;
        for (int m = 0; m < 3; m++) v += pstatus[m].exp;
        return v;
    }

    public int geteqdp()
    {
        int v = _trophyparam[13] + 290;
        for (int m = 0; m < 3; m++) v += pstatus[m].eqd;
        return v;
    }

    /// <summary>Special item chance from character 55's slot-4 skill.</summary>
    public int getreqd()
    {
        int m = livingwithskill(55, 4);
        return m < 0 ? 0 : SkillMgr.skilldata[235, pstatus[m].slv[4] - 1, 1];
    }

    /// <summary>Whether the next ordinary enemy (or the boss) comes as its rare form.</summary>
    public bool getrareen(bool isboss)
    {
        if (isboss ? Player.Settings.NoRareBosses : Player.Settings.NoRareEnemies) return false;
        float x = isboss ? 3.6f : 0f;
        int m = livingwithskill(25, 4);
        float roll = random.Range(0f, 100f);
        if (m >= 0) return roll < SkillMgr.skilldata[241, pstatus[m].slv[4] - 1, 1] * 0.001f + 0.4f + x;
        return roll < x + 0.4f;
    }

    /// <summary>True when the chosen difficulty of the chosen stage was cleared before.</summary>
    public bool isStageCleared()
    {
        return selectstagelv < Player.ClearedCount(selectstage);
    }

    /// <summary>First living party member with identifier id holding a skill in slot n, or -1.</summary>
    private int livingwithskill(int id, int n)
    {
        for (int m = 0; m < 3; m++)
        {
            var p = pstatus[m];
            if (p.id == id && p.hp > 0 && p.slv[n] >= 1) return m;
        }
        return -1;
    }

    /// <summary>Level factor of the experience by player level.</summary>
    public static double explevelfactor(long n)
    {
        double f = n < 101 ? 1 : n < 151 ? 2 : n < 181 ? 5 : 8;
        double w = 1 / f;
        if (n > 100)
        {
            long blocks = (n - 101) / 8 + 1;
            for (long i = 0; i < blocks; i++) w *= 0.95;
        }
        return w;
    }

    /// <summary>What a fallen enemy pays: a drop, experience with a possible level-up, counters and boss hearts.</summary>
    public void defeatpayout(int slot)
    {
        var p = pstatus[slot];
        long lv = nowlv();
        int d = selectstagelv;
        var a = dropargs(slot);
        setitem(new ItemDrop(random).getDropItem(a.rare, a.money, a.rate, selectstage, d, p.rank, a.extra, a.special));

        double K = d >= 3 ? 2 * d - 2 : 1;
        double W = getexpp() * ((double)p.lv * (p.rank + 1)) * (d * d * K + 1) / 6;
        W *= explevelfactor(lv);
        long gain = (long)W;
        nowexp(gain < 1 ? 1 : gain);

        var table = exptable;
        if (lv >= 1 && lv < table.Length && nowexp() >= table[lv])
        {
            if (lv < maxlv)
            {
                nowlv(1);
                for (int m = 0; m < 3; m++)
                {
                    var q = pstatus[m];
                    if (q.hp > 0 && q.id != 0) putdt(q._x, q._y, 35, 0, true, m);
                }
                playse(35);
            }
            else
            {
                nowhart(300);
                gethart += 300;
                nowexp(table[lv - 1], true);
            }
        }

        nowterms[1] += 1;
        switch (p.rank)
        {
            case 1:
                nowterms[4] += 1;
                break;
            case 2:
                nowterms[3] += 1;
                bosshearts(d);
                break;
            case 3:
                nowterms[3] += 1;
                nowterms[4] += 1;
                nowterms[5] += 1;
                bosshearts(d);
                break;
        }
    }

    /// <summary>The party's bonuses for the drop of the enemy in slot; a player far above it gets less.</summary>
    public (int rare, int money, int rate, int extra, int special) dropargs(int slot)
    {
        long lv = nowlv();
        long excess = Math.Max(0, lv - pstatus[slot].lv - 150);
        int extra = skillmgr.irregularskill(Moment.ExtraDrop, slot, 0, 0, pstatus, buffarray, this, true) ? 1 : 0;
        int rate = lv <= 7 ? 4900 : (int)(geteqdp() - 2 * excess);
        return (getrarep(), (int)(getmoneyp() - 2 * excess), rate, extra, getreqd());
    }

    private void bosshearts(int d)
    {
        playse(32);
        int h = Math.Max(0, d - 1);
        nowhart(h);
        gethart += h;
    }

    private static readonly float[] UpgradeChance = [0.065f, 0.28f, 1.1f];

    /// <summary>The boss is beaten: the result screen, the option upgrade, solo clears, time trophies and the advertisement countdown.</summary>
    public virtual void gameclear()
    {
        ovflg = 1;
        logresult("won");
        showresults();
        setactive(_pp1, false);
        setactive(_pp2, false);

        int d = selectstagelv;
        int m40 = -1;
        for (int m = 0; m < 3; m++)
            if (pstatus[m].id == 40 && pstatus[m].slv[4] >= 1)
            {
                m40 = m;
                break;
            }
        if (m40 >= 0 && d >= 2)
        {
            float P = UpgradeChance[d - 2] * SkillMgr.skilldata[242, pstatus[m40].slv[4] - 1, 1] / 100f;
            bool any = false;
            for (int item = 0; item < 2; item++)
                if (random.Range(0f, 100f) < P) any |= upgradeoption(4 * m40 + 2 * item);
            if (any)
            {
                setactive(_pp1, true);
                setactive(_pp2, true);
            }
        }

        int empty = 0;
        for (int m = 0; m < 3; m++)
            if (pstatus[m].id == 0) empty++;
        if (empty >= 2 && d >= 2) nowterms[d + 6] |= 1 << selectstage;

        int B = bosscount, s = selectstage;
        int first = s <= 10 ? 143 + 4 * s : s <= 12 ? 232 + 4 * (s - 11) : -1;
        if (first >= 0)
        {
            if (d == 3 && B <= 3599) opentrophy(first);
            if (d == 3 && B <= 599) opentrophy(first + 1);
            if (d == 4 && B <= 3599) opentrophy(first + 2);
            if (d == 4 && B <= 599) opentrophy(first + 3);
        }

        if (itemcount() > 199) disableretry("アイテム数限界");

        campMgr.rewardvideo = true;
        if (campMgr.endads < 1)
        {
            campMgr.endads = 6;
            interstitial?.Show();
        }
        else campMgr.endads -= 1;

        if (_resultbox != null) _resultbox.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Raises the lowest option grade of the equipped item at element e by one; true when it did.</summary>
    private bool upgradeoption(int e)
    {
        ulong code = ItemCode.code(nowequipitem[e], nowequipitem[e + 1]);
        int low = 8, at = -1;
        for (int i = 0; i < 7; i++)
        {
            int b = ItemCode.option(code, i);
            if (b / 8 == 0) continue;
            if (b >= 208 && b <= 215)
            {
                low = 7;
                continue;
            }
            if (b % 8 < low)
            {
                low = b % 8;
                at = i;
            }
        }
        if (low >= 7 || at < 0) return false;
        code += 1UL << (48 - 8 * at);
        nowequipitem[e] = (int)(code >> 32);
        nowequipitem[e + 1] = (int)code;
        return true;
    }

    /// <summary>Leaves the battle from the menu or the defeat overlay: the result screen without a clear.</summary>
    public void retreat()
    {
        setactive(_pp1, false);
        setactive(_pp2, false);
        SetCached(_titt, "撤退しました");
        hideov1();
        hideov3();
        // After the menu's own close, so a replay closes it first as the player's battle did.
        record(BattleInputKind.Retreat);
        retreated = true;
        ovflg = 1;
        logresult("retreated");
        showresults();
        if (_resultbox != null) _resultbox.LocalPosition = System.Numerics.Vector3.Zero;
        disableretry(null);
    }

    /// <summary>Home from the result screen; a beaten boss is handed over as a stage clear.</summary>
    public void gotoCampCl()
    {
        if (iscleared())
        {
            campMgr.clearflg = true;
            campMgr.clearstage = selectstage;
            campMgr.clearstagelv = selectstagelv;
        }
        gotoCamp();
    }

    /// <summary>Phase 2 and the boss down for more than 30 frames, or only summoned units left.</summary>
    public bool iscleared() => StageStatus[2] == 2 && (pstatus[5].deathcount > 30 || isalldeath());

    /// <summary>Retry of a dungeon floor: pays the entry again unless money or room runs short.</summary>
    public void reloadVsMain()
    {
        long depth = Versus.hkselectMgr.currentdepth;
        long f = depth / 10 + 1;
        long cost = f * f * f * f * 1500;
        if (nowmoney() > cost && itemcount() < 200)
        {
            nowmoney(-cost);
            save();
            Engine.Scenes.Load("MainVS");
            return;
        }
        disableretry(nowmoney() > cost ? "アイテム数限界" : "所持金不足");
    }

    private void showresults()
    {
        SetCached(_tmoney, getmoney.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetCached(_thart, gethart.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int r = 0; r < 8; r++)
            SetCached(_trare[r], getitemcount[r].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void disableretry(string? text)
    {
        if (_retry == null) return;
        if (text != null)
        {
            Scenes.Ui.Caption(_retry).Value = text;
        }
        _retry.Interactable = false;
    }
}
