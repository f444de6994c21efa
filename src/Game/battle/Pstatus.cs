using Game.Core;
using System.Runtime.InteropServices;
using Game.Data;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// One fighter of a battle in one of nine fixed slots (0-2 party, 3-8 enemies). Every derived value is
/// recomputed by <see cref="setparam"/> each frame from the character row, the bonus arrays and the buff row,
/// so buffs act at once. The computation runs nine times a frame: it allocates nothing.
/// </summary>
public sealed class Pstatus
{
    public float[,] pos = Pos;
    public int id;
    public int lv;
    public int hp;
    public float[] tick = new float[5];
    public float _x;
    public float _y;
    public int chin;
    public int mhp;
    public int hpr;
    public int str;
    public int ostr;
    public int rstr;
    public int rdef;
    public int def;
    public int spd;
    public int cl;
    public int clp;
    public int cld;
    public int reg;
    public int regc;
    public int avd;
    public int hit;
    public int red;
    public int eqd;
    public int rare;
    public int exp;
    public int gold;
    public int cool;
    public int dre;
    public bool isufo;
    public bool[] nobad = new bool[11];
    public bool[] atkchange = new bool[11];
    public bool ishkt;
    public int bankih;
    public int ringocount;
    public int bld;
    public int mir;
    public int spc;
    public int gro;
    public int deathcount;
    public bool isdeath;
    public bool islockon;
    public int rank;
    public int diff;
    public int pslv;
    public int[] slv = [1, 1, 1, 1, 1];
    public float[,] rr = Rr;
    public float[,] rs = Rs;
    public int[,] rh = Rh;
    public int[,] rbh = Rbh;

    /// <summary>
    /// Draws for the entry of an enemy (resistance counter, skill levels, first timers): the battle's own source.
    /// A record made without one (a screen's preview of a party member) never draws, and must not.
    /// </summary>
    public IRandom random;
    /// <summary>Skill slots and skill table; the game's own unless a test hands in a small one.</summary>
    public SkillBook book;

    /// <summary>A record outside a battle: party-member parameters only, no draws.</summary>
    public Pstatus() : this(null, null) { }

    public Pstatus(IRandom? random, SkillBook? book)
    {
        this.random = random ?? NoDraws.Instance;
        this.book = book ?? SkillBook.Game;
    }

    /// <summary>The source of a record outside a battle: a draw is a fault, never a silent unseeded one.</summary>
    private sealed class NoDraws : IRandom
    {
        public static readonly NoDraws Instance = new();
        public int Range(int minInclusive, int maxExclusive) => throw Fault();
        public float Range(float minInclusive, float maxInclusive) => throw Fault();
        private static InvalidOperationException Fault() => new("a fighter outside a battle drew at random: hand it the battle's source");
    }

    /// <summary>Screen position of each slot, x then y.</summary>
    public static readonly float[,] Pos =
    {
        { 285, 275 }, { 375, 365 }, { 195, 185 }, { 915, 365 }, { 1185, 365 },
        { 825, 275 }, { 1095, 275 }, { 735, 185 }, { 1005, 185 },
    };

    /// <summary>By rank: level bonus, attack factor, hit-point factor.</summary>
    public static readonly float[,] Rr = { { 0, 1, 1 }, { 5, 1.7f, 6 }, { 5, 4, 12.5f }, { 20, 6, 20 } };

    /// <summary>By difficulty: level bonus, attack factor, hit-point factor (5-7 are the versus levels).</summary>
    public static readonly float[,] Rs =
    {
        { 0, 1, 1 }, { 24, 1.15f, 1.3f }, { 45, 1.35f, 1.7f }, { 80, 1.8f, 3.2f },
        { 150, 3.2f, 7.5f }, { 0, 2, 5 }, { 0, 4, 5 }, { 0, 8, 5 },
    };

    /// <summary>Flat bonus by difficulty (rows) and rank (columns).</summary>
    public static readonly int[,] Rh =
    {
        { 0, 5, 10, 15 }, { 5, 10, 15, 20 }, { 15, 30, 45, 60 }, { 50, 75, 150, 200 },
        { 100, 125, 300, 450 }, { 0, 0, 0, 0 }, { 20, 20, 20, 20 }, { 50, 50, 50, 50 },
    };

    /// <summary>Flat hit-point bonus by difficulty and rank.</summary>
    public static readonly int[,] Rbh =
    {
        { 0, 0, 50, 300 }, { 0, 0, 10000, 20000 }, { 500, 5000, 30000, 60000 },
        { 6000, 15000, 300000, 500000 }, { 15000, 40000, 3200000, 7500000 },
        { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 },
    };

