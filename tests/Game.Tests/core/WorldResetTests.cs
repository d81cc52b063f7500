using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class WorldResetTests
{
    static readonly Assembly[] Ours = [typeof(World).Assembly, typeof(GameManager).Assembly];

    /// <summary>Every static field of the engine and the game, each described by what it holds.</summary>
    static Dictionary<string, string> Statics()
    {
        var all = new Dictionary<string, string>();
        foreach (var assembly in Ours)
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.FieldType.IsByRefLike || f.FieldType.IsPointer) continue;
                    all[$"{type.FullName}.{f.Name}"] = Describe(f.GetValue(null), depth: 2);
                }
            }
        return all;
    }

    // What a value holds, as far as a reset should put it back: nulls, numbers, texts, how many handlers and
    // entries, and the fields of our own objects a little way down (a fresh object is as good as the old one).
    static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case float x: return x.ToString("R", CultureInfo.InvariantCulture);
            case double x: return x.ToString("R", CultureInfo.InvariantCulture);
            case Delegate d: return $"{d.GetInvocationList().Length} handler(s)";
        }
        var type = value.GetType();
        if (type.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance) is { PropertyType.Name: "Int32" } count
            && count.GetIndexParameters().Length == 0)
            return $"{type.Name} of {count.GetValue(value)}";
        if (value is Array array) return $"{type.Name} of {array.Length}";
        if (type.IsPrimitive || type.IsEnum) return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        if (depth == 0 || !Ours.Contains(type.Assembly)) return type.IsValueType ? value.ToString()! : type.Name;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => $"{f.Name}={Describe(f.GetValue(value), depth - 1)}");
        return $"{type.Name} {{ {string.Join(", ", fields)} }}";
    }

    /// <summary>A short visit to the kitchen that touches most of the game's state.</summary>
    static void PlayAWhile()
    {
        using var p = Playthrough.Start("Kitchen");
        EffectsManager.onEffectPlayed += _ => { };
        GameManager.onGameLoaded += () => { };
        Assert.True(p.WalkTo("Oven"));
        p.PressInteract();
        Assert.True(p.WaitForScene("Oven", 2));
        p.Seconds(1.5f);
        p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East);
        Assert.True(p.WaitForScene("Kitchen", 1));
        p.Walk(new System.Numerics.Vector2(-1, 0), 0.5f); // off the oven, so the press below takes nothing
        p.Pad.Press(GamepadButtons.South);
        p.Seconds(0.5f);
        p.Pad.Release(GamepadButtons.South);
        p.Seconds(1f);
        ObjectManager.objCounts["Estante"] = 3;
        InputContent.ContentRoot = p.World.UserRoot;
        CommentaryTrigger.playedCommentaries.Add("kitchen/window");
        Assert.True(p.WalkTo("DoorToLivingRoom"));
        Assert.True(p.WaitForScene("LivingRoom", 3));
        p.Seconds(1f);
    }

    // Statics that may outlive a world, and why.
    static readonly string[] Kept =
    [
        // Facts about our types and the input layouts, found by reflection once: the same in every world.
        "Engine.Core.TypeInfoCache.cache", "Engine.Core.TypeRegistry.byName", "Engine.Core.MemberAccess.members",
        "Engine.Core.MemberAccess.setters", "Engine.Core.MemberAccess.getters", "Engine.Input.ControlPath.samples",
        // Wiring that every boot installs again the same way.
        "Engine.Core.Resources.loaders",
        // Blank voices kept for reuse, so playing sounds allocates nothing.
        "Engine.Audio.AudioEngine.pool",
        // Font files by their place on disk, kept for the run: the Chinese face alone is megabytes.
        "Engine.UI.FontAsset.fileCache",
        // A stamp that only grows, so nothing noted before a reset looks current after it.
        "Engine.Input.InputSystem.<DevicesVersion>k__BackingField",
        // The log is the process's record (tests read it after their world has closed), with its hooks on the
        // process's end, installed once, and the home folder it keeps out of its lines.
        "Engine.Core.Log.entries", "Engine.Core.Log.<EchoToConsole>k__BackingField", "Engine.Core.Log.processHooks",
        "Engine.Core.LogPath.home", "Engine.Core.LogPath.homeRead",
    ];

    [Fact]
    public void AResetLeavesNoStaticStateBehind()
    {
        World.Reset();
        var fresh = Statics();
        PlayAWhile();           // its world is reset as it closes
        var after = Statics();
        Assert.All(Kept, name => Assert.True(fresh.ContainsKey(name), name + " is no longer a static"));
        var kept = fresh.Where(f => after[f.Key] != f.Value && !Kept.Contains(f.Key)).Select(f => $"{f.Key}: {f.Value} -> {after[f.Key]}");
        Assert.True(!kept.Any(), string.Join("\n", kept));
    }
}
