using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// F7 opens and closes the navigation tuning panel over a match, for the player's agent. A development
/// key: on in development builds, off in a release build's play unless a host turns it on.
/// </summary>
public sealed class AgentConfigKey : Component
{
#if DEBUG
    public bool DevKeysEnabled = true;
#else
    public bool DevKeysEnabled;
#endif

    public const Key ToggleKey = Key.F7;

    public SceneObject? Panel { get; private set; }

    protected internal override void Update()
    {
        if (DevKeysEnabled && Engine.Input.GetKeyDown(ToggleKey)) Toggle();
    }

    public void Toggle()
    {
        if (Panel != null)
        {
            Panel.SetActive(!Panel.ActiveSelf);
            return;
        }
        // Made on first use, so normal play never builds it.
        var agent = SceneObject.Scene.FindObjectOfType<Player>(includeInactive: true)?.GetComponent<NavAgent>();
        if (agent == null)
        {
            Engine.Log.Info("Navigation tuning: no player agent in this scene.");
            return;
        }
        Panel = AgentConfigBuilder.Build(SceneObject.Scene, agent).SceneObject;
    }
}
