using System.Numerics;
using Desktop.Art;
using Desktop.Assets;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Demo;

/// <summary>Builds an item from its piece sprites, each placed where the item's measurements put it.</summary>
public sealed class ItemAssembly : Component
{
    /// <summary>The item drawing's art name, such as "items/loc0_item2".</summary>
    public string Item = "";

    protected override void Awake()
    {
        var runtime = EngineRuntime.Require();
        var pieces = ItemArt.Measure(BakedArt.For(AssetPaths.BesideProgram).Manifest, Item);
        foreach (var piece in pieces)
        {
            var child = SceneObject.Create($"{Name}_p{piece.Index}");
            child.Transform.SetParent(Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(piece.Center, 0f);
            var renderer = child.AddComponent<SpriteRenderer>();
            renderer.Sprite = runtime.Services.Assets.GetSprite($"{Item}#p{piece.Index}");
        }
    }
}
