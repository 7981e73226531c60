using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Match;

/// <summary>
/// Fills a match: places the player, makes the mode's number of named bots of mixed difficulty over the
/// spawn area's four quadrants, and wires their deaths: a respawn 3 seconds later in all-vs-all, the alive
/// count and the last-one-standing notice in royale. In all-vs-all it keeps the live ranking by kills and sacs.
/// </summary>
public sealed class EnemyManager : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    protected internal override bool PausesWithGame => true;

    /// <summary>The class-wide notifications of the population.</summary>
    public sealed class EnemyEvents
    {
        /// <summary>Royale: only one character is alive.</summary>
        public event Action? onNoMoreEnemies;
        /// <summary>The number of characters alive.</summary>
        public event Action<int>? onEnemyCountChange;

        internal void RaiseNoMoreEnemies() => onNoMoreEnemies?.Invoke();

        internal void RaiseEnemyCountChange(int a) => onEnemyCountChange?.Invoke(a);
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static EnemyEvents EventsOf(GameEngine engine) => engine.Singletons.Of<EnemyEvents>();

    EnemyEvents Here => EventsOf(Engine);

    public const float respawnTimer = 3.0f;
    public const float yPos = 0f;

    /// <summary>Distance within which a spawn position is moved onto walkable ground.</summary>
    public const float PlacementReach = 10f;

    public DropManager? dropManager;
    public Player player = null!;
    public Transform? enemyParent;
    public Template enemyPrefab = null!;
    public int vsEnemies;
    public int royaleEnemies;
    public ScriptableEnemyDifficulty sed = null!;
    public ScriptableBotNames sbn = null!;
    public Vector2 xPos;
    public Vector2 zPos;

    /// <summary>The HUD's respawn countdown for the player; set by the match HUD.</summary>
    public Action? respawnCountdown;

    /// <summary>The in-match ranking display: activated in all-vs-all, then refreshed through <see cref="refreshLeaderboard"/>.</summary>
    public SceneObject? leaderboard;

    public Action? refreshLeaderboard;

    public event Action? onLeaderboardUpdate;

    public readonly List<Enemy> enemies = new();
    public readonly List<Character> allVsAllLeaderboard = new();
    public int numOfEnemys;

    bool _rankingSubscribed;

    GAME_MODE Mode => GameManager.Require(Engine).GetGameMode();

    protected internal override void Awake()
    {
        var rng = Engine.Random;
        int quadrant = rng.Range(0, 4);
        PlaceAgent(player.SceneObject, GetRandomPos(quadrant));

        var mode = Mode;
        if (mode == GAME_MODE.ROYALE) numOfEnemys = royaleEnemies;
        else
        {
            player.onPlayerDead += RespawnPlayer;
            numOfEnemys = vsEnemies;
        }
        if (Engine.Services.Get<BotCountOverride>() is { } asked) numOfEnemys = Math.Max(0, asked.Bots);
        player.onPlayerDead += DropMeTheMoney;

        // The account's display name comes first once an account is logged in.
        player.SceneObject.Name = Localization.GetString("Label.You");
        player.SceneObject.SetActive(true);

        var level = sed.Level(DifficultyChoice.Get(Engine.Preferences));
        player.damageFromBots = mode == GAME_MODE.ROYALE ? level.royalePlayerDamage : level.playerDamage;
        if (mode == GAME_MODE.ROYALE)
        {
            MatchController.EventsOf(Engine).onMatchStarted += StartFinaleClock;
            _finaleSubscribed = true;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < numOfEnemys; i++)
        {
            var obj = SceneObject.Scene.Instantiate(enemyPrefab, null, null, enemyParent);
            var e = obj.GetComponent<Enemy>() ?? throw new InvalidOperationException("The bot template makes no Enemy.");
            PlaceAgent(obj, GetRandomPos(i));
            obj.Name = sbn.GetRandomName(rng, names);
            if (mode == GAME_MODE.ALL) e.dieAction += Respawn;
            else e.dieAction += RemoveEnemy;
            e.dieAction += DropMeTheMoney;
            e.sed ??= sed;
            var grade = level.DifficultyForRoll(rng.Range(0f, 100f));
            if (grade.HasValue) e.SetDifficulty(grade.Value);
            AddEnemy(e);
        }

        if (mode == GAME_MODE.ALL)
        {
            allVsAllLeaderboard.Add(player);
            allVsAllLeaderboard.AddRange(enemies);
            Character.EventsOf(Engine).onCharacterKilled += UpdateAllVsAllLeaderboard;
            Character.EventsOf(Engine).onSacChange += UpdateAllVsAllLeaderboard;
            _rankingSubscribed = true;
            leaderboard?.SetActive(true);
            refreshLeaderboard?.Invoke();
        }
    }

    protected internal override void Start() => Here.RaiseEnemyCountChange(GetCharactersAlive());

    bool _finaleSubscribed;

    void StartFinaleClock() => StartTimer(Wait.Seconds(sed.royaleFinaleSeconds), Finale);

    /// <summary>A royale that drags draws its survivors together: the bots press, the player's shield of the difficulty is gone.</summary>
    static readonly Func<Component, object?, Wait?> Finale = static (m, _) =>
    {
        var em = (EnemyManager)m;
        foreach (var e in em.enemies)
            if (e.IsAlive()) e.Press();
        em.player.damageFromBots = 1f;
        em.onFinale?.Invoke();
        return null;
    };

    /// <summary>Raised when the royale's finale begins.</summary>
    public event Action? onFinale;

    protected internal override void OnDestroy()
    {
        if (_finaleSubscribed)
        {
            MatchController.EventsOf(Engine).onMatchStarted -= StartFinaleClock;
            _finaleSubscribed = false;
        }
        if (!_rankingSubscribed) return;
        Character.EventsOf(Engine).onCharacterKilled -= UpdateAllVsAllLeaderboard;
        Character.EventsOf(Engine).onSacChange -= UpdateAllVsAllLeaderboard;
        _rankingSubscribed = false;
    }

    /// <summary>
    /// A random point of quadrant i mod 4 of the spawn area, at height 0: 0 is low x and high z, 1 high x
    /// and high z, 2 low x and low z, 3 high x and low z.
    /// </summary>
    public Vector3 GetRandomPos(int i) => RandomPos(Engine.Random, xPos, zPos, i);

    public static Vector3 RandomPos(RandomSource rng, Vector2 xRange, Vector2 zRange, int i)
    {
        int q = ((i % 4) + 4) % 4;
        float a0 = q is 0 or 2 ? 0f : 0.5f;
        float b0 = q is 0 or 1 ? 0.5f : 0f;
        float a = rng.Range(a0, a0 + 0.5f);
        float b = rng.Range(b0, b0 + 0.5f);
        return new Vector3(MathUtil.Lerp(xRange.X, xRange.Y, a), yPos, MathUtil.Lerp(zRange.X, zRange.Y, b));
    }

    /// <summary>
    /// Moves a character's agent onto walkable ground near p. With no walkable point within reach the map's
    /// nearest walkable point is used instead, so no character ever starts inside a wall.
    /// </summary>
    void PlaceAgent(SceneObject character, Vector3 p)
    {
        var nav = Engine.Navigation;
        if (!nav.SamplePosition(p, out var at, PlacementReach) && !nav.SamplePosition(p, out at, float.PositiveInfinity)) at = p;
        Warp(character, at);
    }

    /// <summary>
    /// Moves a respawning character at once. A position inside a building is replaced by the map's nearest
    /// walkable point, so a respawn never leaves a character standing in a wall.
    /// </summary>
    void PlaceRespawn(SceneObject character, Vector3 p)
    {
        var nav = Engine.Navigation;
        if (!nav.IsWalkable(p) && nav.SamplePosition(p, out var at, float.PositiveInfinity)) p = at;
        Warp(character, p);
    }

    static void Warp(SceneObject character, Vector3 p)
    {
        var agent = character.GetComponent<NavAgent>();
        if (agent != null && agent.IsActiveAndEnabled) agent.Warp(p);
        else character.Transform.Position = p;
    }

    public void AddEnemy(Enemy e) => enemies.Add(e);

    public IReadOnlyList<Character> GetAllVsAllLeaderboard() => allVsAllLeaderboard;

    public int GetCharactersAlive()
    {
        int alive = 0;
        foreach (var e in enemies)
            if (e.IsAlive()) alive++;
        return player.IsAlive() ? alive + 1 : alive;
    }

    public int GetNumberOfCharacters() => numOfEnemys + 1;

    public int GetNumberOfCharactersWithKnife()
    {
        int n = 0;
        foreach (var e in enemies)
            if (HoldsKnife(e)) n++;
        return HoldsKnife(player) ? n + 1 : n;
    }

    // Before its first frame a character holds nothing yet; the knife is what it will hold.
    static bool HoldsKnife(Character c) => c.weap == null || c.weap.GetWeaponType() == WEAPON_TYPE.KNIFE;

    public int GetPlayerPositionForRoyale()
    {
        int alive = 0;
        foreach (var e in enemies)
            if (e.IsAlive()) alive++;
        return 1 + alive;
    }

    public int GetAllVsAllPlayerPosition() => allVsAllLeaderboard.IndexOf(player) + 1;

    public void RespawnPlayer()
    {
        respawnCountdown?.Invoke();
        StartTimer(Wait.Seconds(respawnTimer), RespawnNow, player);
    }

    public void Respawn(Enemy e) => StartTimer(Wait.Seconds(respawnTimer), RespawnNow, e);

    static readonly Func<Component, object?, Wait?> RespawnNow = static (m, o) =>
    {
        var em = (EnemyManager)m;
        var c = (Character)o!;
        em.PlaceRespawn(c.SceneObject, em.GetRandomPos(em.Engine.Random.Range(0, 4)));
        c.Respawn();
        return null;
    };

    public void RemoveEnemy(Enemy e)
    {
        int alive = GetCharactersAlive();
        Here.RaiseEnemyCountChange(alive);
        if (GetCharactersAlive() == 1) Here.RaiseNoMoreEnemies();
    }

    public void DropMeTheMoney() => dropManager?.DropMeTheMoney(player);

    public void DropMeTheMoney(Character c) => dropManager?.DropMeTheMoney(c);

    public void UpdateAllVsAllLeaderboard(Character c1, Character c2) => UpdateAllVsAllLeaderboard(c1);

    /// <summary>Moves <paramref name="c"/> up past every entry that ranks below it; nobody ever moves down.</summary>
    public void UpdateAllVsAllLeaderboard(Character c)
    {
        int k = allVsAllLeaderboard.IndexOf(c);
        if (k < 0) Engine.Log.Error("La hemos liao en leaderboard");
        else
        {
            int j = k - 1;
            while (j >= 0)
            {
                var other = allVsAllLeaderboard[j];
                if (RanksBelow(other, c))
                {
                    allVsAllLeaderboard[k] = other;
                    allVsAllLeaderboard[j] = c;
                    k = j;
                    j = k - 1;
                }
                else j--;
            }
        }
        onLeaderboardUpdate?.Invoke();
    }

    static bool RanksBelow(Character a, Character c) =>
        a.GetEnemiesEliminated() < c.GetEnemiesEliminated()
        || (a.GetEnemiesEliminated() == c.GetEnemiesEliminated() && a.GetSac() < c.GetSac());
}
