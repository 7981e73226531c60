using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// Where a hit on the player came from, when the one who fired is off the screen: a short marker at the
/// edge on the attacker's side, pointing out of the screen towards it, following it while it shows and
/// fading out within about a second. A few markers, one per attacker, reused oldest first.
/// </summary>
public sealed class HitDirectionMarker : Component
{
    /// <summary>Seconds at full strength, then seconds to fade out.</summary>
    public const float HoldSeconds = 0.45f, FadeSeconds = 0.6f;

    /// <summary>
    /// Reference pixels between a marker's centre and the screen's sides, and its top and bottom: clear of
    /// the health panel and clock above and the weapon panel below.
    /// </summary>
    public const float SideMargin = 70f, TopMargin = 190f, BottomMargin = 160f;

    public sealed class Mark
    {
        public UiRect node = null!;
        public UiGroup group = null!;
        public UiText arrow = null!;
        public Character? from;
        public float age;
    }

    public Player player = null!;
    public UiRect area = null!;
    public Mark[] marks = [];
    Camera? _view;

    protected internal override void Start() => player.onHitBy += OnHit;

    protected internal override void OnDestroy()
    {
        if (player != null) player.onHitBy -= OnHit;
    }

    Camera? View => _view is { IsDestroyed: false } ? _view : _view = SceneObject.Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();

    void OnHit(Character from)
    {
        if (View is not { } view || OnScreen(view, from)) return;
        Mark? mark = null;
        foreach (var m in marks)
            if (m.from == from) mark = m;
        if (mark == null)
            foreach (var m in marks)
                if (mark == null || !m.node.SceneObject.ActiveSelf || (mark.node.SceneObject.ActiveSelf && m.age > mark.age)) mark = m;
        if (mark == null) return;
        mark.from = from;
        mark.age = 0f;
        mark.node.SceneObject.SetActive(true);
        Place(view, mark);
    }

    protected internal override void Update()
    {
        var view = View;
        foreach (var m in marks)
        {
            if (!m.node.SceneObject.ActiveSelf) continue;
            m.age += Time.DeltaTime;
            if (m.age >= HoldSeconds + FadeSeconds || m.from == null || m.from.IsDestroyed || view == null || OnScreen(view, m.from))
            {
                m.node.SceneObject.SetActive(false);
                m.from = null;
                continue;
            }
            m.group.Alpha = m.age <= HoldSeconds ? 1f : 1f - (m.age - HoldSeconds) / FadeSeconds;
            Place(view, m);
        }
    }

    static Vector3 Chest(Character c) => c.Transform.Position + new Vector3(0f, 1f, 0f);

    public static bool OnScreen(Camera view, Character c)
    {
        var v = view.WorldToViewport(Chest(c));
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// <summary>On the edge where the line from the player towards the attacker leaves the screen.</summary>
    void Place(Camera view, Mark m)
    {
        var size = area.Size;
        var here = view.WorldToViewport(Chest(player));
        var there = view.WorldToViewport(Chest(m.from!));
        Vector2 centre = here.Z > 0f ? new Vector2(here.X, here.Y) * size : size / 2f;
        Vector2 dir;
        if (there.Z > 0f) dir = new Vector2(there.X, there.Y) * size - centre;
        else
        {
            // Behind the camera: the side it lies on along the ground, as the view is turned.
            var d = Vector3.Transform(m.from!.Transform.Position - player.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
            dir = new Vector2(d.X, -MathF.Abs(d.Z));
        }
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, -1f);
        var lo = new Vector2(SideMargin, BottomMargin);
        var hi = size - new Vector2(SideMargin, TopMargin);
        centre = Vector2.Clamp(centre, lo, hi);
        float tx = dir.X > 0 ? (hi.X - centre.X) / dir.X : dir.X < 0 ? (lo.X - centre.X) / dir.X : float.MaxValue;
        float ty = dir.Y > 0 ? (hi.Y - centre.Y) / dir.Y : dir.Y < 0 ? (lo.Y - centre.Y) / dir.Y : float.MaxValue;
        bool sides = tx <= ty;
        m.node.AnchoredPosition = centre + dir * MathF.Min(tx, ty);
        m.arrow.Text = sides ? (dir.X > 0 ? Right : Left) : (dir.Y > 0 ? Up : Down);
    }

    public const string Left = "\u2190", Up = "\u2191", Right = "\u2192", Down = "\u2193";
}
