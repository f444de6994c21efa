using Game.Core;
using System.Globalization;
using Game.Art;
using Game.Data;
using Game.Platform;
using Game.Runtime;
using Game.Versus;

namespace Game.Screens;

/// <summary>
/// Controller of the "camp" screen, the hub every other screen returns to. On each visit it shows the
/// party and the news, grants the trophies that depend on the player state, announces every trophy won
/// since the last visit, books a stage clear handed over by the battle, and greets a new player with a
/// welcome and a starter gift. It also offers the rewarded video and the daily share reward.
/// </summary>
public partial class campMgr : Core.functions
{
    /// <summary>Lines announcing trophies opened since the home screen last showed them.</summary>
    public static string tstr { get => ProcessState.Current.tstr; set => ProcessState.Current.tstr = value; }

    /// <summary>Stage and difficulty of the stage the last battle cleared; consumed once by this screen.</summary>
    public static int clearstage { get => ProcessState.Current.clearstage; set => ProcessState.Current.clearstage = value; }
    public static int clearstagelv { get => ProcessState.Current.clearstagelv; set => ProcessState.Current.clearstagelv = value; }
    public static bool clearflg { get => ProcessState.Current.clearflg; set => ProcessState.Current.clearflg = value; }
    public static string news { get => ProcessState.Current.news; set => ProcessState.Current.news = value; }
    /// <summary>The rewarded video may be offered (every won battle grants it again).</summary>
    public static bool rewardvideo { get => ProcessState.Current.rewardvideo; set => ProcessState.Current.rewardvideo = value; }
    /// <summary>Interstitial countdown: won battles count it down; below 1 the next win shows one.</summary>
    public static int endads { get => ProcessState.Current.endads; set => ProcessState.Current.endads = value; }
    public static int rewardhart { get => ProcessState.Current.rewardhart; set => ProcessState.Current.rewardhart = value; }

    /// <summary>Counter 12: the shop's heart price level; 0 and 1 mark a new player's first visits.</summary>
    public const int FirstVisitCounter = 12;
    /// <summary>The price level the starter gift leaves; no greeting is shown from then on.</summary>
    public const int GiftedLevel = 10;
    public const long GiftHearts = 500;
    public static readonly int[] GiftCharacters = [23, 47, 55];
    /// <summary>Item 3 with a grade-2 option of kind 5, for slot 0 of each party member.</summary>
    public const int GiftItemHigh = 0x032A0000;
    public const int MinRewardHearts = 10;

    public const string UnlockableSuffix = "が開放可能になりました！";

    /// <summary>The share nonce of this visit.</summary>
    public int randomnum;

    [Core.Bound] public Node ovl1 = null!, ovl2 = null!, ovl3 = null!, ovl4 = null!, ovl5 = null!, ovl6 = null!, ovl7 = null!, ovl8 = null!;
    [Core.Bound] public Text o1detail = null!, o2detail = null!, o3detail = null!, newstext = null!, rewardText = null!, twmsg = null!;
    [Core.Bound] public Image o2charimg = null!;
    [Core.Bound] public Text[] charname = new Text[3], charrank = new Text[3];
    [Core.Bound] public Image[] charimg = new Image[3];
    [Core.Bound] public Node adbutton = null!;
    /// <summary>The scroll view of the trophy notice's list.</summary>
    [Core.Bound] internal ScrollView o3list = null!;
    /// <summary>The menu music of this visit; kept only when none is playing yet.</summary>
    [Core.Bound] internal AudioSource MainSound = null!;

    protected override void Start()
    {
        loadInit();
        var savenotice = takesavenotice();
        textSetInit();
        randomnum = Engine.Random.Range(1, 100000);
        if (nowterms[FirstVisitCounter] == 1) showov5();
        if (nowterms[FirstVisitCounter] <= 0) showov4();
        LobbyCache.clear();
        startmusic();
        showparty();
        rewardText.Value = getRewardNumber().ToString(CultureInfo.InvariantCulture);
        newstext.Value = news;
        checktrophies();
        if (tstr.Length > 0) showov3(tstr);
        tstr = "";
        if (clearflg) stageclear();
        clearflg = false;
        clearstage = 0;
        clearstagelv = 0;
        save();
        tellsavetrouble(savenotice);
    }

    /// <summary>The menu music carries on from screen to screen; it is started here when it is not playing.</summary>
    private void startmusic()
    {
        if (MusicVolumePercent < 1) return;
        bool live = msound != null && !msound.IsDestroyed && !msound.Node.IsDestroyed && msound.Engine == Engine;
        if (live && msound!.IsPlaying) return;
        var source = MainSound;
        // A stopped player left by a battle is replaced, not kept alongside.
        if (live && msound != source) msound!.Node.Destroy();
        msound = source;
        Engine.DontDestroyOnLoad(source.Node);
        source.Volume = MusicVolumePercent * 0.01f;
        source.Play();
    }

    public static int[] members(int party) => PlayerState.Members(party);

    public static string charnameof(int id) =>
        id >= 0 && id < Characters.charName.GetLength(0) ? Characters.charName[id, 0] ?? "" : "";

