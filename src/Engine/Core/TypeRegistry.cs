using System.Reflection;

namespace Engine.Core;

/// <summary>The assemblies whose components scene files may name and whose start-up and reset hooks the engine runs.</summary>
public static class TypeRegistry
{
    static readonly List<Assembly> assemblies = new();
    static readonly Dictionary<string, Type?> byName = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static TypeRegistry() { Register(typeof(TypeRegistry).Assembly); }

    /// <summary>Adds an assembly (the game's, a test's) to those searched.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName.Clear();
        }
    }

    /// <summary>The registered assemblies plus every loaded one that uses the engine.</summary>
    public static List<Assembly> Assemblies
    {
        get
        {
            lock (gate)
            {
                var engineName = typeof(TypeRegistry).Assembly.GetName().Name;
                foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                {
                    if (assemblies.Contains(a) || a.IsDynamic) continue;
                    try
                    {
                        if (a.GetReferencedAssemblies().Any(r => r.Name == engineName)) { assemblies.Add(a); byName.Clear(); }
                    }
                    catch (Exception) { /* an assembly we cannot inspect holds no components of ours */ }
                }
                return new List<Assembly>(assemblies);
            }
        }
    }

    /// <summary>The component type with this short or full name, or null.</summary>
    public static Type? FindComponentType(string name)
    {
        lock (gate) if (byName.TryGetValue(name, out var cached) && cached != null) return cached;
        Type? found = null;
        foreach (var a in Assemblies)
        {
            foreach (var t in SafeTypes(a))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.Name != name && t.FullName != name) continue;
                if (found != null && found != t) Log.Warning($"Component name '{name}' is ambiguous ({found.FullName}, {t.FullName}); using the first");
                else found = t;
            }
        }
        lock (gate) byName[name] = found;
        return found;
    }

    /// <summary>Any type (component or record) by short or full name among the registered assemblies.</summary>
    public static Type? FindType(string name)
    {
        foreach (var a in Assemblies)
            foreach (var t in SafeTypes(a))
                if (t.Name == name || t.FullName == name) return t;
        return null;
    }

    internal static IEnumerable<MethodInfo> StaticMethodsWith<TAttr>() where TAttr : Attribute
    {
        foreach (var a in Assemblies)
            foreach (var t in SafeTypes(a))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetCustomAttribute<TAttr>() != null && m.GetParameters().Length == 0) yield return m;
    }

    static Type[] SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    internal static void RunResetHooks()
    {
        foreach (var m in StaticMethodsWith<OnWorldResetAttribute>())
        {
            try { m.Invoke(null, null); }
            catch (Exception e) { Log.Error($"Reset hook {m.DeclaringType?.Name}.{m.Name} failed: {e.InnerException?.Message ?? e.Message}"); }
        }
    }
}

/// <summary>Runs the start-up hooks once per world: one phase before and one after the first scene loads.</summary>
public static class Startup
{
    /// <summary>True once the first scene has loaded and the later hooks have run.</summary>
    public static bool FirstSceneLoaded { get; private set; }
    static bool ranBefore;

    /// <summary>Runs the before-first-scene hooks (once).</summary>
    public static void RunBeforeFirstScene()
    {
        if (ranBefore) return;
        ranBefore = true;
        Run(StartupPhase.BeforeFirstScene);
    }

    /// <summary>Runs the after-first-scene hooks (once).</summary>
    public static void RunAfterFirstScene()
    {
        if (FirstSceneLoaded) return;
        FirstSceneLoaded = true;
        Run(StartupPhase.AfterFirstScene);
    }

    static void Run(StartupPhase phase)
    {
        foreach (var m in TypeRegistry.StaticMethodsWith<StartupHookAttribute>())
        {
            if (m.GetCustomAttributes(typeof(StartupHookAttribute), false) is not [StartupHookAttribute a] || a.Phase != phase) continue;
            try { m.Invoke(null, null); }
            catch (Exception e) { Log.Error($"Start-up hook {m.DeclaringType?.Name}.{m.Name} failed: {e.InnerException ?? e}"); }
        }
    }

    internal static void Reset() { FirstSceneLoaded = false; ranBefore = false; }
}
