using Game;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Career;

/// <summary>Which caps, stage flags and released characters the career plays under.</summary>
public enum Rules { ServerDefaults, Offline }

public sealed record CareerOptions
{
    public ulong Seed { get; init; } = 1;
    public double Hours { get; init; } = 1;
    public Rules Rules { get; init; } = Rules.ServerDefaults;
    /// <summary>A battle still running after this many frames is left by the retreat button.</summary>
    public int BattleLimit { get; init; } = 30 * 60 * 60;
    /// <summary>Called after every battle.</summary>
    public Action<Progress>? OnBattle { get; init; }
    /// <summary>A line per battle, for looking into a run.</summary>
    public Action<string>? Trace { get; init; }
}

public sealed record Progress(long Frames, int Battles, int Cleared, long Level);

/// <summary>The moment a stage-difficulty was cleared for the first time.</summary>
public sealed record FirstClear(int Stage, int Difficulty, long Frames, int Battle, long Level, int[] Ranks, int BestRarity);

public sealed record CareerResult
{
    public ulong Seed { get; init; }
    public Rules Rules { get; init; }
    public long Frames { get; init; }
    public int Battles { get; init; }
    public int Wins { get; init; }
    public int Wipes { get; init; }
    public int Revivals { get; init; }
    public int Retreats { get; init; }
    public int TimeOuts { get; init; }
    public List<FirstClear> Clears { get; init; } = [];
    public long Level { get; init; }
    public int[] Party { get; init; } = [];
    public int[] Ranks { get; init; } = [];
    public int Owned { get; init; }
    public int TrophyCount { get; init; }
    public long Money { get; init; }
    public long Hearts { get; init; }
    public long HeartsOnGrowth { get; init; }
    public long HeartsOnRecruits { get; init; }
    public long HeartsOnRevival { get; init; }
    public long HeartsOnPowerUps { get; init; }
    public long MoneyOnPowerUps { get; init; }
    public long MoneyOnHearts { get; init; }
    public long MoneyOnCharacters { get; init; }
    public int PowerUps { get; init; }
    public int Growths { get; init; }
    public int ItemsSold { get; init; }
    public int AutoSell { get; init; }
    public string[] Equipped { get; init; } = [];
    /// <summary>Lost tries at each stage-difficulty (stage × 5 + difficulty), grinding left out.</summary>
    public int[] Losses { get; init; } = new int[75];
    public double Seconds { get; init; }
}

/// <summary>
/// A new player on a headless game: every action is a call the screens' own buttons make, on the screen
/// that makes it (stage select, battle, home, party, equipment, shop, settings).
/// </summary>
public sealed class Player
{
    public const int FramesPerHour = 60 * 60 * 60;

    /// <summary>Revive only while a revival costs at most this share of the hearts held.</summary>
    public const double ReviveShare = 0.1;
    public const int MaxRevivalsPerBattle = 2;
    /// <summary>A lost stage-difficulty is tried again once the level has risen; at the level cap, after this many battles.</summary>
    public const int RetryAfterBattles = 10;
    /// <summary>Grinding after a lost try lasts until the level rises or this many battles have passed.</summary>
    public const int GrindBattles = 5;

    private readonly CareerOptions _o;
    private readonly Engine _engine;
    private readonly long _limit;
    private long _frames;
    private int _battles, _wins, _wipes, _revivals, _retreats, _timeouts;
    private long _heartsOnPowerUps, _onGrowth, _onRecruits, _onRevival, _onPowerUps, _onHearts, _onChars;
    private int _powerUps, _growths, _sold;
    private readonly List<FirstClear> _clears = [];
    private readonly int[] _losses = new int[75];
    private readonly (long Level, int Battle)?[,] _failed = new (long, int)?[15, 5];
    private readonly Dictionary<(int, int), int> _grindFailed = [];
    private (long Level, int Battle)? _grind;

    public Player(CareerOptions o)
    {
        _o = o;
        _limit = (long)(o.Hours * FramesPerHour);
        ResetProcessState(o.Rules);
        _engine = new Engine(new Platform
        {
            Preferences = new MemoryPreferenceStore(),
            Random = new SeededRandom(o.Seed),
            // Nothing that keeps a record of every sound or advertisement: a career plays for hundreds of hours.
            Audio = new SilentAudioDevice(),
            Ads = new NoAdvertising(),
            Log = new QuietLog(),
        });
        GameApp.Register(_engine);
    }

