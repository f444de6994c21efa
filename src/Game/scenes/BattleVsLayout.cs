using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

public static class BattleVsLayout
{
    public static void Build(Scene scene, functions controller) => PlaceholderLayout.Build(scene, controller);
}
