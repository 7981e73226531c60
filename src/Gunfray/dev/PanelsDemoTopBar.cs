using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Menus;

namespace Gunfray.Dev;

/// <summary>The panels scene's top bar: the sacs and the level, following the record the game state holds, also after a reload.</summary>
public sealed class PanelsDemoTopBar : GameStateFollower
{
    public UiText sacs = null!, level = null!;
    public UiImage levelFill = null!;

    PlayerData? _player;

    protected override void Unbind()
    {
        if (_player != null) _player.onSacsChange -= Show;
        _player = null;
    }

    protected override void Rebind()
    {
        Unbind();
        _player = Game?.GetPlayerData();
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
