using Engine.Application;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>How a <see cref="HeadlessHost"/> starts: its screen, seed, language and package, and the stores and sources it reads.</summary>
public sealed class HeadlessOptions
{
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public int? Seed { get; init; } = 1;

    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    public string PackageId { get; init; } = "com.example.game";

    public ISettingsStore? Settings { get; init; }

    public ISceneSource? Scenes { get; init; }

    public IAssetProvider? Assets { get; init; }

    public ILogSink? ForwardLog { get; init; }
}
