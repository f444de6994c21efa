using Game.Core;
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// What the battle shows: slot sprites, bars and gauges, numbers and effects, sounds, music and the shake.
/// The layout hands the nodes over; the versus battle's scene has no boss, revival or drop counts, and
/// the stage battle's parts it lacks stay empty there.
/// </summary>
public partial class GameMgr
{
    public AudioSource? sesource;
    [Core.Bound] public AudioSource? nsound;
    [Core.Bound(Only = "Main")] public AudioSource? bsound;
    [Core.Bound] public Platform.admobinterstitial? interstitial;

    [Core.Bound] internal readonly BattleSprite?[] _sprites = new BattleSprite?[9];
    [Core.Bound] internal readonly Slider?[] _bars = new Slider?[9];
    [Core.Bound] internal readonly Slider?[] _pbars = new Slider?[3];
    [Core.Bound] internal readonly Image?[] _dgauges = new Image?[3];
    [Core.Bound(From = 1)] internal readonly Image?[,] _sgauges = new Image?[3, 5];
    [Core.Bound(Only = "Main", From = 1)] internal readonly Image?[] _bossgauges = new Image?[5];
    [Core.Bound] internal readonly Image?[] _portraits = new Image?[3];
    [Core.Bound(Only = "Main")] internal Image? _bossImage;
    [Core.Bound] internal SpriteRenderer? _background;
    [Core.Bound(Only = "Main")] internal Node? _bosspanel;
    [Core.Bound] internal Node? _lockon, _resultbox;
    [Core.Bound(Only = "Main")] internal Button? _bossbutton, _revivalButton;
    [Core.Bound] internal Button? _retry;
    [Core.Bound] internal Button _confirm = null!;
    [Core.Bound(Only = "Main")] internal Text? _bossbuttonText, _killText, _rareText, _itemText, _bossHp, _bossPercent, _revivalText;
    [Core.Bound(Only = "Main")] internal Text? _tmoney;
    [Core.Bound] internal Text? _thart, _titt;
    [Core.Bound(Only = "Main")] internal readonly Text?[] _trare = new Text?[8];
    [Core.Bound(Only = "Main")] internal Node? _pp1, _pp2;
    // The icon pictures, the layers of the numbers and effects, and the templates "TextPrefab" ... "TextPrefab6" (1-6).
    [Core.Bound] internal Node? _weakicons, _numbers, _effects;
    [Core.Bound(From = 1)] internal readonly Node?[] _numbertemplates = new Node?[7];
    private BattleFx? _fx;

    /// <summary>The result box and its heart text, which a derived battle fills in its own way.</summary>
    protected Node? resultbox => _resultbox;
    protected Text? hearttext => _thart;

    /// <summary>Local bar positions by slot.</summary>
    public static readonly Vector2[] BarPositions =
    [
        new(-365, -35), new(-275, 55), new(-455, -125), new(265, 55), new(535, 55),
        new(175, -35), new(445, -35), new(85, -125), new(355, -125),
    ];

    protected void findnodes()
    {
        if (_weakicons != null) weakIconSprite = _weakicons.Children;
        if (_numbers != null && _effects != null) _fx = new BattleFx(_numbers, _effects, _numbertemplates);
    }

