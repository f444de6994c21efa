using System.Numerics;
using Game.Battle;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;

namespace Game.Versus;

/// <summary>
/// Controller of the "MainVS" screen: a versus duel (mode 2) against a defence party from the server, or a
/// dungeon floor (mode 1). Both sides are fixed at the start, fallen fighters of either side come back after a
/// while, and a time limit ends the fight with a judge. The battle step, skills, targeting, status effects and
/// presentation are the stage battle's.
/// </summary>
public partial class GameMgrVs : GameMgr
{
    /// <summary>
    /// The opponent party handed over by the lobby (mode 2) or the dungeon select (mode 1); index 25 is the mode.
    /// Class-wide, so it survives the scene change into the battle.
    /// </summary>
    public static ulong[] vsparam { get => Core.ProcessState.Current.vsparam; set => Core.ProcessState.Current.vsparam = value; }

    /// <summary>Frames of the opening before the fight starts.</summary>
    public const int OpeningFrames = 180;
    /// <summary>The judge decides once the frame count passes this.</summary>
    public const int TimeLimit = 10980;
    /// <summary>Frames a fallen fighter lies before it comes back, and the share of hit points it comes back with.</summary>
    public const int ReviveAfter = 1800, RevivePercent = 30;
    /// <summary>Frames between two regenerations.</summary>
    public const int RegenTicks = 600;

    /// <summary>The opponent's numeric server id (mode 2).</summary>
    public ulong vsenemyid;

    protected override ItemTextForm itemtextform => ItemTextForm.Versus;

    /// <summary>A duel; anything else is run as a dungeon floor.</summary>
    public static bool isversus => vsparam[25] == 2;

    public override int battlemode => isversus ? 2 : 1;

    protected override ulong[]? versusblock => vsparam;

    // The dungeon setting can keep every reward regardless of the auto-sell level.
    protected override int autoselllevel => Player.Settings.DungeonAutosellOff ? 0 : base.autoselllevel;

    // The opponent's bonus arrays: equipment per enemy slot, and its trophies (built once).
    private readonly int[][] _enemyequip = [new int[63], new int[63], new int[63], new int[63], new int[63], new int[63]];
    private readonly (ulong, ulong, bool)[] _enemyequipkey = new (ulong, ulong, bool)[6];
    private readonly bool[] _enemyequipready = new bool[6];
    private int[] _enemytrophy = new int[64];
    private readonly int[] _nobonus = new int[63];

    protected override void Start()
    {
        if (!takereplay()) loadInit();
        findnodes();
        findvsnodes();
        showreplaybar();
        if (campMgr.endads <= 0) interstitial?.RequestInterstitial();
        setstartobj();
        textSetInitmain();
        if (MusicVolumePercent >= 1)
        {
            if (nsound != null) nsound.Volume = Player.Settings.Volumes / 100000f;
            msound?.Stop();
        }

        ovflg = 0;
        bosscount = 0;
        for (int m = 0; m < 3; m++) pstatus[m].id = Player.PartyMember(m);
        for (int m = 0; m < 3; m++) showportrait(m, pstatus[m].id);

        _enemytrophy = gettrophyparam(vsparam[17..25]);
        for (int s = 0; s < 6; s++)
        {
            int k = s + 3;
            build(k, enemyid(s), 5, true, 0);
        }
        for (int k = 0; k < 9; k++) showsprite(k, pstatus[k].id);
        for (int k = 3; k < 9; k++)
        {
            if (pstatus[k].id != 0) bigsprite(k, 0);
            else hidesprite(k);
        }
        ufo();

        refreshtrophy();
        for (int m = 0; m < 3; m++) build(m, pstatus[m].id, 5, true, 0);

        getmoney = 0;
        gethart = 0;
        getitemcount = new int[8];
        StageStatus[2] = 0;
        StageStatus[3] = 0;
        showtimer(0);
        updatebar();
    }

    /// <summary>Creates the engines and the stage table of a versus battle and takes the opponent's id.</summary>
    public override void setstartobj()
    {
        createengines();
        StageTable[1] = 5;
        StageTable[5] = (int)Math.Min(vsparam[0], int.MaxValue);
        if (selectstagebaselv == 0) selectstagebaselv = 1;
        if (isversus)
        {
            vsenemyid = vsparam[7];
            vsparam[7] = 0;
        }
        outloc = new Vector3(800, 0, 0);
        sesource = Node.AddComponent<AudioSource>();
        if (flushimage != null) flushimage.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>Character of enemy slot s (0-5): byte s of the block's character word.</summary>
    public static int enemyid(int s) => (int)(vsparam[1] >> (8 * s) & 0xFF);

    /// <summary>Skill-level word of enemy slot s: the low half of its block word for even s, the high half for odd.</summary>
    public static int enemyword(int s) => (int)(uint)(vsparam[2 + s / 2] >> (s % 2 == 0 ? 0 : 32));

    /// <summary>
    /// Computes the fighter in slot k as character id at difficulty diff: the party from the player's own
    /// level, equipment, trophies and skill words, the enemies from the parameter block.
    /// </summary>
    protected void build(int k, int id, int diff, bool entry, int rank)
    {
        var p = pstatus[k];
        if (k < 3)
        {
            int word = Player.SkillWordOf(id);
            p.setparamvs(id, nowlv(), unitstatus, equipbonus(k, true), trophyparam, buffs, rank, diff, k, entry, word);
            return;
        }
        int s = k - 3;
        bool jk = skillmgr.equipmentsuppressed(true, pstatus, buffarray, this);
        var key = (vsparam[5 + 2 * s], vsparam[6 + 2 * s], jk);
        // Built every frame: the sums are only made again when the items or the suppression changed.
        if (!_enemyequipready[s] || _enemyequipkey[s] != key)
        {
            ItemCode.getEquipitemstatArray(key.Item1, key.Item2, jk, _enemyequip[s]);
            _enemyequipkey[s] = key;
            _enemyequipready[s] = true;
        }
        p.setparamvs(id, (long)Math.Min(vsparam[0], long.MaxValue), unitstatus, _enemyequip[s], _enemytrophy, buffs, rank, diff, k, entry, enemyword(s));
    }

    /// <summary>Touching an enemy locks on to it, except in a duel.</summary>
    public override void addlockon(int chin)
    {
        if (isversus) return;
        base.addlockon(chin);
    }
}
