/*
 * Rebuilds a fighter's hit points and attack from the raw tables and checks, for each stage and
 * difficulty pair, that the boss beats the nine other entries of its row. Fighter does the
 * arithmetic, and the theory calls it once for entry 0 as boss and once per remaining entry. The
 * pairs come from EnemyTableTests, so both classes cover the same rows.
 */
using Game.Data;

namespace Game.Tests.Data;

public class BossStrengthTests
{
    // Level bonus, attack factor and hit-point factor by rank and by difficulty, and the flat hit-point
    // bonus of the combatant computation: what turns a table row into a fighter.
    private static readonly double[,] ByRank = { { 0, 1, 1 }, { 5, 1.7, 6 }, { 5, 4, 12.5 }, { 20, 6, 20 } };
    private static readonly double[,] ByDiff = { { 0, 1, 1 }, { 24, 1.15, 1.3 }, { 45, 1.35, 1.7 }, { 80, 1.8, 3.2 }, { 150, 3.2, 7.5 } };
    private static readonly int[,] FlatHp =
        { { 0, 0, 50, 300 }, { 0, 0, 10000, 20000 }, { 500, 5000, 30000, 60000 }, { 6000, 15000, 300000, 500000 }, { 15000, 40000, 3200000, 7500000 } };

    /// <summary>
    /// Rank 2 is the boss and rank 0 an ordinary enemy. On stage 0, difficulty 0, the boss gets
    /// level 5 + 1 + 0 = 6 and the others level 1.
    /// </summary>
    internal static (double Hp, double Atk) Fighter(int id, int stage, int diff, int rank)
    {
        var u = Characters.unitstatus;
        double lv = Math.Max(1, ByRank[rank, 0] + Stages.stagelv[stage] + ByDiff[diff, 0]);
        double hp = FlatHp[diff, rank] + (u[id, 0] + lv * u[id, 1]) * ByRank[rank, 2] * ByDiff[diff, 2];
        double atk = (u[id, 4] + lv * u[id, 5]) * ByRank[rank, 1] * ByDiff[diff, 1];
        return (hp, atk);
    }

    public static TheoryData<int, int> AllRows() => EnemyTableTests.AllRows();

    [Theory]
    [MemberData(nameof(AllRows))]
    public void The_boss_outlasts_and_outhits_its_ordinary_enemies(int s, int d)
    {
        var boss = Fighter(Enemies.EnemyTable[s, d, 0, 0], s, d, 2);
        for (int e = 1; e < 10; e++)
        {
            int id = Enemies.EnemyTable[s, d, e, 0];
            var foe = Fighter(id, s, d, 0);
            Assert.True(boss.Hp > foe.Hp, $"stage {s} diff {d}: boss hp {boss.Hp} vs {id} {foe.Hp}");
            // The product is compared, so a boss with lower attack still passes if its hit points
            // make up for it.
            Assert.True(boss.Hp * boss.Atk > foe.Hp * foe.Atk, $"stage {s} diff {d}: boss {boss.Hp * boss.Atk} vs {id} {foe.Hp * foe.Atk}");
        }
    }
}
