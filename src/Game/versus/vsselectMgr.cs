using System.Globalization;
using Game.Runtime;

namespace Game.Versus;

/// <summary>
/// The versus lobby: identifies the player to the server, registers the name and the defence party, shows
/// the season's statistics, the division and last season's reward, the two ranking lists, and starts a
/// battle against an opponent from the list or a random one. Every request is answered in a waiting
/// routine on a later step; answers are told apart by their content.
/// </summary>
public partial class vsselectMgr : Core.functions
{
    /// <summary>Frames the reload button rests after a press (about 20 seconds).</summary>
    public const int ReloadRest = 1200;

    /// <summary>Challenges per period; past <see cref="FreeChallenges"/> each costs a heart.</summary>
    public const int ChallengeLimit = 20;
    public const int FreeChallenges = 10;

    public const string PASSWORD_CHARS = PlayerId.PASSWORD_CHARS;

    /// <summary>The `lw` ranking list; empty each time the lobby opens.</summary>
    public string lwrankingstr = "";
    /// <summary>Pending first-time actions: [0] `lw` list, [1] defence display, [2] opponent list.</summary>
    public bool[] buttonflg = [true, true, true];
    /// <summary>Rows already built: [0] opponent rows, [1] `lw` rows.</summary>
    public bool[] rankingflg = [false, false];
    /// <summary>The server granted a challenge; the next step enters the battle.</summary>
    public bool gotovsflg;
    public int reloadcounter;
    public int[] rankdiv = ServerRequest.rankdiv;

    /// <summary>Last season's reward: the first row whose bound is at or above the rank applies.</summary>
    public static readonly int[,] rewardhart =
    {
        { 1, 5000 }, { 2, 3000 }, { 3, 2000 }, { 10, 1500 }, { 20, 1000 },
        { 30, 500 }, { 50, 300 }, { 100, 100 }, { 300, 50 }, { 999999, 30 },
    };

    public static readonly string[] rankdivstr = ["U", "S", "A", "B", "C", "D"];

    [Core.Bound] public Button? vsbutton, lwrankbutton, defbutton, frebutton, o1namebutton, o3getbutton;
    [Core.Bound] public TextInput? o1nametext;
    [Core.Bound] public Node? o1alert, lwranklistprefab, ranklistprefab;

    // The texts and pictures the lobby fills; members and items are counted from 0 here, from 1 in the node names.
    [Core.Bound] internal Text fcrank = null!, fcdetail = null!, frankset = null!, o3detail = null!, o3getbuttontext = null!, o8reward = null!, o4name = null!, o4detail = null!;
    [Core.Bound] internal readonly Text[] fcharrank = new Text[3], o2rank = new Text[3], o2name = new Text[3];
    [Core.Bound] internal readonly Image[] fcharimg = new Image[3], o2charimg = new Image[3];
    /// <summary>The four values (hit points, attack, defence, speed) of each defence member.</summary>
    [Core.Bound] internal readonly Text[,] o2st = new Text[4, 3];
    [Core.Bound] internal Image o9charimg = null!;
    [Core.Bound] internal Text o9cname = null!, o9ctype = null!;
    [Core.Bound] internal readonly Text[] o9skl = new Text[5], o9d = new Text[13], o9eqname = new Text[2], o9eqdetail = new Text[2];
    [Core.Bound] internal readonly Image[] o9equipimg = new Image[2], o9equipimgwaku = new Image[2];
    /// <summary>The two lists' row containers, and the note of the empty last-season list.</summary>
    [Core.Bound] internal Node opponentcontent = null!, lwcontent = null!, lwnone = null!;

    /// <summary>A challenge was sent and its answer is awaited; the parameter block holds its opponent.</summary>
    private bool _challenging;
    /// <summary>The pending challenge is past the free ones and costs a heart once granted.</summary>
    private bool _challengecost;
    /// <summary>A reward request was sent and its answer is awaited; only that answer may grant the hearts.</summary>
    private bool _rewarding;
    private ServerClient? _client;

    private static string[] getvalues => LobbyCache.getvalues;
    private static string[] getvaluesd => LobbyCache.getvaluesd;

    /// <summary>A challenge the server counted has taken its heart; the battle that saves it may not have loaded yet.</summary>
    protected override void OnApplicationQuit() => save();

