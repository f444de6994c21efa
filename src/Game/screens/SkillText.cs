using System.Globalization;
using Game.Data;
using static Game.Screens.SkillTextTemplates;

namespace Game.Screens;

/// <summary>
/// Builds the description of a skill at a level: picks the skill's template and fills its placeholders
/// from the skill tables, the stat and character names and the player's level.
/// </summary>
public static class SkillText
{
    /// <summary>Battle time runs at 120 ticks a second.</summary>
    public const int TicksPerSecond = 120;

    // Skills whose duration column holds a chance, a percentage or a multiplier rather than ticks.
    private static readonly int[] RawDurationSkills = [142, 143, 144, 157, 158, 159, 224, 239, 283];

    // Filled in this order: a placeholder that begins like another one comes before it.
    private static readonly string[] Order =
    [
        "#tar", "#val", "#p_val1", "#p_val2", "#p_val3", "#col", "#par", "#tim", "#exb", "#ext", "#exc",
        "#exri1", "#exri2", "#exr", "#exse2", "#exse3", "#exsr", "#exs", "#ex9", "#exu", "#exn", "#exw",
        "#slv", "#hlv", "#exka", "#exk", "#con",
    ];

    /// <summary>Description of skill <paramref name="sklid"/> at level <paramref name="skllv"/> (0 = not learned).</summary>
    public static string Describe(int sklid, int skllv, long playerlv)
    {
        // 125 has a row but no behaviour; numbers past the table have neither.
        if (sklid == 125 || sklid < 0 || sklid >= SkillSource.SkillCount) return Templates[NotImplemented];
        if (skllv < 1) return Templates[NotLearned];
        skllv = Math.Min(skllv, SkillSource.Levels);

        string text = Templates[TemplateOf[sklid]];
        if (!text.Contains('#')) return text;
        var values = Values(sklid, skllv, playerlv);
        foreach (string key in Order)
            if (text.Contains(key, StringComparison.Ordinal)) text = text.Replace(key, values(key), StringComparison.Ordinal);
        return text;
    }

    private static Func<string, string> Values(int sklid, int skllv, long playerlv)
    {
        var data = SkillTables.skilldata;
        var meta = SkillTables.skillmeta;
        int l = skllv - 1;
        int rule = data[sklid, l, 0], val = data[sklid, l, 1], tick = data[sklid, l, 2], cd = data[sklid, l, 3], cond = data[sklid, l, 4];
        int par = meta[sklid, 0], active = meta[sklid, 2], treq = meta[sklid, 3], treqflg = meta[sklid, 4];
        long abs = Math.Abs((long)val);

        return key => key switch
        {
            "#tar" => rule >= 0 && rule < TargetWords.Length ? TargetWords[rule] : "",
            "#val" => sklid switch
            {
                320 => Format(val / 60m),
                241 => Int(val - 100L),
                80 => Plain(val / 100m),
                222 => Int(val * 2L + 200),
                _ => Int(abs),
            },
            "#p_val1" => Int(Math.Abs((long)data[17, l, 1])),
            "#p_val2" => Int(Math.Abs((long)data[31, l, 1])),
            "#p_val3" => Int(Math.Abs((long)data[2, l, 1])),
            "#col" => active == 0 ? "【パッシブ】" : "【クールタイム " + Format((decimal)cd / TicksPerSecond) + "秒】",
            "#par" => par >= 0 && par < Stats.idTostring.GetLength(1) ? Stats.idTostring[0, par] : "",
            "#tim" => RawDurationSkills.Contains(sklid) ? Int(tick) : Format((decimal)tick / TicksPerSecond),
            "#exb" => Int(val * playerlv / 10),
            "#ext" => Int(val <= 50 ? val * 2L : 100),
            "#exc" => Format(10 - l / 2.5m),
            "#exri1" => Int(l / 4 + 1),
            "#exri2" => Int(val),
            "#exr" => Int(data[3, l, 1]),
            "#exse2" => Format(30 - l * 0.5m),
            "#exse3" or "#exsr" => Int(l * 2 + 40),
            "#exs" or "#ex9" => Int(abs * tick),
            "#exu" => Int(val / 2),
            "#exn" => Format(val / 100m),
            "#exw" => Format(val / 1000m),
            "#slv" => Int(skllv),
            "#hlv" => Int(l / 3 + 2),
            "#exka" => Int(l * 3 + 43),
            "#exk" => Int(abs / 3),
            "#con" => Condition(sklid, l, cond, treq, treqflg),
            _ => key,
        };
    }

    private static string Condition(int sklid, int l, int cond, int treq, int treqflg)
    {
        switch (sklid)
        {
            case 108: return CharName(30);
            case 175: return CharName(2);
            case 176: return CharName(13);
            case 212 or 213: return "ボス";
            case 269: return Int(SkillTables.skilldata[270, l, 4]);
        }
        if (treq == 0 && treqflg == 0 && cond != 0)
        {
            int c = Math.Abs(cond);
            return c < 100 ? CharName(c) : CharName(c / 100) + "あるいは" + CharName(c % 100);
        }
        return treq == 1 ? Int(cond) : "";
    }

    private static string CharName(int id) => id >= 0 && id < Characters.Count ? Characters.charName[id, 0] : "";

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>At most two decimals, rounded half away from zero, no trailing zeros: 12.5, 7.92, 10.</summary>
    public static string Format(decimal v)
    {
        decimal r = Math.Round(v, 2, MidpointRounding.AwayFromZero);
        return r == 0 ? "0" : r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    // Every decimal the value has, without trailing zeros (1, 1.5, 0.07).
    private static string Plain(decimal v) => v.ToString("0.############################", CultureInfo.InvariantCulture);
}
