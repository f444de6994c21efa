using System.Globalization;
using System.Text;
using Game.Runtime;

namespace Game.Battle;

/// <summary>What the player can do to a running battle; nothing else from outside changes it.</summary>
public enum BattleInputKind : byte { Boss, LockOn, MenuOpen, MenuClose, SettingsOpen, SettingsClose, SettingsSave, Revival, Retreat }

/// <summary>One thing the player did, after <see cref="Frame"/> battle frames had run.</summary>
public readonly record struct BattleInput(int Frame, BattleInputKind Kind, int Arg = 0)
{
    public override string ToString() => Frame.ToString(CultureInfo.InvariantCulture) + ":" + Kind + (Arg != 0 ? ":" + Arg.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>Reads the form <see cref="ToString"/> writes ("120:LockOn:4").</summary>
    public static BattleInput Parse(string s)
    {
        var parts = s.Split(':');
        if (parts.Length is < 2 or > 3) throw new FormatException($"not a battle input: {s}");
        int frame = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
        if (!Enum.TryParse(parts[1], false, out BattleInputKind kind) || !Enum.IsDefined(kind)) throw new FormatException($"not a battle input: {s}");
        int arg = parts.Length == 3 ? int.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 0;
        return new BattleInput(frame, kind, arg);
    }
}

// A battle draws only from its own source, seeded when it starts; the seed and the player's inputs are kept,
// so the same seed and inputs fight the same battle frame for frame.
public partial class GameMgr
{
    /// <summary>
    /// The seed the next battle starts with (to replay one); null draws a new seed from the platform's source.
    /// Taken by the battle that starts, like the stage choice.
    /// </summary>
    public static ulong? nextseed { get => Core.ProcessState.Current.nextseed; set => Core.ProcessState.Current.nextseed = value; }

    /// <summary>Seed of this battle's draw source.</summary>
    public ulong battleseed { get; private set; }

    /// <summary>Battle frames run so far (paused ones included: a stage battle's counters run while paused).</summary>
    public int battleframe { get; private set; }

    private readonly List<BattleInput> _inputs = [];

    /// <summary>The player left the battle through the retreat button.</summary>
    public bool retreated { get; private set; }

    /// <summary>What the player did in this battle, in order.</summary>
    public IReadOnlyList<BattleInput> inputs => _inputs;

    private SeededRandom? _battlerandom;

    /// <summary>Seeds the battle's source: the given seed of a replay, else a new one from the platform.</summary>
    private void seedbattle()
    {
        battleseed = nextseed ?? drawseed(Engine.Random);
        nextseed = null;
        _battlerandom = new SeededRandom(battleseed);
    }

    private static ulong drawseed(IRandom r) =>
        (ulong)(uint)r.Range(int.MinValue, int.MaxValue) << 32 | (uint)r.Range(int.MinValue, int.MaxValue);

    private void record(BattleInputKind kind, int arg = 0) => _inputs.Add(new BattleInput(battleframe, kind, arg));

    /// <summary>Does what the player did, as the button bound to it would.</summary>
    public void apply(BattleInput input)
    {
        switch (input.Kind)
        {
            case BattleInputKind.Boss: setBossflg(); break;
            case BattleInputKind.LockOn: addlockon(input.Arg); break;
            case BattleInputKind.MenuOpen: showov1(); break;
            case BattleInputKind.MenuClose: hideov1(); break;
            case BattleInputKind.SettingsOpen: showov4(); break;
            case BattleInputKind.SettingsClose: hideov4(); break;
            case BattleInputKind.SettingsSave:
                (cfbgm, cfse, cfautosell, cfeffect, cfre, cfrb, cfhk) = settingparts(input.Arg);
                volumesave();
                break;
            case BattleInputKind.Revival: revival(); break;
            case BattleInputKind.Retreat: retreat(); break;
        }
    }

    /// <summary>
    /// A digest of everything the battle has decided: counters, fighters, effects, rewards and the inventory.
    /// Two runs with the same seed and inputs give the same digest at the same frame.
    /// </summary>
    public ulong statedigest()
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 1099511628211UL;
            }
        }
        Mix(battleframe);
        Mix(ovflg);
        Mix(bosscount);
        foreach (int v in StageStatus) Mix(v);
        foreach (int v in StageTable) Mix(v);
        foreach (var p in pstatus)
        {
            Mix(p.id); Mix(p.lv); Mix(p.hp); Mix(p.mhp); Mix(p.str); Mix(p.def); Mix(p.spd);
            Mix(p.deathcount); Mix(p.rank); Mix(p.regc); Mix(p.bankih); Mix(p.ringocount);
            Mix(p.islockon ? 1 : 0); Mix(p.isufo ? 1 : 0); Mix(p.ishkt ? 1 : 0);
            foreach (float t in p.tick) Mix(BitConverter.SingleToInt32Bits(t));
            foreach (int s in p.slv) Mix(s);
        }
        var store = buffarray.buffskillstat;
        for (int i = 0; i < BuffArray.Casters; i++)
            for (int j = 0; j < BuffArray.Slots; j++)
            {
                var b = store[i, j];
                Mix(b.flg ? 1 : 0); Mix(b.tstat); Mix(b.tval); Mix(b.tick); Mix(b.enemyid); Mix(b.isact);
            }
        Mix(getmoney); Mix(gethart);
        foreach (int v in getitemcount) Mix(v);
        foreach (int v in getsoldcount) Mix(v);
        foreach (long v in sumdamage) Mix(v);
        Mix(nowlv()); Mix(nowexp()); Mix(nowmoney()); Mix(nowhart());
        foreach (int v in nowequipitem) Mix(v);
        return h;
    }

    /// <summary>The party as the battle fielded it at the start (member 1, 2, 3).</summary>
    private (int, int, int) startparty => (Player.PartyMember(0), Player.PartyMember(1), Player.PartyMember(2));

    /// <summary>Writes the result with what replays it: stage, party, seed and the player's inputs.</summary>
    protected void logresult(string outcome)
    {
        var (a, b, c) = startparty;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"battle {outcome}: stage {selectstage} difficulty {selectstagelv} party {a},{b},{c} level {nowlv()} seed {battleseed} frames {battleframe} kills {StageStatus[3]} money {getmoney} hearts {gethart} inputs");
        if (_inputs.Count == 0) s.Append(" none");
        foreach (var i in _inputs) s.Append(' ').Append(i.ToString());
        Engine.Log.Info(s.ToString());
    }
}
