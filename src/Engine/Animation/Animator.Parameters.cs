using Engine.Core;

namespace Engine.Animation;

/// <summary>The animator's parameters: float, int, bool and trigger values, by name or by hashed id.</summary>
public sealed partial class Animator
{
    struct ParamValue { public float F; public int I; public bool B; }

    /// <summary>The id of a parameter or state name, for the overloads that take ids (hash once, use every frame).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Number of parameters the current set declares.</summary>
    public int ParameterCount => set?.parameters.Count ?? 0;
    /// <summary>Number of layers of the current set.</summary>
    public int LayerCount => layers.Length;
    /// <summary>Whether the current set declares a parameter of this name.</summary>
    public bool HasParameter(string name) => set != null && set.ParameterIndex(StringToHash(name)) >= 0;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <summary>Sets a float parameter by id.</summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    /// <summary>A float parameter's value (0 when missing).</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    /// <summary>A float parameter's value by id.</summary>
    public float GetFloat(int id) => GetFloat(id, null);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    /// <summary>Sets an int parameter by id.</summary>
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    /// <summary>An int parameter's value (0 when missing).</summary>
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    /// <summary>An int parameter's value by id.</summary>
    public int GetInteger(int id) => GetInteger(id, null);
    /// <summary>Sets a bool parameter (or a trigger).</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <summary>Sets a bool parameter by id.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    /// <summary>A bool parameter's value, or whether a trigger is set (false when missing).</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    /// <summary>A bool parameter's value by id.</summary>
    public bool GetBool(int id) => GetBool(id, null);
    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    /// <summary>Sets a trigger by id.</summary>
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    /// <summary>Clears a trigger by id.</summary>
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    void SetFloat(int id, float v, string? name) { int i = Param(id, name, AnimatorParameterType.Float); if (i >= 0) values[i].F = v; }
    float GetFloat(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Float); return i >= 0 ? values[i].F : 0f; }
    void SetInteger(int id, int v, string? name) { int i = Param(id, name, AnimatorParameterType.Int); if (i >= 0) values[i].I = v; }
    int GetInteger(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Int); return i >= 0 ? values[i].I : 0; }
    void SetBool(int id, bool v, string? name) { int i = Param(id, name, AnimatorParameterType.Bool); if (i >= 0) values[i].B = v; }
    bool GetBool(int id, string? name) { int i = Param(id, name, AnimatorParameterType.Bool); return i >= 0 && values[i].B; }
    void SetTriggerValue(int id, bool v, string? name) { int i = Param(id, name, AnimatorParameterType.Trigger); if (i >= 0) values[i].B = v; }

    int Param(int id, string? name, AnimatorParameterType want)
    {
        if (set == null) { if (FirstWarning(Warn.NoSet, 0)) Log.Warning($"Animator on '{GameObject.Path}' has no animation set; parameters are ignored"); return -1; }
        int i = set.ParameterIndex(id);
        if (i < 0)
        {
            if (FirstWarning(Warn.MissingParameter, id)) Log.Warning($"{set.Path}: no parameter {Describe(id, name)} (animator on '{GameObject.Path}')");
            return -1;
        }
        var has = set.parameters[i].Type;
        bool fits = has == want || ((has is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) && (want is AnimatorParameterType.Bool or AnimatorParameterType.Trigger));
        if (!fits)
        {
            if (FirstWarning(Warn.WrongType, id)) Log.Warning($"{set.Path}: parameter '{set.parameters[i].Name}' is a {has.ToString().ToLowerInvariant()}, not a {want.ToString().ToLowerInvariant()} (animator on '{GameObject.Path}')");
            return -1;
        }
        return i;
    }

    static string Describe(int id, string? name) => name != null ? $"'{name}'" : $"with id {id}";
}
