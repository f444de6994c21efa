using Game.Runtime;

namespace Game.Screens;

// Several notices can open on one visit (stage opened, character unlockable, trophies, welcome ...).
// Only the uppermost open one shows its window over one dimmed backdrop; closing it reveals the next.
public partial class campMgr
{
    private const int NoticeCount = 8;
    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);

    /// <summary>The window of notice N + 1, hidden while another notice covers it.</summary>
    [Core.Bound] internal readonly Node[] NoticeWindows = new Node[NoticeCount];

    public override void showov(int n)
    {
        base.showov(n);
        stacknotices();
    }

    public override void hideov(int n)
    {
        base.hideov(n);
        stacknotices();
    }

    private void stacknotices()
    {
        Node? top = null;
        for (int n = 1; n <= NoticeCount; n++)
        {
            var o = Overlay(n);
            if (o != null && IsOverlayShown(n) && (top == null || o.SiblingIndex > top.SiblingIndex)) top = o;
        }
        for (int n = 1; n <= NoticeCount; n++)
        {
            var o = Overlay(n);
            if (o == null) continue;
            bool covered = IsOverlayShown(n) && o != top;
            NoticeWindows[n - 1].SetActive(!covered);
            var back = o.GetComponent<Image>();
            if (back != null) back.Color = covered ? Color.Clear : Backdrop;
        }
    }

    public const string RestoredNotice = "セーブデータが壊れていたため、\n前回のセーブデータから復元しました。";
    public const string NewGameNotice = "セーブデータが壊れていて復元できないため、\n新しいゲームを始めました。";
    public const string RetryNotice = "\n次のセーブで再び試みます。";

    /// <summary>The word loadInit left about a restored or lost save, as the line to show; cleared once taken.</summary>
    private string? takesavenotice()
    {
        var word = Store.GetString(Core.SaveLayout.NoticeKey);
        if (word == null) return null;
        Store.DeleteKey(Core.SaveLayout.NoticeKey);
        return word == Core.SaveLayout.NoticeRestored ? RestoredNotice : NewGameNotice;
    }

    /// <summary>One notice for the trouble with the save: a restored or lost save, and a save that did not reach the disk.</summary>
    private void tellsavetrouble(string? savenotice)
    {
        var lines = new List<string>();
        if (savenotice != null) lines.Add(savenotice);
        if (Store.SaveProblem is { } problem) lines.Add(SaveProblemText(problem.Kind) + RetryNotice);
        if (lines.Count > 0) showov7(string.Join("\n", lines));
    }

    public static string SaveProblemText(SaveProblemKind kind) => kind switch
    {
        SaveProblemKind.NoSpace => "空き容量が足りないため、\nセーブできませんでした。",
        SaveProblemKind.NotWritable => "保存先に書き込めないため、\nセーブできませんでした。",
        SaveProblemKind.InTheWay => "保存先に同じ名前のフォルダがあるため、\nセーブできませんでした。",
        SaveProblemKind.InUse => "ほかのゲームが保存先を使っているため、\nセーブできませんでした。",
        _ => "セーブできませんでした。",
    };
}
