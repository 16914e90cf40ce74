using System.Reflection;

namespace TofiAR.Platform;

/// <summary>
/// Marks a static operation taking the <see cref="Engine"/> that the host runs once at start-up,
/// before the first scene is loaded.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AppLoadAttribute : Attribute
{
    /// <summary>Runs every marked operation of an assembly, in name order of their classes.</summary>
    public static int RunAll(Engine engine, Assembly assembly)
    {
        var hooks = assembly.GetTypes()
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.GetCustomAttribute<AppLoadAttribute>() != null)
            .ToList();
        foreach (var hook in hooks)
        {
            if (hook.GetParameters() is not [var p] || p.ParameterType != typeof(Engine))
            {
                throw new InvalidOperationException($"{hook.DeclaringType?.Name}.{hook.Name} must take the engine as its only parameter to run at start-up");
            }

            hook.Invoke(null, [engine]);
        }

        return hooks.Count;
    }
}
