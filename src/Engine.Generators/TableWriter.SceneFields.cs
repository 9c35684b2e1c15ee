/*
 * Emits a component's table, with the entries through which scene data sets its members.
 * WriteTable asks SceneFieldEntry for one entry per settable member; that calls Shape to describe
 * the value and NeedsReferences to say whether it must wait. Shape calls itself for element types
 * and RecordId for nested classes, which comes back to SceneFieldEntry for their members. On the
 * way the methods add to the shared _accessors and _recordText and draw numbers from _next, so
 * WriteAll can put the file together only after the tables are done.
 */
using System.Globalization;

namespace Engine.Generators;

internal sealed partial class TableWriter
{
    // The scene fields pass: a component's table (how to make one, the fields scene data sets, the virtuals it
    // overrides) and the value shapes and nested records of those fields. The table takes its template copy from
    // TableWriter.Copies.cs and its named calls from TableWriter.Calls.cs.

    private void WriteTable(StringBuilder sb, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        // Collects the methods that WriteCopy and WriteNamedCalls emit; they go into the table
        // class ahead of the Table field whose arguments refer to them.
        var body = new StringBuilder();
        var fields = new List<string>();
        foreach (var member in type.GetMembers())
        {
            // Private members count too, since the setters can use accessors. A backing field is
            // passed over because its property supplies the entry, and inherited members are left
            // to the type that declares them.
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

        // Stays null for an abstract type or one without a parameterless constructor. A
        // constructor whose parameters are all optional does not count, as its parameter list is
        // not empty.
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
                // The constructor exists but generated code may not call it, so an accessor does.
                // The table's id keeps the accessor's name unique.
                var accessor = "New" + id;
                _accessors.Append("    ").Append(UnsafeAccessor).AppendLine("Constructor)]");
                _accessors.Append("    internal static extern ").Append(typeName).Append(' ').Append(accessor).AppendLine("();");
                create = "static () => Accessors." + accessor + "()";
            }
        }

        // The component base class passes IsComponent as well, so it gets a table when it belongs
        // to the compiled assembly, but without a copy method or overrides.
        bool isRoot = SymbolEqualityComparer.Default.Equals(type, _component);
        string copy = isRoot ? "null" : WriteCopy(body, type, id);
        string find = WriteNamedCalls(body, type, id);
        // Overloads share a name, and Distinct lists it once.
        var hooks = isRoot
            ? []
            : type.GetMembers().OfType<IMethodSymbol>().Where(m => m.IsOverride && OverridesComponent(m)).Select(m => Literal(m.Name)).Distinct().ToList();

