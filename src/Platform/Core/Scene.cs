/*
 * Holds the root objects of one scene and finds objects in it by path. Adding a root here sets
 * just the scene reference; scripts come to life when Engine.Adopt takes the same tree, which
 * Engine.AddRoot and Engine.SwapScene see to.
 */
namespace TofiAR.Platform;

/// <summary>A loaded scene: its name, build index, source file and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    public Scene(string name, int buildIndex = -1, string? file = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        File = file;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public string? File { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public void AddRoot(SceneObject root)
    {
        if (root.Transform.Parent != null)
        {
            throw new InvalidOperationException($"'{root.Name}' has a parent and cannot be a scene root");
        }

        _roots.Add(root);
        root.Scene = this;
        // Descendants carry the scene too, so any object can tell its scene without climbing to
        // the root.
        foreach (var o in root.SelfAndDescendants())
        {
            o.Scene = this;
        }
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    /// <summary>Finds an object by its path from a root, such as "Canvas/Panel".</summary>
    public SceneObject? FindPath(string path)
    {
        // "Canvas/Panel/Icon" splits into the root name "Canvas" and the rest "Panel/Icon", which
        // the root's transform resolves.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Transform.FindPath(path[(slash + 1)..]);
            // Several roots may share a name, so a miss goes on to the next one.
            if (found != null)
            {
                return found.Object;
            }
        }

        return null;
    }
}
