namespace Engine.Core;

/// <summary>Orders a component type's callbacks against others: lower runs first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order value; managers that must run before ordinary components use a negative one.</summary>
    public int Order { get; } = order;
}

/// <summary>Lets scene files set a non-public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>When a start-up hook runs.</summary>
public enum StartupPhase
{
    /// <summary>Once per program run, before the first scene loads.</summary>
    BeforeFirstScene,
    /// <summary>Once per program run, after the first scene has loaded.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static method without parameters that the engine runs once at start-up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute(StartupPhase phase) : Attribute
{
    /// <summary>The phase in which the hook runs.</summary>
    public StartupPhase Phase { get; } = phase;
}

/// <summary>Marks a static method without parameters that clears a class's statics when the world is reset (tests).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnWorldResetAttribute : Attribute { }
