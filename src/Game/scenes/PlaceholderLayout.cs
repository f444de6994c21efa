using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// Stand-in page for a screen that is not built yet: its name, the header and a way home, so every
/// scene can be reached in the window. The versus page also leads on to the opponent list.
/// </summary>
public static class PlaceholderLayout
{
    public static void Build(Scene scene, functions controller)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.09f, 0.11f, 0.17f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas);
        Ui.Label(canvas, "title", scene.Name, 0, 200, 900, 80, 48);
        Ui.Label(canvas, "note", "この画面は準備中です", 0, 80, 900, 50, 28, color: new Color(0.8f, 0.85f, 0.95f));
        if (scene.Name == "vsmode") Ui.Button(canvas, "gotovsselect", "対戦相手", 0, -80, 280, 80, controller.gotovsselect);
        Ui.Button(canvas, "back", "ホームへ", 0, -200, 280, 80, controller.gotoCamp);
    }
}
