using Desktop.Hosting;
using Desktop.Rendering;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.AdMonitor;

/// <summary>
/// The ad monitor in the window: F2 shows and hides it over whatever scene runs. It reads its own key straight
/// from the window, so the game never sees F2 and the monitor takes no other input. Hidden, it only keeps its model
/// up to date (no allocation); shown, it draws a panel of text with the window's text drawer.
/// </summary>
public sealed class MonitorLayer(HostContext context)
{
    private static readonly RlColor Panel = new(12, 16, 28, 215);

    private readonly AdMonitorModel _model = new(context.Runtime, context.StandIns?.Mediation);
    private readonly MonitorText _text = new();

    public bool Visible { get; private set; }

    public AdMonitorModel Model => _model;

    /// <summary>After each frame's step: the key (as the window's input read it this frame), then the model.</summary>
    public void AfterStep(DeviceInput device)
    {
        if (device.WasPressed(KeyboardKey.F2))
            Visible = !Visible;
        _model.Update();
    }

    /// <summary>Over the drawn frame, before it is presented.</summary>
    public void Draw(TextDrawer text, int width, int height)
    {
        if (!Visible)
            return;
        _text.Refresh(_model);
        float size = MathF.Min(18f, MathF.Max(9f, height / ((_text.Rows * 1.25f) + 1.5f)));
        float line = size * 1.25f;
        float panelWidth = MathF.Min(width, MonitorText.PanelWidth * size);
        float left = size * 0.6f;
        float top = size * 0.6f;
        Raylib.DrawRectangle(0, 0, (int)panelWidth, Math.Min(height, (int)((_text.Rows * line) + (top * 2f))), Panel);
        var cells = _text.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Text.Length == 0)
                continue;
            float x = left + (cell.Column * size);
            float w = text.Width(cell.Text, size);
            text.Draw(cell.Text, new RectF(x, top + (cell.Row * line), w + 1f, size), size, Colour(cell.Tone));
        }
    }

    private static RlColor Colour(MonitorCellTone tone) => tone switch
    {
        MonitorCellTone.Dim => new RlColor(150, 160, 180, 255),
        MonitorCellTone.Title => new RlColor(255, 214, 102, 255),
        MonitorCellTone.Good => new RlColor(120, 220, 140, 255),
        MonitorCellTone.Warn => new RlColor(255, 180, 90, 255),
        MonitorCellTone.Bad => new RlColor(255, 110, 110, 255),
        _ => new RlColor(235, 238, 245, 255),
    };
}
