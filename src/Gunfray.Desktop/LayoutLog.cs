using System.Globalization;
using System.Text;
using Gunfray.Engine;

namespace Gunfray.Desktop;

/// <summary>
/// Under --log-layout: where the widgets a player can press lie in the window (and the HUD's weapon panel),
/// with the top of the advert banner's strip, logged again whenever any of it moves. Window tests read it
/// to check that nothing of a screen hides behind the banner, and to find a widget to press by its name.
/// One line: "banner top Y" (or "banner none"), then "| NAME X Y W H" per widget; a "^" before the name
/// marks a widget drawn over the banner (an advert card).
/// </summary>
public sealed class LayoutLog
{
    /// <summary>Nodes that are no widget but must stay in sight: the held weapon and its ammunition.</summary>
    static readonly string[] Watched = ["Weapon"];

    readonly GameEngine _engine;
    readonly StringBuilder _line = new();
    string _last = "";
    int _frame;

    public LayoutLog(GameEngine engine) => _engine = engine;

    public void AfterFrame()
    {
        // A few times a second is enough to catch a screen that stays up.
        if (++_frame % 6 != 0) return;
        var ui = _engine.Ui;
        _line.Clear();
        Canvas? stripCanvas = null;
        if (ui.BottomStrip is { IsDestroyed: false } strip && strip.SceneObject.ActiveInHierarchy && strip.Canvas is { } owner)
        {
            stripCanvas = owner;
            _line.Append("banner top ").Append(Px(owner.CanvasToWindow(strip.GetScreenRect()).Y));
        }
        else _line.Append("banner none");
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            // The banner's own canvas and those drawn over it (adverts, the loading overlay) are not under
            // it: their widgets are marked with a "^".
            string mark = stripCanvas != null && canvas.SortOrder >= stripCanvas.SortOrder ? "^" : "";
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<UiSelectable>())
                if (s.SceneObject.ActiveInHierarchy && s.IsInteractableInHierarchy && s.Rect is { } r) Add(canvas, mark + s.SceneObject.Name, r);
            // Only the canvas's own children: a row of the kill feed has a "Weapon" picture too.
            foreach (var t in canvas.Transform.Children)
                if (Array.IndexOf(Watched, t.SceneObject.Name) >= 0 && t.SceneObject.ActiveInHierarchy && t.SceneObject.GetComponent<UiRect>() is { } node)
                    Add(canvas, mark + t.SceneObject.Name, node);
        }
        var line = _line.ToString();
        if (line == _last) return;
        _last = line;
        _engine.Log.Info("Layout: " + line);
    }

    void Add(Canvas canvas, string name, UiRect node)
    {
        var r = canvas.CanvasToWindow(node.GetScreenRect());
        if (r.Width <= 0 || r.Height <= 0) return;
        _line.Append(" | ").Append(name).Append(' ').Append(Px(r.X)).Append(' ').Append(Px(r.Y)).Append(' ')
            .Append(Px(r.Width)).Append(' ').Append(Px(r.Height));
    }

    static string Px(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);
}
