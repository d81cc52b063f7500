/*
 * Guards the boundary around the platform libraries in two ways. The first test searches the
 * source text under src and skips the engine's backend folders, where those names are allowed. The
 * second looks at the compiled engine by reflection, so it also catches a backend class that
 * exposes a platform type to other projects. Both rest on the same list of namespaces.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>
/// The platform libraries stay behind the engine's backend folders: no game file and no engine file outside them
/// names one, and nothing public in the engine hands one out.
/// </summary>
public class PlatformSeamTests
{
    /// <summary>
    /// A library is noticed by either test only if its root namespace stands here; namespaces below
    /// it are covered too.
    /// </summary>
    static readonly string[] PlatformNamespaces = { "Microsoft.Xna", "nkast", "SkiaSharp", "Svg.Skia", "FontStashSharp", "StbImageSharp", "NVorbis", "MailKit", "MimeKit" };

    static string Src
    {
        get
        {
            // Climbs from the test's output folder until a folder holds the solution file, so the
            // depth of the build output does not matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx"))) return Path.Combine(dir.FullName, "src");
            throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Backend folders of the engine, where the platform may be named: every Backend folder, and the hosts.</summary>
    static bool InSeam(string engineRelative)
    {
        // "Hosts" counts only as the first folder, "Backend" at any depth: Audio/Backend/Player.cs
        // is inside, Audio/Hosts/Player.cs is not.
        var parts = engineRelative.Split('/');
        return parts[0] == "Hosts" || parts.Contains("Backend");
    }

    [Fact]
    public void Only_the_engines_backend_folders_name_a_platform_library()
    {
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Src, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            if (rel.StartsWith("Engine/") && InSeam(rel["Engine/".Length..])) continue;
            var text = File.ReadAllText(file);
            // A plain text search, so a name in a comment or string counts too. The word
            // boundaries let "nkast" match "nkast.Wasm" but not "nkastle".
            foreach (var ns in PlatformNamespaces)
                if (Regex.IsMatch(text, @"\b" + Regex.Escape(ns) + @"\b")) offenders.Add($"{rel} names {ns}");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void No_public_engine_member_takes_or_returns_a_platform_type()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(Engine.Core.GameObject).Assembly.GetExportedTypes())
        {
            if (IsPlatform(type.BaseType)) offenders.Add($"{type.FullName} derives from {type.BaseType}");
            foreach (var i in type.GetInterfaces()) if (IsPlatform(i)) offenders.Add($"{type.FullName} implements {i}");
            // NonPublic is needed to reach protected members; IsVisible then drops the private and
            // internal ones.
            const BindingFlags visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in type.GetMembers(visible))
            {
                if (!IsVisible(m)) continue;
                foreach (var t in Signature(m))
                    if (IsPlatform(t)) offenders.Add($"{type.FullName}.{m.Name} uses {t}");
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>
    /// Protected members count as visible because a class in another project can derive from the
    /// type and use them.
    /// </summary>
    static bool IsVisible(MemberInfo m) => m switch
    {
        MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily),
        _ => false,
    };

    /// <summary>
    /// A property yields only its own type; an indexer's parameters are still checked, since its
    /// accessors arrive separately as methods.
    /// </summary>
    static IEnumerable<Type> Signature(MemberInfo m) => m switch
    {
        MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
        ConstructorInfo ci => ci.GetParameters().Select(p => p.ParameterType),
        FieldInfo f => new[] { f.FieldType },
        PropertyInfo p => new[] { p.PropertyType },
        EventInfo e => new[] { e.EventHandlerType! },
        _ => Array.Empty<Type>(),
    };

    /// <summary>
    /// Unwraps arrays, by-ref types and pointers first, then tries each generic argument, so a list
    /// of SkiaSharp arrays is recognised through two recursive steps.
    /// </summary>
    static bool IsPlatform(Type? t)
    {
        if (t == null) return false;
        if (t.HasElementType) return IsPlatform(t.GetElementType());
        if (t.IsGenericType && t.GetGenericArguments().Any(IsPlatform)) return true;
        var ns = t.Namespace ?? "";
        // The added dot keeps a namespace that merely begins with the same letters from matching.
        return PlatformNamespaces.Any(p => ns == p || ns.StartsWith(p + "."));
    }
}
