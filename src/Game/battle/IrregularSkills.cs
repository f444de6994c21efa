using Game.Data;

namespace Game.Battle;

/// <summary>The arguments of one question to the special rules.</summary>
public readonly struct MomentArgs(int id, int tindex, int sindex, int sskillid, Pstatus[] pstat, BuffArray barr, IBattleHost maintl, bool skill)
{
    public readonly int id = id;
    public readonly int tindex = tindex;
    public readonly int sindex = sindex;
    public readonly int sskillid = sskillid;
    public readonly Pstatus[] pstat = pstat;
    public readonly BuffArray barr = barr;
    public readonly IBattleHost maintl = maintl;
    public readonly bool skill = skill;

    /// <summary>The user (the fighter in sindex).</summary>
    public Pstatus U => pstat[sindex];
}

/// <summary>What a rule says: nothing (the next rule is asked), or the moment's answer.</summary>
public enum Answer : byte { Pass, No, Yes }

public delegate Answer RuleFn(SkillMgr sm, in MomentArgs a);

/// <summary>
/// One special rule: the moment it answers at, the skill it belongs to (-1 = any skill), the characters whose
/// presence makes it possible (null = always possible) and what it does.
/// </summary>
public sealed record IrregularRule(int moment, int skill, int[]? owners, RuleFn fn);

/// <summary>The rules of one moment in the order they are asked, with what lets a question skip them all.</summary>
public sealed class MomentRules
{
    public readonly IrregularRule[] rules;
    /// <summary>The answer when no rule answers.</summary>
    public readonly bool fallback;
    private readonly ulong _ownersLo, _ownersHi;
    private readonly bool _ungated;
    private readonly bool _anyskill;
    private readonly ulong[] _skills = new ulong[(SkillBook.Skills + 63) / 64];

    public MomentRules(IrregularRule[] rules, bool fallback)
    {
        this.rules = rules;
        this.fallback = fallback;
        foreach (var r in rules)
        {
            if (r.owners == null) _ungated = true;
            else
                foreach (int c in r.owners)
                    if (c < 64) _ownersLo |= 1UL << c;
                    else _ownersHi |= 1UL << (c - 64);
            if (r.skill < 0) _anyskill = true;
            else _skills[r.skill >> 6] |= 1UL << (r.skill & 63);
        }
    }

    /// <summary>False when no rule of the moment can apply: no owner stands in any slot, or the skill has no rule here.</summary>
    public bool mayanswer(int sskillid, Pstatus[] pstat)
    {
        if (!_anyskill && ((uint)sskillid >= SkillBook.Skills || (_skills[sskillid >> 6] & 1UL << (sskillid & 63)) == 0)) return false;
        if (_ungated) return true;
        for (int k = 0; k < pstat.Length; k++)
        {
            int c = pstat[k].id;
            if (c <= 0) continue;
            if (c < 64 ? (_ownersLo & 1UL << c) != 0 : c < 128 && (_ownersHi & 1UL << (c - 64)) != 0) return true;
        }
        return false;
    }
}

public sealed partial class SkillMgr
{
    /// <summary>
    /// The one question to the special rules at moment <paramref name="id"/> (1-30); see <see cref="IrregularRules"/>.
    /// A moment with no possible rule answers at once.
    /// </summary>
    public bool irregularskill(int id, int tindex, int sindex, int sskillid, Pstatus[] pstat, BuffArray barr, IBattleHost maintl, bool skill)
    {
        var table = IrregularRules.Moments;
        if ((uint)id >= (uint)table.Length) return false;
        var m = table[id];
        if (m == null) return false;
        if (!m.mayanswer(sskillid, pstat)) return m.fallback;
        var args = new MomentArgs(id, tindex, sindex, sskillid, pstat, barr, maintl, skill);
        var rules = m.rules;
        for (int i = 0; i < rules.Length; i++)
        {
            var r = rules[i];
            if (r.skill >= 0 && r.skill != sskillid) continue;
            var a = r.fn(this, in args);
            if (a != Answer.Pass) return a == Answer.Yes;
        }
        return m.fallback;
    }
}

/// <summary>
/// Every special rule, by moment. A moment without rules answers false; rules are added per concern in the
/// partial files of this class and listed in <see cref="all"/>.
/// </summary>
public static partial class IrregularRules
{
    public const int MomentCount = Moment.Last + 1;

    /// <summary>Moments whose answer is true when no rule speaks (resistance: the target resists).</summary>
    private static bool fallback(int moment) => moment == Moment.Resistance;

    private static IEnumerable<IrregularRule> all()
    {
        foreach (var r in TargetingRules()) yield return r;
        foreach (var r in ResistanceRules()) yield return r;
        foreach (var r in RevivalRules()) yield return r;
        foreach (var r in VetoRules()) yield return r;
        foreach (var r in SummonRules()) yield return r;
        foreach (var r in StrikeRules()) yield return r;
        foreach (var r in HitRules()) yield return r;
        foreach (var r in ReactionRules()) yield return r;
        foreach (var r in CooldownRules()) yield return r;
        foreach (var r in BuffRules()) yield return r;
        foreach (var r in DeathRules()) yield return r;
        foreach (var r in EventRules()) yield return r;
    }

    public static readonly MomentRules?[] Moments = build();

    private static MomentRules?[] build()
    {
        var lists = new List<IrregularRule>?[MomentCount];
        foreach (var r in all()) (lists[r.moment] ??= []).Add(r);
        var t = new MomentRules?[MomentCount];
        for (int m = 0; m < MomentCount; m++)
            if (lists[m] != null || fallback(m)) t[m] = new MomentRules(lists[m]?.ToArray() ?? [], fallback(m));
        return t;
    }

    /// <summary>The rules of a moment that belong to a skill (or to any skill), in asking order.</summary>
    public static IEnumerable<IrregularRule> find(int moment, int skill)
    {
        var m = (uint)moment < MomentCount ? Moments[moment] : null;
        if (m == null) yield break;
        foreach (var r in m.rules)
            if (r.skill < 0 || r.skill == skill) yield return r;
    }

    /// <summary>Every rule keyed to a skill, over all moments in moment order.</summary>
    public static IEnumerable<IrregularRule> rulesof(int skill)
    {
        foreach (var m in Moments)
            if (m != null)
                foreach (var r in m.rules)
                    if (r.skill == skill) yield return r;
    }

    /// <summary>Learned slot n of a character c.</summary>
    internal static bool has(Pstatus p, int c, int n) => p.id == c && p.slv[n] >= 1;
}
