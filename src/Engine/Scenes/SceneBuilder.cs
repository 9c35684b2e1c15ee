using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>
/// Builds objects from document nodes and sets component fields by name. Every problem stops the build
/// with a <see cref="SceneLoadException"/> naming the file, the object and the field.
/// </summary>
internal sealed class SceneBuilder(EngineRuntime runtime, string file)
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<string, SceneObject> _byPath = [];
    private readonly List<(SceneObject Owner, string Path, object Target, MemberInfo Member, JsonElement Value)> _pending = [];

    public List<SceneObject> Build(SceneDocument document, Transform? parent, bool liveObjects)
    {
        var created = new List<SceneObject>();
        var rootObjects = new List<SceneObject>();
        foreach (var node in document.Roots)
            rootObjects.Add(BuildObject(node, parent, created, liveObjects));
        foreach (var (owner, path, target, member, value) in _pending)
            SetMember(owner, path, target, member, value, resolveReferences: true);
        return liveObjects ? created : rootObjects;
    }

    private SceneObject BuildObject(ObjectNode node, Transform? parent, List<SceneObject> created, bool live)
    {
        if (_byPath.ContainsKey(node.Path))
            throw new SceneLoadException(file, node.Path, null, "another object has the same path; sibling names must differ");
        var obj = new SceneObject(node.Name, null) { Tag = node.Tag };
        if (live)
            runtime.RegisterBuilt(obj);
        _byPath[node.Path] = obj;
        created.Add(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        if (node.Position is JsonElement p)
            obj.Transform.LocalPosition = ReadVector3(p, node.Path, "position", Vector3.Zero);
        if (node.Rotation is JsonElement r)
            obj.Transform.LocalEulerAngles = ReadVector3(r, node.Path, "rotation", Vector3.Zero);
        if (node.Scale is JsonElement s)
            obj.Transform.LocalScale = ReadVector3(s, node.Path, "scale", Vector3.One);
        if (!node.Active)
            obj.SetActive(false);
        foreach (var cn in node.Components)
        {
            var type = ComponentTypes.Find(cn.Type)
                ?? throw new SceneLoadException(file, node.Path, null, $"unknown component \"{cn.Type}\"");
            var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            obj.Attach(component);
            foreach (var (field, value) in cn.Fields)
            {
                var member = FindMember(type, field)
                    ?? throw new SceneLoadException(file, node.Path, $"{cn.Type}.{field}", "no such field");
                if (field == "Enabled")
                {
                    component.Enabled = value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneLoadException(file, node.Path, $"{cn.Type}.{field}", $"wrong type: expected true or false, found {Describe(value)}"),
                    };
                    continue;
                }
                if (NeedsReferences(MemberType(member)))
                    _pending.Add((obj, node.Path, component, member, value));
                else
                    SetMember(obj, node.Path, component, member, value, resolveReferences: false);
            }
        }
        foreach (var child in node.Children)
            BuildObject(child, obj.Transform, created, live);
        return obj;
    }

    private void SetMember(SceneObject owner, string path, object target, MemberInfo member, JsonElement value, bool resolveReferences)
    {
        var name = $"{target.GetType().Name}.{member.Name}";
        var v = Convert(value, MemberType(member), owner, path, name, resolveReferences);
        try
        {
            if (member is FieldInfo f)
                f.SetValue(target, v);
            else
                ((PropertyInfo)member).SetValue(target, v);
        }
        catch (ArgumentException ex)
        {
            throw new SceneLoadException(file, path, name, ex.Message);
        }
    }

    private object? Convert(JsonElement e, Type type, SceneObject owner, string path, string field, bool resolve)
    {
        try
        {
            if (Nullable.GetUnderlyingType(type) is Type inner)
                return e.ValueKind == JsonValueKind.Null ? null : Convert(e, inner, owner, path, field, resolve);
            if (type == typeof(string))
                return e.ValueKind == JsonValueKind.Null ? null : e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong("a string");
            if (type == typeof(bool))
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong("true or false");
            if (type == typeof(int))
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong("a whole number");
            if (type == typeof(uint))
                return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var u) ? u : throw Wrong("a whole number of 0 or more");
            if (type == typeof(long))
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong("a whole number");
            if (type == typeof(float))
                return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong("a number");
            if (type == typeof(double))
                return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong("a number");
            if (type.IsEnum)
                return ReadEnum(e, type);
            if (type == typeof(Vector3))
                return ReadVector3(e, path, field, Vector3.Zero);
            if (type == typeof(Vector2))
            {
                var v3 = ReadVector3(e, path, field, Vector3.Zero);
                return new Vector2(v3.X, v3.Y);
            }
            if (type == typeof(Color))
                return ReadColor(e);
            if (type == typeof(Sprite))
                return e.ValueKind == JsonValueKind.Null ? null : runtime.Services.Assets.GetSprite(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong("a sprite name"));
            if (type == typeof(AudioClip))
                return e.ValueKind == JsonValueKind.Null ? null : runtime.Services.Assets.GetClip(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong("a sound name"));
            if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
                return resolve ? Resolve(e, type, owner, path, field) : null;
            if (type.IsArray)
            {
                if (e.ValueKind != JsonValueKind.Array)
                    throw Wrong("a list");
                var elementType = type.GetElementType()!;
                var array = Array.CreateInstance(elementType, e.GetArrayLength());
                int k = 0;
                foreach (var item in e.EnumerateArray())
                    array.SetValue(Convert(item, elementType, owner, path, $"{field}[{k}]", resolve), k++);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (e.ValueKind != JsonValueKind.Array)
                    throw Wrong("a list");
                var elementType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                int k = 0;
                foreach (var item in e.EnumerateArray())
                    list.Add(Convert(item, elementType, owner, path, $"{field}[{k++}]", resolve));
                return list;
            }
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type))
                return ReadRecord(e, type, owner, path, field, resolve);
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new SceneLoadException(file, path, field, ex.Message);
        }
        throw new SceneLoadException(file, path, field, $"fields of type {type.Name} cannot be set from scene data");

        SceneLoadException Wrong(string expected) => new(file, path, field, $"wrong type: expected {expected}, found {Describe(e)}");
    }

    private object ReadRecord(JsonElement e, Type type, SceneObject owner, string path, string field, bool resolve)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException(file, path, field, $"wrong type: expected an object for {type.Name}, found {Describe(e)}");
        var record = Activator.CreateInstance(type)!;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "comment")
                continue;
            var member = FindMember(type, p.Name)
                ?? throw new SceneLoadException(file, path, $"{field}.{p.Name}", "no such field");
            var v = Convert(p.Value, MemberType(member), owner, path, $"{field}.{p.Name}", resolve);
            if (member is FieldInfo f)
                f.SetValue(record, v);
            else
                ((PropertyInfo)member).SetValue(record, v);
        }
        return record;
    }

    private object? Resolve(JsonElement e, Type type, SceneObject owner, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.String || !(e.GetString()!.StartsWith('@')))
            throw new SceneLoadException(file, path, field, $"wrong type: expected a reference \"@/path\", found {Describe(e)}");
        var reference = e.GetString()![1..];
        SceneObject? target;
        if (reference.StartsWith("template:", StringComparison.Ordinal))
        {
            var name = reference["template:".Length..];
            target = runtime.Templates.Find(name)
                ?? throw new SceneLoadException(file, path, field, $"reference to a missing template \"{name}\"");
        }
        else if (reference == ".")
        {
            target = owner;
        }
        else if (reference.StartsWith("./", StringComparison.Ordinal))
        {
            target = owner.Transform.Find(reference[2..])?.SceneObject
                ?? throw new SceneLoadException(file, path, field, $"reference to a missing object \"{reference}\"");
        }
        else
        {
            target = _byPath.GetValueOrDefault(reference)
                ?? throw new SceneLoadException(file, path, field, $"reference to a missing object \"{reference}\"");
        }
        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.GetComponent(type)
            ?? throw new SceneLoadException(file, path, field, $"the object \"{reference}\" has no {type.Name} component");
    }

    private object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return named!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw new FormatException($"wrong type: expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
    }

    private Vector3 ReadVector3(JsonElement e, string path, string field, Vector3 fallback)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3)
            throw new SceneLoadException(file, path, field, $"wrong type: expected [x, y] or [x, y, z], found {Describe(e)}");
        var v = new float[3];
        v[2] = fallback.Z;
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number)
                throw new SceneLoadException(file, path, field, $"wrong type: vector parts must be numbers, found {Describe(c)}");
            v[i++] = c.GetSingle();
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var hex))
            return hex;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var c = new float[] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var part in e.EnumerateArray())
                c[i++] = part.ValueKind == JsonValueKind.Number ? part.GetSingle() : throw new FormatException("colour parts must be numbers");
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw new FormatException($"wrong type: expected a colour [r, g, b, a] or \"#rrggbb\", found {Describe(e)}");
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    internal static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && !f.IsLiteral)
                return f;
            var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (p is not null && p.CanWrite)
                return p;
        }
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static bool NeedsReferences(Type type)
    {
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return true;
        if (type.IsArray)
            return NeedsReferences(type.GetElementType()!);
        if (type.IsGenericType)
            return type.GetGenericArguments().Any(NeedsReferences);
        if (type.IsClass && type != typeof(string) && type.Assembly != typeof(object).Assembly && type.GetConstructor(Type.EmptyTypes) is not null)
            return type.GetFields(Flags).Any(f => f.FieldType != type && NeedsReferences(f.FieldType));
        return false;
    }

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
