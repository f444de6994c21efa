using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Core;
using Game.Runtime;

namespace Game.Benchmarks;

/// <summary>
/// One drawn frame of the "Main" scene at the player's fast forward: 1, 2 or 4 whole engine steps (the scene of
/// <see cref="BattleLoopBenchmarks"/>, special-rule owners on both sides). Drawing is the same at every speed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleSpeedBenchmarks
{
    private Engine _engine = null!;
    private GameMgr _g = null!;

    [Params(1, 2, 4)]
    public int Speed;

    private static readonly int[] OwnerParty = [90, 54, 39];
    private static readonly int[] OwnerEnemies = [97, 96, 93, 53, 85, 76];

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchPlayer.Engine(PlayerState.PartyWord(OwnerParty));
        _engine.Preferences.SetString(GameMgr.SpeedKey, Speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameMgr.selectstage = 7;
        GameMgr.selectstagelv = 0;
        GameMgr.selectstagebaselv = Data.Stages.stagelv[7];
        _engine.Scenes.LoadNow("Main");
        _engine.Step();
        _g = _engine.Scenes.Current!.Canvas.GetComponent<GameMgr>()!;
        var zeros = new int[63];
        for (int k = 3; k < 9; k++)
            _g.pstatus[k].setparam(OwnerEnemies[k - 3], _g.StageTable[5], GameMgr.unitstatus, zeros, zeros, _g.buffs, 0, 0, k, true, 0);
        for (int i = 0; i < 5_000; i++) DrawnFrame();
        if (_engine.Time.StepsPerFrame != Speed) throw new InvalidOperationException($"the battle runs {_engine.Time.StepsPerFrame} steps a frame, not {Speed}");
    }

    /// <summary>The logic of one drawn frame: <see cref="Speed"/> engine steps.</summary>
    [Benchmark]
    public int DrawnFrame()
    {
        var ps = _g.pstatus;
        for (int k = 0; k < 9; k++)
            if (ps[k].hp < ps[k].mhp * 3 / 4) ps[k].hp = ps[k].mhp;
        // Keep the autosave (a whole-record write) out of the steady frame.
        if (_g.StageStatus[1] > 7000) _g.StageStatus[1] -= 6000;
        return _engine.StepFrame();
    }
}