    private void showparty()
    {
        var ids = members(nowparty());
        for (int m = 0; m < 3; m++)
        {
            int id = ids[m];
            charname[m].Value = charnameof(id);
            bool known = id > 0 && id < nowskilllv.Length;
            charrank[m].Value = known ? Player.Rank(id).ToString(CultureInfo.InvariantCulture) : "";
            charimg[m].Sprite = Sprite.Get(ArtKeys.Portrait(id));
        }
    }

    /// <summary>Hearts one rewarded video pays: one per unlocked character, at least 10.</summary>
    public int getRewardNumber()
    {
        int n = 0;
        for (int w = 0; w < 4; w++) n += bitcount((uint)nowopenchar[w]);
        rewardhart = n;
        return Math.Max(n, MinRewardHearts);
    }

    /// <summary>Pays a watched video (called by the video component once it has both rewarded and closed).</summary>
    public void videoreward()
    {
        int n = Math.Max(rewardhart, MinRewardHearts);
        nowhart(n);
        textSetInit();
        showov7("ハート" + n + "個プレゼント！");
        save();
        rewardvideo = false;
    }

    // --- first visits ---

    public void showov4()
    {
        nowterms[FirstVisitCounter] = 1;
        save();
        showov(4);
    }

    public void hideov4()
    {
        hideov(4);
        showov5();
    }

    /// <summary>The starter gift: hearts, three unlockable characters and an item for each party member.</summary>
    public void showov5()
    {
        nowterms[FirstVisitCounter] = GiftedLevel;
        nowhart(GiftHearts, true);
        foreach (int c in GiftCharacters) nowcanopenchar[3 - c / 32] |= 1 << (c % 32);
        // Slot 0 of each member; a slot that already holds an item keeps it whole.
        for (int m = 0; m < 3; m++)
            if (nowequipitem[4 * m] == 0) nowequipitem[4 * m] = GiftItemHigh;
        save();
        textSetInit();
        showov(5);
    }

    // --- notices ---

    public void showov1(string str)
    {
        if (o1detail != null) o1detail.Value = str;
        showov(1);
    }

    public void showov2(int id)
    {
        o2detail.Value = charnameof(id) + UnlockableSuffix;
        o2charimg.Sprite = Sprite.Get(ArtKeys.Portrait(id));
        showov(2);
    }

    public void showov3(string str)
    {
        o3detail.Value = str;
        // The list's height follows its lines so that the notice scrolls through all of them.
        var scroll = o3list;
        int lines = str.Count(c => c == '\n') + 1;
        float h = Math.Max(scroll.Viewport.Size.Y, lines * o3detail.FontSize * o3detail.LineSpacing + 8);
        scroll.Content.Size = new System.Numerics.Vector2(scroll.Content.Size.X, h);
        o3detail.Node.Size = new System.Numerics.Vector2(o3detail.Node.Size.X, h);
        scroll.ScrollToTop();
        showov(3);
    }

    public void showov6() => showov(6);

    public void showov7() => showov(7);

    public void showov7(string str)
    {
        twmsg.Value = str;
        showov(7);
    }

    public void showov8() => showov(8);

    public void hideov1() => hideov(1);
    public void hideov2() => hideov(2);
    public void hideov3() => hideov(3);
    public void hideov5() => hideov(5);
    public void hideov6() => hideov(6);
    public void hideov7() => hideov(7);
    public void hideov8() => hideov(8);

    /// <summary>The review invitation's button.</summary>
    public void gotoreview()
    {
        hideov8();
        ReviewManager.of(Engine.Platform).RequestReview();
    }

    // --- stage clears ---

    /// <summary>Cleared difficulties of stage s (the low three bits of its progress field).</summary>
    public int ClearedCount(int s) => Player.ClearedCount(s);

    private void SetCleared(int s, int c) => Player.SetClearedCount(s, c);

    public const int ReviewStage = 12;

    /// <summary>Books the handed-over clear: the next difficulty and stage open, the stage's first enemy becomes unlockable.</summary>
    private void stageclear()
    {
        int s = clearstage, d = clearstagelv;
        // A value outside the tables cannot come from a real battle; it is dropped rather than trusted.
        if (s < 0 || s >= Stages.stagename.Length || d < 0 || d >= Stages.stagediff.Length) return;
        int c = ClearedCount(s);
        if (c <= d)
        {
            SetCleared(s, c + 1);
            string m = "";
            if (d <= 3) m += Stages.stagename[s] + "【" + Stages.stagediff[d + 1] + "】\n";
            if (s <= 10) m += Stages.stagename[s + 1] + "【" + Stages.stagediff[d] + "】";
            if (s == ReviewStage && d == 0)
            {
                var review = ReviewManager.of(Engine.Platform);
                if (review.CanReviewInApp()) review.RequestReview();
                else showov8();
            }
            if (m.Length > 0) showov1(m);
        }
        int k = Enemies.EnemyTable[s, d, 0, 0];
        if (k > 0 && (nowcanopenchar[3 - k / 32] & (1 << (k % 32))) == 0)
        {
            // Earned either way, but only a released character is announced: the roster lists no other,
            // and it shows up as unlockable once a login releases it.
            nowcanopenchar[3 - k / 32] |= 1 << (k % 32);
            if (Availability.released(k)) showov2(k);
        }
    }
}
