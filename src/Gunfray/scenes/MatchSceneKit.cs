using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;
using Gunfray.Shell;
using Gunfray.World;

namespace Gunfray.Scenes;

/// <summary>
/// Adds the match's own objects to a map scene that already holds its ground and buildings: the weapon
/// factory, the player, the match flow, the bot population, the drop manager with its pickup templates, and
/// the pickup spawn points. A HUD, when given, is built over the player and the population and handed to
/// the match flow (it brings the on-screen sticks); without one the player gets bare device sticks.
/// </summary>
public static class MatchSceneKit
{
    public sealed record Parts(Player Player, EnemyManager EnemyManager, DropManager DropManager, MatchController MatchController);

    public static Parts Populate(Scene scene, MatchSceneSettings settings, SkinDictionary? catalogue = null,
        Func<Player, EnemyManager, IMatchHud>? hud = null)
    {
        var dir = scene.Engine.Resources.Directory;
        catalogue ??= GameManager.Of(scene.Engine)?.skinDictionary ?? DataFile.Load<SkinDictionary>(dir, GameData.SkinDictionaryFile);
        var sed = ScriptableEnemyDifficulty.Load(dir);
        var sbn = ScriptableBotNames.Load(dir);
        var dropOrder = ScriptableWeapons.Load(dir).DropOrder;

        scene.CreateObject("WeaponFactory").AddComponent<WeaponFactory>();

        var playerObj = scene.CreateObject("Player");
        CharacterRig.Build(playerObj, catalogue, aimingLines: true);
        var player = playerObj.AddComponent<Player>();
        CharacterRig.Wire(player);
        if (hud == null)
        {
            player.vjm = Stick(playerObj, "MoveStick", DEVICE_STICK.MOVE);
            player.vjs = Stick(playerObj, "AimStick", DEVICE_STICK.AIM);
        }
        // The population places and activates the player once the bot count is settled.
        playerObj.SetActive(false);

        var flow = scene.CreateObject("MatchController").AddComponent<MatchController>();
        flow.player = player;

        var drops = scene.CreateObject("Drops");
        var dm = scene.CreateObject("DropManager").AddComponent<DropManager>();
        dm.weaponDropParent = drops.Transform;
        dm.weaponDrops = dropOrder.Select(PickupTemplates.Weapon).ToArray();
        dm.healthDrop = PickupTemplates.Health();
        dm.armorDrop = PickupTemplates.Armor();
        dm.sacDrop = PickupTemplates.Sac();
        dm.xMinMax = settings.DropX;
        dm.zMinMax = settings.DropZ;

        var bots = scene.CreateObject("Enemies");
        var em = scene.CreateObject("EnemyManager").AddComponent<EnemyManager>();
        em.player = player;
        em.dropManager = dm;
        em.enemyParent = bots.Transform;
        em.enemyPrefab = CharacterRig.Bot(catalogue, sed);
        em.vsEnemies = settings.VsEnemies;
        em.royaleEnemies = settings.RoyaleEnemies;
        em.sed = sed;
        em.sbn = sbn;
        em.xPos = settings.SpawnX;
        em.zPos = settings.SpawnZ;
        dm.enemyManager = em;

        var points = scene.CreateObject("SpawnPoints");
        for (int i = 0; i < settings.SpawnPoints.Count; i++)
        {
            var s = settings.SpawnPoints[i];
            var obj = points.CreateChild("SpawnPoint" + i);
            obj.Transform.Position = s.Position;
            var sp = obj.AddComponent<SpawnPoint>();
            sp.dropManager = dm;
            sp.cooldown = s.Cooldown;
            sp.weaponPercentage = s.WeaponPercentage;
            // The weights are given by weapon type; the drop manager's templates follow the designer's drop order.
            sp.weaponsProb = dropOrder.Select(t => (int)t < s.WeaponsProb.Length ? s.WeaponsProb[(int)t] : 0f).ToArray();
            sp.healthArmorPercentage = s.HealthArmorPercentage;
            sp.healthArmorProb = s.HealthArmorProb;
            sp.coinPercentage = Math.Max(0f, 100f - s.WeaponPercentage - s.HealthArmorPercentage);
        }
        if (hud != null) flow.uiController = hud(player, em);
        scene.CreateObject("AgentConfigKey").AddComponent<AgentConfigKey>();
        AddMusic(scene);
        return new Parts(player, em, dm, flow);
    }

    /// <summary>
    /// The match tune, looping at the settings' volume (silent when the music is muted), for a match opened
    /// on its own; in a full run the audio manager's music source plays it, cross-faded from the menu tune.
    /// </summary>
    static void AddMusic(Scene scene)
    {
        if (AudioManager.Of(scene.Engine) != null) return;
        var settings = GameManager.Of(scene.Engine)?.GetSettings();
        var music = scene.CreateObject("Music").AddComponent<SoundSource>();
        music.Clip = ClipIds.MatchMusic;
        music.Loop = true;
        music.Volume = settings?.GetVolume() ?? Settings.DefaultVolume;
        music.Mute = settings?.GetMuteMusic() ?? false;
        music.PlayOnAwake = true;
    }

    static VirtualJoystick Stick(SceneObject player, string name, DEVICE_STICK device)
    {
        var stick = player.CreateChild(name).AddComponent<VirtualJoystick>();
        stick.deviceStick = device;
        return stick;
    }
}
