using System.Collections.Immutable;
using System.Threading;
using Microsoft.CodeAnalysis.CSharp;

namespace Engine.Generators;

/// <summary>
/// Writes the tables of one compilation (see <see cref="ComponentTableGenerator"/>), in passes, one partial file
/// each, run by <see cref="WriteAll"/> in this order:
/// <list type="number">
/// <item>discovery and diagnostics (<c>TableWriter.Discovery.cs</c>): every type of the assembly, sorted into
/// components, deep-copied records and types callable by name; a type no table can name is a build error;</item>
/// <item>resets (<c>TableWriter.Resets.cs</c>): the class-wide fields the test host's reset clears;</item>
/// <item>scene fields (<c>TableWriter.SceneFields.cs</c>): per component its table: how to make one, the fields
/// scene data sets with their value shapes and nested records, and the virtuals it overrides; each table takes its
/// template copy and its named calls from the two passes below;</item>
/// <item>copies (<c>TableWriter.Copies.cs</c>): the template copy of a component, the deep copiers of records and
/// the typed copiers of the lists they meet;</item>
/// <item>call tables (<c>TableWriter.Calls.cs</c>): the methods a named call may reach, with one argument or any;</item>
/// </list>
/// then the module initializer that registers them all, with the accessors and records the passes wrote on the way.
/// Here: the state the passes share, the writing of the whole file, and the naming and accessor helpers.
/// </summary>
internal sealed partial class TableWriter
{
    private const string Rt = "global::Engine.Core.Generated.";
    private const string UnsafeAccessor = "[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    private readonly Compilation _compilation;
    private readonly INamedTypeSymbol _component;
    private readonly INamedTypeSymbol? _sceneObject;
    private readonly INamedTypeSymbol? _transform;
    private readonly INamedTypeSymbol? _color;
    private readonly INamedTypeSymbol? _sprite;
    private readonly INamedTypeSymbol? _audioClip;
    private readonly INamedTypeSymbol? _vector2;
    private readonly INamedTypeSymbol? _vector3;
    private readonly INamedTypeSymbol? _list;
    private readonly INamedTypeSymbol? _enumerator;
    private readonly INamedTypeSymbol? _required;
    private readonly INamedTypeSymbol? _notEmpty;
    private readonly INamedTypeSymbol? _secret;
    private readonly INamedTypeSymbol? _serializable;
    private readonly INamedTypeSymbol? _callableByName;
    private readonly INamedTypeSymbol? _keepAcrossReset;
    private readonly IAssemblySymbol _framework;
    private readonly List<Diagnostic> _diagnostics = [];

    // Records (nested objects in scene data) and deep copiers, written once each, shared by all tables.
    private readonly Dictionary<ITypeSymbol, int> _records = new(SymbolEqualityComparer.Default);
    private readonly StringBuilder _recordText = new();
    private readonly HashSet<ITypeSymbol> _lists = new(SymbolEqualityComparer.Default);
    private readonly StringBuilder _accessors = new();
    private readonly Dictionary<IFieldSymbol, string> _fieldAccessors = new(SymbolEqualityComparer.Default);
    private readonly Dictionary<IEventSymbol, string> _eventAccessors = new(SymbolEqualityComparer.Default);
    private int _next;

    private TableWriter(Compilation compilation, INamedTypeSymbol component)
    {
        _compilation = compilation;
        _component = component;
        _sceneObject = compilation.GetTypeByMetadataName("Engine.Core.SceneObject");
        _transform = compilation.GetTypeByMetadataName("Engine.Core.Transform");
        _color = compilation.GetTypeByMetadataName("Engine.Core.Color");
        _sprite = compilation.GetTypeByMetadataName("Engine.Rendering.Sprite");
        _audioClip = compilation.GetTypeByMetadataName("Engine.Audio.AudioClip");
        _vector2 = compilation.GetTypeByMetadataName("System.Numerics.Vector2");
        _vector3 = compilation.GetTypeByMetadataName("System.Numerics.Vector3");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        _enumerator = compilation.GetTypeByMetadataName("System.Collections.IEnumerator");
        _required = compilation.GetTypeByMetadataName("Engine.Scenes.RequiredAttribute");
        _notEmpty = compilation.GetTypeByMetadataName("Engine.Scenes.NotEmptyAttribute");
        _secret = compilation.GetTypeByMetadataName("Engine.Scenes.SecretAttribute");
        _serializable = compilation.GetTypeByMetadataName("System.SerializableAttribute");
        _callableByName = compilation.GetTypeByMetadataName("Engine.Core.CallableByNameAttribute");
        _keepAcrossReset = compilation.GetTypeByMetadataName("Engine.Core.KeepAcrossResetAttribute");
        _framework = compilation.GetSpecialType(SpecialType.System_Object).ContainingAssembly;
    }

