using Game.Battle;
using Game.Core;
using Game.Runtime;

namespace Game.Tests.Battle;

/// <summary>
/// The "Main" scene run headless: the player state is written first (party, level, skills, settings),
/// then the battle starts on the chosen stage and difficulty. Resets the class-wide choice afterwards.
/// </summary>
public sealed class BattleScene : IDisposable
{
    public readonly TestGame Game;
    public readonly GameMgr G;

    public BattleScene(int stage = 0, int diff = 0, long level = 50, int[]? party = null, ulong seed = 1, Action<PlayerState>? state = null, MemoryPreferenceStore? store = null)
    {
        Game = new TestGame(store, seed: seed);
        Game.WriteState(level, party, state);
        GameMgr.selectstage = stage;
        GameMgr.selectstagelv = diff;
        GameMgr.selectstagebaselv = global::Game.Data.Stages.stagelv[stage];
        G = Game.Open<GameMgr>("Main");
    }

    public void Dispose() => ProcessState.Reset();

    public void Step(int n = 1) => Game.Engine.Run(n);

    public Pstatus this[int slot] => G.pstatus[slot];

    /// <summary>Puts a freshly entered enemy of character id (and rank) in slot k.</summary>
    public Pstatus Put(int k, int id, int rank = 0)
    {
        var p = G.pstatus[k];
        p.setparam(id, G.StageTable[5], GameMgr.unitstatus, new int[63], new int[63], G.buffs, rank, G.StageTable[1], k, true, 0);
        return p;
    }

    /// <summary>Empties enemy slots 3-8.</summary>
    public void ClearEnemies()
    {
        for (int k = 3; k < 9; k++)
        {
            G.pstatus[k].id = 0;
            G.pstatus[k].hp = 0;
            G.pstatus[k].deathcount = 0;
        }
    }

    /// <summary>Places state or parameter effect tstat from caster slot `from` (its skill slot 4) on the slots of mask.</summary>
    public void Effect(int from, int tstat, ushort mask, int tval = 0, int tick = 6000)
        => G.buffarray.setdata(4, from, tick, tstat, tval, 1, 2, 0, 0, mask, G.pstatus);

    public static ushort Bit(int k) => (ushort)(256 >> k);

    /// <summary>Texts of the floating numbers on screen now.</summary>
    public List<string> Numbers()
    {
        var layer = Game.Engine.Scenes.Current!.Canvas.FindDeep("numbers")!;
        return layer.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<Text>()!.Value).ToList();
    }

    public int Flushes => Game.Store.Flushes;
}
