using System.Globalization;
using Game.Platform;
using Game.Versus;

namespace Game.Screens;

public partial class campMgr
{
    /// <summary>Identifiers this short were never issued by the versus lobby.</summary>
    public const int MinSharerLength = 31;
    public const int ShareHearts = 20;

    public const string ShareNotEntered = "Twitter報酬は対戦モードの\nエントリー後から有効になります。";
    public const string ShareFailed = "サーバー通信に失敗しました。\n時間をあけてお試しください。";
    public const string ShareGranted = "ハート２０個プレゼント！";
    public const string ShareTaken = "本日は入手済みです。";

    /// <summary>The share text: the party's names and the game's tags.</summary>
    public string sharetext() =>
        string.Join("、", members(nowparty()).Select(charnameof)) + "で攻略中！\n#ミルヴァス #ゲーム ";

    /// <summary>The share button: posts about the party and asks the server for today's reward.</summary>
    public void _share()
    {
        if (nowuuid.Length < MinSharerLength)
        {
            showov7(ShareNotEntered);
            return;
        }
        var request = ServerClient.of(this).command(nowuuid, "t", randomnum.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(ServerClient.wait(request, WaitForRequest));
        Share();
    }

    /// <summary>Posts the share text at once; the reward does not depend on it.</summary>
    public void Share() => ShareLink.Share(Engine.Platform, sharetext());

    public void WaitForRequest(string? text)
    {
        if (twmsg != null) twmsg.Value = ShareFailed;
        switch (ShareAnswer.check(text, nowuuid, randomnum, Core.ClientSettings.Of(Engine.Platform).ShareKeys))
        {
            case ShareResult.Granted:
                nowhart(ShareHearts);
                save();
                textSetInit();
                showov7(ShareGranted);
                break;
            case ShareResult.Refused:
                showov7(ShareTaken);
                break;
            default:
                // Without a word the player would think the button did nothing.
                showov7();
                break;
        }
    }
}
