namespace Engine.Core;

/// <summary>
/// The engine's generator writes a table of the instance methods of this class and of every class derived from it,
/// so they can be called by name with arguments (see <see cref="Generated.CallTables"/>) without reflection.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CallableByNameAttribute : Attribute
{
}