    /// <summary>Computes every parameter; <paramref name="flg"/> = the fighter enters the battle.</summary>
    public void setparam(int a, long b, int[,] c, int[] d, int[] h, int[,] buff, int e, int f, int g, bool flg, int skilllv)
        => compute(a, b, c, d, h, buff, e, f, g, flg, skilllv, false);

    /// <summary>The versus and dungeon form.</summary>
    public void setparamvs(int a, long b, int[,] c, int[] d, int[] h, int[,] buff, int e, int f, int g, bool flg, int skilllv)
        => compute(a, b, c, d, h, buff, e, f, g, flg, skilllv, true);

    private void compute(int a, long b, int[,] c, int[] d, int[] h, int[,] buff, int e, int f, int g, bool flg, int skilllv, bool vs)
    {
        // Row views: the character's row U and the fighter's buff row B, read without two-index lookups.
        ReadOnlySpan<int> u = MemoryMarshal.CreateReadOnlySpan(ref c[a, 0], c.GetLength(1));
        ReadOnlySpan<int> bf = MemoryMarshal.CreateReadOnlySpan(ref buff[g, 0], buff.GetLength(1));
        id = a;
        lv = (int)(rr[e, 0] + b + rs[f, 0] + d[25] + bf[25]);
        if (lv < 2) lv = 1;
        rank = e;
        diff = f;
        int rhv = rh[f, e];

        float hpf = d[21] / 100f + 1f + bf[21] / 100f + h[21] / 100f;
        mhp = rbh[f, e] + (int)(hpf * (u[0] + lv * u[1] + d[1] + bf[1] + h[1]) * rr[e, 2] * rs[f, 2]);
        if (mhp < 2) mhp = 1;

        if (flg)
        {
            hp = mhp;
            deathcount = 0;
            if (vs)
            {
                regc = 0;
                ishkt = false;
            }
            else
            {
                if (e == 0 && g > 2) regc = f > 4 ? 0 : random.Range(-600, 1200) * (3 * f + 1);
                else if (e > 1 && f <= 4) ishkt = false;
                bankih = 0;
                ringocount = 0;
            }
        }

        hpr = u[2] + lv * u[3] + d[2] + bf[2] + h[2];
        if (hpr < 0) hpr = 0;

        int baseatk = u[4] + lv * u[5];
        int basedef = u[6] + lv * u[7];
        float atkf = d[19] / 100f + 1f + bf[19] / 100f + h[19] / 100f;
        float deff = d[20] / 100f + 1f + bf[20] / 100f + h[20] / 100f;
        int atksum = baseatk + d[3] + bf[3] + h[3];
        int defsum = basedef + d[4] + bf[4] + h[4];

        str = (int)(atkf * atksum * rr[e, 1] * rs[f, 1]);
        if (baseatk / 5 >= str) str = baseatk / 5;
        ostr = (int)((d[19] / 100f + 1f + h[19] / 100f) * (baseatk + d[3] + h[3]) * rr[e, 1] * rs[f, 1]);
        if (baseatk / 5 >= ostr) ostr = baseatk / 5;
        rstr = (int)(deff * defsum * rr[e, 1] * rs[f, 1]);
        if (basedef / 5 >= rstr) rstr = basedef / 5;
        rdef = (int)(atkf * atksum) + 4 * rhv;
        if (baseatk / 5 + 4 * rhv >= rdef) rdef = baseatk / 5 + 4 * rhv;
        def = (int)(deff * defsum) + 4 * rhv;
        if (basedef / 5 + 4 * rhv >= def) def = basedef / 5 + 4 * rhv;

        float s = d[5] / 100f + bf[5] / 100f + h[5] / 100f;
        spd = s > 0 ? (int)(u[8] / (1f + s)) : (int)((1f - s) * u[8]);

        cl = d[6] + u[9] + bf[6] + h[6];
        clp = d[7] + u[10] + bf[7] + h[7];
        cld = d[8] + u[11] + bf[8] + h[8];

        for (int k = 0; k < 9; k++) nobad[k] = false;
        int d26 = d[26], b26 = bf[26], u18 = u[18];
        if (d26 > 255 || b26 > 255 || u18 > 255)
        {
            int imm = d26 | b26 | u18;
            int chg = d[27] | bf[27];
            for (int k = 0; k < 8; k++)
            {
                nobad[k] = (imm >> k & 1) != 0;
                atkchange[k] = (chg >> k & 1) != 0;
            }
        }
        if (nobad[State.AllActionsSealed - State.First])
        {
            // Sealing everything is a form of both seals: immunity to it means immunity to each.
            nobad[State.AllActionsSealed - State.First] = false;
            nobad[State.NormalAttackSealed - State.First] = true;
            nobad[State.SkillsSealed - State.First] = true;
        }

        reg = vs
            ? d[9] + u[12] + bf[9] + h[9] + 2 * rhv + (int)(regc * 0.125f)
            : d[9] + u[12] + bf[9] + h[9] + 3 * rhv + regc / 12;
        avd = d[10] + u[13] + bf[10] + h[10];
        hit = d[11] + u[14] + bf[11] + h[11] + rhv;

        red = d[12] + bf[12] + h[12];
        if (g <= 2) red += d[4] <= 5000 ? (int)(d[4] * 0.002f) : 10;
        if (red > 80) red = 80;

        eqd = d[13] + bf[13] + h[13];
        rare = d[14] + bf[14];
        exp = d[15] + bf[15];
        gold = d[16] + bf[16];

        int x = d[17] + bf[17] + h[17] + rhv;
        float y = x <= 100 ? x : x <= 300 ? 100 + (x - 100) * 0.5f : 200 + (x - 300) * 0.25f;
        float z = y >= 0 ? MathF.Min(y, 400) : y < -180 ? -90 : y * 0.5f;
        cool = (int)(z + 100);

        int r = d[18] + bf[18] + h[18];
        if (r > 300) r = (r - 300) / 4 + 200;
        else if (r > 100) r = (r - 100) / 2 + 100;
        dre = r < 0 ? 0 : r;

        bld = d[22] + u[15] + bf[22] + h[22];
        if (bld < 0) bld = 0;
        mir = d[23] + u[16] + bf[23] + h[23];
        if (mir < 0) mir = 0;
        spc = d[24] + u[17] + bf[24] + h[24];
        if (spc > 450) spc = (int)((spc - 450) * 0.5f) + 450;
        gro = d[25] + bf[25];
        if (gro < 0) gro = 0;

        pslv = skilllv;
        if (vs)
        {
            unpacklevels(skilllv);
            for (int k = 0; k < 3; k++)
                if (slv[k] == 0) slv[k] = 1;
        }
        else if (skilllv != 0 || g < 3)
        {
            unpacklevels(skilllv);
        }
        else if (flg)
        {
            int lo = 2 * e + f, hi = 2 * e + 3 * f;
            slv[0] = random.Range(lo, hi) + 1;
            slv[1] = random.Range(lo, hi) + 1;
            slv[2] = random.Range(lo, hi) + 1;
            slv[3] = f >= 2 ? random.Range(lo - 1, hi - 3) + 1 : 0;
            slv[4] = f >= 3 ? random.Range(lo - 2, hi - 6) + 1 : 0;
        }

        var ids = book.SkillID;
        for (int k = 0; k < 5; k++)
        {
            // A word from outside (a versus opponent) can hold up to 31 per field; the tables stop at 20.
            slv[k] = Math.Clamp(slv[k], 0, MaxSkillLevel);
            if (ids[a, k] == 125) slv[k] = 0;
        }

        if (flg)
        {
            if (vs)
            {
                tick[0] = spd;
                for (int k = 1; k < 5; k++) tick[k] = (int)(cooldown(a, k) * 0.5f);
            }
            else if (g < 3 || skilllv != 0)
            {
                tick[0] = spd;
                for (int k = 1; k < 5; k++) tick[k] = cooldown(a, k);
            }
            else if (e < 2)
            {
                tick[0] = random.Range(0, spd);
                for (int k = 1; k < 5; k++) tick[k] = random.Range(0, cooldown(a, k));
            }
            else
            {
                tick[0] = spd / 5;
                for (int k = 1; k < 5; k++) tick[k] = cooldown(a, k) / 5;
            }
        }

        _x = pos[g, 0];
        _y = pos[g, 1];
        chin = g;
    }

    public const int MaxSkillLevel = 20;

    private void unpacklevels(int word)
    {
        for (int k = 0; k < 5; k++) slv[k] = PlayerState.SkillLevel(word, k);
    }

    /// <summary>Cooldown of skill slot k at its current level; 0 for a slot not learned.</summary>
    private int cooldown(int a, int k) => slv[k] == 0 ? 0 : book.skilldata[book.SkillID[a, k], slv[k] - 1, 3];
}
