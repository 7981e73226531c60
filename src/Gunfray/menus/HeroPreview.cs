using Gunfray.Match;
using Gunfray.State;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>The home screen's big preview: the model in use in its selected skin, dressed again whenever either changes.</summary>
public sealed class HeroPreview : Component
{
    public Skinner skinner = null!;

    int _model = -1, _skin = -1;

    protected internal override void Update()
    {
        var gm = GameManager.Of(Engine);
        if (gm == null) return;
        var data = gm.GetPlayerData();
        int model = data.GetUsingModel(), skin = data.GetSkinForModelUsing();
        if (model == _model && skin == _skin) return;
        _model = model;
        _skin = skin;
        skinner.ApplySkin(model, gm.GetModelTexture(), true);
    }
}
