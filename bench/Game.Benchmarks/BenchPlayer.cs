using Game.Core;
using Game.Runtime;

namespace Game.Benchmarks;

/// <summary>The headless engine and the level-30 player (skills at level 10) every battle benchmark starts from.</summary>
internal static class BenchPlayer
{
    public const int SkillWord = 3 << 20 | 10 << 15 | 10 << 10 | 10 << 5 | 10;

    /// <summary>The engine with the game's scenes and the player saved; <paramref name="party"/> 0 keeps the new player's.</summary>
    public static Engine Engine(int party = 0)
    {
        // A silent device: the recording fake would grow its log and show up as the game's allocation.
        var engine = new Engine(new Runtime.Platform { Random = new SeededRandom(3), Log = new MemoryLog(), Audio = new SilentAudioDevice() });
        GameApp.Register(engine);
        var f = PlayerSave.Load(engine.Preferences, engine.Log);
        f.nowlv(30, true);
        f.nowexp(Data.Experience.exptable[29], true);
        for (int id = 0; id < f.nowskilllv.Length; id++) f.nowskilllv[id] = SkillWord;
        if (party != 0) f.nowparty(party, true);
        PlayerSave.Save(f, engine.Preferences);
        return engine;
    }
}
