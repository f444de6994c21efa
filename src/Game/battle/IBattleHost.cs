using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// What the skill engine and the status store need from the battle controller: sounds, numbers, trophies,
/// revivals, the header and the player's counters. <see cref="GameMgr"/> implements it for the scene;
/// tests record the calls instead.
/// </summary>
public interface IBattleHost
{
    /// <summary>The battle's one draw source.</summary>
    IRandom random { get; }

    /// <summary>The player's sixteen counters (miss and critical counts among them).</summary>
    int[] nowterms { get; }

    /// <summary>Per-side totals of a versus battle: 0 = party side, 1 = opponent.</summary>
    long[] sumdamage { get; }

    /// <summary>Icon templates 0-11 for the status rows under the bars; null when the scene has none.</summary>
    IReadOnlyList<Node>? weakIconSprite { get; }

    /// <summary>Plays sound i once (0 = silence).</summary>
    void playse(int i);

    /// <summary>Shows effect c at (a, b) for slot f with number d; e = critical style (or effect only when d is 0).</summary>
    void putdt(float a, float b, int c, int d, bool e, int f);

    /// <summary>Shows a text at (a, b) with number template t (1-6).</summary>
    void putdtt(float a, float b, string str, int t);

    void opentrophy(int n);

    /// <summary>Brings the fighter of slot index back at value % of its hit points.</summary>
    void resp(int index, int value, Pstatus[] ps, bool vsflg, int rank, int diff);

    void textSetInitmain();

    /// <summary>Starts the lunge of the fighter in slot chin.</summary>
    void attack(int chin);

    // What the special rules need beyond the above. The defaults let a host without these features run;
    // the battle controller implements every one of them.

    /// <summary>Slot index shows character id (0 = no picture); a party slot's portrait follows; mirrored flips a party sprite.</summary>
    void setsprite(int index, int id, bool mirrored) { }

    /// <summary>Adds to the player's money and refreshes the money display.</summary>
    void addmoney(long amount) { }

    /// <summary>The player's level (a party-side summon is built at it).</summary>
    long playerlevel => 1;

    /// <summary>The player's skill-level word of character id.</summary>
    int skillword(int id) => 0;

    /// <summary>Difficulty the enemies of this battle are built with (5 in versus).</summary>
    int stagedifficulty => GameMgr.selectstagelv;

    /// <summary>The selected stage.</summary>
    int stage => GameMgr.selectstage;

    /// <summary>0 = normal stage, 1 = dungeon, 2 = versus.</summary>
    int battlemode => 0;

    /// <summary>The player's equipment store (equipped item codes first, high half then low half); null = none.</summary>
    int[]? equipment => null;

    /// <summary>The versus parameter block of a versus or dungeon battle; null in a normal stage.</summary>
    ulong[]? vsparam => null;

    /// <summary>Where the battle's statistics are counted; null when nobody keeps them.</summary>
    BattleStats? stats => null;
}
