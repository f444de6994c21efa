using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// Stand-in page for a screen that is not built yet: its name, the header and a way home, so every
/// scene can be reached in the window. The home page lists every other screen.
/// </summary>
public static class PlaceholderLayout
{
    private static readonly (string Label, Action<functions> Go)[] HomeLinks =
    [
        ("パーティ", f => f.gotoparty()),
        ("装備", f => f.gotoequip()),
        ("装備ラボ", f => f.gotoequiplab()),
        ("トロフィー", f => f.gototrophy()),
        ("設定", f => f.gotoconfig()),
        ("ステージ", f => f.gotostageselect()),
        ("ショップ", f => f.gotorareenemy()),
        ("対戦", f => f.gotovsmode()),
        ("対戦相手", f => f.gotovsselect()),
        ("ダンジョン", f => f.gotohkselect()),
        ("バトル", f => f.reloadMain()),
        ("タイトル", f => f.gotoTitle()),
    ];

    public static void Build(Scene scene, functions controller)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.09f, 0.11f, 0.17f)).RaycastTargetOff();
        HeaderLayout.Build(canvas);
        Ui.Label(canvas, "title", scene.Name, 0, 200, 900, 80, 48);
        if (scene.Name == "camp")
        {
            for (int i = 0; i < HomeLinks.Length; i++)
            {
                var (label, go) = HomeLinks[i];
                float x = -450 + (i % 4) * 300, y = 60 - (i / 4) * 110;
                Ui.Button(canvas, "link" + i, label, x, y, 260, 80, () => go(controller));
            }
            return;
        }
        Ui.Label(canvas, "note", "この画面は準備中です", 0, 80, 900, 50, 28, color: new Color(0.8f, 0.85f, 0.95f));
        Ui.Button(canvas, "back", "ホームへ", 0, -200, 280, 80, controller.gotoCamp);
    }

    private static void RaycastTargetOff(this Node n)
    {
        var img = n.GetComponent<Image>();
        if (img != null) img.RaycastTarget = false;
    }
}
