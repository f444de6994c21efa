/*
 * Builds the home screen as a tree of nodes on the scene's canvas and hands the controller
 * references to the parts it works with later. Build goes from back to front: background, header,
 * party, news, menu and music, then the eight notices, and last the video component that one of
 * them starts. Party lays out the three member slots, Notice makes one parked overlay with its
 * window, and Icon makes a square picture. Later nodes lie over earlier ones, so the order of
 * calls is part of the layout.
 */
using Game.Art;
using Game.Core;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Scenes;

/// <summary>
/// The home screen: the party ("charimg1..3", "charname1..3", "charrank1..3", each a button to the party
/// screen on that slot), the news "newstext", the menu buttons, the share button, the video button
/// "adbutton" with "rewardText", the notices ovl1-ovl8 and the menu music "MainSound".
/// </summary>
public static class CampLayout
{
    /// <summary>Menu buttons by name, caption and action, in the order they are shown.</summary>
    public static readonly (string Name, string Label, Action<functions> Go)[] Menu =
    [
        ("gotoparty", "パーティ", f => f.gotoparty()),
        ("gotoequip", "装備", f => f.gotoequip()),
        ("gotoequiplab", "装備ラボ", f => f.gotoequiplab()),
        ("gototrophy", "トロフィー", f => f.gototrophy()),
        ("gotorareenemy", "ショップ", f => f.gotorareenemy()),
        ("gotoconfig", "設定", f => f.gotoconfig()),
        ("gotovsmode", "対戦モード", f => f.gotovsmode()),
        ("gotohkselect", "ダンジョン", f => f.gotohkselect()),
    ];


    /// <summary>
    /// Shared by the trophy notice's viewport, content and label, so the three start at one height
    /// with nothing to scroll. The dark window around them is 20 higher, a margin of 10 above and
    /// below.
    /// </summary>
    public const float TrophyListHeight = 300;
    public const int TrophyFont = 22;

