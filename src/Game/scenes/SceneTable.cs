using System.Numerics;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>Scene names mapped to their layout builders and controllers.</summary>
public static class SceneTable
{
    public static readonly string[] Names =
        ["Title", "camp", "party", "equip", "equiplab", "trophy", "config", "stageselect", "shop", "vsmode", "vsselect", "hkselect", "Main", "MainVS"];

    public static void Register(Engine engine)
    {
        foreach (var name in Names)
            engine.Scenes.Register(name, scene => BuildPlaceholder(scene));
    }

    // Temporary page until each screen exists: its name and a way back home.
    private static void BuildPlaceholder(Scene scene)
    {
        var title = scene.Canvas.AddChild("title", new Vector3(0, 200, 0), new Vector2(800, 80));
        title.AddComponent(new Text { Value = scene.Name, FontSize = 48 });
        var back = scene.Canvas.AddChild("back", new Vector3(0, -200, 0), new Vector2(240, 64));
        back.AddComponent(new Image { Color = new Color(0.2f, 0.3f, 0.6f) });
        var button = back.AddComponent<Button>();
        button.OnClick.AddListener(() => scene.Engine.Scenes.Load("camp"));
        back.AddChild("label", default, new Vector2(240, 64)).AddComponent(new Text { Value = "ホームへ", FontSize = 28 });
    }
}