    protected override void Start()
    {
        loadInit();
        textSetInit();
        setObj();
        buttonflg = [true, true, true];
        rankingflg = [false, false];
        lwrankingstr = "";
        historyagain();
        if (LobbyCache.isloaded)
        {
            userrecord();
            return;
        }
        if (PlayerId.needsnew(nowuuid))
        {
            nowuuid = PlayerId.GeneratePassword(PlayerId.Length);
            // At once: the server keeps the player under this identifier from the first request on.
            save();
        }
        connectdb();
    }

    // ---- requests ----

    private void send(string letter, string arg = "")
    {
        _client ??= ServerClient.of(this);
        var request = _client.command(nowuuid, letter, arg);
        StartCoroutine(ServerClient.wait(request, text => WaitForRequest(letter, text)));
    }

    public void connectdb() => send(ServerCommand.User);

    public void reloadbutton()
    {
        if (reloadcounter > 0) return;
        reloadcounter = ReloadRest;
        connectdb();
    }

    /// <summary>Sends the typed name; an invalid one sends nothing.</summary>
    public void setusername()
    {
        string name = o1nametext?.Value ?? "";
        if (!PlayerName.isvalid(name)) return;
        send(ServerCommand.Name, name);
    }

    /// <summary>Registers the current party as the defence party.</summary>
    public void setdefense() => send(ServerCommand.Defence, ServerRequest.partyupload(this));

    public void defenseupdate()
    {
        showov7();
        setdefense();
    }

    public void setdefensesearch() => send(ServerCommand.DefenceSearch);
    public void setlwranking() => send(ServerCommand.LwRanking);
    public void setranking() => send(ServerCommand.Ranking, getrankdiv(Field(getvalues, UserRecord.Rank)));
    public void setgetitemflg()
    {
        if (_rewarding) return;
        _rewarding = true;
        send(ServerCommand.Reward);
    }
    /// <summary>Asks for the challenge against the opponent in the parameter block, with the party that will fight it.</summary>
    public void setaddchallenge() => send(ServerCommand.Challenge, ServerRequest.challengeupload(this, GameMgrVs.vsparam[7]));

    // ---- answers ----

    /// <summary>Handles one finished request; <paramref name="text"/> is null when it failed.</summary>
    public void WaitForRequest(string letter, string? text)
    {
        var answer = ServerAnswer.classify(text, letter);
        if (letter == ServerCommand.Reward) _rewarding = false;
        switch (answer.Kind)
        {
            case AnswerKind.Failure:
                if (letter == ServerCommand.History)
                {
                    historyfailed();
                    break;
                }
                if (letter == ServerCommand.Challenge && _challenging)
                {
                    // Nothing was counted: let the player choose again.
                    _challenging = false;
                    hideov(10);
                }
                showov5();
                break;
            case AnswerKind.LwRanking:
                lwrankingstr = answer.Text;
                break;
            case AnswerKind.Ranking:
                LobbyCache.store(answer);
                break;
            case AnswerKind.History:
                history(answer.Rows);
                break;
            case AnswerKind.Challenge:
                if (!_challenging) break;   // not ours to start: no opponent is set up
                _challenging = false;
                // The heart goes only once the server has counted the challenge.
                if (_challengecost) nowhart(-1);
                challenged(answer, GameMgrVs.vsparam);
                gotovsflg = true;
                break;
            case AnswerKind.Report:
                break;
            case AnswerKind.Reward:
                reward(answer.Granted);
                break;
            case AnswerKind.UserRecord:
                LobbyCache.store(answer);
                userrecord();
                break;
            case AnswerKind.DefenceRecord:
                LobbyCache.store(answer);
                if (answer.NeedsDefence)
                {
                    setdefense();
                    showov6();
                }
                else setdefenseObj();
                break;
        }
    }

    /// <summary>
    /// Sets up the granted duel: the server's seed, and the defender's party as the server fights it (the
    /// listed one may have changed since the list came), so the server's own run comes out the same.
    /// </summary>
    public static void challenged(ServerAnswer answer, ulong[] p)
    {
        Game.Battle.GameMgr.nextseed = answer.Seed;
        if (answer.Defender(p[7]) is { } e) vsparamof(e, p[8] == 5, p);
    }

    private void userrecord()
    {
        if (Field(getvalues, UserRecord.Name).Length == 0)
        {
            showov1();
            return;
        }
        hideov1();
        setdetail();
    }

