namespace Engine.Generators;

internal sealed partial class TableWriter
{
    // The first pass: every type of the assembly, nested ones included, and which of them get a table;
    // a type that should have one but that generated code cannot name is reported (ENG001, ENG002).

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
}
