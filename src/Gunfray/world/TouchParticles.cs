using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>
/// A small ring and a click wherever the screen is touched. A few marks are used in turn; when all are
/// taken, the finished ones are given back before a new one is shown.
/// </summary>
public sealed class TouchParticles : Component
{
    public const string Clip = "Touch";

    public ClipAnimation[] availableTouches = [];
    public SoundSource? anywhereSound;
    public UiRect canvasRect = null!;
    public int currentTouches;

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (!input.PointerDown) return;
        var p = input.PointerPosition;
        Touch(new Vector2(p.X, input.WindowHeight - p.Y), new Vector2(input.WindowWidth, input.WindowHeight));
    }

    /// <summary>A touch at a screen point (pixels, origin lower-left) of a screen of the given size.</summary>
    public void Touch(Vector2 screenPoint, Vector2 screenSize)
    {
        while (true)
        {
            anywhereSound?.Play();
            if (currentTouches < availableTouches.Length)
            {
                var mark = availableTouches[currentTouches];
                var size = canvasRect.Size;
                var rect = mark.SceneObject.GetComponent<UiRect>();
                if (rect != null)
                {
                    rect.AnchoredPosition = new Vector2(
                        Utils.MapInterval(screenPoint.X, 0, screenSize.X, 0, size.X),
                        Utils.MapInterval(screenPoint.Y, 0, screenSize.Y, 0, size.Y));
                }
                mark.SceneObject.SetActive(true);
                mark.Play(Clip);
                currentTouches++;
                return;
            }
            // The bound shrinks as marks are given back, so the scan may stop half way.
            for (int j = 0; j < currentTouches; j++)
                if (!availableTouches[j].IsPlaying) currentTouches--;
            if (currentTouches >= availableTouches.Length) return;
        }
    }
}
