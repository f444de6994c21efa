using System.Numerics;
using System.Runtime.InteropServices;
using Game.Data;
using Game.Runtime;

namespace Game.Battle;

public sealed partial class BuffArray
{
    /// <summary>Icon template of an effect: 1 debuff, 0 buff, 2-11 states 30-39, 0 above.</summary>
    public static int geticonid(int id, int value)
    {
        if (id < State.First) return value < 0 ? 1 : 0;
        if (id <= State.Invincible) return id - 28;
        return 0;
    }

    /// <summary>
    /// Rebuilds each fighter's effect lists and, only where kinds or amounts changed, its icon row
    /// (durations running down leave the icons alone).
    /// </summary>
    public void seticon()
    {
        // Steady state: when no slot changed its targets, kind, amount or timing, every fighter's kinds and
        // amounts are what they were, so only the durations are refreshed.
        // The comparison is only needed when some slot changed since the last one.
        if (_hasPrevious && (_iconcontent == _content || unchanged()))
        {
            _iconcontent = _content;
            if (!_poolsynced)
            {
                for (int k = 0; k < Casters; k++)
                {
                    copy(buff[k], buffpool[k]);
                    copy(buffvalue[k], buffpoolvalue[k]);
                }
                _poolsynced = true;
            }
            for (int k = 0; k < Casters; k++)
            {
                var ts = CollectionsMarshal.AsSpan(bufftime[k]);
                int from = k * MaxEntries;
                for (int x = 0; x < ts.Length; x++) ts[x] = _flat[_entry[from + x]].tick;
            }
            return;
        }

        // Last frame's lists become the pool; the pool's old lists are refilled below.
        // The comparison above brought the seen slots up to date; the first call has made none.
        _iconcontent = _hasPrevious ? _content : -1;
        (buffpool, buff) = (buff, buffpool);
        (buffpoolvalue, buffvalue) = (buffvalue, buffpoolvalue);
        _poolsynced = false;

        // Effects that show an icon, in store order, then stably by kind: each fighter's entries then come out
        // sorted by kind with equal kinds in store order.
        var order = _iconorder;
        var start = _kindstart;
        Array.Clear(start);
        var flat = _flat;
        for (int e = 0; e < flat.Length; e++)
        {
            var b = flat[e];
            if (shows(b)) start[b.tstat + 1]++;
        }
        for (int t = 1; t < start.Length; t++) start[t] += start[t - 1];
        int n = start[^1];
        for (int e = 0; e < flat.Length; e++)
        {
            var b = flat[e];
            if (shows(b)) order[start[b.tstat]++] = e;
        }

        for (int k = 0; k < Casters; k++)
        {
            int bit = 256 >> k, c = 0, from = k * MaxEntries;
            var kinds = buff[k];
            var times = bufftime[k];
            var values = buffvalue[k];
            CollectionsMarshal.SetCount(kinds, n);
            CollectionsMarshal.SetCount(times, n);
            CollectionsMarshal.SetCount(values, n);
            var ks = CollectionsMarshal.AsSpan(kinds);
            var ts = CollectionsMarshal.AsSpan(times);
            var vs = CollectionsMarshal.AsSpan(values);
            for (int x = 0; x < n; x++)
            {
                int e = order[x];
                var b = flat[e];
                if ((b.enemyid & bit) == 0) continue;
                ks[c] = b.tstat;
                ts[c] = b.tick;
                vs[c] = b.tval;
                _entry[from + c] = e;
                c++;
            }
            CollectionsMarshal.SetCount(kinds, c);
            CollectionsMarshal.SetCount(times, c);
            CollectionsMarshal.SetCount(values, c);
            if (_hasPrevious && listequals(kinds, buffpool[k]) && listequals(values, buffpoolvalue[k])) continue;
            rebuildicons(k);
        }
        _hasPrevious = true;
    }

    // Compares each slot with what the previous call saw, and remembers it for the next.
    private bool unchanged()
    {
        bool same = true;
        for (int e = 0; e < _flat.Length; e++)
        {
            var b = _flat[e];
            int mask = shows(b) ? b.enemyid : 0;
            if (_seenmask[e] != mask || (mask != 0 && (_seenstat[e] != b.tstat || _seenval[e] != b.tval)))
            {
                same = false;
                _seenmask[e] = mask;
                _seenstat[e] = b.tstat;
                _seenval[e] = b.tval;
            }
        }
        return same;
    }

    private static void copy(List<int> from, List<int> to)
    {
        CollectionsMarshal.SetCount(to, from.Count);
        CollectionsMarshal.AsSpan(from).CopyTo(CollectionsMarshal.AsSpan(to));
    }

    // Icons are made once per fighter and kind and then shown or hidden: a row that changes every few
    // frames must not build nodes every time.
    private readonly List<Node>?[,] _iconnodes = new List<Node>?[Casters, IconKinds];
    private readonly int[] _iconsused = new int[IconKinds];
    private const int IconKinds = 12;

    private void rebuildicons(int k)
    {
        var area = buffarea[k];
        if (area == null) return;
        var templates = maintl?.weakIconSprite;
        if (templates == null) return;
        for (int c = 0; c < area.ChildCount; c++) area.GetChild(c).SetActive(false);
        Array.Clear(_iconsused);
        var kinds = buff[k];
        var values = buffvalue[k];
        for (int n = 0; n < kinds.Count; n++)
        {
            int icon = geticonid(kinds[n], values[n]);
            if (icon >= templates.Count || icon >= IconKinds) continue;
            var pool = _iconnodes[k, icon] ??= [];
            Node node;
            if (_iconsused[icon] < pool.Count)
            {
                node = pool[_iconsused[icon]];
            }
            else
            {
                node = Node.Instantiate(templates[icon], area);
                pool.Add(node);
            }
            _iconsused[icon]++;
            node.SetActive(true);
            node.SetAsLastSibling();
        }
        area.GetComponent<RowLayout>()?.Arrange();
    }

    /// <summary>True when both lists hold the same numbers in the same order.</summary>
    public static bool listequals(List<int> a, List<int> b)
        => CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    // Timed effects and states show an icon; permanent parameter effects do not.
    private static bool shows(BuffC b) => b.enemyid != 0 && (b.isact == 1 || (b.tstat >= State.First && b.tstat <= State.Invincible));

    private readonly int[] _kindstart = new int[Stats + 1];
    private const int MaxEntries = Casters * Slots;
    // For each fighter's entries, the slot each came from (to refresh durations in place).
    private readonly int[] _entry = new int[Casters * MaxEntries];
    private readonly int[] _seenmask = new int[Casters * Slots];
    private readonly int[] _seenstat = new int[Casters * Slots];
    private readonly int[] _seenval = new int[Casters * Slots];
    private bool _poolsynced;
    // The store's content count when the seen slots last matched the store.
    private int _iconcontent = -1;
}
