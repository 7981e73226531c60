using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

/// <summary>
/// A match scene for tests: the game state from the shipped data, a weapon factory (the shipped table, or
/// one with changed entries), and characters built like the game's: tag and layer "Character", a capsule,
/// a body, an animator, a navigation agent and one muzzle per weapon type 0.6 ahead at chest height.
/// </summary>
public sealed class MatchWorld : IDisposable
{
    public MatchWorld(GAME_MODE mode = GAME_MODE.ALL, CONTROL_TYPE control = CONTROL_TYPE.ONE_HANDED,
        Func<ScriptableWeapon, ScriptableWeapon>? tweak = null, Action<Scene>? build = null)
    {
        F = new GameStateFixture();
        F.GM.SetGameMode(mode);
        F.GM.GetSettings().SetControlType(control);
        var table = ScriptableWeapons.Load(F.Engine.Resources.Directory);
        if (tweak != null) table = table with { weapons = table.weapons.Select(tweak).ToArray() };
        H.Load(scene =>
        {
            Factory = scene.CreateObject("WeaponFactory").AddComponent<WeaponFactory>();
            Factory.weapons = table;
            build?.Invoke(scene);
        }, "Match");
    }

    public GameStateFixture F { get; }

    public Harness H => F.H;

    public GameEngine Engine => F.Engine;

    public Scene Scene => H.Scene;

    public WeaponFactory Factory { get; private set; } = null!;

    /// <summary>A character of type T standing at p facing the yaw; it wakes at once and has its first frame at the next step.</summary>
    public T Add<T>(string name, Vector3 p, float yaw = 0f, Action<T>? setUp = null) where T : Character, new()
    {
        T? made = null;
        Scene.Instantiate(obj =>
        {
            obj.Name = name;
            obj.Tag = "Character";
            obj.LayerName = "Character";
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            obj.AddComponent<Rigidbody>();
            obj.AddComponent<Animator>();
            obj.AddComponent<NavAgent>();
            made = obj.AddComponent<T>();
            foreach (var t in Enum.GetValues<WEAPON_TYPE>())
            {
                var model = obj.CreateChild("Weapon_" + t);
                var refs = model.AddComponent<WeaponReferences>();
                var muzzle = model.CreateChild("Muzzle");
                muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
                muzzle.AddComponent<LineView>().SetPositions(Vector3.Zero, Vector3.UnitZ);
                refs.projSpawn = muzzle.Transform;
                made.weaponsReferences[(int)t] = refs;
            }
            setUp?.Invoke(made);
        }, p, MathUtil.FromYaw(yaw));
        return made!;
    }

    public Character AddCharacter(string name, Vector3 p, float yaw = 0f) => Add<Character>(name, p, yaw);

    public Weapon Give(Character c, WEAPON_TYPE type)
    {
        var w = Factory.MakeWeapon(type, c);
        c.SetWeapon(w);
        return w;
    }

    public List<Projectile> Projectiles() => Scene.FindObjectsOfType<Projectile>();

    /// <summary>Lets the match start for every character without a match controller.</summary>
    public void StartMatch()
    {
        foreach (var c in Scene.FindObjectsOfType<Character>(includeInactive: true)) c.OnMatchStarted();
    }

    public void Step(int frames = 1) => H.Step(frames);

    public void Dispose()
    {
        F.Dispose();
    }
}
