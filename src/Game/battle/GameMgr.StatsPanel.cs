using System.Globalization;
using System.Numerics;
using Game.Runtime;
using Game.Scenes;

namespace Game.Battle;

/// <summary>
/// The statistics panel: a view only (it neither pauses the battle nor counts as an input, so replays are
/// untouched). While open it is rewritten twice a second; closed it costs nothing.
/// </summary>
public partial class GameMgr
{
    [Core.Bound] internal Node? _statspanel;
    private bool _statsshown;
    /// <summary>Per row: the name, then the six counts; and per row the bars of the first three counts.</summary>
    [Core.Bound] internal Text[]? _statstexts;
    [Core.Bound] internal Image[]? _statsbars;
    private readonly long[] _statsrow = new long[BattleLayout.StatsRows * 6];

    public bool statsshown => _statsshown;

    public void showstats()
    {
        if (_statspanel == null) return;
        _statspanel.LocalPosition = Vector3.Zero;
        _statsshown = true;
        refreshstats();
    }

    public void hidestats()
    {
        if (_statspanel == null) return;
        _statspanel.LocalPosition = new Vector3(0, 5600, 0);
        _statsshown = false;
    }

    private void statstick()
    {
        if (_statsshown && battleframe % 30 == 0) refreshstats();
    }

    /// <summary>Writes every row: the numbers, the bars scaled to the largest figure of their column.</summary>
    public void refreshstats()
    {
        if (_statspanel == null || _statstexts == null || _statsbars == null) return;
        var s = stats;
        for (int r = 0; r < BattleLayout.StatsRows; r++)
        {
            int slot = r < 3 ? r : r >= 4 && r < 10 ? r - 1 : -1;
            bool party = r <= 3;
            var row = _statsrow.AsSpan(r * 6, 6);
            row[0] = slot >= 0 ? s.dealt[slot] : s.total(s.dealt, party);
            row[1] = slot >= 0 ? s.taken[slot] : s.total(s.taken, party);
            row[2] = slot >= 0 ? s.healed[slot] : s.total(s.healed, party);
            row[3] = slot >= 0 ? s.kills[slot] : s.total(s.kills, party);
            row[4] = slot >= 0 ? s.skills[slot] : s.total(s.skills, party);
            row[5] = slot >= 0 ? s.alive[slot] : -1;
            string name = slot < 0 ? (party ? "味方合計" : "敵合計")
                : pstatus[slot].id is int id and > 0 && id < Data.Characters.charName.GetLength(0) ? Data.Characters.charName[id, 0]
                : slot < 3 || s.alive[slot] == 0 ? "―" : "（退場）";
            _statstexts[r * 7].Value = name;
            for (int c = 0; c < 6; c++)
                _statstexts[r * 7 + 1 + c].Value = c == 5 ? (row[5] < 0 ? "" : clock(row[5])) : row[c].ToString("N0", CultureInfo.InvariantCulture);
        }
        // Bars: fighters against the largest fighter of the column, totals against the larger total.
        for (int c = 0; c < 3; c++)
        {
            long top = 1, toptotal = 1;
            for (int r = 0; r < BattleLayout.StatsRows; r++)
            {
                long v = _statsrow[r * 6 + c];
                if (r is 3 or 10) toptotal = Math.Max(toptotal, v);
                else top = Math.Max(top, v);
            }
            for (int r = 0; r < BattleLayout.StatsRows; r++)
            {
                var bar = _statsbars![r * 3 + c];
                long v = _statsrow[r * 6 + c];
                bar.FillAmount = (float)v / (r is 3 or 10 ? toptotal : top);
                bar.Enabled = v > 0;
            }
        }
    }

    private static string clock(long steps)
    {
        long seconds = steps / 60;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
