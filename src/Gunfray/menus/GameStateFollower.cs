using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// A piece of screen that shows the game state's records: it binds to them when enabled and again after
/// every reload, since a reload replaces the records and a kept one would go stale.
/// </summary>
public abstract class GameStateFollower : Component
{
    GameManager? _gm;

    protected GameManager? Game => _gm;

    protected internal override void OnEnable()
    {
        _gm = GameManager.Of(Engine);
        if (_gm != null) _gm.onUpdateData += Rebind;
        Rebind();
    }

    protected internal override void OnDisable()
    {
        if (_gm != null) _gm.onUpdateData -= Rebind;
        Unbind();
        _gm = null;
    }

    /// <summary>Takes the current records and shows them.</summary>
    protected abstract void Rebind();

    /// <summary>Lets go of the records taken.</summary>
    protected virtual void Unbind() { }
}
