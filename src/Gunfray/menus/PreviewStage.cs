using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Menus;

/// <summary>
/// A character on a stand far from anything else, filmed by its own camera into a live picture that
/// a menu image shows. The turn object is what a drag or the turntable rotates.
/// </summary>
public sealed record PreviewStage(Skinner Skinner, Transform Turn, RenderTarget Target)
{
    /// <summary>Stands are this far apart, so no camera sees another stand.</summary>
    public const float Spacing = 40f;

    public static PreviewStage Build(Scene scene, string name, string pictureId, int slot, SkinDictionary catalogue, int size = 512)
    {
        var stand = scene.CreateObject(name, new Vector3(2000 + slot * Spacing, 0, 2000));
        var turn = stand.CreateChild("Turn");
        var character = turn.CreateChild("Character");
        // Facing the camera, which stands on -Z.
        character.Transform.LocalRotation = MathUtil.FromYaw(180f);
        var skinner = CharacterModelBuilder.Build(character, catalogue);
        var cam = stand.CreateChild("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 1.45f, -5.2f);
        cam.Transform.LookAt(stand.Transform.Position + new Vector3(0, 0.95f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 26f;
        var target = cam.AddComponent<RenderTarget>();
        target.PictureId = pictureId;
        target.Width = size;
        target.Height = size;
        target.Subject = turn.Transform;
        return new PreviewStage(skinner, turn.Transform, target);
    }
}
