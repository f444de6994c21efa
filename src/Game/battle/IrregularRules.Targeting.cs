using Game.Data;

namespace Game.Battle;

// Moments 30, 9, 21 and 16: skills that bend the target set after the conversions. A true answer leaves the
// new set in SkillMgr.newtarget.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> TargetingRules()
    {
        yield return new IrregularRule(Moment.AreaConversion, -1, [92], areaconversion);
        yield return new IrregularRule(Moment.ReflectedFriendlyFire, -1, [10], reflectfriendlyfire);
        yield return new IrregularRule(Moment.AreaToSingle, -1, [41], areatosingle);
        // The player's lock-on works without any owner.
        yield return new IrregularRule(Moment.Taunt, -1, null, taunt);
    }

    // Character 75 with slot 0, 2 or 3 hits the whole other side while a live character 92 s3 stands by it.
    private static Answer areaconversion(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (u.id != 75) return Answer.Pass;
        var ids = sm.book.SkillID;
        bool slot = a.skill ? a.sskillid == ids[75, 2] || a.sskillid == ids[75, 3] : a.sskillid == ids[75, 0];
        if (!slot) return Answer.Pass;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (!SkillMgr.sameside(k, a.sindex) || !has(p, 92, 3) || !sm.islive(a.pstat, k, 3, a.barr)) continue;
            sm.newtarget = sm.searchenemy(a.sindex, 2, a.pstat, a.barr, sm.asktval, sm.asktstat);
            return Answer.Yes;
        }
        return Answer.Pass;
    }

    // A single-target attack aimed at an ally of a live character 10 s4 turns on the whole other side.
    private static Answer reflectfriendlyfire(SkillMgr sm, in MomentArgs a)
    {
        var sd = sm.book.skilldata;
        ushort own = SkillMgr.sidemask(a.sindex);
        if (sd[a.sskillid, 0, 0] == 5 || !sm.issingletarget(a.sskillid) || sd[a.sskillid, 0, 1] >= 0 || (a.tindex & own) == 0) return Answer.Pass;
        if (!anylive(sm, a, own, 10, 4, 4)) return Answer.Pass;
        int set = a.tindex & ~own;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (!SkillMgr.sameside(k, a.sindex) && p.hp > 0 && p.id != 0) set |= 256 >> k;
        }
        sm.newtarget = (ushort)set;
        return Answer.Yes;
    }

    // An area attack against the side of a live character 41 s2 is drawn onto that character alone.
    private static Answer areatosingle(SkillMgr sm, in MomentArgs a)
    {
        var sd = sm.book.skilldata;
        if (sd[a.sskillid, 0, 1] >= 0 || sm.issingletarget(a.sskillid)) return Answer.Pass;
        ushort side = (ushort)(SkillMgr.AllMask & ~SkillMgr.sidemask(a.sindex));
        if (!anylive(sm, a, side, 41, 2, 4)) return Answer.Pass;
        if ((a.tindex & side) == 0) return Answer.Pass;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if ((side & (256 >> k)) == 0 || p.id != 41 || p.hp <= 0) continue;
            int rest = a.tindex & ~side;
            sm.newtarget = (ushort)(BuffArray.hasstatebase(a.pstat, k, State.Invincible, a.barr) ? rest : rest | 256 >> k);
            return Answer.Yes;
        }
        return Answer.Pass;
    }

    // Taunting characters (53 s3, 46 s1) and the player's lock-on draw single-target attacks of the other side.
    private static Answer taunt(SkillMgr sm, in MomentArgs a)
    {
        var sd = sm.book.skilldata;
        int id = a.sskillid;
        if (sd[id, 0, 1] >= 0 || sm.book.skillmeta[id, 2] != 1 || !sm.issingletarget(id) || sd[id, 0, 0] == 5) return Answer.Pass;
        bool enemyuser = a.sindex >= 3;
        int from = enemyuser ? 0 : 3, to = enemyuser ? 3 : 9;
        bool eligible = false;
        for (int k = from; k < to && !eligible; k++)
        {
            var p = a.pstat[k];
            if (p.hp <= 0 || p.id == 0) continue;
            eligible = (has(p, 53, 3) && sm.islive(a.pstat, k, 3, a.barr))
                || (has(p, 46, 1) && sm.islive(a.pstat, k, 1, a.barr))
                || p.islockon;
        }
        if (!eligible) return Answer.Pass;
        ushort side = enemyuser ? SkillMgr.PartyMask : SkillMgr.EnemyMask;
        if ((a.tindex & side) == 0) return Answer.Pass;
        for (int k = from; k < to; k++)
        {
            var p = a.pstat[k];
            if (p.hp <= 0 || p.id == 0 || BuffArray.hasstatebase(a.pstat, k, State.Invincible, a.barr)) continue;
            if ((p.id == 46 && p.slv[1] > 0) || (p.id == 53 && p.slv[3] > 0) || p.islockon)
            {
                sm.newtarget = (ushort)(256 >> k);
                return Answer.Yes;
            }
        }
        return Answer.Pass;
    }

    // A character c with slot `learned` learned, on `side`, that passes the action test for slot `acting`.
    private static bool anylive(SkillMgr sm, in MomentArgs a, ushort side, int c, int learned, int acting)
    {
        for (int k = 0; k < 9; k++)
            if ((side & (256 >> k)) != 0 && has(a.pstat[k], c, learned) && sm.islive(a.pstat, k, acting, a.barr)) return true;
        return false;
    }
}
