using Desktop.Hosting;
using Desktop.Rendering;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.AdMonitor;

/// <summary>
/// The ad monitor in the window: F2 shows and hides it over whatever scene runs. F2 is a key of the window's own, so
/// the game never sees it, and the monitor takes no other input. Hidden, it only keeps its model
/// up to date (no allocation); shown, it draws a panel of text with the window's text drawer.
/// </summary>
public sealed class MonitorLayer(HostContext context)
{
    // Opaque, so no art shows through the text.
    private static readonly RlColor Panel = new(12, 16, 28, 255);

    private readonly AdMonitorModel _model = new(context.Runtime, context.StandIns?.Mediation);
    private readonly MonitorText _text = new();
    private readonly MonitorLayout _layout = new();
    private Func<string, float, float>? _measure;

    public bool Visible { get; private set; }

    public AdMonitorModel Model => _model;

    /// <summary>Its key (F2): shown, or hidden.</summary>
    public void Toggle() => Visible = !Visible;

    /// <summary>After each frame's step: the model.</summary>
    public void AfterStep() => _model.Update();

    /// <summary>Over the drawn frame, before it is presented.</summary>
    public void Draw(TextDrawer text, int width, int height)
    {
        if (Lay(width, height, _measure ??= text.Width) is not { } layout)
            return;
        var panel = layout.Panel;
        Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(panel.Width), (int)MathF.Ceiling(panel.Height), Panel);
        float size = layout.Size;
        foreach (var placed in layout.Placed)
            text.Draw(placed.Text, new RectF(placed.X, placed.Y, placed.Width + 1f, size), size, Colour(placed.Tone));
    }

    /// <summary>Everything a shown monitor works out before drawing; null while hidden.</summary>
    internal MonitorLayout? Lay(int width, int height, Func<string, float, float> measure)
    {
        if (!Visible)
            return null;
        _text.Refresh(_model);
        _layout.Fit(_text, width, height, measure);
        return _layout;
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
