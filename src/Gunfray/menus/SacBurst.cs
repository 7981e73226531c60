using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// A purchase's flourish on the interface: a handful of sac icons bursts out of the node and fades.
/// The picture is only decoration; the purchase is already done when it plays.
/// </summary>
public sealed class SacBurst : Component
{
    public string picture = "icon/sac";
    public int count = 10;
    public float seconds = 0.7f;

    readonly List<(UiRect Node, UiImage Image, Vector2 Velocity)> _pieces = new();
    float _age = -1f;

    public bool IsPlaying => _age >= 0f;

    /// <summary>Starts the burst again from the middle of the node.</summary>
    public void Play()
    {
        var self = GetComponent<UiRect>();
        if (self == null) return;
        if (_pieces.Count == 0)
            for (int i = 0; i < count; i++)
            {
                var node = self.CreateChild("Piece" + i);
                node.SizeDelta = new Vector2(54, 54);
                var img = node.SceneObject.AddComponent<UiImage>();
                img.PictureId = picture;
                img.RaycastTarget = false;
                img.PreserveAspect = true;
                _pieces.Add((node, img, Vector2.Zero));
            }
        var random = Engine.CosmeticRandom;
        for (int i = 0; i < _pieces.Count; i++)
        {
            float a = MathF.Tau * (i + random.Range(0f, 0.6f)) / _pieces.Count;
            float speed = random.Range(260f, 480f);
            var (node, img, _) = _pieces[i];
            node.AnchoredPosition = Vector2.Zero;
            node.SceneObject.SetActive(true);
            _pieces[i] = (node, img, new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.6f) * speed);
        }
        _age = 0f;
    }

    protected internal override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        float t = MathUtil.Clamp01(_age / seconds);
        foreach (var (node, img, v) in _pieces)
        {
            node.AnchoredPosition = v * _age + new Vector2(0, -900f) * _age * _age * 0.5f;
            img.Color = Rgba.White.WithAlpha(1f - t * t);
        }
        if (t < 1f) return;
        _age = -1f;
        foreach (var p in _pieces) p.Node.SceneObject.SetActive(false);
    }
}