    public static GeneratorResult Write(Compilation compilation, CancellationToken cancel)
    {
        var component = compilation.GetTypeByMetadataName("Engine.Core.Component");
        if (component is null)
            return new GeneratorResult(null, ImmutableArray<Diagnostic>.Empty);
        var writer = new TableWriter(compilation, component);
        var text = writer.WriteAll(cancel);
        return new GeneratorResult(text, [.. writer._diagnostics]);
    }

    private string? WriteAll(CancellationToken cancel)
    {
        var types = new List<INamedTypeSymbol>();
        Collect(_compilation.Assembly.GlobalNamespace, types);
        var components = types.Where(IsComponent).ToList();
        var serializable = types.Where(IsDeepCopied).ToList();
        var callable = types.Where(IsCallableByName).ToList();
        var resets = new StringBuilder();
        var resetNames = new List<string>();
        foreach (var type in types)
            WriteResets(type, resets, resetNames);
        if (components.Count == 0 && serializable.Count == 0 && callable.Count == 0 && resetNames.Count == 0)
            return null;

        var tables = new StringBuilder();
        var register = new StringBuilder();
        foreach (var type in components)
        {
            cancel.ThrowIfCancellationRequested();
            if (!CanHaveTable(type))
                continue;
            int id = _next++;
            WriteTable(tables, type, id);
            register.Append("        ").Append(Rt).Append("ComponentTables.Register(Table").Append(id).AppendLine(".Table);");
        }

        var copiers = new StringBuilder();
        foreach (var type in serializable)
        {
            if (!Nameable(type))
                continue;
            int id = _next++;
            WriteDeepCopier(copiers, type, id);
            register.Append("        ").Append(Rt).Append("CopyContext.RegisterCopier(typeof(").Append(Name(type)).Append("), Copier").Append(id).AppendLine(".Copy);");
        }
        foreach (var type in callable)
        {
            if (!CanHaveTable(type))
                continue;
            int id = _next++;
            WriteCallTable(copiers, type, id);
            register.Append("        ").Append(Rt).Append("CallTables.Register(Calls").Append(id).AppendLine(".Table);");
        }
        foreach (var list in _lists)
        {
            var name = Name(list);
            var element = Name(((INamedTypeSymbol)list).TypeArguments[0]);
            register.Append("        ").Append(Rt).Append("CopyContext.RegisterCopier(typeof(").Append(name)
                .Append("), static (v, c) => c.CopyList<").Append(element).Append(">((").Append(name).AppendLine(")v));");
        }

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("// Written by Engine.Generators: the component tables of this assembly.");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace Engine.Generated");
        sb.AppendLine("{");
        sb.AppendLine("file static class ModuleTables");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("    internal static void Register()");
        sb.AppendLine("    {");
        sb.Append(register);
        if (resetNames.Count > 0)
        {
            sb.AppendLine("        global::Engine.Hosting.ProcessReset.Register(typeof(ModuleTables).Assembly, new string[]");
            sb.AppendLine("        {");
            foreach (var n in resetNames)
                sb.Append("            ").Append(Literal(n)).AppendLine(",");
            sb.AppendLine("        }, Reset);");
        }
        sb.AppendLine("    }");
        if (resetNames.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("    // The test host's reset: every class-wide field of the assembly back at its default value.");
            sb.AppendLine("    private static void Reset()");
            sb.AppendLine("    {");
            sb.Append(resets);
            sb.AppendLine("    }");
        }
        sb.AppendLine("}");
        sb.AppendLine();
        sb.AppendLine("file static class Accessors");
        sb.AppendLine("{");
        sb.Append(_accessors);
        sb.AppendLine("}");
        sb.AppendLine();
        sb.AppendLine("file static class Records");
        sb.AppendLine("{");
        sb.Append(_recordText);
        sb.AppendLine("}");
        sb.AppendLine();
        sb.Append(tables);
        sb.Append(copiers);
        sb.AppendLine("}");
        return sb.ToString();
    }

