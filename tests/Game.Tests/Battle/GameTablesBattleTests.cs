/*
 * Plays 900 frames of a three against six fight on SkillMgr, BuffArray and Pstatus and compares
 * the outcomes of equal and different seeds. Each frame fires ready skills, lowers the timers,
 * runs the buffs and recomputes the parameters from the new buff table, in that order. One random
 * source feeds the host, the engine and the units, so an extra draw anywhere shifts what follows.
 */
using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

/// <summary>The engine over the game's own tables: a few hundred frames of a small loop, replayed.</summary>
public class GameTablesBattleTests
{
    private static (int[] hp, int shown, string trace) Run(ulong seed)
    {
        var random = new SeededRandom(seed);
        var host = new RecordingHost(random);
        var engine = new SkillMgr(random);
        var store = new BuffArray();
        store.init(host);
        var p = new Pstatus[9];
        for (int k = 0; k < 9; k++) p[k] = new Pstatus(random, null);
        var zeros = new int[63];
        var buffs = new int[9, 63];
        int[] party = [1, 2, 42];
        int[] enemies = [3, 24, 1, 2, 3, 2];
        // Packs the value 5 into five neighbouring fields of 5 bits each.
        const int word = 5 << 20 | 5 << 15 | 5 << 10 | 5 << 5 | 5;
        for (int k = 0; k < 3; k++) p[k].setparam(party[k], 20, GameMgr.unitstatus, zeros, zeros, buffs, 0, 0, k, true, word);
        for (int k = 3; k < 9; k++) p[k].setparam(enemies[k - 3], 3, GameMgr.unitstatus, zeros, zeros, buffs, k == 5 ? 2 : 0, 1, k, true, 0);

        for (int frame = 0; frame < 900; frame++)
        {
            for (int k = 0; k < 9; k++)
            {
                var f = p[k];
                // Even seats act on even frames and odd seats on odd ones, so a unit gets a turn
                // every second frame.
                if (f.id == 0 || f.hp <= 0 || frame % 2 != k % 2) continue;
                for (int s = 0; s < 5; s++)
                {
                    int skill = GameMgr.SkillID[f.id, s];
                    // slv counts from 1 with 0 meaning no skill, while skills takes a level
                    // counted from 0.
                    if (f.tick[s] < 1 && f.slv[s] != 0 && engine.canuseirregular(skill))
                        engine.skills(skill, f.slv[s] - 1, k, p, store, host, s);
                }
            }
            for (int k = 0; k < 9; k++)
            {
                var f = p[k];
                if (f.id == 0 || f.hp <= 0) continue;
                f.tick[0] -= 1;
                // Slot 0 loses a flat 1 per frame; the others scale with cool, so 52 also gives 1
                // and 104 gives 2.
                for (int s = 1; s < 5; s++) f.tick[s] -= f.cool / 52f;
            }
            buffs = store.buffrun(p);
            for (int k = 0; k < 3; k++) p[k].setparam(party[k], 20, GameMgr.unitstatus, zeros, zeros, buffs, 0, 0, k, false, word);
            for (int k = 3; k < 9; k++) p[k].setparam(enemies[k - 3], 3, GameMgr.unitstatus, zeros, zeros, buffs, p[k].rank, 1, k, false, 0);
        }
        return (p.Select(f => f.hp).ToArray(), host.Numbers.Count, string.Join(";", host.Numbers.Take(200)));
    }

    [Fact]
    public void Same_seed_replays_the_same_fight_and_blows_are_exchanged()
    {
        var a = Run(11);
        var b = Run(11);
        Assert.Equal(a.hp, b.hp);
        Assert.Equal(a.trace, b.trace);
        // Without this floor, two empty traces would count as a faithful replay.
        Assert.True(a.shown > 20);
        Assert.NotEqual(a.trace, Run(12).trace);
    }
}
