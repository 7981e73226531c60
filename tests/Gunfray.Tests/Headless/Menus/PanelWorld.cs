using System.Numerics;
using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>A menu scene with the game state, pop-ups and the leaderboard and settings panels, and keys to drive them.</summary>
public sealed class PanelWorld : IDisposable
{
    /// <param name="embeddedBackend">Without a scripted backend, the run's own embedded one (as a new install has).</param>
    public PanelWorld(ScriptedBackendSdk? sdk = null, bool embeddedBackend = false)
    {
        if (sdk != null || embeddedBackend)
        {
            Backend = new BackendFixture(sdk);
            F = Backend.Game;
        }
        else F = new GameStateFixture();
        F.H.Load(s =>
        {
            PopUpManagerBuilder.Build(s);
            Leaderboard = LeaderboardBuilder.Build(s);
            Settings = SettingsBuilder.Build(s);
            var root = Canvas.CreateScreenCanvas(s, "Home").Rect!;
            OpenLeaderboard = HudWidgets.Button(HudWidgets.Node(root, "OpenLeaderboard", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300, 60), new Vector2(400, 100)), "Home.Leaderboard", 40, Rgba.Gray, Rgba.White);
            OpenSettings = HudWidgets.Button(HudWidgets.Node(root, "OpenSettings", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 60), new Vector2(400, 100)), "Home.Settings", 40, Rgba.Gray, Rgba.White);
            OpenLeaderboard.onClick.AddListener(Leaderboard.OpenThis);
            OpenSettings.onClick.AddListener(Settings.OpenThis);
        }, "Menu");
        F.H.Step();
    }

    public BackendFixture? Backend { get; }

    public GameStateFixture F { get; }

    public Harness H => F.H;

    public GameManager GM => F.GM;

    /// <summary>
    /// Filled in by the scene callback in the constructor, like the panel and buttons below.
    /// </summary>
    public LeaderboardUIController Leaderboard { get; private set; } = null!;

    public SettingsController Settings { get; private set; } = null!;

    public UiButton OpenLeaderboard { get; private set; } = null!;

    public UiButton OpenSettings { get; private set; } = null!;

    /// <summary>The widget with the keyboard and gamepad focus.</summary>
    public UiSelectable? Focused => H.Engine.Ui.Navigation.Focused;

    /// <summary>
    /// Takes one step per key, so several keys arrive in separate steps and in the order given.
    /// </summary>
    public void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            H.PressKey(k);
            H.Step();
        }
    }

    /// <summary>Closes a panel and steps until its clip has played.</summary>
    public void Close(MenuPanel panel)
    {
        panel.ClosePanel();
        H.StepSeconds(PanelClips.CloseSeconds + 0.1f);
    }

    public void Dispose()
    {
        if (Backend != null) Backend.Dispose();
        else F.Dispose();
    }
}
