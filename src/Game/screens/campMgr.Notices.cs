using Game.Runtime;

namespace Game.Screens;

// Several notices can open on one visit (stage opened, character unlockable, trophies, welcome ...).
// Only the uppermost open one shows its window over one dimmed backdrop; closing it reveals the next.
public partial class campMgr
{
    private const int NoticeCount = 8;
    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);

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
            o.Find("window")?.SetActive(!covered);
            var back = o.GetComponent<Image>();
            if (back != null) back.Color = covered ? Color.Clear : Backdrop;
        }
    }
}
