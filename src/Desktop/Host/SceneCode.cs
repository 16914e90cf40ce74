using System.Reflection;
using System.Runtime.CompilerServices;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Compiles the code of a scene's parts while the scene is built on the loading thread: the first
/// call of a method is compiled on the spot, and a scene of some dozen kinds of script calling theirs
/// for the first time in its first frame held that frame up by tens of milliseconds.
/// </summary>
internal static class SceneCode
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly HashSet<Type> Compiled = [];

    /// <summary>Compiles the methods of every kind of part in the scene not compiled before; the number of kinds new to this call.</summary>
    public static int Compile(Scene scene)
    {
        var types = new HashSet<Type>();
        foreach (var root in scene.Roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var part in o.Parts)
                {
                    for (var t = part.GetType(); t != null && t != typeof(object); t = t.BaseType)
                    {
                        types.Add(t);
                    }
                }
            }
        }

        foreach (var assembly in types.Select(t => t.Assembly).Append(typeof(SceneCode).Assembly).Distinct().ToList())
        {
            foreach (var t in assembly.GetTypes())
            {
                types.Add(t);
            }
        }

        var fresh = 0;
        foreach (var type in types)
        {
            lock (Compiled)
            {
                if (!Compiled.Add(type))
                {
                    continue;
                }
            }

            fresh++;
            CompileType(type);
        }

        return fresh;
    }

    private static void CompileType(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        // The type's own methods, and those of the iterators and lambdas it declares (its sequences).
        foreach (var t in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public).Where(n => !n.ContainsGenericParameters).Prepend(type))
        {
            foreach (var method in t.GetMethods(Declared).Concat<MethodBase>(t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
                {
                    // A method the runtime will not compile ahead (an odd signature): its first call does.
                }
            }
        }
    }
}
