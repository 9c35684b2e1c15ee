using Engine.Core;

namespace Engine.Scenes;

/// <summary>Resource templates by name: object trees that are never updated and are copied to make live objects.</summary>
public sealed class TemplateLibrary
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, SceneObject> _templates = [];

    internal TemplateLibrary(EngineRuntime runtime) => _runtime = runtime;

    public IEnumerable<string> Names => _templates.Keys;

    public SceneObject? Find(string name) => _templates.GetValueOrDefault(name);

    internal void AddDocument(SceneDocument document, string file)
    {
        if (!document.IsTemplateLibrary)
            throw new SceneLoadException(file, null, null, "a template library lists its templates under \"templates\"");
        var roots = new SceneBuilder(_runtime, file).Build(document, parent: null, liveObjects: false);
        foreach (var root in roots)
        {
            if (!_templates.TryAdd(root.Name, root))
                throw new SceneLoadException(file, "/" + root.Name, null, "a template of this name already exists");
        }
    }
}

/// <summary>Resource templates of the current runtime.</summary>
public static class Templates
{
    /// <summary>The template of that name, or null.</summary>
    public static SceneObject? Load(string name) => EngineRuntime.Require().Templates.Find(name);
}

/// <summary>Scene loading of the current runtime.</summary>
public static class SceneManager
{
    public static string? CurrentScene => EngineRuntime.Current?.SceneName;

    /// <summary>Loads a scene after the current frame; objects kept across loads stay.</summary>
    public static void Load(string name) => EngineRuntime.Require().RequestSceneLoad(name);

    public static void Reload()
    {
        var rt = EngineRuntime.Require();
        if (rt.SceneName is string name)
            rt.RequestSceneLoad(name);
    }
}
