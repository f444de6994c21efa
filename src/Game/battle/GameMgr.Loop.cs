using Game.Data;

namespace Game.Battle;

public partial class GameMgr
{
    /// <summary>Party summons and the members who call them (62 by 14, 64 by 52, 66 by 55, 99 by 88); the enemy forms are one higher.</summary>
    private static int summoner(int summon) => summon switch
    {
        62 or 63 => 14,
        64 or 65 => 52,
        66 or 67 => 55,
        99 or 100 => 88,
        _ => 0,
    };

    protected override void Update()
    {
        battleframe++;
        if (battleframe == 1) showspeed();
        step();
        pacespeed();
        statstick();
    }

    /// <summary>One frame of the battle.</summary>
    public virtual void step()
    {
        // 1-3: the settings overlay's confirm button and the two counters run even while paused.
        confirmbutton();
        StageStatus[0] -= 1;
        StageStatus[1] += 1;
        if (ovflg != 0) return;

        // 4: no ordinary enemy left.
        if (liveCount(pstatus, true) == 0)
        {
            switch (StageStatus[2])
            {
                case 2:
                    if (pstatus[5].deathcount > 30 || isalldeath())
                    {
                        gameclear();
                        return;
                    }
                    break;
                case 1:
                    bossentry();
                    break;
                default:
                    StageStatus[0] = 0;
                    break;
            }
        }

        // 5: spawning.
        if (StageStatus[0] < 1 && StageStatus[2] == 0)
        {
            int living = liveCount(pstatus, false);
            if (living <= 5) spawn(living);
        }

        // 6: a flying saucer turns every enemy into one.
        ufo();

        // 7: skills and timers.
        fireskills();
        stats.tick(pstatus);

        // 8-11: autosave and the periodic ticks.
        if (StageStatus[1] > 7199)
        {
            StageStatus[1] = 0;
            save();
        }
        if (StageStatus[1] % 600 == 0) recoverytick();
        if (StageStatus[1] % 60 == 59) statustick();
        if (StageStatus[1] % 10 == 9) updatebar();

        // 12: character 89's protection.
        bankihtick();

        // 13: fallen enemies.
        int fell = 0;
        for (int slot = 3; slot < 9; slot++)
        {
            var p = pstatus[slot];
            if (p.hp > 0 || (p.id == 0 && p.deathcount == 0)) continue;
            if (p.deathcount != 0)
            {
                if (p.id != 0) p.deathcount += 1;
            }
            else if (p.id != 0)
            {
                p.hp = 1;
                if (skillmgr.irregularskill(Moment.Fallen, 0, slot, 0, pstatus, buffarray, this, false)) continue;
                fell++;
                stats.fell(slot);
                StageStatus[3] += 1;
                defeatpayout(slot);
                textSetInitmain();
                p.hp = 0;
                p.deathcount = 1;
                p.isufo = false;
                deadsprite(slot);
            }
            if (p.deathcount > 80 || skillmgr.irregularskill(Moment.SoulVanishes, slot, p.deathcount, 0, pstatus, buffarray, this, true))
                clearslot(slot);
        }
        if (fell == 6) opentrophy(39);

        // 14: fallen party members come back on their own after a while.
        for (int slot = 0; slot < 3; slot++)
        {
            var p = pstatus[slot];
            if (p.hp >= 1 || (p.id == 0 && p.deathcount == 0)) continue;
            if (p.deathcount != 0) p.deathcount += 1;
            else if (p.id != 0)
            {
                p.hp = 1;
                if (skillmgr.irregularskill(Moment.Fallen, 0, slot, 0, pstatus, buffarray, this, false)) continue;
                p.hp = 0;
                partyfalls++;
                stats.fell(slot);
                p.deathcount = (int)(1081 - 1080 / ((p.dre + 100) / 100.0));
                deadsprite(slot);
                if (p.hp < 1) playse(1001);
            }
            if (skillmgr.irregularskill(Moment.SoulVanishes, slot, p.deathcount, 1, pstatus, buffarray, this, true)) clearslot(slot);
            else if (p.deathcount > 1800) resp(slot, 40, pstatus, false, 0, 0);
        }

        // 15: the whole party is down.
        if (partydown())
        {
            nowterms[0] += 1;
            updatebar();
            showov3();
        }

        // 16-19.
        if (StageStatus[2] > 0) bosscount += 1;
        buffs = buffarray.buffrun(pstatus);
        refresh();
        if (DoShakeY > 0) DoShake();
    }

