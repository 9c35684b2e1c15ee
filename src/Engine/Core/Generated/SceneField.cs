namespace Engine.Core.Generated;

/// <summary>A member that scene data may set, with its typed setter (written by the engine's generator).</summary>
public sealed class SceneField(
    string name,
    SceneValue value,
    bool needsReferences,
    Action<object, object?> set,
    Func<object, object?>? get = null,
    FieldRules rules = FieldRules.None)
{
    public string Name { get; } = name;

    /// <summary>What the value in scene data must be.</summary>
    public SceneValue Value { get; } = value;

    /// <summary>The value holds references to other objects, so it is set after every object is built.</summary>
    public bool NeedsReferences { get; } = needsReferences;

    public Action<object, object?> Set { get; } = set;

    /// <summary>Reads the value back, for the checks of <see cref="Rules"/>; null when there are none.</summary>
    public Func<object, object?>? Get { get; } = get;

    public FieldRules Rules { get; } = rules;
}

/// <summary>What the scene must hold in a field once it is loaded, and how its value may be shown.</summary>
[Flags]
public enum FieldRules
{
    None = 0,

    /// <summary>Not null once the scene is loaded (<see cref="Scenes.RequiredAttribute"/>).</summary>
    Required = 1,

    /// <summary>Not null and with at least one element or character (<see cref="Scenes.NotEmptyAttribute"/>).</summary>
    NotEmpty = 2,

    /// <summary>Its value is never quoted in a message (<see cref="Scenes.SecretAttribute"/>).</summary>
    Secret = 4,
}
