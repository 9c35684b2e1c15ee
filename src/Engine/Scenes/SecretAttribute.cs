namespace Engine.Scenes;

/// <summary>The field holds a secret (a token, a key): messages about it never quote its value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SecretAttribute : Attribute
{
}
