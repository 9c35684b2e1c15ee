using Engine.Rendering;

namespace Desktop.StandIns.Support;

/// <summary>
/// A button of a dialog and the code it answers with; the <paramref name="Main"/> one (going on with the game) is
/// larger and green, the others smaller and plum. An icon may stand before the label.
/// </summary>
public readonly record struct DialogButton(string Label, int Code, bool Main = false, CanvasIcon Icon = CanvasIcon.None);
