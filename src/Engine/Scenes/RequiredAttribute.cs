namespace Engine.Scenes;

/// <summary>The scene must set this field (not null once loaded); a scene without it does not load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
