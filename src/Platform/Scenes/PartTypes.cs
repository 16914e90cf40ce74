/*
 * Maps simple class names to part types, which is how scene files name them. WithPlatform starts a
 * table from the assembly that holds Part, Register extends it and Find looks names up. One lock
 * guards the table, so threads may register and look up at once.
 */
using System.Reflection;

namespace TofiAR.Platform;

/// <summary>Part kinds a scene file may name, by class name without the namespace.</summary>
public sealed class PartTypes
{
    private readonly Dictionary<string, Type> _types = [];
    private readonly object _gate = new();

    public static PartTypes WithPlatform()
    {
        var types = new PartTypes();
        types.Register(typeof(Part).Assembly);
        return types;
    }

    /// <summary>Adds every concrete part class of an assembly.</summary>
    public void Register(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // The scene loader creates parts through a public constructor without arguments.
            if (type.IsSubclassOf(typeof(Part)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            {
                Register(type);
            }
        }
    }

    public void Register(Type type)
    {
        lock (_gate)
        {
            // Registering the same type twice is harmless; two types sharing a simple name could
            // not be told apart in a file.
            if (_types.TryGetValue(type.Name, out var existing) && existing != type)
            {
                throw new InvalidOperationException($"two part classes are named '{type.Name}': {existing.FullName} and {type.FullName}");
            }

            _types[type.Name] = type;
        }
    }

    public Type? Find(string name)
    {
        lock (_gate)
        {
            return _types.TryGetValue(name, out var t) ? t : null;
        }
    }

    public IEnumerable<string> Names
    {
        get
        {
            lock (_gate)
            {
                // The copy lets callers enumerate after the lock is released.
                return _types.Keys.ToArray();
            }
        }
    }
}