    private static void SetCached(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    private static void setactive(Node? n, bool on) => n?.SetActive(on);

    private void showbackground(int stage)
    {
        if (_background != null) _background.Sprite = Sprite.Get(ArtKeys.Background(stage));
    }

    protected void showportrait(int m, int id)
    {
        if (_portraits[m] != null) _portraits[m]!.Sprite = id == 0 ? null : BattleArt.Portrait(id);
    }

    /// <summary>The slot's sprite shows character id (nothing for 0).</summary>
    protected void showsprite(int slot, int id) => _sprites[slot]?.Show(id == 0 ? null : BattleArt.Character(id, slot < 3));

    private void showpicture(int slot, int picture) => _sprites[slot]?.Show(BattleArt.Character(picture, slot < 3));

    protected void hidesprite(int slot)
    {
        var s = _sprites[slot];
        if (s == null) return;
        s.Show(null);
        s.SetAlpha(0);
    }

    protected void bigsprite(int slot, int rank) => _sprites[slot]?.Big(rank);

    protected void deadsprite(int slot)
    {
        showpicture(slot, 72);
        _sprites[slot]?.Death();
    }

    /// <summary>The fighter in slot chin lunges; only enemies do, the party stands its ground.</summary>
    public void attack(int chin)
    {
        if (chin >= 3 && chin < 9) _sprites[chin]?.Attack();
    }

    private void movemarker(int slot)
    {
        if (_lockon == null) return;
        _lockon.LocalPosition = slot < 0 ? new Vector3(0, 1000, 0) : new Vector3(pstatus[slot]._x, pstatus[slot]._y, 0);
    }

    private bool effectson => !Player.Settings.EffectsOff;

    /// <summary>Shows effect c at (a, b) for slot f with number d; e = critical style, or effect only when d is 0.</summary>
    public virtual void putdt(float a, float b, int c, int d, bool e, int f)
    {
        // Effect 0 is "no picture": misses and drained amounts still show their number.
        float sign = f < 3 ? -1 : 1;
        if (c != 0 && effectson && c <= 99)
        {
            if (c == 17) _fx?.Spawn(c, a, b, sign * 200, 200);
            else
            {
                float o = c == 15 ? (f < 3 ? -650 : 650) : 0;
                _fx?.Spawn(c, a + o, b, sign * 350, 350);
                int shake = EffectShakeT[c];
                if (shake > DoShakeY) DoShakeY = shake;
            }
        }
        if (ovflg != 0) return;
        if (c == 35)
        {
            _fx?.Number(a - 640, b - 320, "LV UP!!", 6);
            return;
        }
        if (effectson)
        {
            if (c >= 100 && c <= 199) _fx?.Spawn(c, a, b, sign * 350, 350);
            else if (c >= 200 && c <= 299) _fx?.Spawn(24, a, b, sign * 350, 350);
        }
        if (d == 0 && e) return;
        foreach (int template in NumberTemplates(d, e))
            _fx?.Number(a - 640, b - 280, d == 0 ? "MISS!" : NumberStrings.Get(Math.Abs((long)d)), template);
    }

    private static readonly int[] Damage = [1], Recovery = [2], CriticalRecovery = [3, 4], Miss = [5], None = [];

    /// <summary>The number templates an amount d takes (critical style e): damage, recovery, the two-layer critical recovery, "MISS!".</summary>
    public static int[] NumberTemplates(int d, bool e) => d < 0 ? Damage : d > 0 ? e ? CriticalRecovery : Recovery : e ? None : Miss;

    /// <summary>Shows str (every "-" removed) at (a, b) with number template t.</summary>
    public virtual void putdtt(float a, float b, string str, int t)
    {
        if (_fx == null) return;
        _fx.Number(a - 640, b - 280, nominus(str), t);
    }

    /// <summary>The text of a shown amount: every "-" removed.</summary>
    public static string nominus(string str) => str.Contains('-') ? str.Replace("-", "") : str;

    protected void shownumber(float x, float y, long v, int template)
    {
        if (_fx == null) return;
        _fx.Number(x - 640, y - 280, NumberStrings.Get(Math.Abs(v)), template);
    }

    private readonly AudioClip?[] _clips = new AudioClip?[100];
    private AudioClip? _rare, _death;

    /// <summary>Plays sound i once at the effect volume: 0 silence, 1000 rare appearance, 1001 defeat.</summary>
    public virtual void playse(int i)
    {
        if (i == 0 || sesource == null) return;
        AudioClip? clip;
        if (i == 1000) clip = _rare ??= AudioClip.Get(ArtKeys.Sound(1000));
        else if (i == 1001) clip = _death ??= AudioClip.Get(ArtKeys.Sound(1001));
        else
        {
            int n = i % 100;
            if (n < 1 || n > 45) return;
            clip = _clips[n] ??= AudioClip.Get(ArtKeys.Sound(n));
        }
        sesource.Volume = EffectVolumePercent * 0.01f;
        sesource.PlayOneShot(clip);
    }

    /// <summary>One step of the screen shake.</summary>
    public void DoShake()
    {
        int v = --DoShakeY;
        var scene = Node.Scene;
        if (v <= 0)
        {
            scene.CameraPosition = new Vector2(640, 360);
            return;
        }
        if (v > 60 || v % 2 != 0) return;
        scene.CameraPosition = new Vector2(640, (v / 2) % 2 == 0 ? 360 + 1.5f * v : 360 - 1.5f * v);
    }

    private readonly int[] _shown = Enumerable.Repeat(int.MinValue, 8).ToArray();

    private void SetNumberText(Text? t, int key, long value, string? prefix = null, string? suffix = null)
    {
        if (t == null || _shown[key] == value) return;
        _shown[key] = (int)value;
        string s = NumberStrings.Get(value);
        t.Value = prefix == null && suffix == null ? s : prefix + s + suffix;
    }

    /// <summary>Bars, gauges, the kill counter, the boss button and panel, the lock-on marker and the rarity text.</summary>
    public virtual void updatebar()
    {
        for (int m = 0; m < 3; m++)
        {
            var g = _dgauges[m];
            int dc = pstatus[m].deathcount;
            if (g != null) g.FillAmount = dc != 0 ? 1 - dc / 1800f : 0;
        }
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            float v = barvalue(p.hp, p.mhp);
            var bar = _bars[k];
            if (bar != null)
            {
                bar.SetValueWithoutNotify(v);
                bar.Node.LocalPosition = p.id == 0 ? outloc : new Vector3(BarPositions[k], 0);
            }
            if (k < 3) _pbars[k]?.SetValueWithoutNotify(v);
        }
        var sd = SkillMgr.skilldata;
        var meta = SkillMgr.skillmeta;
        for (int m = 0; m < 3; m++)
        {
            var p = pstatus[m];
            int word = nowskilllv[p.id];
            for (int k = 1; k < 5; k++)
            {
                var g = _sgauges[m, k];
                if (g == null) continue;
                int lv = PlayerState.SkillLevel(word, k);
                gauge(g, p, k, lv, sd, meta);
            }
        }
        int kills = StageStatus[3], need = StageTable[4];
        SetNumberText(_killText, 0, kills);
        if (StageStatus[2] == 2)
        {
            _bossbutton?.Node.SetActive(false);
            var b = pstatus[5];
            if (_bossImage != null) _bossImage.Sprite = b.id == 0 ? null : BattleArt.Portrait(b.id);
            SetNumberText(_bossPercent, 1, b.mhp <= 0 ? 0 : Math.Max(0, (long)b.hp * 100 / b.mhp), null, "%");
            SetNumberText(_bossHp, 2, Math.Max(0, b.hp));
            if (_bosspanel != null) _bosspanel.LocalPosition = new Vector3(565, 50, 0);
            for (int k = 1; k < 5; k++)
                if (_bossgauges[k] != null) gauge(_bossgauges[k]!, b, k, b.slv[k], sd, meta);
        }
        else if (StageStatus[2] == 1)
        {
            if (_bossbuttonText != null) _bossbuttonText.Value = "ボス出現待機中...";
            if (_bossbutton != null) _bossbutton.Interactable = false;
        }
        else if (_bossbuttonText != null)
        {
            if (kills >= need) _bossbuttonText.Value = "ボスバトル開始！";
            else SetNumberText(_bossbuttonText, 3, need - kills, "ボスまであと", "体！");
            if (kills >= need) _shown[3] = int.MinValue;
        }
        lockonmgr();
        SetNumberText(_rareText, 4, getrarep(), "+", "%");
    }

