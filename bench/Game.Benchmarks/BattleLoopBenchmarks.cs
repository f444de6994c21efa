using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Core;
using Game.Runtime;

namespace Game.Benchmarks;

/// <summary>
/// One frame of the "Main" scene on a headless engine: the battle step with six enemies and three party
/// members (skills at level 10, passives active) plus the scene's sprites, numbers and effects. Hit points
/// are topped up so nobody falls: drops and spawns are measured apart from the steady frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleLoopBenchmarks
{
    private Engine _engine = null!;
    private GameMgr _g = null!;

    /// <summary>With special-rule owners on both sides (reactions, counters, continuous damage ...).</summary>
    [Params(false, true)]
    public bool RuleOwners;

    private static readonly int[] OwnerParty = [90, 54, 39];
    private static readonly int[] OwnerEnemies = [97, 96, 93, 53, 85, 76];

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchPlayer.Engine(RuleOwners ? PlayerState.PartyWord(OwnerParty) : 0);
        GameMgr.selectstage = 7;
        GameMgr.selectstagelv = 0;
        GameMgr.selectstagebaselv = Data.Stages.stagelv[7];
        _engine.Scenes.LoadNow("Main");
        _engine.Step();
        _g = _engine.Scenes.Current!.Canvas.GetComponent<GameMgr>()!;
        var zeros = new int[63];
        for (int k = 3; k < 9; k++)
            _g.pstatus[k].setparam(RuleOwners ? OwnerEnemies[k - 3] : Data.Enemies.EnemyTable[7, 0, k - 2, 0], _g.StageTable[5], GameMgr.unitstatus, zeros, zeros, _g.buffs, 0, 0, k, true, 0);
        // Warm up: passives cast, pools and number texts filled.
        for (int i = 0; i < 20_000; i++) Frame();
    }

    /// <summary>The whole scene: the battle step and every component of the scene.</summary>
    [Benchmark]
    public void SceneFrame() => Frame(true);

    /// <summary>The battle controller's own step.</summary>
    [Benchmark]
    public void BattleStep() => Frame(false);

    private void Frame(bool scene = true)
    {
        var ps = _g.pstatus;
        for (int k = 0; k < 9; k++)
            if (ps[k].hp < ps[k].mhp / 2) ps[k].hp = ps[k].mhp;
        // Keep the autosave (a whole-record write) out of the steady frame.
        if (_g.StageStatus[1] > 7000) _g.StageStatus[1] -= 6000;
        if (scene) _engine.Step();
        else _g.step();
    }
}
