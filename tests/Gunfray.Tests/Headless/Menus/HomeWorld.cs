using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>The home screen headless over a live game state made from the shipped data.</summary>
public sealed class HomeWorld : IDisposable
{
    public HomeWorld(Action<GameManager>? before = null, string? dataDirectory = null)
    {
        State = new GameStateFixture(dataDirectory);
        before?.Invoke(State.GM);
        H.Load(scene => Home = HomeScreenBuilder.Build(scene), "Home");
        H.Step(2);
    }

    public GameStateFixture State { get; }

    public Harness H => State.H;

    public GameManager GM => State.GM;

    public Core.PlayerData Player => GM.GetPlayerData();

    public HomeUIController Home { get; private set; } = null!;

    public CustomizationManager Customization => Home.customizationPanel!.GetComponent<CustomizationManager>()!;

    public BuySkinButton BuyButton => Customization.skinSelectors[0].buySkinButton;

    /// <summary>Opens the customization screen and lets its opening clip run.</summary>
    public CustomizationManager OpenCustomization()
    {
        Home.OpenCustomization();
        H.StepSeconds(0.5f);
        return Customization;
    }

    /// <summary>Presses a key for a frame, then steps one more.</summary>
    public void Key(Key key)
    {
        H.PressKey(key);
        H.Step();
    }

    public void Dispose() => State.Dispose();
}
