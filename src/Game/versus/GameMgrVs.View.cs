using System.Globalization;
using System.Numerics;
using Game.Runtime;

namespace Game.Versus;

// What the versus battle shows beyond the stage battle: the opening call, the timer and the end panels.
public partial class GameMgrVs
{
    [Core.Bound] public Node? calltextarea;
    [Core.Bound] public Text? calltext;
    [Core.Bound] public Text? timecount;
    [Core.Bound] public Image? flushimage;
    [Core.Bound] public Image? iovequipimg, iovequipimgwaku;
    [Core.Bound] public Text? iovtitle, iovdetail;
    [Core.Bound] public Text? pointtext;
    [Core.Bound] public Text? p1, p2, e1, e2, dmgtext, result;
    [Core.Bound] public Node? ovl5, ovl6;

    /// <summary>Font size of the opening call when it appears; it shrinks from there.</summary>
    public const int CallFontSize = 160;

    private string _call = "";

    private void findvsnodes()
    {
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
