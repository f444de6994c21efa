using System.Globalization;
using Game.Core;
using Game.Runtime;

namespace Game.Versus;

// The history overlay (ovl11): the player's last attacks and the attacks on its defence party, each of which
// can be watched again in the versus battle. The list is asked for each time the overlay opens; a failed or
// damaged answer keeps the rows already shown and says so in its own message (ovl12).
public partial class vsselectMgr
{
    public const string HistoryContent = "ovl11/inner/rlist/Viewport/Content";
    public const string HistoryLoading = "読み込み中…";
    public const string HistoryNone = "記録がありません";
    public const string HistoryUnread = "記録を読み込めませんでした";

    public static readonly Color WinColor = new(1f, 0.78f, 0.35f), LossColor = new(0.62f, 0.74f, 1f);
    public static readonly Color AttackTag = new(0.75f, 0.32f, 0.22f), DefenceTag = new(0.24f, 0.42f, 0.7f);

    /// <summary>The rows shown last; a failed request leaves them as they are.</summary>
    public List<HistoryEntry> historyrows = [];
    private bool _historypending;
    private bool _historyshown;

    /// <summary>A replay was left: the next lobby opens on the history again, with the rows it showed.</summary>
    public static bool reopenhistory { get => Core.ProcessState.Current.reopenhistory; set => Core.ProcessState.Current.reopenhistory = value; }
    private static List<HistoryEntry> _keptrows { get => Core.ProcessState.Current.historyrows; set => Core.ProcessState.Current.historyrows = value; }

    /// <summary>The list's rows container, its row template, the note over an empty or unread list, and the counts.</summary>
    [Core.Bound] internal Node historycontent = null!, historyprefab = null!;
    [Core.Bound] internal Text historynonetext = null!, o11summary = null!;

    /// <summary>Coming back from a replay: the list as it was at once, then the newest rows.</summary>
    private void historyagain()
    {
        if (!reopenhistory) return;
        reopenhistory = false;
        history(_keptrows);
        sethistory();
    }

    /// <summary>The history button: opens the overlay and asks for the newest rows.</summary>
    public void sethistory()
    {
        showov(11);
        if (!_historyshown) historynote(HistoryLoading);
        if (_historypending) return;
        _historypending = true;
        send(ServerCommand.History);
    }

    public void hideov11() => hideov(11);
    public void hideov12() => hideov(12);

    private void historynote(string? text)
    {
        historynonetext.Node.SetActive(text != null);
        if (text != null) historynonetext.Value = text;
    }

    /// <summary>The history arrived: its rows replace the ones shown.</summary>
    private void history(IReadOnlyList<HistoryEntry> rows)
    {
        _historypending = false;
        _historyshown = true;
        // Both sides in one list, newest first (an attack before a defence booked in the same second).
        historyrows = [.. rows.OrderByDescending(e => e.time)];
        _keptrows = historyrows;
        int attacks = historyrows.Count(e => e.ownattack);
        SetText(o11summary, "攻撃　" + N(attacks) + "件\n防衛　" + N(historyrows.Count - attacks) + "件");
        historynote(historyrows.Count == 0 ? HistoryNone : null);
        var content = historycontent;
        var template = historyprefab;
        if (historyrows.Count == 0) content.DestroyChildren();
        int built = historyrowsfrom(content, template, 0);
        if (built < historyrows.Count) StartCoroutine(historyrowslater(content, template, built));
    }

    /// <summary>A failed, damaged or oversized history: its own message; nothing shown or kept is touched.</summary>
    private void historyfailed()
    {
        _historypending = false;
        if (!_historyshown) historynote(HistoryUnread);
        showov(12);
    }

    private System.Collections.IEnumerator historyrowslater(Node content, Node template, int from)
    {
        var shown = historyrows;
        while (from < shown.Count && ReferenceEquals(shown, historyrows))
        {
            yield return null;
            from = historyrowsfrom(content, template, from);
        }
    }

    /// <summary>Builds up to <see cref="RowsPerStep"/> rows from index <paramref name="from"/>; returns the next index.</summary>
    private int historyrowsfrom(Node content, Node template, int from)
    {
        int end = Math.Min(historyrows.Count, from + RowsPerStep);
        for (int i = from; i < end; i++)
        {
            var e = historyrows[i];
            var o = e.opponent;
            var row = Row(template, content, i, historyrows.Count);
            row.Name = "history" + i;
            Label(row, "tagback/tag", e.ownattack ? "攻撃" : "防衛");
            row.Part<Image>("tagback").Color = e.ownattack ? AttackTag : DefenceTag;
            Label(row, "name", o.name + "(" + Level(o.chars, o.level) + "Lv)");
            Label(row, "when", whentext(e.time));
            Label(row, "result", resulttext(e));
            row.Part<Text>("result").Color = e.playerwon ? WinColor : LossColor;
            Portraits(row, o.chars);
            int j = i;
            row.Part<Button>("replaybutton").OnClick.AddListener(() => replay(j));
        }
        return end;
    }

    /// <summary>The booked result from the player's side: an attack won (with its points) or lost, a defence held or broken.</summary>
    public static string resulttext(HistoryEntry e) => e.ownattack
        ? e.attackerwon ? "勝利" + (e.points > 0 ? "　+" + N(e.points) + "pt" : "") : "敗北"
        : e.attackerwon ? "防衛失敗" : "防衛成功";

    /// <summary>When the result was booked, in the player's local time ("12/16 12:05"); empty for a time no calendar holds.</summary>
    public static string whentext(long unixseconds)
    {
        if (unixseconds is < -62135596800 or > 253402300799) return "";
        return DateTimeOffset.FromUnixTimeSeconds(unixseconds).ToLocalTime().ToString("M/d HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>A row's button: the booked duel in the versus battle, fought again as the server fought it.</summary>
    public void replay(int i)
    {
        if (_challenging || gotovsflg || i < 0 || i >= historyrows.Count) return;
        GameMgrVs.startreplay(historyrows[i], nowsoundvolume);
        // The player's own state is unchanged; the screen change saves it as every lobby exit does.
        SaveAndLoad("MainVS");
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
}