    /// <summary>Every living fighter fires the skills whose timers ran out (even slots on even frames), then its timers run.</summary>
    protected void fireskills()
    {
        bool even = StageStatus[1] % 2 == 0;
        var sd = SkillMgr.skilldata;
        for (int slot = 0; slot < 9; slot++)
        {
            var p = pstatus[slot];
            if (p.hp <= 0 || p.id == 0) continue;
            bool turn = (slot % 2 == 0) == even;
            bool frozen = isbad(pstatus, slot, State.Frozen, buffarray);
            bool twice = p.id == 39 && p.slv[2] >= 1 && isbad(pstatus, slot, buffarray, false);
            for (int k = 0; k < 5; k++)
            {
                int id = p.id;
                // A fighter felled by its own earlier slot (a counter, say) does nothing more this frame.
                if (id == 0 || p.hp <= 0) break;
                int skill = SkillID[id, k];
                if (turn && p.tick[k] < 1 && p.slv[k] != 0 && skillmgr.canuseirregular(skill))
                {
                    skillmgr.skills(skill, p.slv[k] - 1, slot, pstatus, buffarray, this, k);
                    // Normal attacks are not skills, nor are the ones without a cooldown that act every turn.
                    if (k > 0 && p.tick[k] >= 1) stats.fired(slot);
                }
                if (frozen) continue;
                if (k == 0)
                {
                    p.tick[0] -= 1;
                    if (twice) p.tick[0] -= 1;
                    continue;
                }
                int lv = p.slv[k] < 1 ? 1 : p.slv[k] > 20 ? 20 : p.slv[k];
                int cd = sd[skill, lv - 1, 3];
                if (cd != 0 && p.tick[k] > cd) p.tick[k] = cd;
                float dec = p.cool / 52f;
                p.tick[k] -= dec;
                if (twice) p.tick[k] -= dec;
            }
        }
    }

    protected bool partydown()
    {
        for (int m = 0; m < 3; m++)
            if (pstatus[m].id != 0 && pstatus[m].hp >= 1) return false;
        return true;
    }

    protected void clearslot(int slot)
    {
        var p = pstatus[slot];
        p.deathcount = 0;
        p.id = 0;
        hidesprite(slot);
    }

    /// <summary>Places a new ordinary (or rare) enemy in one of the free slots.</summary>
    private void spawn(int living)
    {
        int n = random.Range(0, 6 - living) + 1;
        int slot = freeslot(n);
        // Fallen enemies still hold their slots for a moment: try again next frame instead of losing the spawn.
        if (slot < 0) return;
        bool rare = getrareen(false) && isStageCleared();
        int rank = rare ? 1 : 0;
        if (rare) playse(1000);
        pstatus[slot].setparam(getEnemyID(), StageTable[5], unitstatus, _zeros, _zeros, buffs, rank, StageTable[1], slot, true, 0);
        showsprite(slot, pstatus[slot].id);
        bigsprite(slot, rank);
        skillmgr.irregularskill(Moment.EnemyEntered, 0, slot, 240, pstatus, buffarray, this, true);
        if (random.Range(0, 100) >= 6) StageStatus[0] = random.Range(StageTable[2], StageTable[3]);
    }

