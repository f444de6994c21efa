using Game.Data;

namespace Game.Battle;

// Moment 4, asked for each target before its generic processing: instant death, multipliers, effect removal,
// dodges and follow-up firings. The first rule that answers ends the question (Pass = ask the next rule);
// a true answer means the target gets nothing from the generic path.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> StrikeRules()
    {
        yield return new IrregularRule(Moment.BeforeTarget, 160, [47, 35, 20], (SkillMgr sm, in MomentArgs a)
            => has(a.U, 47, 3) || has(a.U, 35, 4) || has(a.U, 20, 2) ? instantdeath(sm, a, 500) : Answer.Pass);
        yield return new IrregularRule(Moment.BeforeTarget, 161, [5], frozenbonus);
        yield return new IrregularRule(Moment.BeforeTarget, 187, [58], (SkillMgr sm, in MomentArgs a)
            => has(a.U, 58, 3) ? instantdeath(sm, a, 400) : Answer.Pass);
        yield return new IrregularRule(Moment.BeforeTarget, 283, [80], deathblow);
        yield return removal(162, 26, 3, own: true, SleepConfusion, Answer.No);
        yield return removal(163, 27, 1, own: true, Debuffs, Answer.No);
        yield return removal(164, 36, 1, own: true, Debuffs, Answer.Yes);
        yield return new IrregularRule(Moment.BeforeTarget, 165, [39], movedebuffs);
        yield return new IrregularRule(Moment.BeforeTarget, 167, [39], invertbuffs);
        yield return new IrregularRule(Moment.BeforeTarget, 168, [44], stripcount);
        yield return removal(169, 48, 3, own: true, States, Answer.Yes);
        yield return new IrregularRule(Moment.BeforeTarget, 170, [49], stealbuffs);
        yield return removal(171, 57, 3, own: true, Debuffs, Answer.No);
        yield return new IrregularRule(Moment.BeforeTarget, -1, [42], sharebuffs);
        yield return new IrregularRule(Moment.BeforeTarget, 177, [44], against5);
        yield return new IrregularRule(Moment.BeforeTarget, 192, [37], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 37, 4, 6, 2, Answer.Pass));
        yield return new IrregularRule(Moment.BeforeTarget, 193, [57], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 57, 4, 156, 2, Answer.Pass));
        yield return new IrregularRule(Moment.BeforeTarget, 202, [5], (SkillMgr sm, in MomentArgs a)
            => !has(a.U, 5, 3) ? Answer.Pass : BuffArray.hasstatebase(a.pstat, a.tindex, State.Frozen, a.barr) ? Answer.No : Answer.Yes);
        yield return new IrregularRule(Moment.BeforeTarget, -1, [22], nodamage);
        yield return new IrregularRule(Moment.BeforeTarget, -1, [54], hidebehind);
        yield return new IrregularRule(Moment.BeforeTarget, -1, [32], poisonmiss);
        yield return new IrregularRule(Moment.BeforeTarget, 18, [29], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (!has(u, 29, 3)) return Answer.Pass;
            if (percent(sm, value(sm, 224, u, 3))) sm.skilladdforce = duration(sm, 224, u, 3);
            return Answer.No;
        });
        yield return new IrregularRule(Moment.BeforeTarget, 226, [38], (SkillMgr sm, in MomentArgs a) =>
        {
            if (!has(a.U, 38, 4)) return Answer.Pass;
            int n = livingcount(a.pstat, otherside(a.sindex));
            if (n > 1) sm.skilladdforce = n * n;
            return Answer.No;
        });
        yield return new IrregularRule(Moment.BeforeTarget, 264, [78], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (!has(u, 78, 3)) return Answer.Pass;
            int level = u.slv[3];
            if (percent(sm, level)) sm.skilladdforce = level / 3 + 2;
            return Answer.No;
        });
        yield return removal(265, 79, 2, own: false, Buffs, Answer.No);
        yield return new IrregularRule(Moment.BeforeTarget, 269, [77], lowhpswitch);
        yield return new IrregularRule(Moment.BeforeTarget, 325, [94], revive98);
        yield return new IrregularRule(Moment.BeforeTarget, 329, [93], (SkillMgr sm, in MomentArgs a) => copybuff(sm, a, 329, 2, own: true));
        yield return new IrregularRule(Moment.BeforeTarget, 330, [93], (SkillMgr sm, in MomentArgs a) => copybuff(sm, a, 330, 3, own: false));
        yield return new IrregularRule(Moment.BeforeTarget, 293, [97], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 97, 4, 17, 4, Answer.No));
        yield return new IrregularRule(Moment.BeforeTarget, 294, [90], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 90, 2, 31, 2, Answer.No));
        yield return new IrregularRule(Moment.BeforeTarget, 296, [94], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 94, 1, 17, 1, Answer.No));
        yield return new IrregularRule(Moment.BeforeTarget, 299, [96], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 96, 2, 0, 2, Answer.No));
        yield return new IrregularRule(Moment.BeforeTarget, 318, [90], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 90, 3, 2, 3, Answer.No));
    }

    // 160, 187: never against rank 2 or more; the chance grows as the target's hit points fall and with the
    // user's effect power over the target's resistance. A failure leaves the normal damage.
    private static Answer instantdeath(SkillMgr sm, in MomentArgs a, int basechance)
    {
        var t = a.pstat[a.tindex];
        if (t.rank > 1) return Answer.Pass;
        float chance = basechance - 1000f * t.hp / t.mhp + (a.U.spc - t.reg) / 2;
        if (!permille(sm, chance)) return Answer.Pass;
        t.hp = 0;
        return Answer.Yes;
    }

    // 283: the death blow of character 80 (fired as it falls). A versus fighter falls at once.
    private static Answer deathblow(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 80, 3)) return Answer.Pass;
        var t = a.pstat[a.tindex];
        if (t.rank > 1 || livingcount(a.pstat, otherside(a.sindex)) < 2 || u.lv + duration(sm, 283, u, 3) < t.lv) return Answer.No;
        if (t.diff > 4 || permille(sm, u.spc + 100 - t.reg + (400 - 1000f * t.hp / t.mhp))) t.hp = 0;
        return Answer.No;
    }

    private static Answer frozenbonus(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 5, 4)) return Answer.Pass;
        sm.skilladdforce = BuffArray.hasstatebase(a.pstat, a.tindex, State.Frozen, a.barr) ? duration(sm, 161, u, 4) : 1;
        return Answer.No;
    }

    private static IrregularRule removal(int skill, int c, int slot, bool own, Func<BuffC, bool> test, Answer answer)
        => new(Moment.BeforeTarget, skill, [c], (SkillMgr sm, in MomentArgs a) =>
        {
            if (!has(a.U, c, slot)) return Answer.Pass;
            strip(a.barr, own ? SkillMgr.sidemask(a.sindex) : otherside(a.sindex), test);
            return answer;
        });

    // 165: the debuffs and states on the user's side are turned onto the user and the whole other side.
    private static Answer movedebuffs(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 39, 1)) return Answer.Pass;
        ushort own = SkillMgr.sidemask(a.sindex), to = (ushort)(256 >> a.sindex | otherside(a.sindex));
        foreach (var b in a.barr.slots)
            if (active(b) && (b.enemyid & own) != 0 && (isdebuff(b) || isstate(b))) b.enemyid = to;
        return Answer.Yes;
    }

    // 167: the other side's buffs turn into debuffs of the same size.
    private static Answer invertbuffs(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 39, 4)) return Answer.Pass;
        ushort other = otherside(a.sindex);
        foreach (var b in a.barr.slots)
            if (active(b) && (b.enemyid & other) != 0 && isbuff(b)) b.tval = -b.tval;
        return Answer.Yes;
    }

    // 168: strips the other side's buffs; the multiplier becomes the number of effects stripped, once per firing.
    private static Answer stripcount(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 44, 4)) return Answer.Pass;
        int n = strip(a.barr, otherside(a.sindex), Buffs);
        if (sm.skilladdforce == 1) sm.skilladdforce = n;
        return Answer.No;
    }

    // 170: the other side's invincibility and buffs pass to the user.
    private static Answer stealbuffs(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 49, 1)) return Answer.Pass;
        ushort other = otherside(a.sindex), self = (ushort)(256 >> a.sindex);
        foreach (var b in a.barr.slots)
        {
            if ((b.enemyid & other) == 0) continue;
            if (b.tstat == State.Invincible || (active(b) && isbuff(b))) b.enemyid = (ushort)(b.enemyid & ~other | self);
        }
        return Answer.Yes;
    }

    // Character 42 joins every raise of parameters 4-29 in the store, passive ones included, alive or not.
    private static Answer sharebuffs(SkillMgr sm, in MomentArgs a)
    {
        int sharers = 0;
        for (int k = 0; k < 9; k++)
            if (has(a.pstat[k], 42, 4)) sharers |= 256 >> k;
        if (sharers == 0) return Answer.Pass;
        var slots = a.barr.slots;
        for (ulong set = a.barr.raises(); set != 0; set &= set - 1)
            slots[System.Numerics.BitOperations.TrailingZeroCount(set)].enemyid |= (ushort)sharers;
        return Answer.Pass;
    }

    private static Answer against5(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 44, 2)) return Answer.Pass;
        if (a.pstat[a.tindex].id == 5 && sm.skilladdforce == 1) sm.skilladdforce = duration(sm, 177, u, 2);
        return Answer.No;
    }

    private static Answer followup(SkillMgr sm, in MomentArgs a, int c, int slot, int skill, int at, Answer answer)
    {
        if (!has(a.U, c, slot)) return Answer.Pass;
        fire(sm, a, a.sindex, skill, at);
        return answer;
    }

    // Character 22 s3 shrugs off a damaging skill now and then.
    private static Answer nodamage(SkillMgr sm, in MomentArgs a)
    {
        var t = a.pstat[a.tindex];
        if (!has(t, 22, 3) || sm.book.skilldata[a.sskillid, 0, 1] >= 0) return Answer.Pass;
        return percent(sm, value(sm, 208, t, 3)) && sm.islive(a.pstat, a.tindex, 3, a.barr) ? Answer.Yes : Answer.Pass;
    }

    // Character 54 s1 is not hit by single-target damage while a non-doll ally stands beside it.
    private static Answer hidebehind(SkillMgr sm, in MomentArgs a)
    {
        var t = a.pstat[a.tindex];
        if (!has(t, 54, 1) || sm.book.skilldata[a.sskillid, 0, 1] >= 0 || !sm.issingletarget(a.sskillid)) return Answer.Pass;
        return sm.islive(a.pstat, a.tindex, 1, a.barr) && hasotherally(a.pstat, a.tindex) ? Answer.Yes : Answer.Pass;
    }

    // A poisoned fighter's normal attacks miss while a character 32 s4 able to act faces it.
    private static Answer poisonmiss(SkillMgr sm, in MomentArgs a)
    {
        if (a.skill || !BuffArray.hasstatebase(a.pstat, a.sindex, State.Poisoned, a.barr)) return Answer.Pass;
        return anyable(sm, a, otherside(a.sindex), 32, 4, 4) ? Answer.Yes : Answer.Pass;
    }

    // 269: above the threshold the damage goes ahead; at or below it the user fires 270 instead.
    private static Answer lowhpswitch(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 77, 2)) return Answer.Pass;
        if ((float)u.hp * 100f / u.mhp > condition(sm, 270, u, 2)) return Answer.No;
        fire(sm, a, a.sindex, 270, 2);
        return Answer.Yes;
    }

    // 325: character 94 pays part of its hit points to bring back a fallen character 98 of its side.
    private static Answer revive98(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 94, 4)) return Answer.Pass;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (!SkillMgr.sameside(k, a.sindex) || p.id != 98 || p.hp >= 1 || p.deathcount <= 0) continue;
            u.hp -= (int)((0.3f - (u.slv[4] / 200f - 0.005f)) * u.mhp);
            a.maintl.resp(k, p.slv[4] * 2 + 40, a.pstat, u.diff > 4, p.rank, p.diff);
            return Answer.Yes;
        }
        return Answer.No;
    }

    // 329 / 330: copies the first buff of another ally (or of the other side), strengthened by level, onto the
    // user's own side (or the other side), while the user's copy of it has run out.
    private static Answer copybuff(SkillMgr sm, in MomentArgs a, int skill, int slot, bool own)
    {
        var u = a.U;
        if (!has(u, 93, slot)) return Answer.Pass;
        var store = a.barr.buffskillstat;
        if (store[a.sindex, slot].tick > 0) return Answer.No;
        for (int i = 0; i < BuffArray.Casters; i++)
        {
            if (i == a.sindex || SkillMgr.sameside(i, a.sindex) != own) continue;
            for (int j = BuffArray.Slots - 1; j >= 0; j--)
            {
                var b = store[i, j];
                if (!active(b) || b.tstat < 4 || b.tstat > 29 || b.tval <= 0) continue;
                int amount = b.tval * (u.slv[slot] * 3 + 40) / 100;
                ushort mask = own ? SkillMgr.sidemask(a.sindex) : otherside(a.sindex);
                a.barr.setdata(slot, a.sindex, duration(sm, skill, u, slot), b.tstat, amount, 1, 1, 1, 0, mask, a.pstat);
                return Answer.Yes;
            }
        }
        return Answer.No;
    }
}
