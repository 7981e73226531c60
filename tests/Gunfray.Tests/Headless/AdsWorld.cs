using Gunfray.Shell;
using Gunfray.Engine;
using Gunfray.Services;

namespace Gunfray.Tests.Headless;

/// <summary>The game state and an ads manager over the house network (or the editor adapter), with a counting waiting screen.</summary>
public sealed class AdsWorld : IDisposable
{
    public sealed class WaitingScreen : IWaitingScreen
    {
        public int Shown, Hidden;
        public bool Up => Shown > Hidden;
        public void ShowLoadingScreen() => Shown++;
        public void HideLoadingScreen() => Hidden++;
    }

    public AdsWorld(AdNetworkOptions? options = null, bool reachable = true)
    {
        F = new GameStateFixture();
        Engine.Device.InternetReachable = reachable;
        Engine.Services.Set(Waiting);
        if (options != null) Engine.Services.Set(options);
        F.H.Load(s => s.CreateObject("AdsManager").AddComponent<AdsManager>(), "Ads");
        Ads = AdsManager.Require(Engine);
    }

    public GameStateFixture F { get; }

    public GameEngine Engine => F.Engine;

    public AdsManager Ads { get; }

    public WaitingScreen Waiting { get; } = new();

    public HouseAdNetwork? Network => (Ads.Adapter as AdServiceAdapter)?.Network;

    public HouseAdCard? Card => Network?.CardOnScreen;

    public void Step(int frames = 1) => F.H.Step(frames);

    public void StepSeconds(float seconds) => F.H.StepSeconds(seconds);

    /// <summary>Steps until the condition holds; false if it still does not after the given seconds.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    /// <summary>Presses the card's close button with the pointer.</summary>
    public void ClickClose() => F.H.Click(Card!.closeButton.GetComponent<UiRect>()!.GetScreenRect().Center);

    public void Dispose()
    {
        F.Dispose();
    }
}
