using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Benchmarks;

/// <summary>
/// One frame of the "MainVS" scene in a duel of two full parties (skills at level 10): the battle step with its
/// per-frame recompute at the versus difficulty, the timer, and the scene's sprites, numbers and effects.
/// Hit points are topped up and the clock is held inside the first time band so nobody falls and no panel opens.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VersusLoopBenchmarks
{
    private Engine _engine = null!;
    private GameMgrVs _g = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchPlayer.Engine();
        const int word = BenchPlayer.SkillWord;
        var block = new ulong[26];
        block[0] = 30;
        int[] ids = [1, 0, 2, 0, 42, 0];
        for (int s = 0; s < 6; s++)
        {
            block[1] |= (ulong)ids[s] << (8 * s);
            if (ids[s] != 0) block[2 + s / 2] |= (ulong)(uint)word << (s % 2 == 0 ? 0 : 32);
        }
        block[25] = 2;
        GameMgrVs.vsparam = block;
        _engine.Scenes.LoadNow("MainVS");
        _engine.Step();
        _g = _engine.Scenes.Current!.Canvas.GetComponent<GameMgrVs>()!;
        // Past the opening, then warm up: passives cast, pools, numbers and timer texts filled.
        for (int i = 0; i < 20_000; i++) Frame();
    }

    /// <summary>The whole scene: the battle step and every component of the scene.</summary>
    [Benchmark]
    public void SceneFrame() => Frame(true);

    /// <summary>The versus controller's own step.</summary>
    [Benchmark]
    public void VsStep() => Frame(false);

    private void Frame(bool scene = true)
    {
        var ps = _g.pstatus;
        for (int k = 0; k < 9; k++)
            if (ps[k].id != 0 && ps[k].hp < ps[k].mhp / 2) ps[k].hp = ps[k].mhp;
        if (_g.bosscount > 3000) _g.bosscount = 200;
        if (scene) _engine.Step();
        else _g.step();
    }
}
