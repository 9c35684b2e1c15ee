using Desktop.StandIns;
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using Game;
using Game.Platform;
using Harness;

namespace Reliability;

/// <summary>What a headless run of the real game scene is built from.</summary>
public sealed class SessionOptions
{
    public int Seed { get; init; } = 1;

    public AdFillPlan FillPlan { get; init; } = AdFillPlan.Fill;

    public ISettingsStore? Settings { get; init; }

    public IAnalyticsSdk? Analytics { get; init; }

    /// <summary>Replaces the test-ads SDK after the stand-ins are installed (storms bring their own).</summary>
    public IMobileAdsSdk? Ads { get; init; }

    /// <summary>Where the scene and template files come from; the repository's by default.</summary>
    public ISceneSource? Scenes { get; init; }

    public ILogSink? ForwardLog { get; init; }

    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Load the game scene (false: only the templates, for loader checks).</summary>
    public bool LoadScene { get; init; } = true;
}

/// <summary>
/// The real game scene on the headless host with the desktop stand-ins installed, as the desktop program
/// runs it headless. One session per run; a new session starts from a fresh process state.
/// </summary>
public sealed class GameSession : IDisposable
{
    private SceneObject? _controller;

    private GameSession(HeadlessHost host, DesktopPlatform platform, ISettingsStore settings)
    {
        Host = host;
        Platform = platform;
        Settings = settings;
    }

    public HeadlessHost Host { get; }

    public DesktopPlatform Platform { get; }

    public ISettingsStore Settings { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The game's controller, or null before the scene is built or while it reloads.</summary>
    public C_Menu? Controller
    {
        get
        {
            if (_controller is null || _controller.IsDestroyed)
                _controller = FindRoot(Runtime, "GameController");
            return _controller?.GetComponent<C_Menu>();
        }
    }

    public static GameSession Start(SessionOptions options)
    {
        var settings = options.Settings ?? new MemorySettingsStore();
        var scenes = options.Scenes ?? HeadlessGame.SceneFolder();
        var host = HeadlessGame.NewHost(new HeadlessOptions
        {
            Seed = options.Seed,
            Settings = settings,
            Scenes = scenes,
            ForwardLog = options.ForwardLog,
        });
        host.FrameSeconds = options.FrameSeconds;
        host.DrawFrames = false;
        try
        {
            HeadlessGame.LoadTemplates(host);
            var platform = DesktopPlatform.Install(host.Runtime, options.FillPlan, options.Seed, ios: false, options.Analytics ?? new AnalyticsRecorder());
            if (options.Ads is not null)
                MobileAds.Current = options.Ads;
            if (options.LoadScene)
                host.LoadScene(HeadlessGame.GameScene);
            return new GameSession(host, platform, settings);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public static SceneObject? FindRoot(EngineRuntime runtime, string name)
    {
        foreach (var o in runtime.Objects)
        {
            if (!o.IsDestroyed && o.Transform.Parent is null && o.Name == name)
                return o;
        }
        return null;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The repository's scene files, with the ads account given a token, to show that it never leaks.</summary>
public sealed class SecretSceneSource(string token, string? siteUrl = null) : ISceneSource
{
    private readonly FolderSceneSource _folder = HeadlessGame.SceneFolder();

    public string Token { get; } = token;

    public string Read(string name)
    {
        var text = _folder.Read(name);
        if (name == "ads_templates")
        {
            text = text.Replace("\"m_quarnAdsToken\": \"\"", "\"m_quarnAdsToken\": " + System.Text.Json.JsonSerializer.Serialize(Token), StringComparison.Ordinal);
            if (siteUrl is not null)
            {
                var site = System.Text.Json.JsonSerializer.Serialize(siteUrl);
                text = text.Replace("\"m_urlSite\": \"https://puzzlepals.example\"", "\"m_urlSite\": " + site, StringComparison.Ordinal);
            }
        }
        return text;
    }

    public string Describe(string name) => _folder.Describe(name);
}
