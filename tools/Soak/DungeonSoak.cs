using System.Diagnostics;
using Game;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Versus;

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
        var engine = new Engine(new Platform
        {
            Preferences = new MemoryPreferenceStore(),
            Random = new SeededRandom(seed),
            Audio = new FakeAudioDevice(),
            Ads = new FakeAdvertising(),
            Log = new MemoryLog(),
        });
        GameApp.Register(engine);
        engine.Scenes.Register("soak-setup", scene => scene.Canvas.AddComponent(new functions()));
        var f = engine.Scenes.LoadNow("soak-setup").Canvas.GetComponent<functions>()!;
        f.loadInit();
        // The party at the floor's own level, every skill at 20.
        long level = Math.Clamp((long)Dungeon.stagetable[depth, 0], 1, 459);
        f.nowlv(level, true);
        f.nowexp(Experience.exptable[level - 1], true);
        f.nowparty(party[0] << 16 | party[1] << 8 | party[2], true);
        for (int id = 0; id < f.nowskilllv.Length; id++) f.nowskilllv[id] = 20 << 20 | 20 << 15 | 20 << 10 | 20 << 5 | 20;
        f.save();

        var p = new ulong[26];
        for (int c = 0; c < 17; c++) p[c] = Dungeon.stagetable[depth, c];
        var trophies = Dungeon.trophywords(depth);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;
        GameMgrVs.vsparam = p;
        hkselectMgr.currentdepth = depth;
        engine.Scenes.LoadNow("MainVS");
        engine.Step();
        var g = engine.Scenes.Current!.Canvas.GetComponent<GameMgrVs>()!;
        for (int frame = 1; frame < FrameLimit; frame++)
        {
            engine.Step();
            if (engine.Scenes.Current!.Name != "MainVS") return (frame, true);
            check(g, frame, where);
            // The battle is over once a result panel pauses it for good.
            if (g.ovflg != 0 && frame > 200 && !g.IsOverlayShown(1) && !g.IsOverlayShown(4)) return (frame, true);
        }
        return (FrameLimit, false);
    }
}
