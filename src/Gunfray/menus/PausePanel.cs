using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The match's pause: Escape, a gamepad's Start or the window losing the keyboard stops the game's time
/// and opens a panel with Resume, Settings and Leave match. Leaving asks once, then goes the way of the
/// HUD's exit button. There is no pause once the match is over, while a scene change runs or while the
/// exit is under way.
/// </summary>
public sealed class PausePanel : MenuPanel
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public MatchController? match;
    public PlayerUI? playerUI;
    public SettingsController? settings;
    public UiButton resumeButton = null!;

    bool _paused;
    bool _inSettings;
    bool _asking;
    bool _wasFocused = true;
    double _pausedAt;

    public bool IsPaused => _paused;

    /// <summary>Watches for the keys and the focus from an object that stays active while the panel is hidden.</summary>
    public sealed class Watcher : Component
    {
        public PausePanel panel = null!;

        protected internal override void Update() => panel.Watch();

        protected internal override void OnDestroy() => panel.SetPaused(false);
    }

    bool CanPause =>
        !_paused && match is { } m && !m.HasEnded() && playerUI is not { IsLeaving: true }
        && SceneLoader.Of(Engine) is not { ChangingScene: true }
        && PopUpManager.Of(Engine) is not { overlayCanvas.Enabled: true };

    void Watch()
    {
        var input = Engine.Input;
        bool focused = input.WindowFocused;
        bool lostFocus = _wasFocused && !focused && !input.SticksPiloted;
        _wasFocused = focused;
        bool pauseKey = input.GetKeyDown(PadBindings.Of(Engine)[PadAction.Pause]) || input.GetKeyDown(KeyBindings.Of(Engine)[KeyAction.Pause]);
        if (!_paused)
        {
            bool asked = (input.GetKeyDown(Key.Escape) && !Engine.Ui.Navigation.BackTakenThisFrame) || pauseKey || lostFocus;
            if (asked && CanPause) Pause();
            return;
        }
        if (_inSettings && settings != null && settings.GetComponent<SettingsSections>() is not { AnyOpen: true } && !settings.SceneObject.ActiveSelf)
        {
            _inSettings = false;
            OpenThis();
        }
        // The panel's close button, Escape or B hide it: the game goes on once it is gone.
        if (!_inSettings && !_asking && !SceneObject.ActiveSelf) Resume();
        else if (pauseKey && !_inSettings && !_asking) OnResume();
    }

    public void Pause()
    {
        if (!CanPause) return;
        SetPaused(true);
        OpenThis();
        _pausedAt = Time.RealTimeSinceStartup;
        var player = playerUI?.player;
        var at = player?.Transform.Position ?? Vector3.Zero;
        var facing = player?.Transform.Forward ?? Vector3.UnitZ;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Match paused at {Time.Time:0.000} s of game time, the player at ({at.X:0.00}, {at.Z:0.00}) facing ({facing.X:0.00}, {facing.Z:0.00}), {player?.record.TotalShots ?? 0} shots"));
    }

    /// <summary>Bound to the Resume button.</summary>
    public void OnResume() => ClosePanel();

    void Resume()
    {
        SetPaused(false);
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Match resumed at {Time.Time:0.000} s of game time, after {Time.RealTimeSinceStartup - _pausedAt:0.00} s"));
    }

    public void OnSettings()
    {
        if (settings == null) return;
        _inSettings = true;
        SceneObject.SetActive(false);
        settings.OpenThis();
    }

    public void OnLeave()
    {
        if (PopUpManager.Of(Engine) is not { } popUps)
        {
            Leave();
            return;
        }
        _asking = true;
        Engine.Log.Info("Prompt: leave the match?");
        popUps.PromptPopUp(Localization.GetString("Pause.LeaveTitle"), Localization.GetString("Pause.LeaveDesc"), Leave, () => _asking = false);
    }

    void Leave()
    {
        _asking = true;
        Engine.Log.Info("Leaving the match from the pause.");
        playerUI?.OnExitButton();
    }

    void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Engine.Paused = paused;
        AudioManager.Of(Engine)?.SetPaused(paused);
    }
}

/// <summary>Lays out the pause panel, with the settings it opens, over a match scene.</summary>
public static class PausePanelBuilder
{
    static readonly Vector2 CardSize = new(760, 620);

    public static PausePanel Build(Scene scene, MatchController match, PlayerUI playerUI)
    {
        var p = PanelKit.Panel<PausePanel>(scene, "Pause", CardSize, "Pause.Title", out var card, out _);
        p.match = match;
        p.playerUI = playerUI;
        float y = -190;
        UiButton Row(string name, string key, Rgba plate, Action click)
        {
            var b = Button(Node(card, name, TopCentre, TopCentre, new Vector2(0, y), new Vector2(560, 112)), key, 44, plate, click);
            y -= 140;
            return b;
        }
        p.resumeButton = Row("Resume", "Pause.Resume", Go, p.OnResume);
        p.resumeButton.FocusFirst = true;
        Row("PauseSettings", "Pause.Settings", PanelKit.Plate, p.OnSettings);
        Row("Leave", "Pause.Leave", Danger, p.OnLeave);
        p.settings = SettingsBuilder.Build(scene);
        scene.CreateObject("PauseWatcher").AddComponent<PausePanel.Watcher>().panel = p;
        return p;
    }
}
