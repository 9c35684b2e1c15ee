using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// A scene or template document: JSON with comments allowed.
/// <code>
/// { "objects": [ { "name": "Menu", "tag": "", "active": true,
///                  "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],
///                  "components": [ { "type": "SpriteRenderer", "Sprite": "menu/bg" } ],
///                  "children": [ ... ] } ] }
/// </code>
/// A template library has "templates" instead of "objects"; each root is a template named by its name.
/// Component fields take numbers, strings, booleans, enumeration names, [x, y(, z)] vectors, colours as
/// [r, g, b, a] or "#rrggbb", sprite and sound names, lists, nested records, and references:
/// "@/Root/Child" (from the document's roots), "@." (the object itself), "@./Child" (below it),
/// "@template:NAME" (a resource template). A reference to a component names the object that carries it.
/// </summary>
public sealed class SceneDocument
{
    private SceneDocument(List<ObjectNode> roots, bool isTemplateLibrary)
    {
        Roots = roots;
        IsTemplateLibrary = isTemplateLibrary;
    }

    public List<ObjectNode> Roots { get; }

    public bool IsTemplateLibrary { get; }

    // The parser quotes the text it could not read, which may span many lines; the message stays on one short line.
    private static string OneLine(JsonException ex)
    {
        var reason = ex.Message;
        int at = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at >= 0)
            reason = reason[..at];
        reason = string.Join(' ', reason.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        if (reason.Length > 120)
            reason = reason[..117] + "...";
        return ex.LineNumber is long line ? $"{reason} (line {line + 1}, byte {(ex.BytePositionInLine ?? 0) + 1})" : reason;
    }

    public static SceneDocument Parse(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new SceneLoadException(file, null, null, $"not valid JSON: {OneLine(ex)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException(file, null, null, "the document must be a JSON object");
            bool templates = root.TryGetProperty("templates", out var list);
            if (!templates && !root.TryGetProperty("objects", out list))
                throw new SceneLoadException(file, null, null, "the document has neither \"objects\" nor \"templates\"");
            if (list.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(file, null, null, "\"objects\" must be an array");
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("objects" or "templates" or "comment"))
                    throw new SceneLoadException(file, null, null, $"unknown top-level entry \"{p.Name}\"");
            }
            var roots = new List<ObjectNode>();
            foreach (var e in list.EnumerateArray())
                roots.Add(ObjectNode.Parse(e.Clone(), file, ""));
            return new SceneDocument(roots, templates);
        }
    }
}

/// <summary>One object of a document, not yet built.</summary>
public sealed class ObjectNode
{
    private static readonly HashSet<string> Keys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "comment"];

    public string Name { get; private init; } = "";

    public string Path { get; private init; } = "";

    public string Tag { get; private init; } = "";

    public bool Active { get; private init; } = true;

    public JsonElement? Position { get; private init; }

    public JsonElement? Rotation { get; private init; }

    public JsonElement? Scale { get; private init; }

    public List<ComponentNode> Components { get; } = [];

    public List<ObjectNode> Children { get; } = [];

    internal static ObjectNode Parse(JsonElement e, string file, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException(file, parentPath == "" ? null : parentPath, null, "an object must be a JSON object");
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw new SceneLoadException(file, parentPath == "" ? null : parentPath + "/?", null, "every object needs a non-empty \"name\"");
        var name = nameEl.GetString()!;
        if (name.Contains('/', StringComparison.Ordinal))
            throw new SceneLoadException(file, parentPath + "/" + name, null, "an object name cannot contain '/'");
        var path = parentPath + "/" + name;
        foreach (var p in e.EnumerateObject())
        {
            if (!Keys.Contains(p.Name))
                throw new SceneLoadException(file, path, null, $"unknown object entry \"{p.Name}\"");
        }
        var node = new ObjectNode
        {
            Name = name,
            Path = path,
            Tag = e.TryGetProperty("tag", out var tag) ? ReadString(tag, file, path, "tag") : "",
            Active = !e.TryGetProperty("active", out var act) || ReadBool(act, file, path),
            Position = e.TryGetProperty("position", out var pos) ? pos : null,
            Rotation = e.TryGetProperty("rotation", out var rot) ? rot : null,
            Scale = e.TryGetProperty("scale", out var sc) ? sc : null,
        };
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(file, path, null, "\"components\" must be an array");
            foreach (var c in comps.EnumerateArray())
                node.Components.Add(ComponentNode.Parse(c, file, path));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(file, path, null, "\"children\" must be an array");
            foreach (var c in children.EnumerateArray())
                node.Children.Add(Parse(c, file, path));
        }
        return node;
    }

    private static string ReadString(JsonElement e, string file, string path, string key) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new SceneLoadException(file, path, key, "must be a string");

    private static bool ReadBool(JsonElement e, string file, string path) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new SceneLoadException(file, path, "active", "must be true or false");
}

/// <summary>One component of an object, not yet built: its type name and field values.</summary>
public sealed class ComponentNode
{
    public string Type { get; private init; } = "";

    public List<(string Field, JsonElement Value)> Fields { get; } = [];

    internal static ComponentNode Parse(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new SceneLoadException(file, path, null, "every component needs a \"type\" string");
        var node = new ComponentNode { Type = t.GetString()! };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "comment")
                continue;
            node.Fields.Add((p.Name, p.Value));
        }
        return node;
    }
}
