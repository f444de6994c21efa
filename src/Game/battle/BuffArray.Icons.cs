using Game.Runtime;

namespace Game.Battle;

public sealed partial class BuffArray
{
    /// <summary>Icon template of an effect: 1 debuff, 0 buff, 2-11 states 30-39, 0 above.</summary>
    public static int geticonid(int id, int value)
    {
        if (id < 30) return value < 0 ? 1 : 0;
        if (id <= 39) return id - 28;
        return 0;
    }

    /// <summary>
    /// Rebuilds each fighter's effect lists and, only where kinds or amounts changed, its icon row
    /// (durations running down leave the icons alone).
    /// </summary>
    public void seticon()
    {
        // Last frame's lists become the pool; the pool's old lists are emptied and reused.
        (buffpool, buff) = (buff, buffpool);
        (buffpoolvalue, buffvalue) = (buffvalue, buffpoolvalue);
        for (int k = 0; k < Casters; k++)
        {
            buff[k].Clear();
            bufftime[k].Clear();
            buffvalue[k].Clear();
        }

        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = buffskillstat[i, j];
                int set = b.enemyid;
                if (set == 0) continue;
                if (b.isact != 1 && (b.tstat < 30 || b.tstat > 39)) continue;
                for (int k = 0; k < Casters; k++)
                {
                    if ((set & (256 >> k)) == 0) continue;
                    buff[k].Add(b.tstat);
                    bufftime[k].Add(b.tick);
                    buffvalue[k].Add(b.tval);
                }
            }

        for (int k = 0; k < Casters; k++)
        {
            sortbystat(buff[k], bufftime[k], buffvalue[k]);
            if (_hasPrevious && listequals(buff[k], buffpool[k]) && listequals(buffvalue[k], buffpoolvalue[k])) continue;
            rebuildicons(k);
        }
        _hasPrevious = true;
    }

    // Adjacent exchanges keep equal kinds in the order they were found.
    private static void sortbystat(List<int> stat, List<int> time, List<int> value)
    {
        int n = stat.Count;
        for (int a = 1; a < n; a++)
            for (int b = a; b > 0 && stat[b - 1] > stat[b]; b--)
            {
                (stat[b - 1], stat[b]) = (stat[b], stat[b - 1]);
                (time[b - 1], time[b]) = (time[b], time[b - 1]);
                (value[b - 1], value[b]) = (value[b], value[b - 1]);
            }
    }

    private void rebuildicons(int k)
    {
        var area = buffarea[k];
        if (area == null) return;
        area.DestroyChildren();
        var templates = maintl?.weakIconSprite;
        if (templates == null) return;
        var kinds = buff[k];
        var values = buffvalue[k];
        for (int n = 0; n < kinds.Count; n++)
        {
            int icon = geticonid(kinds[n], values[n]);
            if (icon < templates.Count) Node.Instantiate(templates[icon], area);
        }
    }

    /// <summary>True when both lists hold the same numbers in the same order.</summary>
    public static bool listequals(List<int> a, List<int> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
