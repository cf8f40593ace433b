namespace Nightstep.Engine.Animation;

/// <summary>
/// The parameter values of an animator, set and read by name or by name hash. A name the controller does not
/// declare with that kind is reported once (a warning) and otherwise ignored; reading it gives 0 or false.
/// </summary>
public sealed partial class Animator
{
    // Floats in one array; ints, bools and triggers (0 or 1) in the other, both in the controller's order.
    float[] floats = [];
    int[] ints = [];
    int[] parameterHashes = [];
    AnimatorParameterType[] parameterTypes = [];
    AnimatorController? laidOutFor;
    int laidOutVersion = -1;
    HashSet<int>? warnedHashes;

    /// <summary>Counts writes that changed a value (drivers write the same values every frame).</summary>
    int parameterChanges;

    public void SetBool(string name, bool value) => SetInt(StringToHash(name), AnimatorParameterType.Bool, value ? 1 : 0, name);
    public void SetBool(int nameHash, bool value) => SetInt(nameHash, AnimatorParameterType.Bool, value ? 1 : 0, null);
    public bool GetBool(string name) => GetInt(StringToHash(name), AnimatorParameterType.Bool, name) != 0;
    public bool GetBool(int nameHash) => GetInt(nameHash, AnimatorParameterType.Bool, null) != 0;

    public void SetInteger(string name, int value) => SetInt(StringToHash(name), AnimatorParameterType.Int, value, name);
    public void SetInteger(int nameHash, int value) => SetInt(nameHash, AnimatorParameterType.Int, value, null);
    public int GetInteger(string name) => GetInt(StringToHash(name), AnimatorParameterType.Int, name);
    public int GetInteger(int nameHash) => GetInt(nameHash, AnimatorParameterType.Int, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetInt(StringToHash(name), AnimatorParameterType.Trigger, 1, name);
    public void SetTrigger(int nameHash) => SetInt(nameHash, AnimatorParameterType.Trigger, 1, null);
    public void ResetTrigger(string name) => SetInt(StringToHash(name), AnimatorParameterType.Trigger, 0, name);
    public void ResetTrigger(int nameHash) => SetInt(nameHash, AnimatorParameterType.Trigger, 0, null);

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => GetInt(StringToHash(name), AnimatorParameterType.Trigger, name) != 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int nameHash, float value) => SetFloat(nameHash, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int nameHash) => GetFloat(nameHash, null);

    /// <summary>Whether the controller declares a parameter of this name.</summary>
    public bool HasParameter(string name) => controller is not null && controller.IndexOfParameter(StringToHash(name)) >= 0;

    void SetInt(int hash, AnimatorParameterType type, int value, string? name)
    {
        var i = IndexOf(hash, type, name);
        if (i < 0 || ints[i] == value) return;
        ints[i] = value;
        parameterChanges++;
    }

    int GetInt(int hash, AnimatorParameterType type, string? name)
    {
        var i = IndexOf(hash, type, name);
        return i >= 0 ? ints[i] : 0;
    }

    void SetFloat(int hash, float value, string? name)
    {
        var i = IndexOf(hash, AnimatorParameterType.Float, name);
        if (i < 0 || BitwiseEquality.Same(floats[i], value)) return;
        floats[i] = value;
        parameterChanges++;
    }

    float GetFloat(int hash, string? name)
    {
        var i = IndexOf(hash, AnimatorParameterType.Float, name);
        return i >= 0 ? floats[i] : 0f;
    }

    /// <summary>The parameter's index, or -1 after a warning (once per name) when there is no such parameter of that kind.</summary>
    int IndexOf(int hash, AnimatorParameterType type, string? name)
    {
        EnsureParameters();
        var i = controller?.IndexOfParameter(hash) ?? -1;
        if (i >= 0 && parameterTypes[i] == type) return i;
        if (FirstWarning(hash))
        {
            var what = controller is null ? "has no controller" : $"controller '{controller.Name}' has no {type.ToString().ToLowerInvariant()} parameter";
            Warn($"{what} '{name ?? hash.ToString()}'.");
        }
        return -1;
    }

    bool FirstWarning(int hash) => (warnedHashes ??= []).Add(hash);

    /// <summary>Lays the values out for the controller's parameters; values of parameters it already had are kept.</summary>
    void EnsureParameters()
    {
        if (ReferenceEquals(laidOutFor, controller) && (controller is null || laidOutVersion == controller.Version)) return;
        var ps = controller?.Parameters ?? [];
        var newFloats = new float[ps.Count];
        var newInts = new int[ps.Count];
        var newHashes = new int[ps.Count];
        var newTypes = new AnimatorParameterType[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            newHashes[i] = p.NameHash;
            newTypes[i] = p.Type;
            newFloats[i] = p.DefaultFloat;
            newInts[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.Type == AnimatorParameterType.Bool && p.DefaultBool ? 1 : 0;
            var old = ReferenceEquals(laidOutFor, controller) ? Array.IndexOf(parameterHashes, p.NameHash) : -1;
            if (old >= 0 && parameterTypes[old] == p.Type)
            {
                newFloats[i] = floats[old];
                newInts[i] = ints[old];
            }
        }
        (floats, ints, parameterHashes, parameterTypes) = (newFloats, newInts, newHashes, newTypes);
        parameterChanges++;
        laidOutFor = controller;
        laidOutVersion = controller?.Version ?? -1;
    }

    /// <summary>Every parameter back to its declared default.</summary>
    void ResetParameters()
    {
        laidOutFor = null;
        laidOutVersion = -1;
        EnsureParameters();
    }
}
