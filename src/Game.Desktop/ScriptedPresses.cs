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
            // A path ("ovl1/box/d0") is looked up from the root, a bare name anywhere.
            var node = scene == null ? null
                : p.Name.Contains('/') ? scene.Canvas.Find(p.Name) ?? scene.World.Find(p.Name)
                : scene.Canvas.FindDeep(p.Name) ?? scene.World.FindDeep(p.Name);
            var button = node?.GetComponent<Button>();
            if (button == null)
            {
                log.Warn($"--press: no button named '{p.Name}' in scene {scene?.Name}");
                continue;
            }
            if (!button.Interactable) log.Warn($"--press: '{p.Name}' is disabled");
            else if (!scene!.IsStarted) log.Warn($"--press: '{p.Name}' is not taken: scene {scene.Name} starts on the next step");
            button.Click();
        }
    }
}
