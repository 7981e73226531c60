namespace Gunfray.Engine;

/// <summary>
/// One node to draw, in drawing order: its rectangle in its canvas's units (reference pixels for a
/// screen canvas, Y up), the opacity of its groups, the clip rectangle of the viewports above it, and the
/// accumulated scale of the node (for font sizes).
/// </summary>
public readonly record struct UiDrawItem(UiRect Node, Canvas Canvas, RectF Rect, float Alpha, RectF? Clip, float Scale, int Depth);
