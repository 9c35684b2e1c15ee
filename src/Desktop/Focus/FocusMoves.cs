using System.Numerics;

namespace Desktop.Focus;

/// <summary>
/// Where an arrow takes the focus among a screen's controls. It looks ahead from the middle of the control the focus is
/// on, within a cone of 45° either side of the arrow's direction (a control is in it when any part of it is): first
/// for a control in the same row or column, the nearest straight ahead; then for any control in the cone, the one
/// nearest ahead, where a step across counts twice a step along, so a control straight ahead wins over a nearer one
/// off to the side. Only when the cone holds nothing does it look wider: a control whose middle lies within 60° either
/// side, by the same measure. Equal measures go to the first in reading order, so the same press from the same control
/// always goes to the same place.
/// </summary>
public static class FocusMoves
{
    // tan 45° and tan 60°: how far across a control may lie for each step along.
    private const float Cone = 1f;
    private const float WideCone = 1.7320508f;

    /// <summary>The index of the control an arrow goes to from <paramref name="from"/>, or -1 when there is none that way.</summary>
    public static int Target(IReadOnlyList<FocusControl> controls, int from, FocusIntent arrow)
    {
        var direction = arrow switch
        {
            FocusIntent.Up => new Vector2(0f, -1f),
            FocusIntent.Down => new Vector2(0f, 1f),
            FocusIntent.Left => new Vector2(-1f, 0f),
            FocusIntent.Right => new Vector2(1f, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(arrow), arrow, "not an arrow"),
        };
        int best = Best(controls, from, direction, Cone, sameLine: true, wide: false);
        if (best < 0)
            best = Best(controls, from, direction, Cone, sameLine: false, wide: false);
        if (best < 0)
            best = Best(controls, from, direction, WideCone, sameLine: false, wide: true);
        return best;
    }

    private static int Best(IReadOnlyList<FocusControl> controls, int from, Vector2 direction, float cone, bool sameLine, bool wide)
    {
        var start = controls[from];
        var centre = start.Centre;
        bool horizontal = direction.Y == 0f;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < controls.Count; i++)
        {
            if (i == from || controls[i].IsSame(start))
                continue;
            var c = controls[i];
            var v = c.Centre - centre;
            float along = Vector2.Dot(v, direction);
            if (along < 1f)
                continue;
            float across = horizontal ? MathF.Abs(v.Y) : MathF.Abs(v.X);
            // In the cone: any part of the control (its far edge along the arrow, its side nearest the line ahead);
            // in the wide cone its middle.
            float reach = wide ? along : along + ((horizontal ? c.Rect.Width : c.Rect.Height) / 2f);
            float nearestAcross = wide ? across : MathF.Max(0f, across - ((horizontal ? c.Rect.Height : c.Rect.Width) / 2f));
            if (nearestAcross > reach * cone)
                continue;
            float score;
            if (sameLine)
            {
                // In the same row or column: the middles lie within half the larger control's size across.
                float size = horizontal ? MathF.Max(start.Rect.Height, c.Rect.Height) : MathF.Max(start.Rect.Width, c.Rect.Width);
                if (across > size / 2f)
                    continue;
                score = along;
            }
            else
            {
                score = along + (2f * across);
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
