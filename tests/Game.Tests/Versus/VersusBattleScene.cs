using Game.Battle;
using Game.Core;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>
/// The "MainVS" scene run headless: the player state is written first, the parameter block and the dungeon
/// depth are set, then the battle starts. Resets every class-wide value it touched afterwards.
/// </summary>
public sealed class VersusBattleScene : IDisposable
{
    public readonly TestGame Game;
    public readonly GameMgrVs G;

    public VersusBattleScene(ulong[] block, long level = 50, int[]? party = null, ulong seed = 1, int depth = 0,
        Action<PlayerState>? state = null)
    {
        Game = new TestGame(seed: seed);
        Game.WriteState(level, party, state);
        GameMgrVs.vsparam = block;
        hkselectMgr.currentdepth = depth;
        G = Game.Open<GameMgrVs>("MainVS");
    }

    public void Dispose() => ProcessState.Reset();

    public void Step(int n = 1) => Game.Engine.Run(n);

    /// <summary>Runs on to frame t of the battle (the controller's own frame count).</summary>
    public void StepTo(int t)
    {
        while (G.bosscount < t && G.ovflg == 0) Step();
    }

    public Pstatus this[int slot] => G.pstatus[slot];

    public FakeHttpClient Http => (FakeHttpClient)Game.Engine.Platform.Http;

    public FakeAudioDevice Audio => Game.Audio;

    public Node Node(string name) => Game.Engine.Scenes.Current!.Canvas.FindDeep(name)!;

    public bool Shown(string name) => Node(name).LocalPosition == System.Numerics.Vector3.Zero;

    /// <summary>
    /// A parameter block: mode, level, the six enemy characters (0 = empty), their skill words, their twelve
    /// item codes and the eight trophy words.
    /// </summary>
    public static ulong[] Block(int mode, long level, int[] ids, int[]? words = null, ulong[]? items = null, uint[]? trophies = null)
    {
        var b = new ulong[26];
        b[0] = (ulong)level;
        for (int s = 0; s < 6 && s < ids.Length; s++) b[1] |= (ulong)(uint)ids[s] << (8 * s);
        for (int s = 0; s < 6 && words != null && s < words.Length; s++)
            b[2 + s / 2] |= (ulong)(uint)words[s] << (s % 2 == 0 ? 0 : 32);
        for (int i = 0; items != null && i < 12 && i < items.Length; i++) b[5 + i] = items[i];
        for (int w = 0; trophies != null && w < 8 && w < trophies.Length; w++) b[17 + w] = trophies[w];
        b[25] = (ulong)mode;
        return b;
    }

    /// <summary>A duel's block: the opponent's three members in slots 0, 2 and 4, its server id and the bonus.</summary>
    public static ulong[] Duel(long level, int[] members, ulong enemyid, ulong bonus, int word = Word10)
    {
        var b = Block(2, level, [members[0], 0, members[1], 0, members[2], 0], [word, 0, word, 0, word, 0]);
        b[7] = enemyid;
        b[8] = bonus;
        return b;
    }

    /// <summary>Rank 10, normal attack and skills 1-2 at 10, skills 3-4 unlearned.</summary>
    public const int Word10 = 10 << 20 | 10 << 15 | 10 << 10;

    /// <summary>An item of identifier id with the given option bytes (stat id × 8 + grade), most significant first.</summary>
    public static ulong Code(int id, params int[] options)
    {
        ulong c = (ulong)id << 56;
        for (int i = 0; i < options.Length; i++) c |= (ulong)options[i] << (48 - 8 * i);
        return c;
    }
}
