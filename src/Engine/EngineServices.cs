using Engine.Application;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;

namespace Engine;

/// <summary>Where sprites and sounds named by scene data come from.</summary>
public interface IAssetProvider
{
    Sprite GetSprite(string name);

    AudioClip GetClip(string name);
}

/// <summary>Sprites of one world unit and silent clips, for runs that draw and play nothing.</summary>
public sealed class PlaceholderAssets : IAssetProvider
{
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly Dictionary<string, AudioClip> _clips = [];

    public Sprite GetSprite(string name)
    {
        if (!_sprites.TryGetValue(name, out var s))
            _sprites[name] = s = new Sprite(name, System.Numerics.Vector2.One);
        return s;
    }

    public AudioClip GetClip(string name)
    {
        if (!_clips.TryGetValue(name, out var c))
            _clips[name] = c = new AudioClip(name);
        return c;
    }
}

public sealed class NullUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}

/// <summary>What a host gives the engine: the outside world as the engine sees it.</summary>
public sealed class EngineServices
{
    public ILogSink Log { get; init; } = new StandardErrorLogSink();

    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();

    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();

    public IUrlOpener Urls { get; init; } = new NullUrlOpener();

    public IAssetProvider Assets { get; init; } = new PlaceholderAssets();

    public Scenes.ISceneSource Scenes { get; init; } = new Scenes.MemorySceneSource();

    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    public string PackageId { get; init; } = "com.example.game";

    /// <summary>The window's size in pixels when the runtime starts; the game area is fitted into it.</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public int? Seed { get; init; }
}
