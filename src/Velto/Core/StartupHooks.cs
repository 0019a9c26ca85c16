using System.Reflection;

namespace Velto;

public enum RuntimeInitializeLoadType { AfterSceneLoad, BeforeSceneLoad }

/// <summary>Marks a static method without parameters that each engine runs once, around its first scene load.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType loadType = RuntimeInitializeLoadType.AfterSceneLoad) : Attribute
{
    public RuntimeInitializeLoadType LoadType { get; } = loadType;
}

public sealed partial class Engine
{
    /// <summary>
    /// Starts finding the start-up hooks on a worker, so that the scan (every type of the app's assemblies) overlaps
    /// what comes before the first scene load (a window opening) instead of holding it up. It sees the assemblies
    /// loaded by then and those the entry assembly references, as the scan at the first load does; an app that
    /// loads an assembly with hooks by name later should not call it.
    /// </summary>
    public static void FindStartupHooksAhead() => Task.Run(() => StartupHooks.All.Value);
}

/// <summary>Finds the start-up methods of the app's assemblies (not the framework's).</summary>
internal static class StartupHooks
{
    internal static readonly Lazy<(RuntimeInitializeLoadType Type, MethodInfo Method)[]> All = new(Scan);

    public static void Run(Engine engine, RuntimeInitializeLoadType type)
    {
        foreach (var (t, m) in All.Value)
        {
            if (t != type) continue;
            // Reflection wraps what the method throws, so the inner exception is logged; the
            // remaining methods still run.
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { engine.Log.Exception(e.InnerException ?? e, $"Start-up method {m.DeclaringType?.Name}.{m.Name}"); }
        }
    }

    private static (RuntimeInitializeLoadType, MethodInfo)[] Scan()
    {
        var assemblies = new Dictionary<string, Assembly>();
        void Add(Assembly a)
        {
            var name = a.GetName().Name ?? "";
            // The first assembly with a given simple name wins.
            if (a.IsDynamic || IsFramework(name) || assemblies.ContainsKey(name)) return;
            assemblies[name] = a;
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Add(a);
        // The runtime loads references on demand, so an assembly not yet used would be missing
        // above. Those that cannot be found or read are skipped.
        if (Assembly.GetEntryAssembly() is { } entry)
            foreach (var r in entry.GetReferencedAssemblies())
                if (!IsFramework(r.Name ?? ""))
                    try { Add(Assembly.Load(r)); } catch (IOException) { } catch (BadImageFormatException) { }
        var found = new List<(RuntimeInitializeLoadType, MethodInfo)>();
        foreach (var a in assemblies.Values.Where(a => a.GetReferencedAssemblies().Any(r => r.Name == "Velto") || a.GetName().Name == "Velto"))
        {
            Type[] types;
            // When some types fail to load, the exception's array holds null in their places;
            // OfType drops these and keeps the rest.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>() is { } attr && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                        found.Add((attr.LoadType, m));
        }
        // Ordinal sorting makes the run order independent of the order in which assemblies were
        // loaded.
        return found.OrderBy(f => f.Item2.DeclaringType?.FullName, StringComparer.Ordinal).ThenBy(f => f.Item2.Name, StringComparer.Ordinal).ToArray();
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
}
