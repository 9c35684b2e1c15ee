namespace Engine.Core;

/// <summary>A class-wide field that a test reset leaves alone (caches, not state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepAcrossResetAttribute : Attribute
{
}
