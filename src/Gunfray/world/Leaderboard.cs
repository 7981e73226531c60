/*
 * Redraws the ranking lines in the order the enemy manager returns its list, with no sorting of
 * its own. The redraw runs on the manager's update event, or when UpdateLeaderboard is called
 * directly. It fills the first three lines, then looks for the player further down to fill the
 * fourth.
 */
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// The all-vs-all ranking on the HUD: the top three, and a fourth line with the player's own place while
/// the player is not among them.
/// </summary>
public sealed class Leaderboard : Component
{
    public EnemyManager em = null!;
    public LeaderboardUnit[] units = [];
    bool _subscribed;

    protected internal override void Awake()
    {
        // Without a manager nothing is subscribed, and _subscribed keeps OnDestroy from touching
        // the missing one.
        if (em == null) return;
        em.onLeaderboardUpdate += UpdateLeaderboard;
        _subscribed = true;
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed) em.onLeaderboardUpdate -= UpdateLeaderboard;
    }

    public void UpdateLeaderboard()
    {
        var ranking = em.GetAllVsAllLeaderboard();
        bool playerInTop = false;
        for (int k = 0; k < 3 && k < units.Length; k++)
        {
            if (k >= ranking.Count)
            {
                units[k].SceneObject.SetActive(false);
                continue;
            }
            var c = ranking[k];
            bool isPlayer = c is Player;
            playerInTop |= isPlayer;
            units[k].SceneObject.SetActive(true);
            units[k].UpdateThis(k, c.GetEnemiesEliminated(), c.GetSac(), isPlayer);
            units[k].ShowName(c.Name);
        }
        if (units.Length < 4) return;
        // Zero-based place of the player: index 6 is written as 7 by UpdateThis. It stays -1,
        // hiding the line, when the player is in the top three or not ranked.
        int j = -1;
        if (!playerInTop)
        {
            for (int i = 3; i < ranking.Count; i++)
            {
                if (ranking[i] is not Player) continue;
                j = i;
                break;
            }
        }
        units[3].SceneObject.SetActive(j >= 0);
        if (j < 0) return;
        units[3].UpdateThis(j, ranking[j].GetEnemiesEliminated(), ranking[j].GetSac(), true);
        units[3].ShowName(ranking[j].Name);
    }
}
