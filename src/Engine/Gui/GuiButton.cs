using Engine.Core;

namespace Engine.Gui;

/// <summary>A button the last GUI pass drew: where it is in screen pixels and what it says.</summary>
public readonly record struct GuiButton(RectF Rect, string Label);
