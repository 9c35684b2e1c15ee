using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Engine.Generators;

/// <summary>Writes the tables of one compilation (see <see cref="ComponentTableGenerator"/>).</summary>
internal sealed class TableWriter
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

    // A table names its type in generated code, one closed type at a time; anything else is a build error.
    private bool CanHaveTable(INamedTypeSymbol type)
    {
        if (type.IsGenericType)
            _diagnostics.Add(Diagnostic.Create(Diagnostics.Generic, type.Locations.FirstOrDefault(), type.Name));
        else if (!Nameable(type))
            _diagnostics.Add(Diagnostic.Create(Diagnostics.Unreachable, type.Locations.FirstOrDefault(), type.ToDisplayString()));
        else
            return true;
        return false;
    }

    private static void Collect(INamespaceSymbol ns, List<INamedTypeSymbol> into)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol child)
                Collect(child, into);
            else if (member is INamedTypeSymbol type)
                CollectType(type, into);
        }
    }

    private static void CollectType(INamedTypeSymbol type, List<INamedTypeSymbol> into)
    {
        into.Add(type);
        foreach (var nested in type.GetTypeMembers())
            CollectType(nested, into);
    }

    private bool IsComponent(INamedTypeSymbol type) => type.TypeKind == TypeKind.Class && DerivesFrom(type, _component);

    private static bool DerivesFrom(ITypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, baseType))
                return true;
        }
        return false;
    }

    // As the template copy decides at run time: a class marked [Serializable] with a public parameterless constructor.
    private bool IsDeepCopied(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Class && !type.IsAbstract && !type.IsGenericType && !IsComponent(type)
        && type.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _serializable))
        && HasPublicParameterlessConstructor(type);

    private static bool HasPublicParameterlessConstructor(INamedTypeSymbol type) =>
        type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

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

    // ---------------------------------------------------------------- component tables

    private void WriteTable(StringBuilder sb, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var body = new StringBuilder();
        var fields = new List<string>();
        foreach (var member in type.GetMembers())
        {
            string? entry = member switch
            {
                IFieldSymbol f when !f.IsStatic && !f.IsConst && !f.IsReadOnly && !IsBackingField(f) => SceneFieldEntry(type, f, f.Type),
                IPropertySymbol p when !p.IsStatic && !p.IsIndexer && p.SetMethod is not null && !p.ReturnsByRef => SceneFieldEntry(type, p, p.Type),
                // The hidden field of an event is a field of the event's name, as the run time lists it.
                IEventSymbol e when IsFieldLike(e) => SceneFieldEntry(type, e, e.Type),
                _ => null,
            };
            if (entry is not null)
                fields.Add(entry);
        }

        string create = "null";
        if (!type.IsAbstract)
        {
            var ctor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
            if (ctor is not null && Accessible(ctor))
            {
                create = "static () => new " + typeName + "()";
            }
            else if (ctor is not null)
            {
                var accessor = "New" + id;
                _accessors.Append("    ").Append(UnsafeAccessor).AppendLine("Constructor)]");
                _accessors.Append("    internal static extern ").Append(typeName).Append(' ').Append(accessor).AppendLine("();");
                create = "static () => Accessors." + accessor + "()";
            }
        }

        bool isRoot = SymbolEqualityComparer.Default.Equals(type, _component);
        string copy = isRoot ? "null" : WriteCopy(body, type, id);
        string find = WriteNamedCalls(body, type, id);
        var hooks = isRoot
            ? []
            : type.GetMembers().OfType<IMethodSymbol>().Where(m => m.IsOverride && OverridesComponent(m)).Select(m => Literal(m.Name)).Distinct().ToList();

        sb.Append("file static class Table").Append(id).AppendLine();
        sb.AppendLine("{");
        sb.Append(body);
        sb.Append("    internal static readonly ").Append(Rt).Append("ComponentTable Table = new(typeof(").Append(typeName).Append("), ")
            .Append(create).AppendLine(",");
        sb.Append("        new ").Append(Rt).AppendLine("SceneField[]");
        sb.AppendLine("        {");
        foreach (var f in fields)
            sb.Append("            ").Append(f).AppendLine(",");
        sb.AppendLine("        },");
        sb.Append("        ").Append(copy).Append(", ").Append(find).Append(", new string[] { ").Append(string.Join(", ", hooks)).AppendLine(" });");
        sb.AppendLine("}");
        sb.AppendLine();
    }

    private bool OverridesComponent(IMethodSymbol method)
    {
        var m = method;
        while (m.OverriddenMethod is not null)
            m = m.OverriddenMethod;
        return SymbolEqualityComparer.Default.Equals(m.ContainingType, _component);
    }

    // One entry of the scene fields: name, value shape, whether it waits for references, setter, getter, rules.
    private string? SceneFieldEntry(INamedTypeSymbol owner, ISymbol member, ITypeSymbol type)
    {
        if (!Nameable(type))
        {
            _diagnostics.Add(Diagnostic.Create(Diagnostics.UnnamedType, member.Locations.FirstOrDefault(), member.Name, owner.Name, type.ToDisplayString()));
            return null;
        }
        var ownerName = Name(owner);
        var typeName = Name(type);
        var rules = new List<string>();
        bool required = HasAttribute(member, _required);
        bool notEmpty = HasAttribute(member, _notEmpty);
        if (required)
            rules.Add(Rt + "FieldRules.Required");
        if (notEmpty)
            rules.Add(Rt + "FieldRules.NotEmpty");
        if (HasAttribute(member, _secret))
            rules.Add(Rt + "FieldRules.Secret");

        string set;
        string get = "null";
        if (member is IEventSymbol ev)
        {
            set = "static (o, v) => " + EventFieldAccess(owner, ev, "((" + ownerName + ")o)") + " = (" + typeName + ")v";
        }
        else if (member is IFieldSymbol field)
        {
            var target = FieldAccess(owner, field, "((" + ownerName + ")o)");
            set = "static (o, v) => " + target + " = (" + typeName + ")v";
            if (required || notEmpty)
                get = "static o => " + target;
        }
        else
        {
            var p = (IPropertySymbol)member;
            var setter = p.SetMethod!;
            if (Accessible(setter) && !setter.IsInitOnly)
            {
                set = "static (o, v) => ((" + ownerName + ")o)." + Identifier(p.Name) + " = (" + typeName + ")v";
            }
            else
            {
                var accessor = MethodAccessor(owner, setter, "void", [typeName]);
                set = "static (o, v) => Accessors." + accessor + "((" + ownerName + ")o, (" + typeName + ")v)";
            }
            if ((required || notEmpty) && p.GetMethod is IMethodSymbol getter)
            {
                get = Accessible(getter)
                    ? "static o => ((" + ownerName + ")o)." + Identifier(p.Name)
                    : "static o => Accessors." + MethodAccessor(owner, getter, typeName, []) + "((" + ownerName + ")o)";
            }
        }
        var shape = Shape(type);
        var needs = NeedsReferences(type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default)) ? "true" : "false";
        var ruleText = rules.Count == 0 ? Rt + "FieldRules.None" : string.Join(" | ", rules);
        return "new(" + Literal(member.Name) + ", " + shape + ", " + needs + ", " + set + ", " + get + ", " + ruleText + ")";
    }

    private static bool HasAttribute(ISymbol member, INamedTypeSymbol? attribute) =>
        attribute is not null && member.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));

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

    // ---------------------------------------------------------------- value shapes for scene data

    private string Shape(ITypeSymbol type)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            return Rt + "SceneValue.Nullable(" + Shape(nullable.TypeArguments[0]) + ")";
        var simple = type.SpecialType switch
        {
            SpecialType.System_String => "String",
            SpecialType.System_Boolean => "Bool",
            SpecialType.System_Int32 => "Int",
            SpecialType.System_UInt32 => "UInt",
            SpecialType.System_Int64 => "Long",
            SpecialType.System_Single => "Float",
            SpecialType.System_Double => "Double",
            _ => null,
        };
        if (simple is null)
        {
            if (type.TypeKind == TypeKind.Enum)
                return EnumShape((INamedTypeSymbol)type);
            simple = Is(type, _vector3) ? "Vector3"
                : Is(type, _vector2) ? "Vector2"
                : Is(type, _color) ? "Color"
                : Is(type, _sprite) ? "Sprite"
                : Is(type, _audioClip) ? "AudioClip"
                : Is(type, _sceneObject) ? "ObjectReference"
                : Is(type, _transform) ? "TransformReference"
                : null;
        }
        if (simple is not null)
            return Rt + "SceneValue.Of(" + Rt + "SceneValueKind." + simple + ", " + Literal(RuntimeName(type)) + ")";
        if (type is INamedTypeSymbol named && DerivesFrom(named, _component))
            return Rt + "SceneValue.Component(typeof(" + Name(type) + "), " + Literal(RuntimeName(type)) + ")";
        if (type is IArrayTypeSymbol { Rank: 1 } array && Nameable(array.ElementType))
        {
            return Rt + "SceneValue.Array(" + Shape(array.ElementType) + ", " + Literal(RuntimeName(type)) + ", static n => new "
                + ArrayOf(array.ElementType, "n") + ")";
        }
        if (type is INamedTypeSymbol list && SymbolEqualityComparer.Default.Equals(list.OriginalDefinition, _list))
        {
            return Rt + "SceneValue.List(" + Shape(list.TypeArguments[0]) + ", " + Literal(RuntimeName(type)) + ", static _ => new "
                + Name(type) + "())";
        }
        if (type is INamedTypeSymbol record && IsRecord(record))
            return Rt + "SceneValue.ForRecord(" + Literal(RuntimeName(type)) + ", static () => Records.Record" + RecordId(record) + ")";
        return Rt + "SceneValue.Of(" + Rt + "SceneValueKind.Unsupported, " + Literal(RuntimeName(type)) + ")";
    }

    // new T[n], or new T[n][] for an array of arrays.
    private static string ArrayOf(ITypeSymbol element, string length)
    {
        var suffix = new StringBuilder();
        var e = element;
        while (e is IArrayTypeSymbol inner)
        {
            suffix.Append('[').Append(new string(',', inner.Rank - 1)).Append(']');
            e = inner.ElementType;
        }
        return Name(e) + "[" + length + "]" + suffix;
    }

    private static bool Is(ITypeSymbol type, INamedTypeSymbol? known) => known is not null && SymbolEqualityComparer.Default.Equals(type, known);

    // A class scene data writes as a nested object: as the loader decides, one with a public parameterless constructor.
    private bool IsRecord(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Class && !type.IsAbstract && type.SpecialType != SpecialType.System_String
        && type.TypeKind != TypeKind.Delegate && HasPublicParameterlessConstructor(type) && Nameable(type);

    private string EnumShape(INamedTypeSymbol type)
    {
        var members = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst && f.HasConstantValue)
            .Select(f => (f.Name, Value: ToLong(f.ConstantValue!)))
            .OrderBy(m => unchecked((ulong)m.Value))
            .ToList();
        var names = string.Join(", ", members.Select(m => Literal(m.Name)));
        var values = string.Join(", ", members.Select(m => m.Value.ToString(CultureInfo.InvariantCulture) + "L"));
        if (!Nameable(type))
            return Rt + "SceneValue.Of(" + Rt + "SceneValueKind.Unsupported, " + Literal(RuntimeName(type)) + ")";
        return Rt + "SceneValue.Enum(" + Literal(RuntimeName(type)) + ", new " + Rt + "EnumInfo(new string[] { " + names
            + " }, new long[] { " + values + " }, static v => (object)(" + Name(type) + ")v))";
    }

    private static long ToLong(object value) => value switch
    {
        ulong u => unchecked((long)u),
        _ => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    private int RecordId(INamedTypeSymbol type)
    {
        if (_records.TryGetValue(type, out var id))
            return id;
        id = _next++;
        _records[type] = id;
        var fields = new List<string>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                string? entry = member switch
                {
                    IFieldSymbol f when !f.IsStatic && !f.IsConst && !f.IsReadOnly && !IsBackingField(f) && Visible(f) => SceneFieldEntry(t, f, f.Type),
                    IPropertySymbol p when !p.IsStatic && !p.IsIndexer && p.SetMethod is not null && !p.ReturnsByRef && Visible(p) => SceneFieldEntry(t, p, p.Type),
                    _ => null,
                };
                // A member of a derived type hides one of the same name further down.
                if (entry is not null && seen.Add(member.Name))
                    fields.Add(entry);
            }
        }
        var text = new StringBuilder();
        text.Append("    internal static readonly ").Append(Rt).Append("SceneRecord Record").Append(id).Append(" = new(")
            .Append(Literal(RuntimeName(type))).Append(", static () => new ").Append(Name(type)).AppendLine("(),");
        text.Append("        new ").Append(Rt).AppendLine("SceneField[]");
        text.AppendLine("        {");
        foreach (var f in fields)
            text.Append("            ").Append(f).AppendLine(",");
        text.AppendLine("        });");
        _recordText.Append(text);
        return id;
    }

    // Members of types of other assemblies are reached only when public there (the generated code cannot see the rest).
    private bool Visible(ISymbol member) =>
        SymbolEqualityComparer.Default.Equals(member.ContainingAssembly, _compilation.Assembly) || member.DeclaredAccessibility == Accessibility.Public;

    // As the loader decides which values wait until every object is built: those that may hold references.
    private bool NeedsReferences(ITypeSymbol type, HashSet<ITypeSymbol> seen)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        if (!seen.Add(type))
            return false;
        if (Is(type, _sceneObject) || Is(type, _transform) || (type is INamedTypeSymbol c && DerivesFrom(c, _component)))
            return true;
        if (type is IArrayTypeSymbol array)
            return NeedsReferences(array.ElementType, seen);
        if (type is INamedTypeSymbol { IsGenericType: true } generic)
            return generic.TypeArguments.Any(a => NeedsReferences(a, seen));
        if (type is INamedTypeSymbol named && named.TypeKind == TypeKind.Class && named.SpecialType != SpecialType.System_String
            && !SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _framework) && HasPublicParameterlessConstructor(named))
        {
            for (var t = named; t is not null; t = t.BaseType)
            {
                foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
                {
                    if (f.IsStatic || f.IsConst || (!SymbolEqualityComparer.Default.Equals(t, named) && f.DeclaredAccessibility == Accessibility.Private))
                        continue;
                    if (!SymbolEqualityComparer.Default.Equals(f.Type, named) && NeedsReferences(f.Type, seen))
                        return true;
                }
                foreach (var p in t.GetMembers().OfType<IPropertySymbol>())
                {
                    // The backing field of an auto-property counts as a field of its own type.
                    if (SymbolEqualityComparer.Default.Equals(t, named) && !p.IsStatic && IsAutoProperty(p)
                        && !SymbolEqualityComparer.Default.Equals(p.Type, named) && NeedsReferences(p.Type, seen))
                        return true;
                }
            }
        }
        return false;
    }

    private static bool IsAutoProperty(IPropertySymbol p) =>
        p.ContainingType.GetMembers().OfType<IFieldSymbol>().Any(f => SymbolEqualityComparer.Default.Equals(f.AssociatedSymbol, p));

    // ---------------------------------------------------------------- template copies

    // Every instance field the type declares, backing fields included: values as they are, references through the copy.
    private string WriteCopy(StringBuilder body, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var lines = new StringBuilder();
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (f.IsStatic || f.IsConst || f.IsReadOnly)
                continue;
            if (!Nameable(f.Type))
            {
                _diagnostics.Add(Diagnostic.Create(Diagnostics.UnnamedType, f.Locations.FirstOrDefault(), f.Name, type.Name, f.Type.ToDisplayString()));
                continue;
            }
            NoteLists(f.Type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));
            var to = FieldAccess(type, f, "t");
            var from = FieldAccess(type, f, "f");
            lines.Append("        ").Append(to).Append(" = ").Append(CopyExpression(f.Type, from)).AppendLine(";");
        }
        // An event's handlers are delegates: the copy shares them, as it shares every delegate.
        foreach (var e in type.GetMembers().OfType<IEventSymbol>().Where(IsFieldLike))
        {
            if (Nameable(e.Type))
                lines.Append("        ").Append(EventFieldAccess(type, e, "t")).Append(" = ").Append(EventFieldAccess(type, e, "f")).AppendLine(";");
        }
        if (lines.Length == 0)
            return "null";
        body.Append("    private static void Copy(global::Engine.Core.Component from, global::Engine.Core.Component to, ").Append(Rt).AppendLine("CopyContext c)");
        body.AppendLine("    {");
        body.Append("        var f = (").Append(typeName).AppendLine(")from;");
        body.Append("        var t = (").Append(typeName).AppendLine(")to;");
        body.Append(lines);
        body.AppendLine("    }");
        body.AppendLine();
        return "Copy";
    }

    private static string CopyExpression(ITypeSymbol type, string value) =>
        type.IsValueType || type.SpecialType == SpecialType.System_String ? value : "(" + Name(type) + ")c.CopyObject(" + value + ")";

    // The list types a copy may meet (in fields, records and their elements), each with a typed copier.
    private void NoteLists(ITypeSymbol type, HashSet<ITypeSymbol> seen)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        if (!seen.Add(type))
            return;
        if (type is IArrayTypeSymbol array)
        {
            NoteLists(array.ElementType, seen);
            return;
        }
        if (type is not INamedTypeSymbol named)
            return;
        if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list) && Nameable(named))
            _lists.Add(named);
        foreach (var arg in named.TypeArguments)
            NoteLists(arg, seen);
        if (SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _compilation.Assembly) && named.TypeKind == TypeKind.Class && !IsComponent(named))
        {
            foreach (var f in named.GetMembers().OfType<IFieldSymbol>())
            {
                if (!f.IsStatic)
                    NoteLists(f.Type, seen);
            }
        }
    }

    private void WriteDeepCopier(StringBuilder sb, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        sb.Append("file static class Copier").Append(id).AppendLine();
        sb.AppendLine("{");
        sb.Append("    internal static object Copy(object value, ").Append(Rt).AppendLine("CopyContext c)");
        sb.AppendLine("    {");
        sb.Append("        var f = (").Append(typeName).AppendLine(")value;");
        sb.Append("        var t = new ").Append(typeName).AppendLine("();");
        sb.AppendLine("        c.Remember(f, t);");
        for (var level = type; level is not null && level.SpecialType != SpecialType.System_Object; level = level.BaseType)
        {
            foreach (var f in level.GetMembers().OfType<IFieldSymbol>())
            {
                if (f.IsStatic || f.IsConst || f.IsReadOnly || !Visible(f) || !Nameable(f.Type))
                    continue;
                NoteLists(f.Type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));
                sb.Append("        ").Append(FieldAccess(level, f, "t")).Append(" = ")
                    .Append(CopyExpression(f.Type, FieldAccess(level, f, "f"))).AppendLine(";");
            }
        }
        sb.AppendLine("        return t;");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        sb.AppendLine();
    }

    // ---------------------------------------------------------------- the test host's reset

    // The class-wide fields of a type that a reset clears: all but constants, read-only ones and those kept.
    private void WriteResets(INamedTypeSymbol type, StringBuilder into, List<string> names)
    {
        if (_keepAcrossReset is null || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
            return;
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.IsGenericType)
                return;
        }
        foreach (var member in type.GetMembers())
        {
            string name;
            ITypeSymbol fieldType;
            bool direct;
            switch (member)
            {
                case IFieldSymbol f when f.IsStatic && !f.IsConst && !f.IsReadOnly && !HasAttribute(f, _keepAcrossReset):
                    name = f.Name;
                    fieldType = f.Type;
                    direct = Accessible(f) && !IsBackingField(f) && Nameable(type);
                    break;
                case IEventSymbol e when e.IsStatic && !e.IsAbstract && e.AddMethod is { IsImplicitlyDeclared: true }:
                    name = e.Name;
                    fieldType = e.Type;
                    direct = false;
                    break;
                default:
                    continue;
            }
            if (!Nameable(fieldType))
                continue;
            names.Add(type.MetadataName + "." + name);
            if (direct)
            {
                into.Append("        ").Append(Name(type)).Append('.').Append(Identifier(name)).AppendLine(" = default;");
                continue;
            }
            var accessor = "Static" + _next++;
            _accessors.Append("    ").Append(UnsafeAccessor).Append("StaticField, Name = ").Append(Literal(name)).AppendLine(")]");
            _accessors.Append("    internal static extern ref ").Append(Name(fieldType)).Append(' ').Append(accessor).Append('(');
            // A static class cannot be a parameter type: the accessor names it by its run-time name instead.
            bool byName = type.IsStatic || !Nameable(type);
            if (byName)
            {
                _accessors.Append("[global::System.Runtime.CompilerServices.UnsafeAccessorType(")
                    .Append(Literal(RuntimeFullName(type) + ", " + type.ContainingAssembly.Name)).Append(")] object _");
            }
            else
            {
                _accessors.Append(Name(type)).Append(" _");
            }
            _accessors.AppendLine(");");
            into.Append("        Accessors.").Append(accessor).Append(byName || !type.IsValueType ? "(null)" : "(default)").AppendLine(" = default;");
        }
    }

    private static string RuntimeFullName(INamedTypeSymbol type)
    {
        if (type.ContainingType is INamedTypeSymbol outer)
            return RuntimeFullName(outer) + "+" + type.MetadataName;
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + type.MetadataName;
    }

    // ---------------------------------------------------------------- methods called by name

    // An instance method generated code can call with plain values: not generic, nothing by reference, every type nameable.
    private bool CallableWithValues(IMethodSymbol m) =>
        !m.IsStatic && !m.IsGenericMethod && !m.ReturnsByRef && !m.ReturnsByRefReadonly
        && m.Parameters.All(p => p.RefKind == RefKind.None && Nameable(p.Type) && !p.Type.IsRefLikeType)
        && (m.ReturnsVoid || (Nameable(m.ReturnType) && !m.ReturnType.IsRefLikeType));

    // The test that an argument fits a parameter, or null when anything does (object). Null fits a reference type,
    // and a nullable value type when the caller's rules say so.
    private static string? ArgumentTest(ITypeSymbol parameter, string argument, bool nullFitsNullable)
    {
        if (parameter.SpecialType == SpecialType.System_Object)
            return null;
        if (parameter.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            var inner = argument + " is " + Name(((INamedTypeSymbol)parameter).TypeArguments[0]);
            return nullFitsNullable ? argument + " is null || " + inner : inner;
        }
        return parameter.IsValueType ? argument + " is " + Name(parameter) : argument + " is null || " + argument + " is " + Name(parameter);
    }

    // Methods grouped by name, the names in the order they are first declared.
    private static void AddByName<T>(Dictionary<string, List<T>> byName, List<string> order, string name, T item)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = [];
            byName[name] = list;
            order.Add(name);
        }
        list.Add(item);
    }

    // ---------------------------------------------------------------- call tables (methods by name, any arguments)

    private bool IsCallableByName(INamedTypeSymbol type)
    {
        if (_callableByName is null || type.TypeKind != TypeKind.Class)
            return false;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (HasAttribute(t, _callableByName))
                return true;
        }
        return false;
    }

    // In declaration order, the first method of the name whose parameters take the arguments.
    private void WriteCallTable(StringBuilder sb, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var byName = new Dictionary<string, List<string>>();
        var order = new List<string>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (m.MethodKind != MethodKind.Ordinary || !CallableWithValues(m))
                continue;
            var tests = new List<string> { "args.Length == " + m.Parameters.Length.ToString(CultureInfo.InvariantCulture) };
            var args = new List<string>();
            for (int i = 0; i < m.Parameters.Length; i++)
            {
                var p = m.Parameters[i].Type;
                var a = "args[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (ArgumentTest(p, a, nullFitsNullable: false) is string test)
                    tests.Add("(" + test + ")");
                args.Add("(" + Name(p) + ")" + a.Replace("args", "x"));
            }
            string call;
            if (Accessible(m))
            {
                call = "((" + typeName + ")o)." + Identifier(m.Name) + "(" + string.Join(", ", args) + ")";
            }
            else
            {
                var accessor = MethodAccessor(type, m, m.ReturnsVoid ? "void" : Name(m.ReturnType), [.. m.Parameters.Select(p => Name(p.Type))]);
                call = "Accessors." + accessor + "((" + typeName + ")o" + string.Concat(args.Select(x => ", " + x)) + ")";
            }
            AddByName(byName, order, m.MetadataName, "                if (" + string.Join(" && ", tests) + ") return static (o, x) => " + (m.ReturnsVoid ? call : "_ = " + call) + ";");
        }
        sb.Append("file static class Calls").Append(id).AppendLine();
        sb.AppendLine("{");
        sb.AppendLine("    private static global::System.Action<object, object[]> Find(string name, object[] args)");
        sb.AppendLine("    {");
        sb.AppendLine("        switch (name)");
        sb.AppendLine("        {");
        foreach (var name in order)
        {
            sb.Append("            case ").Append(Literal(name)).AppendLine(":");
            foreach (var line in byName[name])
                sb.AppendLine(line);
            sb.AppendLine("                return null;");
        }
        sb.AppendLine("        }");
        sb.AppendLine("        return null;");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.Append("    internal static readonly ").Append(Rt).Append("CallTable Table = new(typeof(").Append(typeName).AppendLine("), Find);");
        sb.AppendLine("}");
        sb.AppendLine();
    }

    // ---------------------------------------------------------------- named calls

    // The methods of the type that a named call may reach, grouped by name in declaration order.
    private string WriteNamedCalls(StringBuilder body, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var byName = new Dictionary<string, List<(IMethodSymbol Method, string Field)>>();
        var order = new List<string>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (m.Parameters.Length > 1
                || m.MethodKind is not (MethodKind.Ordinary or MethodKind.PropertyGet or MethodKind.PropertySet or MethodKind.EventAdd or MethodKind.EventRemove)
                || !CallableWithValues(m))
                continue;
            var field = "Call" + _next++;
            var returns = m.ReturnsVoid ? "void" : Name(m.ReturnType);
            var args = m.Parameters.Length == 0 ? "" : "(" + Name(m.Parameters[0].Type) + ")a";
            string call;
            if (Accessible(m))
            {
                call = m.MethodKind switch
                {
                    MethodKind.PropertyGet => "((" + typeName + ")c)." + Identifier(((IPropertySymbol)m.AssociatedSymbol!).Name),
                    MethodKind.PropertySet => "((" + typeName + ")c)." + Identifier(((IPropertySymbol)m.AssociatedSymbol!).Name) + " = " + args,
                    MethodKind.EventAdd => "((" + typeName + ")c)." + Identifier(m.AssociatedSymbol!.Name) + " += " + args,
                    MethodKind.EventRemove => "((" + typeName + ")c)." + Identifier(m.AssociatedSymbol!.Name) + " -= " + args,
                    _ => "((" + typeName + ")c)." + Identifier(m.Name) + "(" + args + ")",
                };
                if (m.IsInitOnly)
                    call = "Accessors." + MethodAccessor(type, m, returns, [.. m.Parameters.Select(p => Name(p.Type))]) + "((" + typeName + ")c" + (args.Length > 0 ? ", " + args : "") + ")";
            }
            else
            {
                var accessor = MethodAccessor(type, m, returns, [.. m.Parameters.Select(p => Name(p.Type))]);
                call = "Accessors." + accessor + "((" + typeName + ")c" + (args.Length > 0 ? ", " + args : "") + ")";
            }
            var invoke = m.ReturnsVoid ? "static (c, a) => { " + call + "; return null; }" : "static (c, a) => " + call;
            bool routine = !m.ReturnsVoid && _enumerator is not null
                && (Is(m.ReturnType, _enumerator) || m.ReturnType.AllInterfaces.Any(i => Is(i, _enumerator)));
            body.Append("    private static readonly ").Append(Rt).Append("NamedMethod ").Append(field).Append(" = new(")
                .Append(Literal(m.MetadataName)).Append(", ").Append(m.Parameters.Length).Append(", ").Append(routine ? "true" : "false")
                .Append(", ").Append(invoke).AppendLine(");");
            AddByName(byName, order, m.MetadataName, (m, field));
        }
        if (order.Count == 0)
            return "null";
        body.AppendLine();
        body.Append("    private static ").Append(Rt).Append("NamedMethod Find(string name, object a, ref ").Append(Rt).AppendLine("NamedMethod none)");
        body.AppendLine("    {");
        body.AppendLine("        switch (name)");
        body.AppendLine("        {");
        foreach (var name in order)
        {
            body.Append("            case ").Append(Literal(name)).AppendLine(":");
            var candidates = byName[name];
            foreach (var (m, field) in candidates.Where(c => c.Method.Parameters.Length == 1))
            {
                string test = ArgumentTest(m.Parameters[0].Type, "a", nullFitsNullable: true) ?? "true";
                body.Append("                if (").Append(test).Append(") return ").Append(field).AppendLine(";");
            }
            var noParam = candidates.FirstOrDefault(c => c.Method.Parameters.Length == 0);
            if (noParam.Field is not null)
                body.Append("                none ??= ").Append(noParam.Field).AppendLine(";");
            body.AppendLine("                return null;");
        }
        body.AppendLine("        }");
        body.AppendLine("        return null;");
        body.AppendLine("    }");
        body.AppendLine();
        return "Find";
    }
}
