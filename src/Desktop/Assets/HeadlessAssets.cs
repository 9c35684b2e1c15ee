using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Desktop.Assets;

/// <summary>
/// Sprites and sounds for a run without a window: nothing is decoded or loaded, but every sprite has its true
/// world size (from the baked art's manifest) and every clip its true length.
/// A missing sprite or sound is the same error as with a window.
/// </summary>
public sealed class HeadlessAssets(AssetPaths paths) : IAssetProvider
{
    private readonly Dictionary<string, Sprite> _sprites = new() { [AssetNames.White] = new Sprite(AssetNames.White, Vector2.One) };
    private readonly Dictionary<string, AudioClip> _clips = [];
    private BakedArt? _art;

    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var known))
            return known;
        _art ??= BakedArt.For(paths);
        var baked = _art.Require(name, paths);
        var sprite = new Sprite(name, new Vector2(baked.SvgWidth, baked.SvgHeight) / ArtUnits.SvgUnitsPerWorldUnit);
        _sprites[name] = sprite;
        return sprite;
    }

    public AudioClip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var known))
            return known;
        var path = paths.SoundFile(AssetNames.CheckSound(name));
        var clip = new AudioClip(name, Audio.StreamedClip.IsStreamed(name) ? QoaInfo.Seconds(path) : WavInfo.Seconds(path));
        _clips[name] = clip;
        return clip;
    }
}
