/*
 * Turns a parsed scene document into scene objects in three passes, because a field may refer to
 * an object that comes later in the document. Build first creates objects, components and plain
 * field values through BuildObject, putting aside fields that need references. It then converts
 * those with every path known, and last checks the required and non-empty rules. Both kinds of
 * field go through SetMember and the recursive Convert, which picks a reader by the field's kind
 * and reports failures with file, object path and field. The collections shared by the passes are
 * never cleared, so one builder serves one document.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Core.Generated;

namespace Engine.Scenes;

/// <summary>
/// Builds objects from document nodes and sets component fields by name through the generated tables of the
/// component types. Every problem stops the build with a <see cref="SceneLoadException"/> naming the file, the
/// object and the field; so does a field marked <see cref="RequiredAttribute"/> or <see cref="NotEmptyAttribute"/>
/// that the document leaves unset or empty.
/// </summary>
internal sealed class SceneBuilder(EngineRuntime runtime, string file)
{
    /// <summary>
    /// Filled only by BuildObject, so an absolute reference can reach objects of this document and
    /// no others.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byPath = [];
    /// <summary>
    /// Owner is kept beside the target because "@." and "@./child" are resolved from the object
    /// that holds the component.
    /// </summary>
    private readonly List<(SceneObject Owner, string Path, object Target, SceneField Field, JsonElement Value)> _pending = [];
    /// <summary>
    /// Holds components in the order they were attached, so the first broken rule reported is the
    /// first in the document.
    /// </summary>
    private readonly List<(string Path, Component Component, ComponentTable Table)> _built = [];

    /// <summary>
    /// With liveObjects the objects are registered with the runtime and the result lists every
    /// object built, each parent before its children. Without it the runtime is told nothing and
    /// only the root objects come back, their descendants reachable through the transforms. Roots
    /// are placed under parent when one is given.
    /// </summary>
    public List<SceneObject> Build(SceneDocument document, Transform? parent, bool liveObjects)
    {
        var created = new List<SceneObject>();
        var rootObjects = new List<SceneObject>();
        foreach (var node in document.Roots)
            rootObjects.Add(BuildObject(node, parent, created, liveObjects));
        // Must follow the whole object pass: an earlier object may point at a later one, and a
        // component reference needs its target's components attached.
        foreach (var (owner, path, target, field, value) in _pending)
            SetMember(owner, path, target, field, value, resolveReferences: true);
        // Runs after references are set, since a required reference field would still be unset
        // before that.
        CheckRules();
        if (!liveObjects)
            return rootObjects;
        // Reached only when each value, reference and rule has passed, so the runtime is not told
        // of a scene that failed to load.
        runtime.SceneBuilt();
        return created;
    }

    /// <summary>
    /// Builds one node and then its children, depth first. The node's own components are attached
    /// before any child exists, which is one reason references wait for the second pass.
    /// </summary>
    private SceneObject BuildObject(ObjectNode node, Transform? parent, List<SceneObject> created, bool live)
    {
        // Paths are the keys for absolute references, so a duplicate would make "@" references
        // ambiguous; it is refused before the object is created or registered.
        if (_byPath.ContainsKey(node.Path))
            throw new SceneLoadException(file, node.Path, null, "another object has the same path; sibling names must differ");
        var obj = new SceneObject(node.Name, null) { Tag = node.Tag };
        if (live)
            runtime.RegisterBuilt(obj);
        _byPath[node.Path] = obj;
        created.Add(obj);
        // The parent comes before the placement below, so that position, rotation and scale are
        // written as values local to it.
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        if (node.Position is JsonElement p)
            obj.Transform.LocalPosition = ReadVector3(p, node.Path, "position", Vector3.Zero, secret: false);
        if (node.Rotation is JsonElement r)
            obj.Transform.LocalEulerAngles = ReadVector3(r, node.Path, "rotation", Vector3.Zero, secret: false);
        // The fallback fills a missing z: a scale of [2, 3] becomes (2, 3, 1), where position and
        // rotation get z = 0. A scale falling back to 0 would flatten the object.
        if (node.Scale is JsonElement s)
            obj.Transform.LocalScale = ReadVector3(s, node.Path, "scale", Vector3.One, secret: false);
        // Done before the components are attached, so they join an object that is already
        // inactive.
        if (!node.Active)
            obj.SetActive(false);
        foreach (var cn in node.Components)
        {
            var table = ComponentTypes.FindTable(cn.Type)
                ?? throw new SceneLoadException(file, node.Path, null, $"unknown component \"{cn.Type}\"");
            // Create cannot be null here: ComponentTypes.Add leaves out tables that have none, so
            // the lookup above does not return them.
            var component = table.Create!();
            obj.Attach(component);
            _built.Add((node.Path, component, table));
            foreach (var (name, value) in cn.Fields)
            {
                var field = FindMember(table, name)
                    ?? throw new SceneLoadException(file, node.Path, $"{cn.Type}.{name}", "no such field");
                // Set through the component's own property rather than the table's setter, and
                // only from a literal true or false. The name must still have been found in the
                // tables above.
                if (name == "Enabled")
                {
                    component.Enabled = value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneLoadException(file, node.Path, $"{cn.Type}.{name}", $"wrong type: expected true or false, found {Describe(value, false)}"),
                    };
                    continue;
                }
                // A field that needs references waits as a whole, so a list or record containing
                // them is converted once, in the second pass, with its plain values.
                if (field.NeedsReferences)
                    _pending.Add((obj, node.Path, component, field, value));
                else
                    SetMember(obj, node.Path, component, field, value, resolveReferences: false);
            }
        }
        foreach (var child in node.Children)
            BuildObject(child, obj.Transform, created, live);
        return obj;
    }

    /// <summary>
    /// Converts one value and stores it through the table's setter. The name used in errors starts
    /// with the target's actual type, even when the field was found in a base type's table.
    /// </summary>
    private void SetMember(SceneObject owner, string path, object target, SceneField field, JsonElement value, bool resolveReferences)
    {
        var name = $"{target.GetType().Name}.{field.Name}";
        var secret = (field.Rules & FieldRules.Secret) != 0;
        field.Set(target, Convert(value, field.Value, owner, path, name, resolveReferences, secret));
    }

    // What the scene must hold: checked once every value and reference is set, in document order.
    private void CheckRules()
    {
        foreach (var (path, component, first) in _built)
        {
            // Each table lists its own type's fields, so the walk through Base is what enforces
            // rules declared on base types.
            for (var table = first; table is not null; table = table.Base)
            {
                foreach (var field in table.Fields)
                {
                    // Fields with neither rule are passed over, as are those with no getter to
                    // read the value back.
                    if ((field.Rules & (FieldRules.Required | FieldRules.NotEmpty)) == 0 || field.Get is null)
                        continue;
                    var value = field.Get(component);
                    var name = $"{component.GetType().Name}.{field.Name}";
                    // Applies to both rules: a field marked only as non-empty must not be null
                    // either.
                    if (value is null)
                        throw new SceneLoadException(file, path, name, "must be set; the scene leaves it empty (null)");
                    // The "or" joins the two patterns, not two conditions, so the flag test
                    // governs both text and collections. A field that is only required may
                    // therefore hold an empty list.
                    if ((field.Rules & FieldRules.NotEmpty) != 0 && value is string { Length: 0 } or ICollection { Count: 0 })
                        throw new SceneLoadException(file, path, name, "must not be empty");
                }
            }
        }
    }

    /// <summary>
    /// Calls itself for nullable values, list items and record members, extending the field name on
    /// the way down, so an error can name "Spawner.Waves[2].Count". A result of null is a legal
    /// value here; whether the field may stay null is decided later by CheckRules.
    /// </summary>
    private object? Convert(JsonElement e, SceneValue type, SceneObject owner, string path, string field, bool resolve, bool secret)
    {
        try
        {
            switch (type.Kind)
            {
                case SceneValueKind.Nullable:
                    // Null is accepted for a number, bool, enum or vector only through this
                    // wrapper; without it, the cases below reject null as a wrong type.
                    return e.ValueKind == JsonValueKind.Null ? null : Convert(e, type.Element!, owner, path, field, resolve, secret);
                case SceneValueKind.String:
                    return e.ValueKind == JsonValueKind.Null ? null : e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong("a string");
                case SceneValueKind.Bool:
                    return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong("true or false");
                case SceneValueKind.Int:
                    // The Try form refuses fractions and overflow instead of rounding or wrapping:
                    // 1.5 and 3000000000 both end in the error.
                    return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong("a whole number");
                case SceneValueKind.UInt:
                    return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var u) ? u : throw Wrong("a whole number of 0 or more");
                case SceneValueKind.Long:
                    return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong("a whole number");
                case SceneValueKind.Float:
                    return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong("a number");
                case SceneValueKind.Double:
                    return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong("a number");
                case SceneValueKind.Enum:
                    return ReadEnum(e, type.EnumValues!, secret);
                case SceneValueKind.Vector3:
                    return ReadVector3(e, path, field, Vector3.Zero, secret);
                case SceneValueKind.Vector2:
                {
                    // Shares the three-part reader, so a third number is accepted and dropped: [4,
                    // 5, 6] gives (4, 5).
                    var v3 = ReadVector3(e, path, field, Vector3.Zero, secret);
                    return new Vector2(v3.X, v3.Y);
                }
                case SceneValueKind.Color:
                    return ReadColor(e, secret);
                case SceneValueKind.Sprite:
                    return e.ValueKind == JsonValueKind.Null ? null : runtime.Services.Assets.GetSprite(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong("a sprite name"));
                case SceneValueKind.AudioClip:
                    return e.ValueKind == JsonValueKind.Null ? null : runtime.Services.Assets.GetClip(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong("a sound name"));
                case SceneValueKind.ObjectReference or SceneValueKind.TransformReference or SceneValueKind.ComponentReference:
                    // In the first pass a reference yields null without being looked at, as its
                    // target may not exist yet.
                    return resolve ? Resolve(e, type, owner, path, field) : null;
                case SceneValueKind.Array or SceneValueKind.List:
                {
                    if (e.ValueKind != JsonValueKind.Array)
                        throw Wrong("a list");
                    bool array = type.Kind == SceneValueKind.Array;
                    // An array has a fixed size, so it is made at full length and filled by index;
                    // calling Add on it would throw. A list starts from 0 and grows through Add.
                    var list = type.NewList!(array ? e.GetArrayLength() : 0);
                    int k = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        var v = Convert(item, type.Element!, owner, path, $"{field}[{k}]", resolve, secret);
                        if (array)
                            list[k] = v;
                        else
                            list.Add(v);
                        k++;
                    }
                    return list;
                }
                case SceneValueKind.Record:
                    return ReadRecord(e, type, owner, path, field, resolve, secret);
            }
        }
        catch (SceneLoadException)
        {
            // The nested call has already named the exact item or member, so its exception passes
            // unchanged rather than being wrapped under the outer field's name.
            throw;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            // ReadEnum and ReadColor know neither file nor path and throw a plain FormatException;
            // here it gains the location. Exceptions of other types are not caught.
            throw new SceneLoadException(file, path, field, ex.Message);
        }
        // Each case above returns or throws, so only a kind without a case gets here.
        throw new SceneLoadException(file, path, field, $"fields of type {type.TypeName} cannot be set from scene data");

        SceneLoadException Wrong(string expected) => new(file, path, field, $"wrong type: expected {expected}, found {Describe(e, secret)}");
    }

    /// <summary>
    /// Creates the record and sets just the members the document names; the others keep what Create
    /// gave them.
    /// </summary>
    private object ReadRecord(JsonElement e, SceneValue type, SceneObject owner, string path, string field, bool resolve, bool secret)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException(file, path, field, $"wrong type: expected an object for {type.TypeName}, found {Describe(e, secret)}");
        var table = type.Record!;
        var record = table.Create();
        foreach (var p in e.EnumerateObject())
        {
            // Lets scene authors leave a note inside a record without it being taken for an
            // unknown field.
            if (p.Name == "comment")
                continue;
            var member = table.FindField(p.Name)
                ?? throw new SceneLoadException(file, path, $"{field}.{p.Name}", "no such field");
            // Secrecy is inherited: inside a secret record each member counts as secret, whatever
            // its own rules say.
            var memberSecret = secret || (member.Rules & FieldRules.Secret) != 0;
            member.Set(record, Convert(p.Value, member.Value, owner, path, $"{field}.{p.Name}", resolve, memberSecret));
        }
        return record;
    }

    /// <summary>
    /// Turns "@" text into an object, then into the object, its transform or one of its components,
    /// as the field's kind asks. Null clears the reference, while a target that cannot be found
    /// stops the load.
    /// </summary>
    private object? Resolve(JsonElement e, SceneValue type, SceneObject owner, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.String || !(e.GetString()!.StartsWith('@')))
            throw new SceneLoadException(file, path, field, $"wrong type: expected a reference \"@/path\", found {Describe(e, false)}");
        // Drops the "@"; "@/Room/Door" is then looked up as "/Room/Door" by the last branch,
        // unless one of the special forms before it matches.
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
            // Searched from the owner's transform, so "@./Door" means a different object for each
            // owner. The children exist by now because the first pass is complete.
            target = owner.Transform.Find(reference[2..])?.SceneObject
                ?? throw new SceneLoadException(file, path, field, $"reference to a missing object \"{reference}\"");
        }
        else
        {
            target = _byPath.GetValueOrDefault(reference)
                ?? throw new SceneLoadException(file, path, field, $"reference to a missing object \"{reference}\"");
        }
        if (type.Kind == SceneValueKind.ObjectReference)
            return target;
        if (type.Kind == SceneValueKind.TransformReference)
            return target.Transform;
        return target.GetComponent(type.ComponentType!)
            ?? throw new SceneLoadException(file, path, field, $"the object \"{reference}\" has no {type.TypeName} component");
    }

    private static object ReadEnum(JsonElement e, EnumInfo info, bool secret)
    {
        // Parsing alone is not enough, since any number in text parses; the result must also be a
        // defined value. This holds for joined names too: "A, B" with values 1 and 2 is accepted
        // only if 3 is defined.
        if (e.ValueKind == JsonValueKind.String && TryParseEnum(info, e.GetString()!, out var named) && info.IsDefined(named))
            return info.Box(named);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && info.IsDefined(n))
            return info.Box(n);
        throw new FormatException($"wrong type: expected one of {string.Join(", ", info.Names)}, found {Describe(e, secret)}");
    }

    // As enumeration parsing reads text: a number, or names joined by commas (their values or-ed), spaces trimmed.
    private static bool TryParseEnum(EnumInfo info, string text, out long value)
    {
        value = 0;
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
            return false;
        // A leading digit or sign means the whole text must be one number; "1,2" fails, as no
        // thousands separators are allowed.
        if (char.IsAsciiDigit(trimmed[0]) || trimmed[0] is '-' or '+')
            return long.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        foreach (var part in trimmed.Split(','))
        {
            if (!info.TryFind(part.Trim(), out var v))
                return false;
            // With A = 1 and B = 4, "A, B" gives 0 | 1 = 1, then 1 | 4 = 5.
            value |= v;
        }
        return true;
    }

    /// <summary>
    /// Only the fallback's z is ever used, because x and y must be in the document.
    /// </summary>
    private Vector3 ReadVector3(JsonElement e, string path, string field, Vector3 fallback, bool secret)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3)
            throw new SceneLoadException(file, path, field, $"wrong type: expected [x, y] or [x, y, z], found {Describe(e, secret)}");
        var v = new float[3];
        // Set before the loop, so a third number overwrites it and a pair leaves it in place.
        v[2] = fallback.Z;
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number)
                throw new SceneLoadException(file, path, field, $"wrong type: vector parts must be numbers, found {Describe(c, secret)}");
            v[i++] = c.GetSingle();
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    private static Color ReadColor(JsonElement e, bool secret)
    {
        // Text that is not a valid hex colour falls through to the error at the end, as it is no
        // array either.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var hex))
            return hex;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Starting from ones makes the alpha 1 when three parts are given: [1, 0, 0] becomes
            // (1, 0, 0, 1).
            var c = new float[] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var part in e.EnumerateArray())
                c[i++] = part.ValueKind == JsonValueKind.Number ? part.GetSingle() : throw new FormatException("colour parts must be numbers");
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw new FormatException($"wrong type: expected a colour [r, g, b, a] or \"#rrggbb\", found {Describe(e, secret)}");
    }

    // A secret field's value is never quoted: only its kind is named.
    private static string Describe(JsonElement e, bool secret) => e.ValueKind switch
    {
        JsonValueKind.String => secret ? "a string" : $"\"{e.GetString()}\"",
        JsonValueKind.Number => secret ? "a number" : e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => secret ? "a boolean" : e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    // The most derived type first, as a member of a derived type hides one of the same name in a base type.
    internal static SceneField? FindMember(ComponentTable? table, string name)
    {
        // A null table skips the loop and gives null, which BuildObject reports as "no such
        // field".
        for (; table is not null; table = table.Base)
        {
            if (table.FindField(name) is SceneField f)
                return f;
        }
        return null;
    }

    /// <summary>
    /// Keeps the point as decimal separator on any machine: 1.5 gives "1.5" even where the local
    /// culture writes a comma.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