    /// <summary>A hit-point bar's value: whole percent of the maximum, 0 when both are spent.</summary>
    public static int barvalue(int hp, int mhp) => (hp <= 0 && mhp <= 0) || mhp == 0 ? 0 : (int)((long)hp * 100 / mhp);

    /// <summary>Skill gauge colour: grey for an unlearned skill, yellow while it charges, light blue for one without a gauge.</summary>
    public static Color gaugecolor(int lv, bool flag) => lv < 1 ? Grey : flag ? Yellow : LightBlue;

    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f), Yellow = new(1, 1, 0), LightBlue = new(0.4f, 0.9f, 1);

    private static void gauge(Image g, Pstatus p, int k, int lv, int[,,] sd, int[,] meta)
    {
        int skill = SkillID[p.id, k];
        bool flag = meta[skill, 2] != 0;
        int cd = sd[skill, Math.Clamp(lv, 1, 20) - 1, 3];
        g.FillAmount = flag && cd != 0 ? Math.Clamp(100 - p.tick[k] * 100 / cd, 0, 100) / 100f : 1;
        g.Color = gaugecolor(lv, flag);
    }

    private void startmusic()
    {
        if (MusicVolumePercent < 1) return;
        float v = Player.Settings.Volumes * 0.01f / 1000;
        if (nsound != null) nsound.Volume = v;
        if (bsound != null) bsound.Volume = v;
        msound?.Stop();
        nsound?.Play();
    }

    private void bossmusic()
    {
        if (MusicVolumePercent < 1) return;
        nsound?.Stop();
        bsound?.Play();
    }

    // The settings overlay. Its handlers show a second, shorter set of auto-sell labels.
    private static readonly string[] AutosellChange =
        ["自動売却しない", "コモン自動売却", "★E以下自動売却", "★D以下自動売却", "★C以下自動売却", "★B以下自動売却", "★A以下自動売却", "★S以下自動売却", "★U以下自動売却"];

    private Core.SettingsControls? _settingscontrols;
    /// <summary>The settings overlay's seven controls and their working values.</summary>
    public Core.SettingsControls settingscontrols => _settingscontrols ??= new(() => settingwidgets, AutosellChange);
    [Core.Bound] internal Core.SettingsWidgets settingwidgets = null!;

    private int workingword() => settingscontrols.word;

    protected void confirmbutton()
    {
        _confirm.Interactable = settingscontrols.changed;
    }

    public void showov4()
    {
        if (!IsOverlayShown(4)) record(BattleInputKind.SettingsOpen);
        ovflg = 1;
        settingscontrols.load(nowsoundvolume);
        showov(4);
    }

    public void hideov4()
    {
        if (IsOverlayShown(4)) record(BattleInputKind.SettingsClose);
        // Settings open from the menu; the battle stays paused while the menu (or the defeat box) is still up.
        ovflg = IsOverlayShown(1) || IsOverlayShown(3) ? 1 : 0;
        hideov(4);
    }

    public void changevaluebgm(float v) => settingscontrols.changevaluebgm(v);
    public void changevaluese(float v) => settingscontrols.changevaluese(v);
    public void changevalueas(float v) => settingscontrols.changevalueas(v);
    public void changevalueeffect(bool on) => settingscontrols.changevalueeffect(on);
    public void changevaluere(bool on) => settingscontrols.changevaluere(on);
    public void changevaluerb(bool on) => settingscontrols.changevaluerb(on);
    public void changevaluehk(bool on) => settingscontrols.changevaluehk(on);

    /// <summary>Keeps the confirmed settings: the whole player state is saved.</summary>
    protected virtual void savesettings() => save();

    public virtual void volumesave()
    {
        int word = workingword();
        record(BattleInputKind.SettingsSave, word);
        float v = (word & 0xFFFFF) * 0.01f / 1000;
        if (nsound != null) nsound.Volume = v;
        if (bsound != null) bsound.Volume = v;
        bool wasSilent = (cfbeforevalue & 0xFFFFF) / 1000 == 0;
        bool silent = (word & 0xFFFFF) / 1000 == 0;
        if (silent)
        {
            nsound?.Stop();
            bsound?.Stop();
        }
        else if (wasSilent)
        {
            if (StageStatus[2] == 2)
            {
                nsound?.Stop();
                bsound?.Play();
            }
            else
            {
                bsound?.Stop();
                nsound?.Play();
            }
        }
        cfbeforevalue = word;
        nowsoundvolume = word;
        savesettings();
        hideov4();
    }
}
