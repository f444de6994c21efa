using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

/// <summary>One scenario of a special rule: fighters in fixed slots, one question or firing, the expected change.</summary>
public sealed class RuleRow
{
    public required Action<Arena> Setup { get; init; }
    public required Func<Arena, bool> Act { get; init; }
    /// <summary>The expected answer; null when the moment's answer means nothing.</summary>
    public bool? Answer { get; init; }
    public Action<Arena>? Check { get; init; }
    /// <summary>A seeded source instead of the steered one (for rows that build fighters).</summary>
    public ulong? Seed { get; init; }
}

public static class Rules
{
    public const int Strike = 70, Heal = 71, Area = 72;

    public static TheoryData<string> Names(IReadOnlyDictionary<string, RuleRow> rows)
    {
        var d = new TheoryData<string>();
        foreach (var k in rows.Keys) d.Add(k);
        return d;
    }

    public static void Run(RuleRow row)
    {
        var a = row.Seed is ulong s ? new Arena(new SeededRandom(s)) : new Arena();
        a.Skill(Strike, 4, -100);
        a.Skill(Heal, 3, 100);
        a.Skill(Area, 2, -100);
        row.Setup(a);
        bool answer = row.Act(a);
        if (row.Answer is bool e) Assert.Equal(e, answer);
        row.Check?.Invoke(a);
    }

    /// <summary>Fighter c in slot with slot n holding skill at a level (other learned slots kept).</summary>
    public static Pstatus Own(this Arena a, int slot, int c, int n, int skill, int level = 1)
    {
        var p = a.P[slot];
        if (p.id != c || p.hp <= 0) a.Put(slot, c);
        p.slv[n] = level;
        a.Slot(c, n, skill);
        return p;
    }

    /// <summary>A fighter that has fallen and waits as a soul.</summary>
    public static Pstatus Fallen(this Arena a, int slot, int id, int deathcount = 5)
    {
        var p = a.Put(slot, id, hp: 0);
        p.deathcount = deathcount;
        return p;
    }

    /// <summary>Sets one column of a skill at every level.</summary>
    public static void Col(this Arena a, int skill, int col, int v)
    {
        for (int l = 0; l < SkillBook.Levels; l++) a.Book.skilldata[skill, l, col] = v;
    }

    public static bool Ask(this Arena a, int moment, int tindex, int sindex, int skill, bool isskill = true)
        => a.Engine.irregularskill(moment, tindex, sindex, skill, a.P, a.Store, a.Host, isskill);

    /// <summary>Fires a skill through the generic path (for rows whose answer means nothing).</summary>
    public static bool Fires(this Arena a, int skill, int chin, int slot)
    {
        a.Fire(skill, chin, slot, Math.Max(a.P[chin].slv[slot], 1) - 1);
        return false;
    }

    public static BuffC Buff(this Arena a, int caster, int slot) => a.Store.buffskillstat[caster, slot];
}