    public static void Build(Scene scene, campMgr ctl)
    {
        var canvas = scene.Canvas;
        var bg = Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.45f, 0.5f, 0.62f), ArtKeys.Background(1));
        bg.GetComponent<Image>()!.SliceBorder = 0;
        bg.GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        Party(canvas, ctl);
        var news = Ui.Window(canvas, "news", -330, -218, 600, 220, dark: true);
        Ui.Label(news, "newsLabel", "お知らせ", -200, 80, 180, 36, 24, color: Ui.Gold);
        ctl.newstext = Ui.Label(news, "newstext", "", 0, -20, 550, 150, 22, TextAlign.UpperLeft);

        var menu = Ui.Window(canvas, "menu", 330, -10, 580, 630, dark: true);
        Ui.Button(menu, "gotostageselect", "冒険に出る", 0, 240, 520, 100, ctl.gotostageselect, 38);
        // Two columns, filled row by row: i = 5 gives column 1 and row 2, so x = 132 and y = 140 -
        // 176 = -36. The eight entries end at y = -124; a ninth would land at -212 and run into
        // the share button at -250.
        for (int i = 0; i < Menu.Length; i++)
        {
            // Unpacking inside the loop gives each lambda its own go. A lambda that read Menu[i]
            // when pressed would see i after the loop, past the end.
            var (name, label, go) = Menu[i];
            Ui.Button(menu, name, label, -132 + (i % 2) * 264, 140 - (i / 2) * 88, 250, 76, () => go(ctl), 26);
        }
        Ui.Button(menu, "sharebutton", "シェアしてハート", -132, -250, 250, 76, ctl._share, 22);
        var ad = Ui.Button(menu, "adbutton", "動画でハート", 132, -250, 250, 76, ctl.showov6, 22);
        ctl.adbutton = ad.Node;
        Ui.Caption(ad).Node.LocalPosition = new System.Numerics.Vector3(-30, 0, 0);
        Icon(ad.Node, "hartIcon", ArtKeys.Ui("heart"), 70, 26);
        ctl.rewardText = Ui.Label(ad.Node, "rewardText", "10", 105, 0, 50, 40, 22, TextAlign.MiddleLeft, Ui.ButtonTextColor);

        var music = canvas.AddChild("MainSound");
        ctl.MainSound = music.AddComponent(new AudioSource { Clip = AudioClip.Get(ArtKeys.MusicMenu), Loop = true });
        music.AddComponent(new msoundMgr { DontDestroyEnabled = false });

        // Notices, stacked so that the ones opened together read trophy, stage, character from the top.
        Notice(canvas, ctl, 8, "レビューのお願い", "ここまで遊んでいただきありがとうございます！\nよろしければストアで評価をお願いします。", ctl.hideov8,
            w => Ui.Button(w, "reviewbutton", "評価する", 0, -95, 260, 66, ctl.gotoreview).Enter());
        var unlock = Notice(canvas, ctl, 2, "仲間開放", null, ctl.hideov2, null);
        var face = Ui.Panel(unlock, "face", 0, 40, 140, 140, Color.White, ArtKeys.Ui("frame"));
        face.GetComponent<Image>()!.RaycastTarget = false;
        ctl.o2charimg = Icon(face, "o2charimg", ArtKeys.Portrait(0), 0, 128).GetComponent<Image>()!;
        ctl.o2detail = Ui.Label(unlock, "o2detail", "", 0, -60, 640, 50, 26);
        Notice(canvas, ctl, 1, "ステージ開放", null, ctl.hideov1, w => ctl.o1detail = Ui.Label(w, "o1detail", "", 0, 15, 640, 150, 28));
        // Many trophies can arrive at once (a long battle, an old save): the list scrolls.
        Notice(canvas, ctl, 3, "トロフィー獲得", null, ctl.hideov3, w =>
        {
            // The list covers y from -150 to 170. With the notice height of 500 passed below, the
            // title ends at 185 and the OK button begins at -175, so the list fits between them;
            // the default 380 would leave too little room.
            var rect = Ui.Window(w, "o3list", 0, 10, 640, TrophyListHeight + 20, dark: true);
            var viewport = Ui.Group(rect, "Viewport", 0, 0, 620, TrophyListHeight);
            viewport.AddComponent<RectMask>();
            var content = Ui.Group(viewport, "Content", 0, 0, 620, TrophyListHeight);
            var scroll = ctl.o3list = rect.AddComponent<ScrollView>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            ctl.o3detail = Ui.Label(content, "o3detail", "", 0, 0, 600, TrophyListHeight, TrophyFont, TextAlign.UpperLeft);
        }, 500);
        Notice(canvas, ctl, 5, "プレゼント", "はじめての方へのプレゼントです！\nハート500個、新しい仲間3人、\n仲間それぞれに装備をお届けしました。", ctl.hideov5, null);
        Notice(canvas, ctl, 4, "ようこそ！", "冒険の世界へようこそ！\n仲間を集めて鍛え、ステージを攻略しましょう。\n戦闘は自動で進みます。", ctl.hideov4, null);
        // Declared before the component exists because the play button's lambda captures the
        // variable, not its value. It is filled at the end of Build, and until then a press does
        // nothing.
        admobvideo? video = null;
        Notice(canvas, ctl, 6, "動画でハート", "動画を最後まで見ると\nハートをプレゼント！", ctl.hideov6,
            w => Ui.Button(w, "playbutton", "動画を見る", 0, -95, 260, 66, () => video?.PlayAd()).Enter());
        Notice(canvas, ctl, 7, "お知らせ", null, ctl.hideov7, w => ctl.twmsg = Ui.Label(w, "twmsg", "", 0, 15, 640, 150, 28));

        video = canvas.AddChild("video").AddComponent(new admobvideo { maintl = ctl, adbutton = ad.Node });
    }

    private static void Party(Node canvas, campMgr ctl)
    {
        var party = Ui.Window(canvas, "party", -330, 95, 600, 380);
        Ui.Label(party, "partyLabel", "パーティ", 0, 158, 400, 40, 28, color: Ui.Gold);
        Action[] go = [ctl.gotopartyat0, ctl.gotopartyat1, ctl.gotopartyat2];
        for (int m = 0; m < 3; m++)
        {
            // Centres at -190, 0 and 190 leave 20 between buttons 170 wide. Node names count from
            // 1 but the controller's collections from 0, so m = 0 puts node charimg1 into
            // charimg[0]; the collections must already accept indexes 0 to 2.
            float x = -190 + m * 190;
            var slot = Ui.Button(party, "member" + (m + 1), "", x, 10, 170, 200, go[m], sprite: ArtKeys.Ui("frame"));
            ctl.charimg[m] = Icon(slot.Node, "charimg" + (m + 1), ArtKeys.Portrait(0), 0, 156).GetComponent<Image>()!;
            var rank = ctl.charrank[m] = Ui.Label(slot.Node, "charrank" + (m + 1), "", 55, -75, 50, 34, 24, TextAlign.MiddleRight);
            rank.Outline = true;
            Ui.Label(slot.Node, "rankLabel", "Rank", -40, -75, 80, 34, 18, TextAlign.MiddleLeft).Outline = true;
            ctl.charname[m] = Ui.Label(party, "charname" + (m + 1), "", x, -115, 185, 40, 22);
        }
        Ui.Label(party, "hint", "キャラクターを押すと入れ替えできます", 0, -158, 560, 30, 18, color: new Color(0.8f, 0.85f, 0.95f));
    }

    /// <summary>A parked notice: dimmed backdrop, a window with its title, an optional fixed text, an OK button.</summary>
    private static Node Notice(Node canvas, campMgr ctl, int n, string title, string? message, Action close, Action<Node>? fill, float height = 380)
    {
        // Parks notice n at 800 * n, above the 720-high screen: notice 1 covers y from 440 to
        // 1160, and notice 2 begins 80 above that.
        var o = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, 800 * n, 1280, 720, new Color(0, 0, 0, 0.55f)));
        // n must be 1 to 8. The default branch stands for 8, so a number outside the range would
        // overwrite ovl8.
        switch (n)
        {
            case 1: ctl.ovl1 = o; break;
            case 2: ctl.ovl2 = o; break;
            case 3: ctl.ovl3 = o; break;
            case 4: ctl.ovl4 = o; break;
            case 5: ctl.ovl5 = o; break;
            case 6: ctl.ovl6 = o; break;
            case 7: ctl.ovl7 = o; break;
            default: ctl.ovl8 = o; break;
        }
        var w = ctl.NoticeWindows[n - 1] = Ui.Window(o, "window", 0, 0, 720, height);
        Ui.Label(w, "title", title, 0, height / 2 - 40, 640, 50, 32, color: Ui.Gold);
        if (message != null) Ui.Label(w, "message", message, 0, 15, 640, 160, 24);
        // Runs after title and message but before the close button. In notices 6 and 8 the button
        // added here takes Enter, which is why their close button answers to Esc alone.
        fill?.Invoke(w);
        // Notices with an action of their own close with a smaller button below it.
        if (n is 6 or 8) Ui.Button(w, "close", "閉じる", 0, -height / 2 + 38, 180, 50, close, 22).Esc();
        else Ui.Button(w, "close", "OK", 0, -height / 2 + 45, 220, 60, close).Enter().Esc();
        return w;
    }

    /// <summary>
    /// Centred vertically in its parent. With the raycast target off, a press on the picture
    /// reaches the button underneath, as with the portraits in the party slots.
    /// </summary>
    private static Node Icon(Node parent, string name, string sprite, float x, float size)
    {
        var icon = Ui.Panel(parent, name, x, 0, size, size, Color.White, sprite);
        var image = icon.GetComponent<Image>()!;
        image.SliceBorder = 0;
        image.RaycastTarget = false;
        return icon;
    }
}
