/*
 * Generates C# source text that picks a method by name and arguments at run time and calls it
 * through a static lambda. Both writers walk the methods a type itself declares, so inherited ones
 * are left out, and filter them with CallableWithValues. They group overloads through AddByName
 * and emit one switch case a name, with conditions from ArgumentTest. WriteCallTable writes a
 * whole class, whereas WriteNamedCalls adds members to the body it is given and returns the text
 * that refers to its finder. Methods that are not accessible are called through what
 * MethodAccessor names.
 */
using System.Globalization;

namespace Engine.Generators;

internal sealed partial class TableWriter
{
    // The call tables pass: the methods a named call may reach, one argument at the most for a component's
    // named calls, any arguments for a [CallableByName] type's call table.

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
            // A boxed int? is either null or a plain boxed int, so the test names the underlying
            // type: "a is int", with "a is null || " in front only when the caller allows it.
            var inner = argument + " is " + Name(((INamedTypeSymbol)parameter).TypeArguments[0]);
            return nullFitsNullable ? argument + " is null || " + inner : inner;
        }
        // "is" is false for null, so a reference type needs the separate null test, while a plain
        // value type rightly refuses null.
        return parameter.IsValueType ? argument + " is " + Name(parameter) : argument + " is null || " + argument + " is " + Name(parameter);
    }

    // Methods grouped by name, the names in the order they are first declared.
    private static void AddByName<T>(Dictionary<string, List<T>> byName, List<string> order, string name, T item)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            // The name joins the order only when its list is created, so it appears there once and
            // the switch never gets two equal case labels.
            list = [];
            byName[name] = list;
            order.Add(name);
        }
        list.Add(item);
    }

    // ---------------------------------------------------------------- call tables (methods by name, any arguments)

    // In declaration order, the first method of the name whose parameters take the arguments.
    private void WriteCallTable(StringBuilder sb, INamedTypeSymbol type, int id)
    {
        var typeName = Name(type);
        var byName = new Dictionary<string, List<string>>();
        var order = new List<string>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            // Ordinary leaves out constructors, operators and the accessors of properties and
            // events; WriteNamedCalls does take accessors.
            if (m.MethodKind != MethodKind.Ordinary || !CallableWithValues(m))
                continue;
            // The length test comes first because && stops there, before a later test can index
            // past the end of args. Optional parameters count too: M(int a, int b = 0) is found
            // only with two arguments.
            var tests = new List<string> { "args.Length == " + m.Parameters.Length.ToString(CultureInfo.InvariantCulture) };
            var args = new List<string>();
            for (int i = 0; i < m.Parameters.Length; i++)
            {
                var p = m.Parameters[i].Type;
                var a = "args[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                // The parentheses keep a test such as "args[0] is null || args[0] is string" whole
                // once it is joined to the others with &&.
                if (ArgumentTest(p, a, nullFitsNullable: false) is string test)
                    tests.Add("(" + test + ")");
                // The tests read Find's args, but the returned lambda is static and cannot capture
                // them, so its casts read its own parameter: "args[0]" becomes "(int)x[0]".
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
            // Nothing ranks the overloads: with M(object) declared before M(string), a single
            // string argument gets M(object). The delegate is an Action, so a result is discarded.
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
            // Reached when the name is known but no overload takes the arguments; the lookup then
            // gives null, as for an unknown name.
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
            // The running number keeps the fields of overloads apart, since they share a method
            // name.
            var field = "Call" + _next++;
            var returns = m.ReturnsVoid ? "void" : Name(m.ReturnType);
            var args = m.Parameters.Length == 0 ? "" : "(" + Name(m.Parameters[0].Type) + ")a";
            string call;
            if (Accessible(m))
            {
                // C# does not allow calling an accessor by its metadata name, so "set_Speed" is
                // written as an assignment to Speed and an event's add as "+=".
                call = m.MethodKind switch
                {
                    MethodKind.PropertyGet => "((" + typeName + ")c)." + Identifier(((IPropertySymbol)m.AssociatedSymbol!).Name),
                    MethodKind.PropertySet => "((" + typeName + ")c)." + Identifier(((IPropertySymbol)m.AssociatedSymbol!).Name) + " = " + args,
                    MethodKind.EventAdd => "((" + typeName + ")c)." + Identifier(m.AssociatedSymbol!.Name) + " += " + args,
                    MethodKind.EventRemove => "((" + typeName + ")c)." + Identifier(m.AssociatedSymbol!.Name) + " -= " + args,
                    _ => "((" + typeName + ")c)." + Identifier(m.Name) + "(" + args + ")",
                };
                // An init setter may not be assigned outside object construction even where it is
                // accessible, so this replaces the plain assignment.
                if (m.IsInitOnly)
                    call = "Accessors." + MethodAccessor(type, m, returns, [.. m.Parameters.Select(p => Name(p.Type))]) + "((" + typeName + ")c" + (args.Length > 0 ? ", " + args : "") + ")";
            }
            else
            {
                var accessor = MethodAccessor(type, m, returns, [.. m.Parameters.Select(p => Name(p.Type))]);
                call = "Accessors." + accessor + "((" + typeName + ")c" + (args.Length > 0 ? ", " + args : "") + ")";
            }
            // A void call has no value to hand back, so its lambda is a block that returns null.
            var invoke = m.ReturnsVoid ? "static (c, a) => { " + call + "; return null; }" : "static (c, a) => " + call;
            // AllInterfaces does not contain the type itself, so a method returning exactly
            // _enumerator needs the first comparison. Without that symbol no method is marked.
            bool routine = !m.ReturnsVoid && _enumerator is not null
                && (Is(m.ReturnType, _enumerator) || m.ReturnType.AllInterfaces.Any(i => Is(i, _enumerator)));
            body.Append("    private static readonly ").Append(Rt).Append("NamedMethod ").Append(field).Append(" = new(")
                .Append(Literal(m.MetadataName)).Append(", ").Append(m.Parameters.Length).Append(", ").Append(routine ? "true" : "false")
                .Append(", ").Append(invoke).AppendLine(");");
            AddByName(byName, order, m.MetadataName, (m, field));
        }
        // Each accepted method has both written a field and added its name, so an empty order
        // means the body is untouched. The result is the source text "null", not a null string.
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
                // An object parameter has no test and becomes "if (true)", which hides the
                // one-parameter overloads declared after it.
                string test = ArgumentTest(m.Parameters[0].Type, "a", nullFitsNullable: true) ?? "true";
                body.Append("                if (").Append(test).Append(") return ").Append(field).AppendLine(";");
            }
            // The default of the tuple has a null Field, which is how a name without a
            // parameterless method shows.
            var noParam = candidates.FirstOrDefault(c => c.Method.Parameters.Length == 0);
            // Reached only when no one-parameter overload fits. The parameterless method goes out
            // through none rather than as the result, and ??= keeps one already there. With Stop()
            // and Stop(int), a null argument gives a null result and none set to Stop().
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
