namespace Gunfray.Core;

/// <summary>
/// The sounds the player record asks for. The audio manager registers itself in the engine's services
/// under this interface; until one is registered the record stays silent.
/// </summary>
public interface IProgressSounds
{
    void PlayGetSacSFX();

    void PlaySpendSack();

    void PlayUnlockSkinSFX();
}
