using Game.Data;

namespace Game.Battle;

public sealed partial class SkillMgr
{
    /// <summary>Value and parameter of the firing whose targets are being chosen (read by the targeting rules).</summary>
    internal int asktval, asktstat;

    /// <summary>
    /// Fires skill id at level index lv (level - 1) for the fighter in chin as its slot sklindex: targets,
    /// tests, per-target hits or heals, the lasting effect and the timer, with the special rules at their moments.
    /// </summary>
    public void skills(int id, int lv, int chin, Pstatus[] pstat, BuffArray barr, IBattleHost maintl, int sklindex)
    {
        var sd = book.skilldata;
        var meta = book.skillmeta;
        int dir = sd[id, lv, 0], tval = sd[id, lv, 1], tick = sd[id, lv, 2], treqval = sd[id, lv, 4];
        int tstat = meta[id, 0], isact = meta[id, 2], treq = meta[id, 3], treqflg = meta[id, 4];
        bool skill = sklindex > 0;
        bool irregular = canuseirregular(id);
        var u = pstat[chin];
        // Who was already down when this firing began: the end of the firing may only stand up those it felled.
        ushort down = downmask(pstat);

        ushort target = searchenemy(chin, dir, pstat, barr, tval, tstat);
        if (isact == 1)
        {
            if (BuffArray.hasstatebase(pstat, chin, State.Confused, barr) && random.Range(0f, 100f) < 70)
                target = searchenemy(chin, confconv(dir), pstat, barr, tval, tstat);
            // Reversal wins over confusion: it starts again from the skill's own rule.
            if (BuffArray.hasstatebase(pstat, chin, State.TargetReversed, barr))
                target = searchenemy(chin, revconv(dir), pstat, barr, tval, tstat);
        }
        asktval = tval;
        asktstat = tstat;
        if (irregularskill(Moment.AreaConversion, target, chin, id, pstat, barr, maintl, skill)) target = newtarget;
        if (irregularskill(Moment.ReflectedFriendlyFire, target, chin, id, pstat, barr, maintl, skill)) target = newtarget;
        if (irregularskill(Moment.AreaToSingle, target, chin, id, pstat, barr, maintl, skill)) target = newtarget;
        if (irregularskill(Moment.Taunt, target, chin, id, pstat, barr, maintl, skill)) target = newtarget;

        if (id is not (233 or 234 or 235) && target == 0) return;

        if (dir == 13)
        {
            if (target == 0) return;
            if (irregular) irregularskill(Moment.Revival, target, chin, id, pstat, barr, maintl, skill);
            restart(u, id, lv, sklindex, false);
            return;
        }

        if (treq == 0 && !findid(treqval, chin, pstat)) return;
        if (treq == 1)
        {
            float p = (float)u.hp * 100f / u.mhp;
            if (treqflg == 1 ? p < treqval : p > treqval) return;
        }

        if (isskillwait(0, chin, id, pstat, barr, maintl, sklindex) || !islive(pstat, chin, sklindex, barr)) return;
        if (irregularskill(Moment.Veto, target, chin, id, pstat, barr, maintl, skill)) return;

        int effect = book.EffectID[u.id, sklindex];
        if (id != 125 && isact == 1)
        {
            maintl.attack(chin);
            maintl.playse(effect);
        }

        bool hpskill = tstat == Stats.HitPoints || (tstat >= State.First && tstat <= State.Invincible && tval != 0) || id == 40 || id == 127;
        long drain = 0;
        for (int k = 0; k < 9; k++)
        {
            int bit = 256 >> k;
            if ((target & bit) == 0) continue;

            if (irregularskill(Moment.BeforeTarget, k, chin, id, pstat, barr, maintl, skill) && irregular)
            {
                restart(u, id, lv, sklindex, false);
                continue;
            }

            var t = pstat[k];
            if (hpskill)
            {
                bool hit = strike(id, chin, k, target, tval, isact, effect, pstat, barr, maintl, skill);
                if (hit && damage < 0) drain += drainshare(u, t);
                if (hit && irregular) irregularskill(Moment.AfterHit, k, chin, id, pstat, barr, maintl, skill);
                restart(u, id, lv, sklindex, true);
                if (chin < 3) damagetrophies(damage, maintl);
                tally(u, chin, maintl);
            }

            if (tstat >= State.First && tstat <= State.LastHarmful)
            {
                float r = random.Range(0f, 100f);
                if (!(r < 20 + (u.spc - t.reg) * 0.125f) && irregularskill(Moment.Resistance, k, chin, id, pstat, barr, maintl, skill))
                    target = (ushort)(target & ~bit);
                if (treqflg == 1) restart(u, id, lv, sklindex, false);
            }

            if (t.hp > t.mhp) t.hp = t.mhp;
        }

        skilladdforce = 1;
        if (drain != 0) applydrain(u, chin, drain, maintl);

        if (target != 0 && irregular) irregularskill(Moment.AfterTargets, target, chin, id, pstat, barr, maintl, skill);

        if (tstat >= 2 && tstat <= State.Invincible && target != 0)
        {
            // Character 39 keeps its own effects only while it bears a state it ignores (skill 134 always).
            if (u.id != 39 || id == 134 || (u.slv[2] >= 1 && BuffArray.hasanystate(pstat, chin, barr, false)))
                barr.setdata(sklindex, chin, tick, tstat, tval, isact, treq, treqflg, treqval, target, pstat);
            if (isact == 1)
            {
                restart(u, id, lv, sklindex, false);
                for (int k = 0; k < 9; k++)
                    if ((target & (256 >> k)) != 0) maintl.putdt(pstat[k]._x, pstat[k]._y, effect, 0, true, k);
            }
        }

        if (target != 0 && irregular) irregularskill(Moment.AfterEffects, target, chin, id, pstat, barr, maintl, skill);
        if (u.hp > u.mhp) u.hp = u.mhp;
        irregularskill(Moment.FiringEnd, down, chin, id, pstat, barr, maintl, skill);
    }

    /// <summary>The slots whose fighters have no hit points left (empty slots included).</summary>
    private static ushort downmask(Pstatus[] pstat)
    {
        int m = 0;
        for (int k = 0; k < 9; k++)
            if (pstat[k].hp < 1) m |= 256 >> k;
        return (ushort)m;
    }

    /// <summary>
    /// Versus tally: each side adds the damage it dealt (the size of every negative amount), so the two
    /// totals compare like for like; healing does not count.
    /// </summary>
    private void tally(Pstatus u, int chin, IBattleHost maintl)
    {
        if (u.diff < 5 || damage >= 0) return;
        var sums = maintl.sumdamage;
        sums[chin < 3 ? 0 : 1] += -damage;
    }
}
