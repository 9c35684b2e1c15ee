namespace Engine.Scenes;

/// <summary>The scene must give this text, list or array at least one element; a scene without it does not load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute
{
}
