using System.Numerics;
using Game.Battle;
using Game.Runtime;
using Game.Screens;

namespace Game.Versus;

/// <summary>A booked duel to watch again, and the player's settings word to watch it with.</summary>
public sealed record ReplayDuel(HistoryEntry Entry, int Settings);

// A replay fights a booked duel again exactly as the server fought it: the attacking party on a new player's
// state (the player's own state is never loaded, so nothing of this screen can be saved), the defending
// party in the parameter block, the booked seed. The server's fight takes no inputs, and nothing the player
// does in a duel reaches its logic (lock-on is off, a panel stops the step whole), so pausing and the speed
// change nothing: every speed runs the same whole steps. Nothing is reported and no limit is counted.
public partial class GameMgrVs
{
    /// <summary>The replay's bar over the header, the mode line it retitles, and the end panel's two lines.</summary>
    [Core.Bound] internal Node replaybar = null!;
    [Core.Bound] internal Text replaytext = null!, modeLabel = null!, replayverdict = null!, replaybooked = null!;

    public const string ReplayTitle = "リプレイ";
    public const string ReplayLeftNote = "（途中で退出したため敗北として記録されています）";

    /// <summary>The duel the next "MainVS" shows again; taken by the battle when it starts.</summary>
    public static ReplayDuel? nextreplay { get => Core.ProcessState.Current.nextreplay; set => Core.ProcessState.Current.nextreplay = value; }

    private ReplayDuel? _replay;
    private string _keptannouncements = "";

    /// <summary>This battle shows a booked duel again.</summary>
    public bool isreplay => _replay != null;

    /// <summary>The duel being shown again; null in a real battle.</summary>
    public ReplayDuel? replayduel => _replay;

    /// <summary>How the replayed fight itself ended (the attacker won); null until it has.</summary>
    public bool? replaywon { get; private set; }

    /// <summary>Hands a booked duel to the next versus battle: the defending party, the seed and the attacker.</summary>
    public static void startreplay(HistoryEntry e, int settings)
    {
        // As the server fights it: the defender's id in the block, no bonus.
        vsselectMgr.vsparamof(e.defence, false, vsparam);
        nextseed = e.seed;
        nextreplay = new ReplayDuel(e, settings);
    }

    /// <summary>Takes a replay handed over; false for a real battle, which loads the player's state instead.</summary>
    private bool takereplay()
    {
        _replay = nextreplay;
        nextreplay = null;
        if (_replay == null) return false;
        var a = _replay.Entry.attack;
        BattleRunner.fieldplayer(Player, new BattleSetup
        {
            Level = a.level, Party = a.chars, SkillWords = [.. a.skills.Select(w => (int)w)],
            Trophies = [.. a.trophies.Select(w => (int)w)], Equipment = a.items, Settings = _replay.Settings,
        });
        // Trophies the replayed fight opens are not the player's: their announcement goes with the replay.
        _keptannouncements = campMgr.tstr;
        return true;
    }

    /// <summary>The replay bar over the header: who attacked whom.</summary>
    private void showreplaybar()
    {
        if (_replay == null) return;
        header?.bar.SetActive(false);
        replaybar.SetActive(true);
        var e = _replay.Entry;
        replaytext.Value = ReplayTitle + "　「" + e.attack.name + "」の攻撃 → 「" + e.defence.name + "」の防衛パーティ";
        modeLabel.Value = ReplayTitle;
    }

    /// <summary>The replayed fight is over: the panel with its verdict and the result the server booked.</summary>
    private void replayend(bool attackerwon)
    {
        ovflg = 1;
        replaywon = attackerwon;
        var e = _replay!.Entry;
        replayverdict.Value = attackerwon ? "「" + e.attack.name + "」の勝利" : "「" + e.defence.name + "」の防衛成功";
        replaybooked.Value = "記録：" + vsselectMgr.resulttext(e) + (attackerwon != e.attackerwon ? "\n" + ReplayLeftNote : "");
        showov(7);
    }

    /// <summary>The replay panel's button: the same duel from its start.</summary>
    public void replayagain()
    {
        if (_replay == null) return;
        campMgr.tstr = _keptannouncements;
        startreplay(_replay.Entry, nowsoundvolume);
        Engine.Scenes.Load("MainVS");
    }

    /// <summary>Back to the lobby's history, which still holds its lists; nothing is saved or sent.</summary>
    private void leavereplay()
    {
        campMgr.tstr = _keptannouncements;
        vsselectMgr.reopenhistory = true;
        Engine.Scenes.Load("vsselect");
    }

    /// <summary>A replay holds no state of the player's to keep.</summary>
    protected override void OnApplicationQuit()
    {
        if (!isreplay) base.OnApplicationQuit();
    }

    /// <summary>
    /// The settings confirmed in a replay are the player's: only the settings word goes into the stored
    /// record, through a screen that loads the player's own state beside this one.
    /// </summary>
    protected override void savesettings()
    {
        if (!isreplay)
        {
            base.savesettings();
            return;
        }
        var node = Node.AddChild("settingsave", Vector3.Zero);
        var own = node.AddComponent(new Core.functions());
        own.loadInit();
        own.nowsoundvolume = nowsoundvolume;
        own.save();
        node.Destroy();
    }
}
