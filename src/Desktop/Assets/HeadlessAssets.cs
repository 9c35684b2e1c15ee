using System.Numerics;
using Desktop.Art;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Desktop.Assets;

/// <summary>
/// Sprites and sounds for a run without a window: nothing is rasterised or loaded, but every sprite has its true
/// world size (read from the drawing's header, or measured for pieces) and every clip its true length.
/// A missing or broken file is the same error as with a window.
/// </summary>
public sealed class HeadlessAssets(AssetPaths paths) : IAssetProvider
{
    private readonly Dictionary<string, Sprite> _sprites = new() { [AssetNames.White] = new Sprite(AssetNames.White, Vector2.One) };
    private readonly Dictionary<string, AudioClip> _clips = [];

    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var known))
            return known;
        var parsed = AssetNames.ParseSprite(name);
        var path = paths.SvgFile(parsed.Art);
        Vector2 size;
        if (parsed.Variant == SpriteVariant.Piece)
        {
            var pieces = ItemArt.Layout(path).Pieces;
            if (parsed.Piece >= pieces.Length)
                throw new AssetLoadException(path, $"has {pieces.Length} pieces, so there is no sprite \"{name}\"");
            size = pieces[parsed.Piece].Size;
        }
        else
        {
            var (w, h) = SvgSize.Read(path);
            size = new Vector2(w / ItemArt.SvgUnitsPerWorldUnit, h / ItemArt.SvgUnitsPerWorldUnit);
        }
        var sprite = new Sprite(name, size);
        _sprites[name] = sprite;
        return sprite;
    }

    public AudioClip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var known))
            return known;
        var clip = new AudioClip(name, WavInfo.Seconds(paths.WavFile(AssetNames.CheckSound(name))));
        _clips[name] = clip;
        return clip;
    }
}
