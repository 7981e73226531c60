/*
 * Walks a UiRect tree recursively and rebuilds it under another parent, carrying over layout, tag,
 * image and text settings. Other components, such as buttons, are left behind, so the result only
 * displays.
 */
using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>Copies a piece of interface (its nodes, pictures and texts) under another node, for showing an item elsewhere.</summary>
public static class UiCopy
{
    /// <summary>
    /// The parent must lie outside source, or the new node would be among the children being
    /// walked. An inactive source still yields an active copy, since only descendants have their
    /// active state carried over.
    /// </summary>
    public static UiRect Copy(UiRect source, UiRect parent)
    {
        var copy = parent.CreateChild(source.Name);
        CopyInto(source.SceneObject, copy);
        return copy;
    }

    static void CopyInto(SceneObject from, UiRect to)
    {
        // Relies on the node having a UiRect: Copy is given one, and the loop below skips children
        // that lack it.
        var src = from.GetComponent<UiRect>()!;
        to.AnchorMin = src.AnchorMin;
        to.AnchorMax = src.AnchorMax;
        to.Pivot = src.Pivot;
        to.AnchoredPosition = src.AnchoredPosition;
        to.SizeDelta = src.SizeDelta;
        to.ClipChildren = src.ClipChildren;
        to.Transform.LocalScale = from.Transform.LocalScale;
        to.SceneObject.Tag = from.Tag;
        if (from.GetComponent<UiImage>() is { } image)
        {
            var i = to.SceneObject.AddComponent<UiImage>();
            i.PictureId = image.PictureId;
            i.Color = image.Color;
            i.FillMethod = image.FillMethod;
            i.FillAmount = image.FillAmount;
            i.FillOrigin = image.FillOrigin;
            i.FillClockwise = image.FillClockwise;
            i.PreserveAspect = image.PreserveAspect;
            // A copy is for looking at: it never catches the pointer meant for the window's buttons.
            i.RaycastTarget = false;
        }
        if (from.GetComponent<UiText>() is { } text)
        {
            var t = to.SceneObject.AddComponent<UiText>();
            t.Text = text.Text;
            t.FontSize = text.FontSize;
            t.MinFontSize = text.MinFontSize;
            t.MaxFontSize = text.MaxFontSize;
            t.AutoSize = text.AutoSize;
            t.Color = text.Color;
            t.Alignment = text.Alignment;
            t.Bold = text.Bold;
            t.Wrap = text.Wrap;
        }
        foreach (var child in from.Transform.Children)
        {
            // Skipping a child drops its whole subtree, including any UiRect deeper down.
            if (child.SceneObject.GetComponent<UiRect>() == null) continue;
            var c = to.CreateChild(child.SceneObject.Name);
            CopyInto(child.SceneObject, c);
            // ActiveSelf is the child's own switch, so parts hidden individually stay hidden even
            // when the source sits under an inactive parent.
            if (!child.SceneObject.ActiveSelf) c.SceneObject.SetActive(false);
        }
    }
}
