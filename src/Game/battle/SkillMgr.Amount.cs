using Game.Data;

namespace Game.Battle;

// The hit-point branch of a firing: amount, hit, critical hit, the amount rules, application and lifesteal.
public sealed partial class SkillMgr
{
    public const long HealCap = 499_999, DamageFloor = -99_999_999;

    /// <summary>Works out, rolls and applies one target's hit; false on a miss. Leaves the final amount in damage.</summary>
    private bool strike(int id, int chin, int k, ushort target, int tval, int isact, int effect, Pstatus[] pstat, BuffArray barr, IBattleHost maintl, bool skill)
    {
        var u = pstat[chin];
        var t = pstat[k];
        bool swapped = irregularskill(Moment.SwapAttackDefence, target, chin, id, pstat, barr, maintl, skill);
        amount(u, t, k, chin, swapped ? u.rstr : u.str, swapped ? t.rdef : t.def, tval, pstat, barr);

        bool frozen = BuffArray.hasstatebase(pstat, k, State.Frozen, barr);
        float roll = random.Range(0f, 100f);
        bool hit = roll < Math.Max(u.hit - t.avd, 5) || damage > 0 || frozen || irregularskill(Moment.SureHit, k, chin, id, pstat, barr, maintl, skill);
        if (!hit)
        {
            irregularskill(Moment.Missed, k, chin, id, pstat, barr, maintl, skill);
            damage = 0;
            maintl.putdt(t._x, t._y, 0, 0, false, k);
            maintl.nowterms[6]++;
            return false;
        }

        float croll = random.Range(0f, 100f);
        bool crit = (croll < u.cl && u.clp - (damage <= 0 ? t.cld : 0) > 0) || frozen;
        if (crit)
        {
            damage = critical(damage, damagecl, u.clp, t.cld);
            maintl.nowterms[7]++;
        }

        if (irregularskill(Moment.DamageToOne, k, chin, id, pstat, barr, maintl, skill) && damage < 0) damage = -1;
        if (irregularskill(Moment.DamageCap, k, chin, id, pstat, barr, maintl, skill) && damage < 0 && t.slv[3] >= 1)
        {
            int w = book.skilldata[219, t.slv[3] - 1, 1];
            long cap = (int)(t.mhp * (float)w / -100f);
            if (damage < cap) damage = cap;
        }
        if (irregularskill(Moment.NonLethal, k, chin, id, pstat, barr, maintl, skill) && -damage > t.hp) damage = 1 - t.hp;
        if (irregularskill(Moment.FixedDamage, k, chin, id, pstat, barr, maintl, skill) && u.slv[4] >= 1)
            damage = (long)u.ostr * book.skilldata[324, u.slv[4] - 1, 1] / 100;

        int shown = u.isufo ? random.Range(36, 40) : effect;
        if (irregularskill(Moment.HealingTheft, k, chin, id, pstat, barr, maintl, skill) && damage > 0 && isact == 1)
            stealheal(chin, k, pstat, maintl);
        else if (irregularskill(Moment.Protector, k, chin, id, pstat, barr, maintl, skill))
            protect(k, pstat, barr, maintl);
        else
        {
            int before = t.hp;
            t.hp = addhp(t.hp, damage);
            maintl.stats?.hit(chin, k, before, t.hp);
            maintl.putdt(t._x, t._y, shown, (int)damage, crit, k);
        }
        return true;
    }

    /// <summary>Damage (and its critical base) or healing of one hit, before the hit roll, with every limit applied.</summary>
    internal void amount(Pstatus u, Pstatus t, int k, int chin, int a, int d, int v, Pstatus[] pstat, BuffArray barr)
    {
        int force = skilladdforce;
        int s = BuffArray.hasstatebase(pstat, k, State.DamageReversed, barr) ? -1 : 1;
        float lvf = u.lv / 3f + 5f;
        if (v < 0)
        {
            float r1 = random.Range(0.75f, 1.15f);
            damage = force * s * (int)(r1 * (lvf * (a * 1.9f + 100f) / (d * 1.05f + 120f)) * v / 100f * ((100 - t.red) / 100f));
            int diff = Math.Clamp(u.lv - t.lv, -50, 450);
            float r2 = random.Range(0.75f, 1.15f);
            damagecl = force * s * (int)((100f - (t.red - 15 + diff / -5f)) / 100f
                * (r2 * (lvf * (a * 1.9f + 100f) / ((diff / -1000f + 0.7f) * d + 120f)) * v / 100f));
        }
        else
        {
            float r = u.diff switch
            {
                7 => random.Range(0.045f, 0.075f),
                6 => random.Range(0.09f, 0.15f),
                5 => random.Range(0.18f, 0.3f),
                _ => chin < 3 ? random.Range(0.72f, 1.2f) : random.Range(0.36f, 0.6f),
            };
            damage = force * s * (int)((u.lv / 3.3f + 20f) * ((a + 240f) / 240f) * r * v / 100f);
            // A heal turned into damage by reversal can still hit critically; its base is the amount itself.
            damagecl = damage;
        }

        long l = (long)a * (u.lv + 1);
        if (damage < -20 * l) damage = -20 * l;
        if (damagecl < -20 * l) damagecl = -20 * l;
        if (damage > l / 40) damage = l / 40;
        damage = compress(damage);
        if (damage > HealCap) damage = HealCap;
        if (damage < DamageFloor) damage = DamageFloor;
        if (damagecl < DamageFloor) damagecl = DamageFloor;
    }