    /// <summary>A flying saucer among the enemies disguises every living enemy not yet disguised.</summary>
    protected void ufo()
    {
        bool any = false;
        for (int k = 3; k < 9; k++)
            if (pstatus[k].id == 61) any = true;
        if (!any) return;
        for (int k = 3; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.hp <= 0 || p.id == 0 || p.isufo) continue;
            p.isufo = true;
            showpicture(k, 72 + random.Range(0, 3));
        }
    }

    /// <summary>The boss takes slot 5 once no ordinary enemy is left.</summary>
    private void bossentry()
    {
        for (int k = 0; k < 5; k++) buffarray.removebuff(5, k, 511, 0);
        int rank = getrareen(true) && isStageCleared() ? 3 : 2;
        int s = selectstage, d = selectstagelv;
        pstatus[5].setparam(EnemyTable[s, d, 0, 0], StageTable[5], unitstatus, _zeros, _zeros, buffs, rank, StageTable[1], 5, true, 0);
        showsprite(5, pstatus[5].id);
        bigsprite(5, rank);
        playse(1000);
        bosscount = 1;
        bossmusic();
        StageStatus[2] = 2;
        skillmgr.irregularskill(Moment.EnemyEntered, 0, 5, 240, pstatus, buffarray, this, true);
    }

    /// <summary>Identifier of a new ordinary enemy: at most three of a kind stand at once, unless ten draws fail.</summary>
    public int getEnemyID()
    {
        int s = selectstage, d = selectstagelv;
        var t = EnemyTable;
        int r = random.Range(0, 100);
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int sum = 0;
            for (int e = 0; e < 10; e++)
            {
                sum += t[s, d, e, 1];
                if (sum <= r) continue;
                int id = t[s, d, e, 0];
                int same = 0;
                for (int k = 0; k < 9; k++)
                    if (pstatus[k].id == id && pstatus[k].hp > 0) same++;
                if (same <= 2) return id;
                break;
            }
            r = random.Range(0, 100);
        }
        int run = 0;
        for (int e = 0; e < 10; e++)
        {
            run += t[s, d, e, 1];
            if (run > r) return t[s, d, e, 0];
        }
        return t[s, d, 9, 0];
    }

    /// <summary>Brings the fighter of slot index back at value % of its hit points.</summary>
    public virtual void resp(int index, int value, Pstatus[] ps, bool vsflg, int rank, int diff)
    {
        var p = ps[index];
        if (p.id == 89) p.id = 88;
        p.deathcount = 0;
        int id = p.id;
        if (index < 3)
            p.setparam(id, nowlv(), unitstatus, equipbonus(index), _trophyparam, buffs, rank, 0, index, true, nowskilllv[id]);
        else
            p.setparam(id, nowlv(), unitstatus, _zeros, _zeros, buffs, rank, diff, index, true, nowskilllv[id]);
        p.hp = (int)(p.mhp * 0.01 * value);
        showsprite(index, id);
        putdt(p._x, p._y, 24, 0, true, index);
        playse(35);
        skillmgr.irregularskill(Moment.EnemyEntered, 0, index, 240, ps, buffarray, this, true);
    }

    /// <summary>The revival button of the defeat overlay: hearts bring the whole party back at full strength.</summary>
    public void revival()
    {
        if (nowhart() <= 0) return;
        record(BattleInputKind.Revival);
        nowhart(-(2 * StageTable[1] + 1));
        for (int m = 0; m < 3; m++)
        {
            var p = pstatus[m];
            p.id = Player.PartyMember(m);
            p.setparam(p.id, nowlv(), unitstatus, equipbonus(m), _trophyparam, buffs, 0, 0, m, true, nowskilllv[p.id]);
            showsprite(m, p.id);
            if (p.id != 0) putdt(p._x, p._y, 24, 0, true, m);
        }
        playse(35);
        textSetInitmain();
        hideov3();
    }

    /// <summary>Recomputes all nine fighters from this frame's buffs.</summary>
    private void refresh()
    {
        refreshtrophy();
        long lv = nowlv();
        for (int m = 0; m < 3; m++)
        {
            var p = pstatus[m];
            int id = p.id;
            p.setparam(id, lv, unitstatus, equipbonus(m), _trophyparam, buffs, 0, 0, m, false, nowskilllv[id]);
        }

        var T = _timebonus;
        T[5] = bosscount / 300;
        T[9] = bosscount / 125;
        T[11] = bosscount / 200;
        T[17] = bosscount / 400;
        T[19] = bosscount / 200;
        for (int slot = 3; slot < 9; slot++)
        {
            var p = pstatus[slot];
            if (isbad(pstatus, slot, buffarray, true)) p.regc += 1;
            if (refreshsummon(slot, T)) continue;
            p.setparam(p.id, StageTable[5], unitstatus, _zeros, T, buffs, p.rank, StageTable[1], slot, false, 0);
        }
        // The recompute never touches hit points, so a maximum that fell (a hit-point buff ran out, a
        // summon refreshed from its summoner) would leave a fighter above it; hold it at the maximum.
        for (int slot = 0; slot < 9; slot++)
        {
            var p = pstatus[slot];
            if (p.id != 0 && p.hp > p.mhp) p.hp = p.mhp;
        }
    }

    /// <summary>
    /// A summoned unit in an enemy slot follows its summoner (a party member for 62, 64, 66, 99, an enemy for
    /// the other forms); true when the slot holds a summon, refreshed or not (no summoner left).
    /// </summary>
    protected bool refreshsummon(int slot, int[] T)
    {
        var p = pstatus[slot];
        int id = p.id;
        switch (id)
        {
            case 62 or 64 or 66 or 99:
            {
                int m = findsummoner(0, 3, summoner(id));
                if (m >= 0) p.setparam(id, pstatus[m].lv, unitstatus, _zeros, _trophyparam, buffs, 0, 0, slot, false, nowskilllv[pstatus[m].id]);
                return true;
            }
            case 63 or 65 or 67 or 100:
            {
                int m = findsummoner(3, 9, summoner(id));
                if (m >= 0) p.setparam(id, pstatus[m].lv, unitstatus, _zeros, T, buffs, 0, 0, slot, false, pstatus[m].pslv);
                return true;
            }
            default:
                return false;
        }
    }

    private int findsummoner(int from, int to, int id)
    {
        for (int k = from; k < to; k++)
            if (pstatus[k].id == id) return k;
        return -1;
    }
}