        // WriteAll registers this class under the same id as Table followed by the number, so the
        // two spellings must stay in step.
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
        // Follows the chain to the first declaration. An override of an override still counts if
        // it began in the component base class; an override of ToString ends at object and does
        // not.
        var m = method;
        while (m.OverriddenMethod is not null)
            m = m.OverriddenMethod;
        return SymbolEqualityComparer.Default.Equals(m.ContainingType, _component);
    }

    // One entry of the scene fields: name, value shape, whether it waits for references, setter, getter, rules.
    private string? SceneFieldEntry(INamedTypeSymbol owner, ISymbol member, ITypeSymbol type)
    {
        // The setter has to cast to this type by name, so without a name there can be no entry.
        // Callers drop the null and go on, which lets one build report several members.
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
            // FieldAccess gives an expression that can be read and assigned, by name or through a
            // ref-returning accessor, so one text serves both setter and getter.
            var target = FieldAccess(owner, field, "((" + ownerName + ")o)");
            set = "static (o, v) => " + target + " = (" + typeName + ")v";
            // A getter is written only for the two rules that look at the present value; otherwise
            // the entry holds null.
            if (required || notEmpty)
                get = "static o => " + target;
        }
        else
        {
            var p = (IPropertySymbol)member;
            var setter = p.SetMethod!;
            // C# allows an init-only setter only during construction, so even an accessible one is
            // called through an accessor.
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
        // Shape may write whole records and accessors before it returns, but those go to shared
        // buffers and leave this entry's text untouched.
        var shape = Shape(type);
        var needs = NeedsReferences(type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default)) ? "true" : "false";
        var ruleText = rules.Count == 0 ? Rt + "FieldRules.None" : string.Join(" | ", rules);
        // The order must match the SceneField constructor. A required public int Lives gives the
        // name "Lives", an Int shape named "Int32", false, a setter casting to int, a getter and
        // FieldRules.Required. The cast unboxes, so for a value type the loader must pass exactly
        // that type: a boxed int cannot be unboxed as long.
        return "new(" + Literal(member.Name) + ", " + shape + ", " + needs + ", " + set + ", " + get + ", " + ruleText + ")";
    }

    // ---------------------------------------------------------------- value shapes for scene data

    private string Shape(ITypeSymbol type)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        // The inner type gets its own shape and is wrapped: int? becomes Nullable around Int.
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            return Rt + "SceneValue.Nullable(" + Shape(nullable.TypeArguments[0]) + ")";
        // Other primitives, such as byte or decimal, match nothing here or below and end as
        // Unsupported.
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
            // Is answers false for an engine type the compilation does not have, so a missing one
            // falls through to the next test. These tests come before the component test, so
            // Transform keeps its own kind whatever it derives from.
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
        // Only one-dimensional arrays have a shape; int[,] falls through to Unsupported, while
        // int[][] is an array whose elements are arrays.
        if (type is IArrayTypeSymbol { Rank: 1 } array && Nameable(array.ElementType))
        {
            return Rt + "SceneValue.Array(" + Shape(array.ElementType) + ", " + Literal(RuntimeName(type)) + ", static n => new "
                + ArrayOf(array.ElementType, "n") + ")";
        }
        // Must come before the record test: List is a class with a public parameterless
        // constructor and would pass as a record. The factory ignores the length because a list
        // grows.
        if (type is INamedTypeSymbol list && SymbolEqualityComparer.Default.Equals(list.OriginalDefinition, _list))
        {
            return Rt + "SceneValue.List(" + Shape(list.TypeArguments[0]) + ", " + Literal(RuntimeName(type)) + ", static _ => new "
                + Name(type) + "())";
        }
        // The lambda delays reading the Records field until it is called, so records may refer to
        // themselves or each other whatever order their static fields are initialized in.
        if (type is INamedTypeSymbol record && IsRecord(record))
            return Rt + "SceneValue.ForRecord(" + Literal(RuntimeName(type)) + ", static () => Records.Record" + RecordId(record) + ")";
        // The field stays in the table with its type name instead of being dropped.
        return Rt + "SceneValue.Of(" + Rt + "SceneValueKind.Unsupported, " + Literal(RuntimeName(type)) + ")";
    }

    // new T[n], or new T[n][] for an array of arrays.
    private static string ArrayOf(ITypeSymbol element, string length)
    {
        // C# wants the length in the first brackets, so the element's own brackets are gathered to
        // follow it. For elements of type int[] the result is int[n][]; joining the name and the
        // length directly would give int[][n], which does not compile.
        var suffix = new StringBuilder();
        var e = element;
        while (e is IArrayTypeSymbol inner)
        {
            suffix.Append('[').Append(new string(',', inner.Rank - 1)).Append(']');
            e = inner.ElementType;
        }
        return Name(e) + "[" + length + "]" + suffix;
    }

    // A class scene data writes as a nested object: as the loader decides, one with a public parameterless constructor.
    private bool IsRecord(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Class && !type.IsAbstract && type.SpecialType != SpecialType.System_String
        && type.TypeKind != TypeKind.Delegate && HasPublicParameterlessConstructor(type) && Nameable(type);

    private string EnumShape(INamedTypeSymbol type)
    {
        // Sorted by unsigned value, as .NET orders enum members: -1 comes after 0 and 1. OrderBy
        // is stable, so members with equal values keep their declared order.
        var members = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst && f.HasConstantValue)
            .Select(f => (f.Name, Value: ToLong(f.ConstantValue!)))
            .OrderBy(m => unchecked((ulong)m.Value))
            .ToList();
        var names = string.Join(", ", members.Select(m => Literal(m.Name)));
        // Runs parallel to the names: the value at an index belongs to the name at the same index,
        // so both must come from the one sorted list.
        var values = string.Join(", ", members.Select(m => m.Value.ToString(CultureInfo.InvariantCulture) + "L"));
        if (!Nameable(type))
            return Rt + "SceneValue.Of(" + Rt + "SceneValueKind.Unsupported, " + Literal(RuntimeName(type)) + ")";
        // The emitted lambda boxes the number as the enum type itself, which the cast in a field's
        // setter needs.
        return Rt + "SceneValue.Enum(" + Literal(RuntimeName(type)) + ", new " + Rt + "EnumInfo(new string[] { " + names
            + " }, new long[] { " + values + " }, static v => (object)(" + Name(type) + ")v))";
    }

    /// <summary>
    /// A ulong above long.MaxValue would make Convert throw, so its bits are kept instead:
    /// ulong.MaxValue becomes -1, and the cast back to ulong in the sort restores it.
    /// </summary>
    private static long ToLong(object value) => value switch
    {
        ulong u => unchecked((long)u),
        _ => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Gives the number of the class's record and writes the record on first request, so tables
    /// that use the same class share one.
    /// </summary>
    private int RecordId(INamedTypeSymbol type)
    {
        if (_records.TryGetValue(type, out var id))
            return id;
        id = _next++;
        // Stored before the members are visited. A Node class with a Node member asks for its own
        // id while it is still being written; it finds this one, where it would otherwise recurse
        // without end.
        _records[type] = id;
        var fields = new List<string>();
        var seen = new HashSet<string>();
        // Goes from the class towards object, so the most derived member of a name is met first
        // and wins. Each level is the owner of its own members, which the setters cast to.
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                // Unlike a component's table, a record has no entries for events, and it takes
                // only public members from classes of other assemblies.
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
        // Nested records were appended whole to _recordText while the fields were gathered, so
        // this one's text starts only now and cannot enclose theirs.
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

    // As the loader decides which values wait until every object is built: those that may hold references.
    private bool NeedsReferences(ITypeSymbol type, HashSet<ITypeSymbol> seen)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        // A type met again adds nothing new: its first visit is still running or has already
        // answered, so false here only ends the cycle.
        if (!seen.Add(type))
            return false;
        if (Is(type, _sceneObject) || Is(type, _transform) || (type is INamedTypeSymbol c && DerivesFrom(c, _component)))
            return true;
        if (type is IArrayTypeSymbol array)
            return NeedsReferences(array.ElementType, seen);
        // Decided by the type arguments alone: a list of int gives false, a list of some component
        // true. The fields of a generic class are not searched.
        if (type is INamedTypeSymbol { IsGenericType: true } generic)
            return generic.TypeArguments.Any(a => NeedsReferences(a, seen));
        // Searches classes that could be records, leaving out those in the assembly that defines
        // object. A class Wave with a SceneObject field makes a Wave array wait as well.
        if (type is INamedTypeSymbol named && named.TypeKind == TypeKind.Class && named.SpecialType != SpecialType.System_String
            && !SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _framework) && HasPublicParameterlessConstructor(named))
        {
            for (var t = named; t is not null; t = t.BaseType)
            {
                foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
                {
                    // Private fields count on the class itself but not on its base classes.
                    if (f.IsStatic || f.IsConst || (!SymbolEqualityComparer.Default.Equals(t, named) && f.DeclaredAccessibility == Accessibility.Private))
                        continue;
                    if (!SymbolEqualityComparer.Default.Equals(f.Type, named) && NeedsReferences(f.Type, seen))
                        return true;
                }
                // Checked only on the class itself, since a base's backing fields are private,
                // like the fields passed over above.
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

    /// <summary>
    /// A property is automatic when some field of its type names it as its associated symbol, which
    /// is how Roslyn links a backing field to its property.
    /// </summary>
    private static bool IsAutoProperty(IPropertySymbol p) =>
        p.ContainingType.GetMembers().OfType<IFieldSymbol>().Any(f => SymbolEqualityComparer.Default.Equals(f.AssociatedSymbol, p));
}