    /// <summary>Large heals grow ever more slowly: half above 10,000, a quarter above 30,002.</summary>
    public static long compress(long amount)
    {
        if (amount < 10001) return amount;
        long h = (amount - 10000) / 2;
        return amount - 10000 >= 20002 ? 20000 + (h - 10000) / 2 : 10000 + h;
    }

    /// <summary>The amount of a critical hit: damage from its critical base, healing from the amount.</summary>
    public static long critical(long amount, long criticalbase, int clp, int cld)
    {
        if (amount < 0)
            return (int)((Math.Max(clp - cld, 0) * 0.01f + 1f) * criticalbase);
        long r = (int)((Math.Max(clp, 0) * 0.01f + 1f) * amount);
        return r >= 1_950_000 ? HealCap : compress(r);
    }

    private static int addhp(int hp, long amount) => (int)Math.Clamp(hp + amount, int.MinValue, int.MaxValue);

    /// <summary>Lifesteal minus reflection of one hit; a reflection shrinks with the attacker's level lead.</summary>
    internal static long drainshare(Pstatus u, Pstatus t, long amount)
    {
        // 64 bits: a large reflection times a large hit passes the 32-bit range.
        long x = (long)(t.mir - u.bld) * amount;
        long share = x / 100;
        if (u.lv > t.lv && x <= -100) share = (100 - Math.Min(2 * (u.lv - t.lv), 100)) * share / 100;
        return share;
    }

    private long drainshare(Pstatus u, Pstatus t) => drainshare(u, t, damage);

    /// <summary>Applies the firing's summed lifesteal and reflection to the user; reflection takes at most half its hit points.</summary>
    internal static long drainamount(int hp, long sum)
    {
        if (sum < 0 && -sum > hp / 2) sum = 1 - hp / 2;
        return sum;
    }

    private static void applydrain(Pstatus u, int chin, long sum, IBattleHost maintl)
    {
        sum = drainamount(u.hp, sum);
        u.hp = addhp(u.hp, sum);
        maintl.putdt(u._x, u._y, 0, (int)Math.Clamp(sum, int.MinValue, int.MaxValue), false, chin);
    }

    // Healing theft: every character 15 with its slot-4 skill on the other side of the user gains the heal,
    // the target loses a quarter of it.
    private void stealheal(int chin, int k, Pstatus[] pstat, IBattleHost maintl)
    {
        var t = pstat[k];
        for (int j = 0; j < 9; j++)
        {
            var p = pstat[j];
            // A fallen 15 takes no share: the heal would stand it up again behind the battle loop's back.
            if (sameside(j, chin) || p.id != 15 || p.slv[4] < 1 || p.hp <= 0) continue;
            p.hp = addhp(p.hp, damage);
            maintl.putdt(p._x, p._y, 0, (int)damage, false, j);
        }
        long loss = damage / 4;
        t.hp = addhp(t.hp, -loss);
        maintl.putdt(t._x, t._y, 0, (int)-loss, false, k);
    }

    // A protector on the target's side takes the hit: character 18 s4 half of it, else 98 s1, 97 or 26 all of it.
    private void protect(int k, Pstatus[] pstat, BuffArray barr, IBattleHost maintl)
    {
        int j = findprotector(k, pstat, barr, 18, 4);
        long taken = damage / 2;
        if (j < 0) { j = findprotector(k, pstat, barr, 98, 1); taken = damage; }
        if (j < 0) j = findprotector(k, pstat, barr, 97, -1);
        if (j < 0) j = findprotector(k, pstat, barr, 26, -1);
        if (j < 0) return;
        var p = pstat[j];
        p.hp = addhp(p.hp, taken);
        maintl.putdt(p._x, p._y, 0, (int)taken, false, j);
    }

    private int findprotector(int k, Pstatus[] pstat, BuffArray barr, int c, int learned)
    {
        for (int j = 0; j < 9; j++)
        {
            var p = pstat[j];
            if (!sameside(j, k) || p.id != c || p.hp <= 0) continue;
            if (learned >= 0 && p.slv[learned] < 1) continue;
            if (islive(pstat, j, 3, barr)) return j;
        }
        return -1;
    }

    /// <summary>Trophies for the size (and the sevens) of one hit dealt by the party.</summary>
    internal static void damagetrophies(long d, IBattleHost maintl)
    {
        if (d <= -10_000)
        {
            maintl.opentrophy(40);
            if (d <= -100_000) maintl.opentrophy(41);
            if (d <= -1_000_000) maintl.opentrophy(42);
            if (d <= -10_000_000) maintl.opentrophy(43);
        }
        switch (d)
        {
            case -777: maintl.opentrophy(44); break;
            case -7_777: maintl.opentrophy(45); break;
            case -77_777: maintl.opentrophy(46); break;
            case -777_777: maintl.opentrophy(47); break;
        }
        if (d >= -7_779_999 && d <= -7_770_000) maintl.opentrophy(48);
        if (d >= -77_779_999 && d <= -77_770_000) maintl.opentrophy(49);
    }
}
