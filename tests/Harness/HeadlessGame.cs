using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Game;

namespace Harness;

/// <summary>
/// The one way to boot the real game on the headless host: a fresh process state, the game's component types,
/// the host, every template document of the repository, then the scene. Callers that install stand-ins or
/// fakes do so between the templates and the scene, as the desktop program does.
/// </summary>
public static class HeadlessGame
{
    /// <summary>The scene the desktop program loads without --scene.</summary>
    public const string GameScene = "game";

    /// <summary>The repository's scene folder as a scene source.</summary>
    public static FolderSceneSource SceneFolder() => new(Repository.Scenes);

    /// <summary>A host on a fresh process state (engine and game class-wide fields reset) that knows the game's component types.</summary>
    public static HeadlessHost NewHost(HeadlessOptions? options = null)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(C_Menu).Assembly);
        ComponentTypes.Register(typeof(C_Menu).Assembly);
        return new HeadlessHost(options);
    }

    /// <summary>The template documents of the repository ("*_templates.json"), in the order the program loads them.</summary>
    public static IReadOnlyList<string> TemplateNames() =>
        [.. Directory.GetFiles(Repository.Scenes, "*_templates.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)];

    /// <summary>Loads every template document of the repository into the host.</summary>
    public static void LoadTemplates(HeadlessHost host)
    {
        foreach (var name in TemplateNames())
            host.LoadTemplates(name);
    }

    /// <summary>
    /// A host with the game's templates and scene loaded (no frame stepped yet). <paramref name="beforeScene"/>
    /// runs after the templates, before the scene: install stand-ins or fakes there. The options' scene source
    /// must hold the game's documents (<see cref="SceneFolder"/>, or a source that edits them).
    /// </summary>
    public static HeadlessHost Start(HeadlessOptions options, Action<HeadlessHost>? beforeScene = null)
    {
        if (options.Scenes is null)
            throw new ArgumentException("The game boots from a scene source that holds its documents.", nameof(options));
        var host = NewHost(options);
        try
        {
            LoadTemplates(host);
            beforeScene?.Invoke(host);
            host.LoadScene(GameScene);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
