using Game.Runtime;

namespace Game.Desktop;

/// <summary>Presses named buttons at chosen steps, as a player would, so a run can reach an overlay for its screenshot.</summary>
internal static class ScriptedPresses
{
    public static void Apply(IReadOnlyList<ScriptedPress> presses, Engine engine, long step, ILog log)
    {
        foreach (var p in presses)
        {
            if (p.Step != step) continue;
            var scene = engine.Scenes.Current;
            var button = scene == null ? null : Find(scene, p.Name);
            if (button == null)
            {
                log.Warn($"--press: no button named '{p.Name}' in scene {scene?.Name}");
                continue;
            }
            if (!button.Interactable) log.Warn($"--press: '{p.Name}' is disabled");
            else if (!button.Node.ActiveInHierarchy) log.Warn($"--press: '{p.Name}' is hidden");
            else if (!scene!.IsStarted) log.Warn($"--press: '{p.Name}' is not taken: scene {scene.Name} starts on the next step");
            button.Click();
        }
    }

    /// <summary>The button --press NAME would press: a path ("ovl1/box/d0") from the root, a bare name anywhere.</summary>
    public static Button? Find(Scene scene, string name)
    {
        var node = name.Contains('/')
            ? scene.Canvas.Find(name) ?? scene.World.Find(name)
            : scene.Canvas.FindDeep(name) ?? scene.World.FindDeep(name);
        return node?.GetComponent<Button>();
    }

    /// <summary>
    /// One line per button of the scene, in tree order: what to give --press (the bare name where it picks this
    /// button, else the path), the path, the label and whether a press would be taken now.
    /// </summary>
    public static List<string> Describe(Scene scene)
    {
        var rows = new List<(string Press, string Path, string Label, string State)>();
        var half = new System.Numerics.Vector2(Scene.CanvasWidth / 2, Scene.CanvasHeight / 2);
        Collect(scene.Canvas, "", scene, new RectF(-half.X, -half.Y, Scene.CanvasWidth, Scene.CanvasHeight), rows);
        var cam = scene.CameraPosition - half;
        Collect(scene.World, "", scene, new RectF(cam.X, cam.Y, Scene.CanvasWidth, Scene.CanvasHeight), rows);

        var lines = new List<string> { $"scene {scene.Name}: {rows.Count} buttons (--press NAME@STEP)" };
        if (rows.Count == 0) return lines;
        int pressWidth = rows.Max(r => r.Press.Length), pathWidth = rows.Max(r => r.Path.Length);
        foreach (var r in rows)
        {
            string line = $"  {r.Press.PadRight(pressWidth)}  {r.Path.PadRight(pathWidth)}  {r.Label}";
            if (r.State.Length > 0) line += $"  [{r.State}]";
            lines.Add(line.TrimEnd());
        }
        return lines;
    }

    private static void Collect(Node node, string prefix, Scene scene, RectF view, List<(string, string, string, string)> rows)
    {
        foreach (var child in node.Children)
        {
            if (child.IsDestroyed) continue;
            string path = prefix + child.Name;
            var button = child.GetComponent<Button>();
            if (button != null)
            {
                // Names are not unique (every dialog has its "close"): offer the path where the name picks another.
                string press = ReferenceEquals(Find(scene, child.Name), button) ? child.Name
                    : ReferenceEquals(Find(scene, path), button) ? path
                    : "-";
                var states = new List<string>();
                if (!child.ActiveInHierarchy) states.Add("hidden");
                // Closed dialogs are parked outside the screen: a press still reaches them.
                else if (!child.WorldRect.Overlaps(view)) states.Add("off screen");
                if (!button.Interactable) states.Add("disabled");
                if (press == "-") states.Add("not reachable by name");
                rows.Add((press, path, Label(child), string.Join(", ", states)));
            }
            Collect(child, path + "/", scene, view, rows);
        }
    }

    private static string Label(Node button)
    {
        var text = button.GetComponentInChildren<Text>()?.Value ?? "";
        return text.Replace("\r", "").Replace('\n', ' ');
    }
}
