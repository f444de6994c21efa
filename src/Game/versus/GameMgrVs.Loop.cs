using Game.Battle;
using Game.Data;

namespace Game.Versus;

public partial class GameMgrVs
{
    /// <summary>Difficulty the fighters are computed with at frame t: it rises twice during the fight.</summary>
    public static int difficultyat(int t) => t <= 3780 ? 5 : t <= 7380 ? 6 : 7;

    /// <summary>One frame: the opening, then the fight with its timer and end checks.</summary>
    public override void step()
    {
        // The settings overlay pauses the fight but its confirm button must still follow the changes.
        confirmbutton();
        if (ovflg != 0) return;
        int t = ++bosscount;
        if (t < OpeningFrames)
        {
            opening(t);
            return;
        }
        if (t <= 184) callpanel(600);

        StageStatus[0] -= 1;
        StageStatus[1] += 1;
        ufo();
        fireskills();
        stats.tick(pstatus);
        if (StageStatus[1] % 60 == 59) statustick();
        bankihtick();
        if (StageStatus[1] > RegenTicks - 1) regeneration();
        if (StageStatus[1] % 10 == 9) updatebar();
        deaths();
        showtimer(t);

        if (partydown())
        {
            updatebar();
            showov3();
        }
        else if (enemydown())
        {
            updatebar();
            gameclear();
        }
        else if (t > TimeLimit - 1)
        {
            updatebar();
            gamejudge();
        }

        recompute(t);
        if (DoShakeY > 0) DoShake();
    }

    /// <summary>Every living fighter of both sides regains its regeneration; character 97 moves the clock on.</summary>
    private void regeneration()
    {
        StageStatus[1] = 0;
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.hp <= 0 || p.id == 0) continue;
            p.hp += p.hpr;
            if (p.hp > p.mhp) p.hp = p.mhp;
            shownumber(p._x, p._y, p.hpr, 2);
        }
        StageStatus[1] += 2 * ringos1(false);
    }

    /// <summary>Falls, souls and revivals, party first: nobody is replaced, everybody comes back after a while.</summary>
    private void deaths()
    {
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.hp >= 1 || (p.id == 0 && p.deathcount == 0)) continue;
            if (p.id == 0)
            {
                clearslot(k);
                continue;
            }
            if (p.deathcount != 0) p.deathcount += 1;
            else
            {
                p.hp = 1;
                if (skillmgr.irregularskill(Moment.Fallen, 0, k, 0, pstatus, buffarray, this, false)) continue;
                p.hp = 0;
                p.isdeath = true;
                stats.fell(k);
                p.deathcount = (int)(1081 - 1080 / ((p.dre + 100) / 100.0));
                if (k >= 3) p.isufo = false;
                deadsprite(k);
                playse(1001);
            }
            // Souls are asked in their automatic-revival form on both sides; fallen summons leave at once.
            if (skillmgr.irregularskill(Moment.SoulVanishes, k, p.deathcount, 1, pstatus, buffarray, this, true) || (k >= 3 && isdoll(p.id)))
                clearslot(k);
            else if (p.deathcount > ReviveAfter)
                resp(k, RevivePercent, pstatus, true, p.rank, 5);
        }
    }

    /// <summary>True when every enemy slot is empty, down or holds a summoned unit.</summary>
    public bool enemydown()
    {
        for (int k = 3; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id != 0 && p.hp >= 1 && !isdoll(p.id)) return false;
        }
        return true;
    }

    /// <summary>All nine fighters recomputed from this frame's buffs at the difficulty of the elapsed time.</summary>
    private void recompute(int t)
    {
        buffs = buffarray.buffrun(pstatus);
        int d = difficultyat(t);
        refreshtrophy();
        for (int m = 0; m < 3; m++) build(m, pstatus[m].id, d, false, pstatus[m].rank);
        for (int k = 3; k < 9; k++)
        {
            if (refreshsummon(k, _nobonus)) continue;
            build(k, pstatus[k].id, d, false, pstatus[k].rank);
        }
        // As in the stage battle: a maximum that fell never leaves a fighter above it.
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id != 0 && p.hp > p.mhp) p.hp = p.mhp;
        }
    }

    /// <summary>Brings a fallen fighter back; in versus from the player's own data or the opponent's block.</summary>
    public override void resp(int index, int value, Pstatus[] ps, bool vsflg, int rank, int diff)
    {
        if (!vsflg)
        {
            base.resp(index, value, ps, vsflg, rank, diff);
            return;
        }
        var p = pstatus[index];
        if (p.id == 89) p.id = 88;
        p.deathcount = 0;
        build(index, p.id, 5, true, rank);
        p.hp = (int)(p.mhp * 0.01 * value);
        showsprite(index, p.id);
        putdt(p._x, p._y, 24, 0, true, index);
        playse(35);
        skillmgr.irregularskill(Moment.EnemyEntered, 0, index, 240, pstatus, buffarray, this, true);
    }
}