    /// <summary>The class-wide values a fresh program starts with, then the caps and flags of the rules.</summary>
    public static void ResetProcessState(Rules rules)
    {
        ProcessState.Reset();
        if (rules == Rules.ServerDefaults) LoginAnswer.fromstored(ServerDefaultsLine())!.apply();
        GameMgr.selectstagebaselv = Stages.stagelv[0];
    }

    /// <summary>The server's default caps and lists in the form the game keeps a login answer.</summary>
    public static string ServerDefaultsLine()
    {
        var s = new Game.Server.ServerOptions();
        var lunatic = Game.Server.ServerOptions.NumberList(s.Lunatic, 14);
        var extra = Game.Server.ServerOptions.NumberList(s.Extra, 14);
        var chars = Game.Server.ServerOptions.NumberList(s.Characters, 127);
        var stages = Enumerable.Range(0, LoginAnswer.StageFlagCount).Select(i => (i % 2 == 0 ? lunatic : extra).Contains(i / 2) ? '1' : '0');
        var flags = Enumerable.Range(0, LoginAnswer.CharFlagCount).Select(i => chars.Contains(i) ? '1' : '0');
        return $"{s.MaxLevel},{s.MaxRank},{string.Concat(stages)},{string.Concat(flags)}";
    }

    public CareerResult Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // First visit of the home screen: the welcome, closed, hands out the starter gift.
        Open<campMgr>("camp").hideov4();
        Manage();
        while (_frames < _limit)
        {
            var (s, d, first) = Choose();
            Battle(s, d, first);
            Manage();
            _o.OnBattle?.Invoke(new Progress(_frames, _battles, _clears.Count, State.nowlv()));
        }
        clock.Stop();
        var f = Open<campMgr>("camp");
        int[] party = campMgr.members(f.nowparty());
        return new CareerResult
        {
            Seed = _o.Seed, Rules = _o.Rules, Frames = _frames, Battles = _battles, Wins = _wins, Wipes = _wipes,
            Revivals = _revivals, Retreats = _retreats, TimeOuts = _timeouts, Clears = _clears, Level = f.nowlv(),
            Party = party, Ranks = [.. party.Select(id => id == 0 ? 0 : PlayerState.SkillLevel(f.nowskilllv[id], 0))],
            Owned = Enumerable.Range(0, 4).Sum(w => System.Numerics.BitOperations.PopCount((uint)f.nowopenchar[w])),
            TrophyCount = Enumerable.Range(0, 256).Count(t => Trophies.isopen(f.nowtrophy, t)),
            Money = f.nowmoney(), Hearts = f.nowhart(),
            HeartsOnGrowth = _onGrowth, HeartsOnRecruits = _onRecruits, HeartsOnRevival = _onRevival, HeartsOnPowerUps = _heartsOnPowerUps,
            MoneyOnPowerUps = _onPowerUps, MoneyOnHearts = _onHearts, MoneyOnCharacters = _onChars,
            PowerUps = _powerUps, Growths = _growths, ItemsSold = _sold, AutoSell = f.Player.Settings.AutosellLevel,
            Equipped = [.. Enumerable.Range(0, 6).Select(i => Describe(ItemCode.code(f.nowequipitem[2 * i], f.nowequipitem[2 * i + 1])))],
            Seconds = clock.Elapsed.TotalSeconds,
            Losses = _losses,
        };
    }

    private static string Describe(ulong code) =>
        code >> 32 == 0 ? "-" : ItemCode.getEquipitemrareStr(code) + GameMgr.getEquipitemcode(ItemCode.getEquipitemID(code));

    // ---- screens ----

    private functions State => _engine.Scenes.Current!.Canvas.GetComponent<functions>()!;

    private T Open<T>(string scene) where T : functions
    {
        _engine.Scenes.LoadNow(scene);
        _engine.Step();
        return _engine.Scenes.Current!.Canvas.GetComponent<T>()!;
    }

    /// <summary>Follows a screen change a button asked for, and runs the new screen's first step.</summary>
    private T Follow<T>() where T : functions
    {
        if (_engine.Scenes.Pending is string next) _engine.Scenes.LoadNow(next);
        _engine.Step();
        return _engine.Scenes.Current!.Canvas.GetComponent<T>()!;
    }

    private static int Cleared(functions f, int s) => f.Player.ClearedCount(s);

    private static bool IsOpen(functions f, int s, int d) =>
        (s == 0 || Cleared(f, s - 1) >= 1) && Availability.nostage[s, d] && (d == 0 || Cleared(f, s) >= d);

    private static int EnemyLevel(int s, int d) => Stages.stagelv[s] + stageselectMgr.DifficultyLevelOffset[d];

    // ---- choosing the next battle ----

    /// <summary>
    /// After a lost try, the most recent first clear is played again (the one before it when that was lost
    /// lately) until the level rises, for at most <see cref="GrindBattles"/> battles. Otherwise the open, not
    /// yet cleared stage-difficulty with the lowest enemy level that has not been lost at this level.
    /// </summary>
    private (int Stage, int Difficulty, bool First) Choose()
    {
        var f = Open<stageselectMgr>("stageselect");
        long lv = f.nowlv();
        bool capped = lv >= Availability.maxlv;
        if (_grind is { } g && (lv > g.Level || _battles - g.Battle >= GrindBattles || _clears.Count == 0)) _grind = null;
        if (_grind == null)
        {
            (int s, int d)? best = null;
            for (int s = 0; s < 15; s++)
            {
                int d = Cleared(f, s);
                if (d >= 5 || !IsOpen(f, s, d)) continue;
                // At the level cap nothing rises but growth and items: a lost one waits its turn.
                if (_failed[s, d] is { } x && (capped ? _battles - x.Battle < RetryAfterBattles : lv <= x.Level)) continue;
                if (best is not { } b || EnemyLevel(s, d) < EnemyLevel(b.s, b.d)) best = (s, d);
            }
            if (best is { } t) return (t.s, t.d, true);
        }
        for (int i = _clears.Count - 1; i >= 0; i--)
        {
            var c = _clears[i];
            if (_grindFailed.TryGetValue((c.Stage, c.Difficulty), out int at) && _battles - at < RetryAfterBattles) continue;
            return (c.Stage, c.Difficulty, false);
        }
        return _clears.Count > 0 ? (_clears[^1].Stage, _clears[^1].Difficulty, false) : (0, 0, true);
    }

    // ---- a battle ----

    private void Battle(int s, int d, bool first)
    {
        var ss = Open<stageselectMgr>("stageselect");
        int before = Cleared(ss, s);
        ss.showov1(s);
        ss.gamestart(d);
        // The screen refuses with 200 items held; the sales between battles keep the count far below.
        if (_engine.Scenes.Pending != "Main") throw new InvalidOperationException($"stage select did not start stage {s} difficulty {d} ({ss.ItemCount()} items)");
        var g = Follow<GameMgr>();
        _battles++;
        int frames = 1, revived = 0;
        bool won = false;
        for (; ; frames++)
        {
            if (g.ovflg != 0)
            {
                if (g.IsOverlayShown(3))
                {
                    _wipes++;
                    long cost = 2L * g.StageTable[1] + 1, hearts = g.nowhart();
                    if (revived < MaxRevivalsPerBattle && cost <= hearts * ReviveShare)
                    {
                        g.revival();
                        revived++;
                        _revivals++;
                        _onRevival += cost;
                    }
                    else
                    {
                        g.retreat();
                        _retreats++;
                        break;
                    }
                }
                else if (g.iscleared())
                {
                    won = true;
                    break;
                }
            }
            if (frames >= _o.BattleLimit)
            {
                g.retreat();
                _timeouts++;
                break;
            }
            g.setBossflg();
            _engine.Step();
        }
        _frames += frames;
        if (won) _wins++;
        _o.Trace?.Invoke(FormattableString.Invariant($"{_frames / (double)FramesPerHour:0.00}h #{_battles} {(first ? "try" : "grind")} {s} {Stages.stagediff[d]} {(won ? "won" : "lost")} in {frames} frames, kills {g.StageStatus[3]}/{g.StageTable[4]}, revived {revived}, lv {g.nowlv()} party {string.Join(",", campMgr.members(g.nowparty()).Select(id => id + "r" + PlayerState.SkillLevel(g.nowskilllv[id], 0)))} hearts {g.nowhart()} money {g.nowmoney()}"));
        g.gotoCampCl();
        var camp = Follow<campMgr>();
        if (Cleared(camp, s) > before && d == before)
        {
            int[] party = campMgr.members(camp.nowparty());
            _clears.Add(new FirstClear(s, d, _frames, _battles, camp.nowlv(),
                [.. party.Where(id => id != 0).Select(id => PlayerState.SkillLevel(camp.nowskilllv[id], 0))], BestRarity(camp)));
        }
        if (!won)
        {
            if (first)
            {
                _losses[5 * s + d]++;
                _failed[s, d] = (camp.nowlv(), _battles);
                _grind = (camp.nowlv(), _battles);
            }
            else _grindFailed[(s, d)] = _battles;
        }
    }

    private static int BestRarity(functions f)
    {
        int best = 0;
        for (int i = 0; i < PlayerState.ItemWords; i += 2)
            if (f.nowequipitem[i] != 0) best = Math.Max(best, ItemCode.getEquipitemrare(ItemCode.code(f.nowequipitem[i], f.nowequipitem[i + 1])));
        return best;
    }

    // ---- between battles ----

    private void Manage()
    {
        BuyCharacters();
        Party();
        Equipment();
        BuyHearts();
    }

    /// <summary>The shop's character offers, whenever the money covers one.</summary>
    private void BuyCharacters()
    {
        var shop = Open<shopMgr>("shop");
        for (int k = 0; k < shopMgr.Offers.Length; k++)
        {
            if (!shop.forsale(k)) continue;
            long m = shop.nowmoney();
            if (k == 0) shop.buybuttonc1();
            else shop.buybuttonc2();
            _onChars += m - shop.nowmoney();
        }
    }

    /// <summary>Hearts for half of the money left after the power-ups, ten at a time.</summary>
    private void BuyHearts()
    {
        var shop = Open<shopMgr>("shop");
        while (shop.price(10) <= shop.nowmoney() / 2)
        {
            long m = shop.nowmoney();
            shop.buybutton10();
            if (shop.nowmoney() == m) break;
            _onHearts += m - shop.nowmoney();
        }
    }

    /// <summary>Strength of a character as the party screen computes it without items: attack per interval times (HP + defence).</summary>
    private static double Strength(partyMgr p, int id)
    {
        var st = new Pstatus();
        st.setparam(id, p.nowlv(), Characters.unitstatus, new int[ItemCode.StatLength], p.gettrophyparam(), new int[9, ItemCode.StatLength], 0, 0, 0, true, p.nowskilllv[id]);
        return (double)st.str / Math.Max(1, st.spd) * (st.mhp + st.def);
    }

    private void Party()
    {
        var p = Open<partyMgr>("party");
        // Every character the roster offers is unlocked as soon as the hearts allow.
        foreach (int id in p.charlist.Select(e => e.id).ToList())
        {
            if (p.isowned(id) || p.nowhart() < partyMgr.UnlockCost) continue;
            var entry = p.charlist.Find(e => e.id == id);
            if (entry == null) continue;
            long h = p.nowhart();
            p.getlongpress(entry.index, id);
            p.openok();
            _onRecruits += h - p.nowhart();
        }

        // The strongest three owned characters take the party's places.
        var owned = Enumerable.Range(1, 127).Where(p.isowned).ToList();
        var want = owned.OrderByDescending(id => Strength(p, id)).ThenBy(id => id).Take(3).ToHashSet();
        for (int m = 0; m < 3; m++)
        {
            int[] party = p.members();
            if (want.Contains(party[m])) continue;
            int id = want.FirstOrDefault(c => Array.IndexOf(party, c) < 0);
            var entry = p.charlist.Find(e => e.id == id);
            if (id == 0 || entry == null) break;
            p.getshortpress(entry.index, id);
            p.setparty();
            p.changeparty(m);
        }

        // Growth of the party: the cheapest raise first, a rank before a skill at the same price.
        for (; ; )
        {
            int[] party = p.members();
            (long cost, int k, int m)? pick = null;
            for (int m = 0; m < 3; m++)
            {
                int id = party[m];
                if (id == 0) continue;
                for (int k = 0; k < 5; k++)
                {
                    if (p.growthblock(id, k) != null) continue;
                    long cost = partyMgr.hartcostup[k] * (p.field(id, k) + 1L);
                    if (cost > p.nowhart()) continue;
                    if (pick is not { } q || cost < q.cost || (cost == q.cost && k == 0 && q.k != 0)) pick = (cost, k, m);
                }
            }
            if (pick is not { } g) break;
            long h = p.nowhart();
            int who = party[g.m], was = p.field(who, g.k);
            p.getshortpress(g.m, who);
            p.showov3(g.k);
            p.openok();
            if (p.field(who, g.k) == was) break;
            _onGrowth += h - p.nowhart();
            _growths++;
        }
    }

    private void Equipment()
    {
        var e = Open<equipMgr>("equip");
        int[] party = campMgr.members(e.nowparty());
        bool Used(int slot) => party[slot / 2] != 0;
        int Score(int slot) => e.IsEmptySlot(slot) ? int.MinValue : e.esp[slot].score;

        // The best items by the screen's overall score on the party's six places.
        for (int guard = 0; guard < 64; guard++)
        {
            int worst = -1;
            for (int t = 0; t < 6; t++)
                if (Used(t) && (worst < 0 || Score(t) < Score(worst))) worst = t;
            int best = -1;
            for (int s = equipMgr.FirstInventory; s < equipMgr.SlotCount; s++)
                if (!e.IsEmptySlot(s) && (best < 0 || Score(s) > Score(best))) best = s;
            if (worst < 0 || best < 0 || Score(best) <= Score(worst)) break;
            e.selecteq(best);
            e.showov1();
            e.selectchange(worst);
            e.equipitem();
            e.hideov1();
        }

        // What is worse than every worn item is sold, one by one without the question.
        int floor = int.MaxValue;
        for (int t = 0; t < 6; t++)
            if (Used(t)) floor = Math.Min(floor, Score(t));
        if (equipMgr.sellcheck) e.togglesellcheck();
        for (int s = equipMgr.SlotCount - 1; s >= equipMgr.FirstInventory; s--)
        {
            if (e.IsEmptySlot(s) || Score(s) > floor) continue;
            long m = e.nowmoney();
            e.selecteq(s);
            e.showov3();
            if (e.nowmoney() > m) _sold++;
        }

        // Power-ups of worn items while the button is shown, the cheapest first.
        if ((e.ClearedCount(0) & 4) != 0)
            for (; ; )
            {
                int pick = -1;
                for (int t = 0; t < 6; t++)
                {
                    if (e.IsEmptySlot(t)) continue;
                    ulong c = e.SlotCode(t);
                    if (!equipMgr.CanPowerUp(c) || equipMgr.PowerUpMoney(c) > e.nowmoney() || equipMgr.PowerUpHart(c) > e.nowhart()) continue;
                    if (pick < 0 || equipMgr.PowerUpMoney(c) < equipMgr.PowerUpMoney(e.SlotCode(pick))) pick = t;
                }
                if (pick < 0) break;
                long m = e.nowmoney(), h = e.nowhart();
                e.selecteq(pick);
                e.showov6();
                e.eqpowerup();
                e.hideov7();
                e.hideov1();
                if (e.nowmoney() == m) break;
                _onPowerUps += m - e.nowmoney();
                _heartsOnPowerUps += h - e.nowhart();
                _powerUps++;
            }

        // Drops below the rarity of the worst worn item are sold as they fall.
        int rarity = 8;
        for (int t = 0; t < 6; t++)
            rarity = Math.Min(rarity, Used(t) && !e.IsEmptySlot(t) ? ItemCode.getEquipitemrare(e.SlotCode(t)) : 0);
        int autosell = Math.Min(rarity, functions.MaxAutosell);
        if (autosell > e.Player.Settings.AutosellLevel)
        {
            var c = Open<configMgr>("config");
            c.changevalueas(autosell);
            c.volumesave();
        }
    }

    private sealed class QuietLog : ILog
    {
        public void Write(LogLevel level, string message) { }
    }
}
