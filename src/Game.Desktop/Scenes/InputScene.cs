using System.Numerics;
using Game.Runtime;
using static Game.Desktop.BenchUiScene;

namespace Game.Desktop;

/// <summary>
/// A name field and a button (Enter presses it) that report to the log what reached them, for the tests
/// that drive the window with real X input.
/// </summary>
internal static class InputScene
{
    public const string Name = "desktop-input";

    /// <summary>Canvas centres of the field and the button (canvas origin in the middle, y up).</summary>
    public static readonly Vector2 FieldAt = new(-200, 0), ButtonAt = new(200, 0);

    public static void Build(Scene scene)
    {
        scene.Background = new Color(0.08f, 0.09f, 0.14f);
        var root = scene.Canvas;
        var log = scene.Engine.Log;
        Txt(root, "title", new Vector2(0, 200), new Vector2(1200, 50), "入力テスト", 32, TextAlign.MiddleCenter);

        var field = Img(root, "field", FieldAt, new Vector2(320, 60), DesktopArt.Prefix + "panel", new Color(0.95f, 0.95f, 0.95f), slice: 8);
        var input = field.Node.AddComponent<TextInput>();
        var text = Txt(field.Node, "text", Vector2.Zero, new Vector2(300, 56), "", 24, TextAlign.MiddleLeft);
        text.Color = Color.Black;
        input.TextComponent = text;
        var placeholder = Txt(field.Node, "placeholder", Vector2.Zero, new Vector2(300, 56), "名前を入力", 24, TextAlign.MiddleLeft);
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
        input.Placeholder = placeholder.Node;

        var ok = Img(root, "ok", ButtonAt, new Vector2(200, 60), DesktopArt.Prefix + "panel", new Color(0.3f, 0.5f, 0.9f), slice: 8);
        var button = ok.Node.AddComponent<Button>();
        button.Keys = ButtonKey.Confirm;
        Txt(ok.Node, "t", Vector2.Zero, new Vector2(200, 60), "決定", 26, TextAlign.MiddleCenter);
        var status = Txt(root, "status", new Vector2(0, -120), new Vector2(1200, 50), "", 24, TextAlign.MiddleCenter);

        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            status.Value = $"{clicks} 回: {input.Value}";
            log.Info($"input: click {clicks} name={input.Value}");
        });
        root.AddComponent(new ReadyNote());
    }

    /// <summary>Says "ready" once the scene has started: input sent before that is not taken.</summary>
    private sealed class ReadyNote : Component
    {
        protected override void Start() => Engine.Log.Info("input: ready");
    }
}
