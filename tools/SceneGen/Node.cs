/*
 * Holds a tree of scene objects in memory and writes it as JSON. Callers build the tree by
 * chaining Add and With, then call Write on each root, which writes its own properties and
 * components and recurses into its children. Component fields may hold plain values, lists or
 * nested Record objects, and WriteValue picks the JSON form from the runtime type. Properties left
 * at their defaults are omitted to keep the output short.
 */
using System.Globalization;
using System.Text.Json;

namespace SceneGen;

/// <summary>An object of the scene document being written.</summary>
internal sealed class Node(string name)
{
    public string Name { get; } = name;

    public string Tag { get; init; } = "";

    public bool Active { get; init; } = true;

    public float[]? Position { get; init; }

    public float[]? Rotation { get; init; }

    public float[]? Scale { get; init; }

    /// <summary>
    /// A list rather than a dictionary, so components and their fields are written in the order
    /// they were added.
    /// </summary>
    public List<(string Type, List<(string Field, object? Value)> Fields)> Components { get; } = [];

    public List<Node> Children { get; } = [];

    /// <summary>
    /// Returns the child, so a chain continues one level down; With returns the node itself, so a
    /// chain stays on it.
    /// </summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    public Node With(string type, params (string Field, object? Value)[] fields)
    {
        Components.Add((type, [.. fields]));
        return this;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        // An empty tag, an active state of true, a null vector and an empty list leave no trace in
        // the output, so a reader has to assume those defaults.
        if (Tag != "")
            w.WriteString("tag", Tag);
        if (!Active)
            w.WriteBoolean("active", false);
        WriteVector(w, "position", Position);
        WriteVector(w, "rotation", Rotation);
        WriteVector(w, "scale", Scale);
        if (Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var (type, fields) in Components)
            {
                w.WriteStartObject();
                w.WriteString("type", type);
                foreach (var (field, value) in fields)
                {
                    w.WritePropertyName(field);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in Children)
                c.Write(w);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, float[]? v)
    {
        if (v is null)
            return;
        w.WritePropertyName(name);
        WriteValue(w, v);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // The order matters: a string and a float array are also IEnumerable, so their cases must
        // come before the general list case, or a string would be taken apart into characters.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case float f:
                // Written raw, because the text is already rounded; the number writer would put
                // out the float's own digits.
                w.WriteRawValue(Round(f));
                break;
            // Exact figures (an aspect ratio such as 4:3) are written in full.
            case double d:
                w.WriteNumberValue(d);
                break;
            case float[] arr:
                w.WriteRawValue("[" + string.Join(", ", arr.Select(Round)) + "]");
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                    WriteValue(w, item);
                w.WriteEndArray();
                break;
            case Record r:
                w.WriteStartObject();
                foreach (var (field, v) in r.Fields)
                {
                    w.WritePropertyName(field);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            default:
                // Any other type, such as long, stops the run instead of being written as a guess.
                throw new InvalidOperationException($"cannot write {value.GetType()}");
        }
    }

    /// <summary>
    /// At most four decimals with no trailing zeros, and a point whatever the machine's culture: 1f
    /// / 3f gives 0.3333 and 1f gives 1.
    /// </summary>
    private static string Round(float f) => MathF.Round(f, 4).ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>A nested record value ({"field": value}).</summary>
internal sealed class Record(params (string Field, object? Value)[] fields)
{
    public (string Field, object? Value)[] Fields { get; } = fields;
}
