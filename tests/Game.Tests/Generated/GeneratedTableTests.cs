using System.Collections;
using System.Reflection;
using Engine;
using Engine.Core;
using Engine.Core.Generated;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Tests.Generated;

/// <summary>
/// The generated tables answer as the members of each component type say (read here by reflection, which only
/// the tests do): every member scene data may set, whether it waits for references, the hooks, the named calls,
/// and the class-wide fields the test host's reset clears.
/// </summary>
public sealed class GeneratedTableTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a table is checked just for what its own type
    /// adds.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Rows carry assembly-qualified names because Type.GetType needs the assembly part to find a
    /// type outside the calling assembly and the core library.
    /// </summary>
    public static TheoryData<string> Types()
    {
        var data = new TheoryData<string>();
        foreach (var t in ComponentTypesOf(typeof(EngineRuntime).Assembly, typeof(C_Menu).Assembly, typeof(GeneratedTableTests).Assembly))
            data.Add(t.AssemblyQualifiedName!);
        return data;
    }

    /// <summary>
    /// Abstract component types stay in, as does Component itself where its assembly is listed.
    /// </summary>
    private static IEnumerable<Type> ComponentTypesOf(params Assembly[] assemblies) =>
        assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal);

    [Fact]
    public void Every_component_type_of_the_game_has_a_table()
    {
        var types = ComponentTypesOf(typeof(EngineRuntime).Assembly, typeof(C_Menu).Assembly).ToList();
        // Without this floor an empty scan would let the loop below pass with nothing checked.
        Assert.True(types.Count > 20, "found too few component types to compare");
        foreach (var t in types)
            Assert.NotNull(ComponentTables.Find(t));
        Assert.Equal(typeof(C_Menu), ComponentTypes.Find("C_Menu"));
        Assert.Equal(typeof(SpriteRenderer), ComponentTypes.Find("Engine.Rendering.SpriteRenderer"));
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void The_table_matches_the_members_of_the_type(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        var table = ComponentTables.Require(type);
        Assert.Equal(type.IsAbstract, table.Create is null);
        if (table.Create is not null)
            Assert.IsType(type, table.Create());

        // Scene fields: every settable field and property the type declares (compiler-made fields have no usable name).
        var fields = type.GetFields(Declared).Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal)).Select(f => f.Name);
        var properties = type.GetProperties(Declared).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0).Select(p => p.Name);
        Assert.Equal(fields.Concat(properties).Order(StringComparer.Ordinal), table.Fields.Select(f => f.Name).Order(StringComparer.Ordinal));
        foreach (var f in table.Fields)
            Assert.True(NeedsReferences(MemberType(type, f.Name)) == f.NeedsReferences, $"{type.Name}.{f.Name}: waits for references");

        // Hooks: the Component virtuals the type overrides.
        var hooks = type.GetMethods(Declared)
            .Where(m => m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            .Select(m => m.Name);
        Assert.Equal(hooks.Order(StringComparer.Ordinal), table.Hooks.Order(StringComparer.Ordinal));

        // Named calls: every method of at most one parameter answers to its name.
        foreach (var m in type.GetMethods(Declared).Where(m => m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !m.Name.Contains('.', StringComparison.Ordinal)))
        {
            var p = m.GetParameters();
            // A value or an out parameter cannot come with a named call.
            if (p.Length == 1 && (p[0].ParameterType.IsValueType || p[0].ParameterType.IsByRef))
                continue;
            NamedMethod? none = null;
            var found = table.FindMethod?.Invoke(m.Name, null, ref none);
            Assert.True(found is not null || none is not null, $"{type.Name}.{m.Name} does not answer a named call");
            if (found is not null)
                Assert.Equal(1, found.ParameterCount);
            if (found is null && p.Length == 0)
                Assert.Equal(typeof(IEnumerator).IsAssignableFrom(m.ReturnType), none!.ReturnsRoutine);
        }
    }

    /// <summary>
    /// The types serve only as handles to the engine, game and test assemblies.
    /// </summary>
    [Theory]
    [InlineData(typeof(EngineRuntime))]
    [InlineData(typeof(C_Menu))]
    [InlineData(typeof(GeneratedTableTests))]
    public void The_reset_clears_every_class_wide_field_but_those_kept(Type inAssembly)
    {
        // Generic definitions are skipped, since their static fields exist once per closed type.
        // Backing fields of static auto-properties do count, because the compiler-generated check
        // looks at the type and not at the field.
        var expected = inAssembly.Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(Engine.Core.KeepAcrossResetAttribute)))
                .Select(f => t.Name + "." + f.Name));
        Assert.Equal(expected.Order(StringComparer.Ordinal), Engine.Hosting.ProcessReset.Fields(inAssembly.Assembly).Order(StringComparer.Ordinal));
    }

    private static Type MemberType(Type type, string name) =>
        type.GetField(name, Declared)?.FieldType ?? type.GetProperty(name, Declared)!.PropertyType;

    // The loader's rule before the tables: values that may hold references wait until every object is built.
    private static bool NeedsReferences(Type type)
    {
        // A component is recognised by assignability, so a field typed as any subclass waits as
        // well.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return true;
        // Arrays and generics are judged by what they hold: Transform[] and List<Transform> wait,
        // int[] does not.
        if (type.IsArray)
            return NeedsReferences(type.GetElementType()!);
        if (type.IsGenericType)
            return type.GetGenericArguments().Any(NeedsReferences);
        // A plain class with a public parameterless constructor waits if one of its fields does.
        // Fields of the class's own type are skipped, so a self-linked node does not recurse for
        // ever.
        if (type.IsClass && type != typeof(string) && type.Assembly != typeof(object).Assembly && type.GetConstructor(Type.EmptyTypes) is not null)
            return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => f.FieldType != type && NeedsReferences(f.FieldType));
        return false;
    }
}
