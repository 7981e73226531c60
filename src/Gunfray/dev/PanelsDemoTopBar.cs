using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Dev;

/// <summary>The panels scene's top bar: the sacs and the level, following the record the game state holds, also after a reload.</summary>
public sealed class PanelsDemoTopBar : Component
{
    public UiText sacs = null!, level = null!;
    public UiImage levelFill = null!;

    GameManager? _gm;
    PlayerData? _player;

    protected internal override void OnEnable()
    {
        _gm = GameManager.instance;
        if (_gm != null) _gm.onUpdateData += Rebind;
        Rebind();
    }

    protected internal override void OnDisable()
    {
        if (_gm != null) _gm.onUpdateData -= Rebind;
        if (_player != null) _player.onSacsChange -= Show;
        _gm = null;
        _player = null;
    }

    void Rebind()
    {
        if (_player != null) _player.onSacsChange -= Show;
        _player = _gm?.GetPlayerData();
        if (_player != null) _player.onSacsChange += Show;
        Show();
        if (_player == null) return;
        float v = _player.GetLevel();
        level.Text = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture);
        levelFill.FillAmount = v - MathF.Floor(v);
    }

    void Show()
    {
        if (_player != null) sacs.Text = _player.GetSacs().ToString(CultureInfo.InvariantCulture);
    }
}
