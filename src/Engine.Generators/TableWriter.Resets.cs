/*
 * Emits the statements that set static state back to default, with a matching list of field names.
 * WriteAll calls WriteResets once per type of the assembly; each field adds one name and one
 * statement, and a field that cannot be assigned by name also adds an extern accessor to the
 * shared _accessors text. WriteAll then wraps the statements in a Reset method and registers it,
 * or writes neither when no name was collected.
 */
namespace Engine.Generators;

internal sealed partial class TableWriter
{
    // The resets pass: for every type, the class-wide fields the test host's reset sets back to their defaults.

    // The class-wide fields of a type that a reset clears: all but constants, read-only ones and those kept.
    private void WriteResets(INamedTypeSymbol type, StringBuilder into, List<string> names)
    {
        if (_keepAcrossReset is null || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
            return;
        for (var t = type; t is not null; t = t.ContainingType)
        {
            // A generic type has separate static fields for each set of type arguments, so there
            // is no single field to reset. The outer types count as well: a plain class nested in
            // a generic one is also passed over.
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
                // For a static auto-property this is the backing field, and the keep attribute is
                // looked for on that field. Its name is no valid identifier, so it goes through an
                // accessor.
                case IFieldSymbol f when f.IsStatic && !f.IsConst && !f.IsReadOnly && !HasAttribute(f, _keepAcrossReset):
                    name = f.Name;
                    fieldType = f.Type;
                    direct = Accessible(f) && !IsBackingField(f) && Nameable(type);
                    break;
                // An implicitly declared add method means the event has a hidden field. Outside
                // its own type an event allows only += and -=, so the field is reached through an
                // accessor.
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
                // The value is the type's default, not the initializer's: a static int declared
                // with = 5 becomes 0.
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
            // The argument only tells the accessor which type to look in. Null fits a class or the
            // object parameter, but a struct parameter needs default.
            into.Append("        Accessors.").Append(accessor).Append(byName || !type.IsValueType ? "(null)" : "(default)").AppendLine(" = default;");
        }
    }

    /// <summary>
    /// Builds the name reflection uses, with a plus sign between nested types: Inner within Outer
    /// in namespace Game gives Game.Outer+Inner. The namespace is added once, at the outermost
    /// type, and left out for the global one.
    /// </summary>
    private static string RuntimeFullName(INamedTypeSymbol type)
    {
        if (type.ContainingType is INamedTypeSymbol outer)
            return RuntimeFullName(outer) + "+" + type.MetadataName;
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + type.MetadataName;
    }
}
