/*
 * Emits the C# text that duplicates object state. WriteTable calls WriteCopy for a component and
 * puts the name it returns into the table; WriteAll calls WriteDeepCopier for the serializable
 * classes and registers the results. Both take their assignments from CopyExpression and pass the
 * field types to NoteLists, which gathers list types in the shared _lists set. WriteAll turns that
 * set into registrations, so both must have run before it is read.
 */
namespace Engine.Generators;

internal sealed partial class TableWriter
{
    // The copies pass: the template copy of a component, the deep copiers of [Serializable] records and the list
    // types they meet.

    // Every instance field the type declares, backing fields included: values as they are, references through the copy.
    private string WriteCopy(StringBuilder body, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var lines = new StringBuilder();
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
        {
            // The target object already exists, so a read-only field keeps the value it has there.
            // Inherited fields are not written either, since GetMembers lists only the type's own.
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
            // Skipped without a report, because SceneFieldEntry has already reported this event
            // while WriteTable gathered the fields.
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

    /// <summary>
    /// A struct is assigned whole, so references inside it stay shared. An int field gives plain
    /// f.Count, an array of int gives (int[])c.CopyObject(f.Items).
    /// </summary>
    private static string CopyExpression(ITypeSymbol type, string value) =>
        type.IsValueType || type.SpecialType == SpecialType.System_String ? value : "(" + Name(type) + ")c.CopyObject(" + value + ")";

    // The list types a copy may meet (in fields, records and their elements), each with a typed copier.
    private void NoteLists(ITypeSymbol type, HashSet<ITypeSymbol> seen)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.None);
        // Ends cycles: for a Node class holding a list of Node, the list leads to Node, whose
        // field leads back to the list, already seen.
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
        // Only classes of this assembly are searched for further lists. A component is left out,
        // as its fields are noted when its own table is written.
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
        // Emitted before any field assignment, because copying a field can lead back to f;
        // remembering the pair afterwards would come too late for a cycle.
        sb.AppendLine("        c.Remember(f, t);");
        // Unlike WriteCopy, this covers the base classes too. Each level is passed on as the
        // owner, since an unsafe accessor finds a field only on the type that declares it.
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
}
