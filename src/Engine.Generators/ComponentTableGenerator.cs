using System.Collections.Immutable;

namespace Engine.Generators;

/// <summary>
/// Writes, for every component type of the assembly being built, the table the engine uses instead of reflection:
/// how to make one, the members scene data may set (with typed setters), the template copy, the methods callable
/// by name and the frame hooks it overrides; plus the deep copiers of [Serializable] records and of lists.
/// A module initializer registers them. Members the generated code may not name directly are reached through
/// [UnsafeAccessor], so component classes need not be partial.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTableGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var output = context.CompilationProvider.Select(static (compilation, cancel) => TableWriter.Write(compilation, cancel));
        context.RegisterSourceOutput(output, static (spc, result) =>
        {
            foreach (var d in result.Diagnostics)
                spc.ReportDiagnostic(d);
            if (result.Text is not null)
                spc.AddSource("EngineComponentTables.g.cs", result.Text);
        });
    }
}

/// <summary>The generated text and the problems found, as one value for the incremental pipeline.</summary>
internal sealed class GeneratorResult(string? text, ImmutableArray<Diagnostic> diagnostics)
{
    public string? Text { get; } = text;

    public ImmutableArray<Diagnostic> Diagnostics { get; } = diagnostics;

    public override bool Equals(object? obj) =>
        obj is GeneratorResult other && other.Text == Text && other.Diagnostics.SequenceEqual(Diagnostics);

    public override int GetHashCode() => Text?.GetHashCode() ?? 0;
}

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor Unreachable = new(
        "ENG001",
        "Component type not reachable from generated code",
        "The component type '{0}' is private to its containing type; make it internal so its generated table can reach it",
        "Engine.Generators",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Generic = new(
        "ENG002",
        "Generic component types are not supported",
        "The component type '{0}' is generic; scene data, template copies and named calls need one table per closed type",
        "Engine.Generators",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor UnnamedType = new(
        "ENG003",
        "Member type not reachable from generated code",
        "The member '{0}' of '{1}' has a type that generated code cannot name ('{2}'); make that type internal",
        "Engine.Generators",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
