using System.Globalization;
using System.Numerics;
using Game.Runtime;

namespace Game.Versus;

// What the versus battle shows beyond the stage battle: the opening call, the timer and the end panels.
public partial class GameMgrVs
{
    public Node? calltextarea;
    public Text? calltext;
    public Text? timecount;
    public Image? flushimage;
    public Image? iovequipimg, iovequipimgwaku;
    public Text? iovtitle, iovdetail;
    public Text? pointtext;
    public Text? p1, p2, e1, e2, dmgtext, result;
    public Node? ovl5, ovl6;

    /// <summary>Font size of the opening call when it appears; it shrinks from there.</summary>
    public const int CallFontSize = 160;

    private string _call = "";

    private void findvsnodes()
    {
        var canvas = Node.Scene.Canvas;
        T? C<T>(string name) where T : class => canvas.FindDeep(name)?.GetComponent<T>();
        calltextarea = canvas.FindDeep("calltextarea");
        calltext = C<Text>("calltext");
        timecount = C<Text>("timecount");
        flushimage = C<Image>("flushimage");
        iovequipimg = C<Image>("iovequipimg");
        iovequipimgwaku = C<Image>("iovequipimgwaku");
        iovtitle = C<Text>("iovtitle");
        iovdetail = C<Text>("iovdetail");
        pointtext = C<Text>("pointtext");
        p1 = C<Text>("p1");
        p2 = C<Text>("p2");
        e1 = C<Text>("e1");
        e2 = C<Text>("e2");
        dmgtext = C<Text>("dmgtext");
        result = C<Text>("result");
        ovl5 = canvas.FindDeep("ovl5");
        ovl6 = canvas.FindDeep("ovl6");
        _call = isversus ? "決闘" : "百鬼洞窟B" + hkselectMgr.currentdepth.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The call of the opening: the mode's title shrinking, then "開始!" with a flash and the music.</summary>
    private void opening(int t)
    {
        if (t <= 119)
        {
            callpanel(100);
            if (calltext != null)
            {
                if (calltext.Value != _call)
                {
                    calltext.Value = _call;
                    calltext.FontSize = CallFontSize;
                }
                if (t > 20 && t % 3 == 0) calltext.FontSize -= 1;
            }
            if (t == 10) playse(13);
            return;
        }
        if (calltext != null)
        {
            calltext.Value = "開始!";
            calltext.FontSize = 300;
        }
        callpanel(t >= 133 ? 100 : 600);
        if (t == 132)
        {
            playse(6);
            if (flushimage != null) flushimage.Color = new Color(1, 1, 1, 0.4f);
            if (MusicVolumePercent >= 1) nsound?.Play();
        }
        if (t >= 133 && flushimage != null)
        {
            var c = flushimage.Color;
            flushimage.Color = c with { A = Math.Max(0, c.A - Time.DeltaTime) };
        }
        if (t >= 169 && calltextarea != null)
        {
            var s = calltextarea.LocalScale;
            calltextarea.LocalScale = new Vector3(s.X + 0.3f, s.Y - 0.05f, s.Z);
        }
    }

    private void callpanel(float y)
    {
        if (calltextarea != null) calltextarea.LocalPosition = new Vector3(0, y, 0);
    }

    private static readonly string?[] TimerTexts = new string?[TimeLimit + 1];

    /// <summary>The time left at frame t: minutes, seconds and a running hundredths figure.</summary>
    public static string timertext(int t)
    {
        if ((uint)t <= TimeLimit && TimerTexts[t] is { } cached) return cached;
        int left = TimeLimit - t;
        // The running figure would turn negative in the last frames; it stops at 00 there.
        int hundredths = Math.Max(0, (int)((10963 - t) * 1.66) % 100);
        var c = CultureInfo.InvariantCulture;
        string s = (left / 3600).ToString(c) + ":" + (left % 3600 / 60).ToString("D2", c) + "." + hundredths.ToString("D2", c);
        if ((uint)t <= TimeLimit) TimerTexts[t] = s;
        return s;
    }

    private void showtimer(int t)
    {
        if (timecount != null) timecount.Value = timertext(t);
    }
}
