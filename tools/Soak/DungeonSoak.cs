using Game.Battle;
using Game.Data;

/// <summary>
/// Every dungeon floor fought to its end through the versus battle controller, by parties of rule owners,
/// with the same per-frame checks as the stage soak.
/// </summary>
internal static class DungeonSoak
{
    // A floor lasts at most its opening and three minutes; the margin covers the judge and the result.
    private const int FrameLimit = 180 + 3 * 60 * 60 + 600;

    public static (long Frames, int Battles, int Ended, int Errors) Run(List<int[]> parties, int seeds, Action<GameMgr, int, string> check, List<string> problems)
    {
        long frames = 0;
        int battles = 0, ended = 0, errors = 0;
        for (int depth = 1; depth < Dungeon.stagetable.GetLength(0); depth++)
            for (int seed = 0; seed < seeds; seed++)
            {
                var party = parties[(depth * seeds + seed) % parties.Count];
                string where = $"floor B{depth} seed {seed} party {string.Join(",", party)}";
                try
                {
                    var (n, done) = Fight(depth, party, (ulong)(depth * 100 + seed + 1), check, where);
                    frames += n;
                    battles++;
                    if (done) ended++;
                }
                catch (Exception e)
                {
                    errors++;
                    if (problems.Count < 20) problems.Add($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
        return (frames, battles, ended, errors);
    }

    private static (int Frames, bool Ended) Fight(int depth, int[] party, ulong seed, Action<GameMgr, int, string> check, string where)
    {
        var p = new ulong[26];
        for (int c = 0; c < 17; c++) p[c] = Dungeon.stagetable[depth, c];
        var trophies = Dungeon.trophywords(depth);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;
        // The party at the floor's own level, every skill at 20.
        var r = BattleRunner.Run(new BattleSetup
        {
            Versus = p,
            Depth = depth,
            Party = party,
            Level = Math.Clamp((long)Dungeon.stagetable[depth, 0], 1, 459),
            SkillLevels = [20, 20, 20, 20, 20],
            Seed = seed,
            Frames = FrameLimit,
            AfterStep = (g, frame) => check(g, frame, where),
        });
        return (r.Frames, r.Ended);
    }
}
