namespace Gunfray.Shell;

/// <summary>The waiting spinner an advert flow shows while it fetches; the scene loader registers one in the engine's services.</summary>
public interface IWaitingScreen
{
    void ShowLoadingScreen();

    void HideLoadingScreen();
}
