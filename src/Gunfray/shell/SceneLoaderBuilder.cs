using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Shell;

/// <summary>
/// Lays out the scene loader on canvases above everything else: the loading overlay (a full-screen panel
/// with the game's name over a shaded map picture, a caption and a wide progress bar) and the small
/// waiting spinner in the middle of the screen.
/// </summary>
public static class SceneLoaderBuilder
{
    public const int OverlaySortOrder = 300;
    public const int SpinnerSortOrder = 250;
    public const int SpinnerDots = 10;

    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0);
    static readonly Rgba Night = new(0.03f, 0.04f, 0.09f, 1f);

    /// <summary>The game's name over a shaded map picture: the loading overlay's face, and the start-up scene's.</summary>
    public static void TitleBackdrop(UiRect root)
    {
        Image(root, null, Night);
        Image(Fill(root, "Backdrop"), "map/MAP_DAY", Rgba.White.WithAlpha(0.35f)).PreserveAspect = false;
        Image(Fill(root, "Shade"), Gradient, new Rgba(0.02f, 0.03f, 0.08f, 0.85f));
        var title = Node(root, "Title", Centre, Centre, new Vector2(0, 120), new Vector2(1400, 220));
        Text(Node(title, "Shadow", Centre, Centre, new Vector2(6, -8), new Vector2(1400, 220)), "GUNFRAY", 182, new Rgba(0f, 0f, 0f, 0.5f), bold: true);
        Text(Fill(title, "Name"), "GUNFRAY", 182, Rgba.White, bold: true);
        Image(root, "Accent", Centre, Centre, Vector2.Zero, new Vector2(520, 6), null, Gold);
    }

    public static SceneLoader Build(Scene scene)
    {
        var loaderObj = scene.CreateObject("SceneLoader");
        // Inactive while it is laid out, so the loader wakes with every reference in place.
        loaderObj.SetActive(false);
        var loader = loaderObj.AddComponent<SceneLoader>();

        var overlayCanvas = Canvas.CreateScreenCanvas(scene, "LoadingOverlay", OverlaySortOrder);
        overlayCanvas.SceneObject.Transform.SetParent(loaderObj.Transform, false);
        var root = overlayCanvas.Rect!;
        var group = root.SceneObject.AddComponent<UiGroup>();
        TitleBackdrop(root);
        // The overlay holds the screen: nothing behind it takes a press during a change.
        root.SceneObject.GetComponent<UiImage>()!.RaycastTarget = true;

        var bar = Node(root, "Bar", BottomCentre, BottomCentre, new Vector2(0, 190), new Vector2(1100, 34));
        Image(bar, Rounded, Track);
        var fill = Image(Fill(bar, "Fill", 5f), Rounded, Gold);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = 0;
        Label(Node(root, "Caption", BottomCentre, BottomCentre, new Vector2(0, 240), new Vector2(800, 60)), "Label.Loading", 40, Soft);

        var spinnerCanvas = Canvas.CreateScreenCanvas(scene, "WaitingSpinner", SpinnerSortOrder);
        spinnerCanvas.SceneObject.Transform.SetParent(loaderObj.Transform, false);
        var spinRoot = spinnerCanvas.Rect!;
        // The spinner holds the screen: nothing behind it takes a press while an advert is fetched.
        Image(spinRoot, null, new Rgba(0f, 0f, 0f, 0.35f), raycast: true);
        var plate = Node(spinRoot, "Plate", Centre, Centre, Vector2.Zero, new Vector2(220, 220));
        Image(plate, Rounded, PanelSolid);
        var spinner = plate.SceneObject.AddComponent<LoadingSpinner>();
        spinner.color = Gold;
        spinner.dots = new UiImage[SpinnerDots];
        for (int i = 0; i < SpinnerDots; i++)
        {
            float a = MathF.PI / 2 - i * 2 * MathF.PI / SpinnerDots;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 66f;
            spinner.dots[i] = Image(plate, "Dot" + i, Centre, Centre, at, new Vector2(28, 28), Circle, Gold);
        }

        loader.sceneLoading = overlayCanvas.SceneObject;
        loader.loadingBar = fill;
        loader.canvasGroup = group;
        loader.loadingScreen = spinnerCanvas.SceneObject;
        overlayCanvas.SceneObject.SetActive(false);
        spinnerCanvas.SceneObject.SetActive(false);
        loaderObj.SetActive(true);
        return loader;
    }
}