    private void reward(bool granted)
    {
        // The hearts come once per season: only while the user record still has the reward open.
        granted &= Field(getvalues, UserRecord.RewardOpen) == "0";
        if (LobbyCache.isloaded) getvalues[UserRecord.RewardOpen] = "1";
        if (granted)
        {
            int h = rewardof(Field(getvalues, UserRecord.LastRank));
            nowhart(h);
            textSetInit();
            SetText(o8reward, "x" + h.ToString(CultureInfo.InvariantCulture));
            save();
        }
        if (o3getbutton != null) o3getbutton.Interactable = false;
        SetText(o3getbuttontext, "報酬受け取り済み");
        if (granted) showov8();
    }

    /// <summary>Hearts of last season's reward for a rank position given as text; 0 when it is no rank.</summary>
    public static int rewardof(string rank)
    {
        if (!int.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out int r) || r <= 0) return 0;
        for (int i = 0; i < rewardhart.GetLength(0); i++)
            if (rewardhart[i, 0] >= r) return rewardhart[i, 1];
        return 0;
    }

    // ---- every step ----

    protected override void Update()
    {
        if (gotovsflg)
        {
            gotovsflg = false;
            SaveAndLoad("MainVS");
            return;
        }
        bool loaded = LobbyCache.isloaded;

        bool haslw = lwrankingstr.Length > 0;
        if (buttonflg[0] && loaded && !haslw)
        {
            setlwranking();
            buttonflg[0] = false;
        }
        else if (buttonflg[0] && loaded && haslw) buttonflg[0] = false;
        else if (!buttonflg[0] && loaded && haslw) SetInteractable(lwrankbutton, true);

        bool hasdef = hasdefence;
        if (buttonflg[1] && hasdef)
        {
            setdefenseObj();
            SetInteractable(defbutton, true);
            buttonflg[1] = false;
        }
        else SetInteractable(defbutton, !buttonflg[1] && hasdef);

        bool points = Field(getvalues, UserRecord.Points).Length > 0;
        bool haslist = LobbyCache.rankingstr.Length > 0;
        if (buttonflg[2] && loaded && points && !haslist)
        {
            setranking();
            buttonflg[2] = false;
        }
        else if (buttonflg[2] && loaded && points && haslist) buttonflg[2] = false;
        else if (!buttonflg[2] && loaded && haslist) SetInteractable(vsbutton, true);

        if (!challengeable()) SetInteractable(vsbutton, false);

        string name = o1nametext?.Value ?? "";
        bool bad = name.Length > 0 && !PlayerName.isvalid(name);
        o1alert?.SetActive(bad);
        SetInteractable(o1namebutton, name.Length > 0 && !bad);

        if (reloadcounter <= 0) SetInteractable(frebutton, true);
        else
        {
            SetInteractable(frebutton, false);
            reloadcounter--;
        }
    }

    /// <summary>False once the period's challenges are used up, or past the free ones without a heart.</summary>
    public bool challengeable()
    {
        if (!int.TryParse(Field(getvalues, UserRecord.Challenges), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int u))
            return true;
        return u < ChallengeLimit && (nowhart() > 0 || u < FreeChallenges);
    }

    private static void SetText(Text text, string value) => text.Value = value;

    private static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    private static string Field(string[] f, int i) => i < f.Length ? f[i] : "";

    // ---- divisions ----

    public string getrankdiv(string a) => ServerRequest.getrankdiv(a);

    /// <summary>Division label of a rank position given as text; "---" when unranked.</summary>
    public string getrankdivstr(string a)
    {
        if (!int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank) || rank <= 0) return "---";
        for (int i = 0; i < rankdiv.Length; i++)
            if (rank < rankdiv[i]) return rankdivstr[i];
        return rankdivstr[^1];
    }

    public string GeneratePassword(int length) => PlayerId.GeneratePassword(length);

    // ---- overlays ----

    public void showov1() => showov(1);
    public void showov2() => showov(2);
    public void showov3() => showov(3);
    public void showov4() => showov(4);
    public void showov5() => showov(5);
    public void showov6() => showov(6);
    public void showov7() => showov(7);
    public void showov8() => showov(8);
    public void showov9() => showov(9);
    public void showov10() => showov(10);
    public void hideov1() => hideov(1);
    public void hideov2() => hideov(2);
    public void hideov3() => hideov(3);
    public void hideov4() => hideov(4);
    public void hideov5() => hideov(5);
    public void hideov6() => hideov(6);
    public void hideov7() => hideov(7);
    public void hideov8() => hideov(8);
    public void hideov9() => hideov(9);
}
