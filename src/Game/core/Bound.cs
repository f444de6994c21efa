using Game.Runtime;

namespace Game.Core;

/// <summary>
/// A controller field its scene's layout fills with a node or widget it creates. Every one is set once the
/// layout has run; a test opens each scene and checks them all.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoundAttribute : Attribute
{
    /// <summary>The only scene that has these nodes, when the controller serves scenes with and without them.</summary>
    public string? Only { get; init; }

    /// <summary>Indexes (of the last dimension) below this one are unused and stay empty.</summary>
    public int From { get; init; }
}

/// <summary>A node a screen looks up by name is missing or lacks its widget; reported the way a content mistake is.</summary>
public sealed class LayoutException(string scene, string path, string expected)
    : Exception($"scene {scene}({path}): error: expected {expected}")
{
    public string SceneName { get; } = scene;
    public string Path { get; } = path;
}

/// <summary>
/// Lookups by name for the places where the name is data: the parts of a copy made from a list template.
/// They fail at once instead of letting the screen show less.
/// </summary>
public static class NodeParts
{
    /// <summary>The node at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public static Node PartNode(this Node root, string path) =>
        root.Find(path) ?? throw Missing(root, path, "a node");

    /// <summary>The widget of type <typeparamref name="T"/> on the node at <paramref name="path"/> under <paramref name="root"/> ("" for the root itself).</summary>
    public static T Part<T>(this Node root, string path) where T : Component =>
        root.Find(path)?.GetComponent<T>() ?? throw Missing(root, path, "a " + typeof(T).Name);

    private static LayoutException Missing(Node root, string path, string expected) =>
        new(root.Scene.Name, path.Length == 0 ? root.ToString() : root + "/" + path, expected);
}
