/*
 * Starts one of two clips, chosen by fixed name, on whichever animation the caller passes in.
 */
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Button and animation-event actions that play a clip.</summary>
public sealed class AnimationPlayer : Component
{
    protected internal override bool PausesWithGame => true;

    public const string DefaultClip = "Default";
    public const string CloseClip = "Anim_PopUpsClose";

    public void PlayAnimation(ClipAnimation anim) => anim.Play(DefaultClip);

    /// <summary>
    /// Only starts the clip; hiding the pop-up is left to others.
    /// </summary>
    public void PlayClosePopUpAnimation(ClipAnimation anim) => anim.Play(CloseClip);
}
