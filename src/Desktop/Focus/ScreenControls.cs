using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Core;
using Engine.Gui;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Focus;

/// <summary>
/// Finds the controls of the screen as a player sees them: the buttons of the topmost modal overlay (and of any above
/// it), else the scene's pickable objects (buttons, item cards, waiting pieces), the buttons of its GUI pass and the
/// buttons of the overlays over it; while a piece is held, the empty places of the picture instead. They are kept in reading order: rows top to
/// bottom, each left to right.
/// </summary>
public sealed class ScreenControls
{
    private readonly List<FocusControl> _controls = new(64);
    private readonly List<(Transform Piece, Vector3 Place)> _places = new(16);

    public IReadOnlyList<FocusControl> Controls => _controls;

    /// <summary>The topmost modal overlay when one is up.</summary>
    public Overlay? Modal { get; private set; }

    /// <summary>What the game shows, as last looked at.</summary>
    public GameScreen Game { get; } = new();

    /// <summary>Looks at the screen again; <paramref name="held"/> is the piece being held by the focus (its places are the controls).</summary>
    public void Refresh(EngineRuntime runtime, Transform? held)
    {
        _controls.Clear();
        Game.Look(runtime);
        var area = runtime.GameArea;
        var offset = new Vector2(area.X, area.Y);
        var overlays = runtime.Overlays;
        int modalAt = -1;
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            if (overlays[i].IsModal && !overlays[i].IsClosed)
            {
                modalAt = i;
                break;
            }
        }
        Modal = modalAt >= 0 ? overlays[modalAt] : null;
        if (modalAt < 0 && held is not null && Game.HasGame)
        {
            AddPlaces(runtime, held, offset);
            SortIntoReadingOrder();
            return;
        }
        for (int i = Math.Max(modalAt, 0); i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (overlay.IsClosed)
                continue;
            int count = overlay.ControlCount;
            for (int c = 0; c < count; c++)
            {
                var r = overlay.ControlRect(c);
                if (r.Width > 0f && r.Height > 0f)
                    _controls.Add(new FocusControl(new RectF(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height), overlay, c, FocusControlKind.Button));
            }
        }
        if (modalAt < 0)
        {
            AddPickBoxes(runtime, area);
            AddGuiButtons(runtime, offset);
        }
        SortIntoReadingOrder();
    }

    /// <summary>The screen rectangle of a pick box in window pixels.</summary>
    public static RectF RectOf(PickBox box, Camera camera, Vector2 offset)
    {
        var world = box.Transform.LocalToWorld;
        var half = box.Size / 2f;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int corner = 0; corner < 4; corner++)
        {
            var local = box.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, 0f);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, world));
            minX = MathF.Min(minX, screen.X);
            minY = MathF.Min(minY, screen.Y);
            maxX = MathF.Max(maxX, screen.X);
            maxY = MathF.Max(maxY, screen.Y);
        }
        return new RectF(minX + offset.X, minY + offset.Y, maxX - minX, maxY - minY);
    }

    private void AddPickBoxes(EngineRuntime runtime, Engine.Layout.GameArea area)
    {
        var camera = runtime.MainCamera;
        if (camera is null)
            return;
        var offset = new Vector2(area.X, area.Y);
        var boxes = runtime.Physics.Boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.Enabled || !box.SceneObject.ActiveInHierarchy || !GameScreen.IsControl(box, out bool piece))
                continue;
            var rect = RectOf(box, camera, offset);
            // Only what lies on the game area can be touched.
            var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
            if (centre.X < area.X || centre.Y < area.Y || centre.X > area.X + area.Width || centre.Y > area.Y + area.Height)
                continue;
            _controls.Add(new FocusControl(rect, box, 0, piece ? FocusControlKind.Piece : FocusControlKind.Button));
        }
    }

    // The buttons of the last GUI pass (the ad test consoles'): the list is their owner, each known by its number.
    private void AddGuiButtons(EngineRuntime runtime, Vector2 offset)
    {
        var buttons = runtime.GuiButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var r = buttons[i].Rect;
            if (r.Width > 0f && r.Height > 0f)
                _controls.Add(new FocusControl(new RectF(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height), buttons, i, FocusControlKind.Button));
        }
    }

    // The places of the pieces still waiting, where the drop test looks for each. Each is shown the size of the piece
    // held; the control is the piece's own transform, so its place is told from the piece itself.
    private void AddPlaces(EngineRuntime runtime, Transform held, Vector2 offset)
    {
        var camera = runtime.MainCamera;
        if (camera is null)
            return;
        var size = new Vector2(0.3f, 0.3f);
        if (held.SceneObject.GetComponent<PickBox>() is PickBox heldBox)
        {
            var r = RectOf(heldBox, camera, offset);
            size = new Vector2(r.Width, r.Height);
        }
        _places.Clear();
        Game.AddEmptyPlaces(_places);
        for (int i = 0; i < _places.Count; i++)
        {
            var (piece, place) = _places[i];
            var screen = camera.WorldToScreenPoint(place) + offset;
            _controls.Add(new FocusControl(new RectF(screen.X - (size.X / 2f), screen.Y - (size.Y / 2f), size.X, size.Y), piece, 0, FocusControlKind.Place));
        }
    }

    // Rows from the top, each read left to right: controls whose middles lie within half a control's height of the
    // row's first are on its row. Insertion sorts: the lists are short and nothing is allocated.
    private void SortIntoReadingOrder()
    {
        var span = CollectionsMarshal.AsSpan(_controls);
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int j = i - 1;
            while (j >= 0 && Before(c, span[j], byY: true))
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = c;
        }
        int start = 0;
        while (start < span.Length)
        {
            int end = start + 1;
            float rowY = span[start].Centre.Y;
            float tolerance = span[start].Rect.Height / 2f;
            while (end < span.Length && span[end].Centre.Y - rowY <= MathF.Max(tolerance, span[end].Rect.Height / 2f))
                end++;
            var row = span[start..end];
            for (int i = 1; i < row.Length; i++)
            {
                var c = row[i];
                int j = i - 1;
                while (j >= 0 && Before(c, row[j], byY: false))
                {
                    row[j + 1] = row[j];
                    j--;
                }
                row[j + 1] = c;
            }
            start = end;
        }
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in reading order (the rows as the sort makes them).</summary>
    public static bool ReadsBefore(in FocusControl a, in FocusControl b)
    {
        float dy = b.Centre.Y - a.Centre.Y;
        float tolerance = MathF.Max(a.Rect.Height, b.Rect.Height) / 2f;
        return MathF.Abs(dy) <= tolerance ? Before(a, b, byY: false) : dy > 0f;
    }

    private static bool Before(in FocusControl a, in FocusControl b, bool byY)
    {
        var ca = a.Centre;
        var cb = b.Centre;
        return byY ? ca.Y < cb.Y || (ca.Y == cb.Y && ca.X < cb.X) : ca.X < cb.X || (ca.X == cb.X && ca.Y < cb.Y);
    }
}
