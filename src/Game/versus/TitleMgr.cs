using System.Globalization;
using Game.Core;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Versus;

/// <summary>
/// Controller of the "Title" screen: logs in to the game server, shows the server's version and enables
/// the login button once the answer is in and the banner has loaded (or the wait has run out). A failed
/// login still lets the player in, with the last successful login's limits (the built-in ones before
/// any); an outdated client is sent to the store.
/// </summary>
public class TitleMgr : Core.functions
{
    /// <summary>Frames the title waits for the banner before the login button is enabled anyway.</summary>
    public const int BannerWait = 501;
    public const string LoginCaption = "LOGIN";
    public const string FailureNews = "サーバー通信に失敗しました。";
    /// <summary>Preference key of the last successful login's caps and release flags.</summary>
    public const string LastLoginKey = Core.ClientSettings.LastLoginKey;

    public bool isloaded;
    public bool isbanner;
    public bool iswaited;
    public int counter;
    [Bound] public Node ovl1 = null!;
    [Bound] public Node ovl2 = null!;
    [Bound] public Button loginbutton = null!;
    [Bound] public Text loginbuttontext = null!;
    [Bound] public Text vstext = null!;
    /// <summary>The layout's banner, until the start finds the one that has outlived an earlier title.</summary>
    public admobbanner? admob_banner;

    protected override void Start()
    {
        // The engine runs its logic at a fixed 60 steps per second; there is no frame rate to set here.
        SetOverlayParking(2, 1600);
        admob_banner = admobbanner.of(Engine, admob_banner);

        isloaded = false;
        isbanner = false;
        iswaited = false;
        counter = 0;
        campMgr.endads = 3;
        loadInit();
        // Until the server answers, and for good if it never does, play by the last login that worked;
        // a player must not lose characters or stages by going offline.
        Core.ClientSettings.ReadLastLogin(Store, Engine.Log)?.apply();
        login();
    }

    /// <summary>Sends the login request; its answer is handled by <see cref="WaitForRequest"/>.</summary>
    private void login()
    {
        var request = ServerClient.of(this).login(ky1, uuid);
        StartCoroutine(ServerClient.wait(request, WaitForRequest));
    }

    public void WaitForRequest(string? text)
    {
        var answer = LoginAnswer.decode(text, ky1, ky2, cversion);
        switch (answer.Result)
        {
            case LoginResult.VersionMismatch:
                showov1();
                break;
            case LoginResult.Success:
                vstext.Value = versiontext(answer.version, cversion);
                campMgr.news = answer.news;
                answer.apply();
                Store.SetString(LastLoginKey, answer.stored());
                Store.Flush();
                isloaded = true;
                break;
            default:
                showov2();
                isloaded = true;
                campMgr.news = FailureNews;
                break;
        }
    }

    /// <summary>"version:" and the server's version in thousandths; clients below 10000 are betas.</summary>
    public static string versiontext(int version, int cversion) =>
        "version:" + string.Format(CultureInfo.InvariantCulture, "{0:0.000}", version * 0.0001) + (cversion < 10000 ? "(BETA)" : "");

    protected override void Update()
    {
        counter++;
        // Without any advertising there is no banner to wait for.
        if (counter >= BannerWait || !Engine.Platform.Ads.Available) iswaited = true;
        if (isloaded && (admob_banner is { isloadedad: true } || iswaited) && !loginbutton.Interactable)
        {
            loginbutton.Interactable = true;
            loginbuttontext.Value = LoginCaption;
        }
    }

    public void showov1() => showov(1);
    public void hideov1() => hideov(1);
    public void showov2() => showov(2);
    public void hideov2() => hideov(2);

    /// <summary>
    /// The failure overlay's retry: asks the server again. The login button stays usable meanwhile, so a
    /// player without a connection can still go on.
    /// </summary>
    public void retrylogin()
    {
        hideov2();
        login();
    }

    /// <summary>The failure overlay's offline button: on to the home screen with the limits in force.</summary>
    public void playoffline()
    {
        hideov2();
        gotoCamp();
    }

    /// <summary>Opens the application's page in the store.</summary>
    public void gotostore() =>
        Engine.Platform.Urls.Open(Core.ClientSettings.StoreAddress(Core.ClientSettings.Of(Engine.Platform).Store));
}
