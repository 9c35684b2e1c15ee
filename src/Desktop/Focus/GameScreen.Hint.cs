using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Focus;

// What the hint reads of the game: how many pieces of the card still wait, the one first in the panel's order, and a
// piece's picture where it belongs in the picture.
public sealed partial class GameScreen
{
    /// <summary>The card being assembled has this many pieces still waiting (0 off the assembly screen).</summary>
    public int WaitingCount
    {
        get
        {
            if (Kind != GameScreenKind.Assembly)
                return 0;
            int count = 0;
            foreach (var piece in _menu!.mc_locations.f_GetItemSelected().ml_extraItemChild)
            {
                if (piece.mh_boxCollider is { Enabled: true })
                    count++;
            }
            return count;
        }
    }

    /// <summary>Whether a piece of the card being assembled still waits to be placed.</summary>
    public bool IsWaiting(Transform piece)
    {
        if (Kind != GameScreenKind.Assembly)
            return false;
        foreach (var p in _menu!.mc_locations.f_GetItemSelected().ml_extraItemChild)
        {
            if (p.mh_transItemChild == piece)
                return p.mh_boxCollider is { Enabled: true };
        }
        return false;
    }

    /// <summary>The first piece still waiting in the panel's order (piece i is dealt to slot i), or null.</summary>
    public Transform? FirstWaiting
    {
        get
        {
            if (Kind != GameScreenKind.Assembly)
                return null;
            foreach (var p in _menu!.mc_locations.f_GetItemSelected().ml_extraItemChild)
            {
                if (p.mh_boxCollider is { Enabled: true })
                    return p.mh_transItemChild;
            }
            return null;
        }
    }

    /// <summary>
    /// A piece's own picture and where it will stand once placed: the rectangle in window pixels it covers on the
    /// picture of the card being assembled. False off the assembly screen or for a stranger.
    /// </summary>
    public bool TryPlacedPicture(Transform piece, out Sprite picture, out RectF window)
    {
        picture = null!;
        window = default;
        if (Kind != GameScreenKind.Assembly || _runtime?.MainCamera is not { } camera)
            return false;
        var card = _menu!.mc_locations.f_GetItemSelected();
        foreach (var p in card.ml_extraItemChild)
        {
            if (p.mh_transItemChild != piece || p.mh_spRen.Sprite is not Sprite sprite)
                continue;
            var world = card.mh_trans.LocalToWorld;
            var scale = card.mh_trans.LossyScale;
            var half = new Vector3(sprite.Size.X * scale.X / 2f, sprite.Size.Y * scale.Y / 2f, 0f);
            var centre = Vector3.Transform(p.m_oneTwoPos, world);
            var a = camera.WorldToScreenPoint(centre - half);
            var b = camera.WorldToScreenPoint(centre + half);
            var area = _runtime.GameArea;
            window = new RectF(MathF.Min(a.X, b.X) + area.X, MathF.Min(a.Y, b.Y) + area.Y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            picture = sprite;
            return true;
        }
        return false;
    }
}
