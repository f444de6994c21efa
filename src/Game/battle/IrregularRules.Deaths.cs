using Game.Data;

namespace Game.Battle;

// Moment 6, asked by the battle loop when a fighter's hit points ran out (they were set to 1 first):
// true = it does not die. The first row that matches decides. Moment 11 ends every firing.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> DeathRules()
    {
        int[] owners = [47, 13, 30, 58, 62, 63, 64, 65, 66, 67, 80, 89, 99, 100, 78, 84, 88, 35, 20];
        yield return new IrregularRule(Moment.Fallen, -1, owners, deathrule);
        // tindex: the slots already down when the firing began. Only a 47 this firing felled, and that the
        // battle loop has not yet laid down (death counter 0), is stood up again.
        yield return new IrregularRule(Moment.FiringEnd, -1, [47], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (p.hp >= 1 || p.deathcount != 0 || (a.tindex & (256 >> k)) != 0) continue;
                // The fighter is down, so only its states are tested: hit points are what this rule restores.
                if (!has(p, 47, 4) || !canact(sm, a, k, 4)) continue;
                guard47(a.pstat, k);
            }
            return Answer.Pass;
        });
    }

    // The action test of slot `slot` for a fighter whose hit points are being decided.
    private static bool canact(SkillMgr sm, in MomentArgs a, int k, int slot)
    {
        var p = a.pstat[k];
        int hp = p.hp;
        p.hp = 1;
        bool ok = sm.islive(a.pstat, k, slot, a.barr);
        p.hp = hp;
        return ok;
    }

    // Character 47 stays at 1 hit point while a non-doll ally lives, unless another 47 stands with it.
    private static bool guard47(Pstatus[] pstat, int f)
    {
        for (int k = 0; k < 9; k++)
        {
            var p = pstat[k];
            if (k == f || !SkillMgr.sameside(k, f) || !alive(p)) continue;
            if (p.id == 47) { pstat[f].hp = 0; return false; }
            if (!SkillMgr.isdoll(p.id)) { pstat[f].hp = 1; return true; }
        }
        return false;
    }

    private static Answer deathrule(SkillMgr sm, in MomentArgs a)
    {
        int f = a.sindex;
        var p = a.pstat[f];
        var host = a.maintl;
        if (has(p, 47, 4) && sm.islive(a.pstat, f, 4, a.barr))
        {
            if (guard47(a.pstat, f)) return Answer.Yes;
            p.hp = 0;
            return Answer.No;
        }
        if (has(p, 13, 4)) return lifeline(sm, a);
        int death = p.id switch { 30 => 186, 58 => 187, 63 or 65 => 188, 62 or 64 => 189, 66 => 181, 67 => 180, 80 => 283, _ => -1 };
        if (death >= 0 && p.slv[3] >= 1)
        {
            fire(sm, a, f, death, 3);
            p.hp = 0;
            return Answer.No;
        }
        death = p.id switch { 89 => 306, 99 => 308, 100 => 307, _ => -1 };
        if (death >= 0 && p.slv[4] >= 1)
        {
            fire(sm, a, f, death, 4);
            p.hp = 0;
            return Answer.No;
        }
        if (has(p, 78, 4))
        {
            fire(sm, a, f, 285, 4);
            Span<int> cand = stackalloc int[9];
            int n = 0;
            for (int k = 0; k < 9; k++)
            {
                var q = a.pstat[k];
                if (alive(q) && !SkillMgr.isdoll(q.id) && q.id is not (78 or 84)) cand[n++] = q.id;
            }
            int r = choose(sm, n);
            becomehuge(p, f, r < 0 ? 0 : cand[r], host);
            return Answer.Yes;
        }
        if (has(p, 84, 3))
        {
            if (p.ishkt) return Answer.No;
            fire(sm, a, f, 285, 4);
            Span<int> cand = stackalloc int[9];
            int n = 0;
            for (int k = 0; k < 9; k++)
                if (k != f && SkillMgr.sameside(k, f) && alive(a.pstat[k]) && !SkillMgr.isdoll(a.pstat[k].id)) cand[n++] = k;
            int r = choose(sm, n);
            if (r < 0) return Answer.No;
            int v = cand[r];
            a.pstat[v].hp = 0;
            a.barr.setdata(3, f, 999, State.AllActionsSealed, 0, 1, 2, 0, 0, (ushort)(256 >> v), a.pstat);
            p.hp = p.mhp = HugeHp;
            p.deathcount = 0;
            return Answer.Yes;
        }
        if (has(p, 88, 4))
        {
            becomehuge(p, f, 89, host);
            p.bankih = duration(sm, 317, p, 4);
            p.tick[3] = 0;
            return Answer.Yes;
        }
        // Everyone else: the first 35 or 20 s4 facing the fallen strikes and then fires its death reward.
        for (int k = 0; k < 9; k++)
        {
            var q = a.pstat[k];
            if (SkillMgr.sameside(k, f) || !(has(q, 35, 4) || has(q, 20, 4))) continue;
            fire(sm, a, k, 3, 0);
            fire(sm, a, k, 185, 4);
            break;
        }
        return Answer.No;
    }

    // 13 s4: a character 21 of its side pays hit points for the fallen 13's return.
    private static Answer lifeline(SkillMgr sm, in MomentArgs a)
    {
        int f = a.sindex;
        var p = a.pstat[f];
        for (int k = 0; k < 9; k++)
        {
            var q = a.pstat[k];
            if (!SkillMgr.sameside(k, f) || q.id != 21 || q.hp <= 0) continue;
            float share = 0.1f - (p.slv[4] / 250f - 0.004f);
            q.hp -= (int)(share * q.mhp);
            a.maintl.resp(f, (int)(share * q.mhp * 100 / p.mhp), a.pstat, p.diff > 4, p.rank, p.diff);
            ushort bit = (ushort)(256 >> f);
            var store = a.barr.buffskillstat;
            for (int i = 0; i < BuffArray.Casters; i++)
                for (int j = 0; j < BuffArray.Slots; j++)
                    if (store[i, j].tstat >= State.First && store[i, j].tstat <= State.LastHarmful && (store[i, j].enemyid & bit) != 0) a.barr.removebuff(i, j, bit, 0);
            fire(sm, a, f, 184, 4);
            return Answer.Yes;
        }
        p.hp = 0;
        return Answer.No;
    }
}
