using System.Numerics;

namespace Nightstep.Game.Level;

/// <summary>The kinds of value a placed template's field can hold in a level file.</summary>
public enum LevelFieldKind
{
    Number,
    Integer,
    Bool,
    Text,
    /// <summary>One of a fixed set of words (a weapon kind, say).</summary>
    Choice,
    /// <summary>[x, y] or [x, y, z]; a missing z is 0 (the play plane).</summary>
    Vector,
    /// <summary>A list of vectors: a patrol route.</summary>
    VectorList,
}

/// <summary>
/// A field a placed template accepts, with its kind, its default and (for choices) its words. Every number
/// and whole number gets its range with <see cref="Within"/>; the level file refuses values outside it.
/// </summary>
public sealed record LevelField(string Name, LevelFieldKind Kind, object? Default = null, IReadOnlyList<string>? Choices = null, string About = "")
{
    /// <summary>The smallest value a number or whole number may take.</summary>
    public double Min { get; init; } = double.NegativeInfinity;

    /// <summary>The largest value a number or whole number may take.</summary>
    public double Max { get; init; } = double.PositiveInfinity;

    public static LevelField Number(string name, float @default, string about = "") => new(name, LevelFieldKind.Number, @default, About: about);
    public static LevelField Integer(string name, int @default, string about = "") => new(name, LevelFieldKind.Integer, @default, About: about);

    /// <summary>This field, accepting only values from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public LevelField Within(double min, double max) => this with { Min = min, Max = max };
    public static LevelField Bool(string name, bool @default, string about = "") => new(name, LevelFieldKind.Bool, @default, About: about);
    public static LevelField Text(string name, string @default, string about = "") => new(name, LevelFieldKind.Text, @default, About: about);
    public static LevelField Vector(string name, Vector3 @default, string about = "") => new(name, LevelFieldKind.Vector, @default, About: about);

    /// <summary>A point every entry of the template must give: it has no default.</summary>
    public static LevelField RequiredVector(string name, string about = "") => new(name, LevelFieldKind.Vector, null, About: about);

    /// <summary>An entry must give this field: it has no default.</summary>
    public bool IsRequired => Default is null;
    public static LevelField VectorList(string name, string about = "") => new(name, LevelFieldKind.VectorList, Array.Empty<Vector3>(), About: about);

    public static LevelField Choice(string name, string @default, IReadOnlyList<string> choices, string about = "") =>
        new(name, LevelFieldKind.Choice, @default, choices, about);

    /// <summary>Choice over an enum's names.</summary>
    public static LevelField Choice<TEnum>(string name, TEnum @default, string about = "") where TEnum : struct, Enum =>
        new(name, LevelFieldKind.Choice, @default.ToString(), Enum.GetNames<TEnum>(), about);
}

/// <summary>
/// A template that level files can place: a name, the fields it accepts, and how to build it from
/// their values on a root object that already stands at the entry's position.
/// </summary>
public sealed class PlaceableTemplate(string name, IReadOnlyList<LevelField> fields, Action<Nightstep.Engine.SceneObject, LevelFieldValues> build)
{
    public string Name { get; } = name;
    public IReadOnlyList<LevelField> Fields { get; } = fields;
    public Action<Nightstep.Engine.SceneObject, LevelFieldValues> Build { get; } = build;

    /// <summary>A level holds at most one of these; one with its default values stands in when the file places none.</summary>
    public bool OnePerLevel { get; init; }

    public LevelField? Field(string fieldName)
    {
        foreach (var f in Fields)
        {
            if (f.Name == fieldName) return f;
        }
        return null;
    }
}

/// <summary>The validated field values of one placed entry; fields the entry leaves out read as their defaults.</summary>
public sealed class LevelFieldValues(PlaceableTemplate template, IReadOnlyDictionary<string, object> values)
{
    public static LevelFieldValues Defaults(PlaceableTemplate template) => new(template, new Dictionary<string, object>());

    public bool Has(string name) => values.ContainsKey(name);

    public float Number(string name) => Convert.ToSingle(Get(name), System.Globalization.CultureInfo.InvariantCulture);
    public int Integer(string name) => Convert.ToInt32(Get(name), System.Globalization.CultureInfo.InvariantCulture);
    public bool Bool(string name) => (bool)Get(name);
    public string Text(string name) => (string)Get(name);
    public Vector3 Vector(string name) => (Vector3)Get(name);
    public IReadOnlyList<Vector3> VectorList(string name) => (IReadOnlyList<Vector3>)Get(name);

    public TEnum Choice<TEnum>(string name) where TEnum : struct, Enum => Enum.Parse<TEnum>((string)Get(name));

    object Get(string name)
    {
        if (values.TryGetValue(name, out var v)) return v;
        var field = template.Field(name) ?? throw new ArgumentException($"Template '{template.Name}' has no field '{name}'.", nameof(name));
        return field.Default ?? throw new InvalidOperationException($"Field '{name}' of '{template.Name}' has no default.");
    }
}
