using System.Reflection;

namespace Content.Tests;

/// <summary>
/// The engine's names are ours, so they follow .NET conventions: everything it shows other projects starts with a
/// capital letter and has no underscore. (The game keeps the names it is given, so only the engine is checked.)
/// </summary>
public class EngineNamingTests
{
    [Fact]
    public void Every_visible_engine_name_is_upper_camel_case()
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        foreach (var type in typeof(Engine.Core.GameObject).Assembly.GetExportedTypes())
        {
            if (!Fits(type.Name.Split('`')[0])) offenders.Add(type.FullName!);
            foreach (var m in type.GetMembers(declared))
            {
                if (!Visible(m) || m is ConstructorInfo || (m is MethodInfo mi && mi.IsSpecialName)) continue;
                if (type.IsEnum && m.Name == "value__") continue;
                // Explicit interface implementations carry the interface's name; records get compiler-made members.
                if (m.Name.Contains('.') || m.Name.StartsWith('<')) continue;
                if (!Fits(m.Name)) offenders.Add($"{type.FullName}.{m.Name}");
            }
        }
        Assert.True(offenders.Count == 0, "not upper camel case:\n" + string.Join("\n", offenders));
    }

    static bool Fits(string name) => name.Length > 0 && char.IsUpper(name[0]) && !name.Contains('_');

    static bool Visible(MemberInfo m) => m switch
    {
        MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
        Type t => t.IsNestedPublic || t.IsNestedFamily || t.IsNestedFamORAssem,
        _ => false,
    };
}