    // ---------------------------------------------------------------- names, shared by the passes

    private bool Accessible(ISymbol symbol) => _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

    // A type generated code can write by name: reachable from the assembly, all the way down its type arguments.
    private bool Nameable(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol a => Nameable(a.ElementType),
        INamedTypeSymbol n => Accessible(n) && n.TypeArguments.All(Nameable),
        ITypeParameterSymbol => false,
        IPointerTypeSymbol or IFunctionPointerTypeSymbol => false,
        _ => Accessible(type),
    };

    private static string Name(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(TypeFormat);

    private static string Identifier(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None || SyntaxFacts.GetContextualKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static string Literal(string text) => SymbolDisplay.FormatLiteral(text, quote: true);

    // The name a message gives the type, as the run time names it (List`1, Int32[]).
    private static string RuntimeName(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol a => RuntimeName(a.ElementType) + "[" + new string(',', a.Rank - 1) + "]",
        _ => type.MetadataName,
    };

    private static bool IsBackingField(IFieldSymbol f) => f.IsImplicitlyDeclared || f.AssociatedSymbol is not null || f.Name.IndexOf('<') >= 0;

    private static bool HasAttribute(ISymbol member, INamedTypeSymbol? attribute) =>
        attribute is not null && member.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));

    // ---------------------------------------------------------------- accessors, shared by the passes

    // An assignable expression for a field of an instance; through an accessor when generated code may not name it.
    private string FieldAccess(INamedTypeSymbol owner, IFieldSymbol field, string instance)
    {
        if (Accessible(field) && !IsBackingField(field))
            return instance + "." + Identifier(field.Name);
        if (_fieldAccessors.TryGetValue(field, out var known))
            return "Accessors." + known + "(" + instance + ")";
        var accessor = "Field" + _next++;
        _fieldAccessors[field] = accessor;
        _accessors.Append("    ").Append(UnsafeAccessor).Append("Field, Name = ").Append(Literal(field.Name)).AppendLine(")]");
        _accessors.Append("    internal static extern ref ").Append(Name(field.Type)).Append(' ').Append(accessor)
            .Append('(').Append(Name(owner)).AppendLine(" o);");
        return "Accessors." + accessor + "(" + instance + ")";
    }

    private static bool IsFieldLike(IEventSymbol e) => !e.IsStatic && !e.IsAbstract && e.AddMethod is { IsImplicitlyDeclared: true };

    private string EventFieldAccess(INamedTypeSymbol owner, IEventSymbol e, string instance)
    {
        if (!_eventAccessors.TryGetValue(e, out var accessor))
        {
            accessor = "Field" + _next++;
            _eventAccessors[e] = accessor;
            _accessors.Append("    ").Append(UnsafeAccessor).Append("Field, Name = ").Append(Literal(e.Name)).AppendLine(")]");
            _accessors.Append("    internal static extern ref ").Append(Name(e.Type)).Append(' ').Append(accessor)
                .Append('(').Append(Name(owner)).AppendLine(" o);");
        }
        return "Accessors." + accessor + "(" + instance + ")";
    }

    private string MethodAccessor(INamedTypeSymbol owner, IMethodSymbol method, string returns, string[] parameters)
    {
        var accessor = "Method" + _next++;
        _accessors.Append("    ").Append(UnsafeAccessor).Append("Method, Name = ").Append(Literal(method.MetadataName)).AppendLine(")]");
        _accessors.Append("    internal static extern ").Append(returns).Append(' ').Append(accessor).Append('(').Append(Name(owner)).Append(" o");
        for (int i = 0; i < parameters.Length; i++)
            _accessors.Append(", ").Append(parameters[i]).Append(" a").Append(i);
        _accessors.AppendLine(");");
        return accessor;
    }

    private static bool Is(ITypeSymbol type, INamedTypeSymbol? known) => known is not null && SymbolEqualityComparer.Default.Equals(type, known);

    // Members of types of other assemblies are reached only when public there (the generated code cannot see the rest).
    private bool Visible(ISymbol member) =>
        SymbolEqualityComparer.Default.Equals(member.ContainingAssembly, _compilation.Assembly) || member.DeclaredAccessibility == Accessibility.Public;
}
