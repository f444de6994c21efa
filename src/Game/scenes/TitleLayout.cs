using Game.Art;
using Game.Core;
using Game.Platform;
using Game.Runtime;
using Game.Versus;

namespace Game.Scenes;

/// <summary>
/// The title screen: the game's name, the version line "vstext", the login button "loginbutton" (disabled
/// until the controller enables it), the banner "admob_banner", the update overlay ovl1 with the store
/// button and the connection-failure overlay ovl2 with retry and offline buttons.
/// </summary>
public static class TitleLayout
{
    public const string WaitingCaption = "通信中…";

    public static void Build(Scene scene, TitleMgr ctl)
    {
        var canvas = scene.Canvas;
        var bg = Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.55f, 0.6f, 0.75f), ArtKeys.Background(0));
        bg.GetComponent<Image>()!.SliceBorder = 0;
        bg.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Panel(canvas, "shade", 0, 0, 1280, 720, new Color(0.03f, 0.04f, 0.10f, 0.45f)).GetComponent<Image>()!.RaycastTarget = false;

        var logo = Ui.Label(canvas, "logo", GameApp.Title, 0, 150, 1000, 140, 96);
        logo.Outline = true;
        logo.Bold = true;
        Ui.Label(canvas, "subtitle", "オートバトルRPG", 0, 60, 600, 50, 30, color: new Color(1f, 0.92f, 0.6f)).Outline = true;

        var login = Ui.Button(canvas, "loginbutton", WaitingCaption, 0, -130, 360, 96, ctl.gotoCamp, 36).Enter();
        login.Interactable = false;
        ctl.loginbutton = login;
        ctl.loginbuttontext = Ui.Caption(login);
        ctl.vstext = Ui.Label(canvas, "vstext", "", 0, -250, 600, 40, 24);
        ctl.vstext.Outline = true;

        // The banner component; it moves itself out of the scene so that it outlives the title.
        ctl.admob_banner = canvas.AddChild("admob_banner").AddComponent<admobbanner>();

        var update = Overlay(canvas, ctl, 1, "アップデートのお知らせ",
            "新しいバージョンが公開されています。\nストアから最新版に更新してください。");
        Ui.Button(update, "storebutton", "ストアへ", 0, -110, 300, 76, ctl.gotostore);

        var failure = Overlay(canvas, ctl, 2, "通信エラー",
            "サーバーに接続できませんでした。\nオフラインでも遊べますが、お知らせと\n対戦モードは利用できません。");
        Ui.Button(failure, "retrybutton", "再接続", -170, -110, 280, 76, ctl.retrylogin).Enter();
        Ui.Button(failure, "offlinebutton", "オフラインで遊ぶ", 170, -110, 280, 76, ctl.playoffline);
    }

    /// <summary>A parked overlay with a dimmed backdrop and a window; returns the window.</summary>
    private static Node Overlay(Node canvas, TitleMgr ctl, int n, string title, string message)
    {
        var o = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, n == 2 ? 1600 : 800 * n, 1280, 720, new Color(0, 0, 0, 0.55f)));
        if (n == 1) ctl.ovl1 = o;
        else ctl.ovl2 = o;
        var w = Ui.Window(o, "window", 0, 0, 720, 380);
        Ui.Label(w, "title", title, 0, 140, 640, 50, 32, color: new Color(1f, 0.9f, 0.5f));
        Ui.Label(w, "message", message, 0, 30, 640, 150, 24);
        return w;
    }
}
