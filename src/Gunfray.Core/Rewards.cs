namespace Gunfray.Core;

/// <summary>What one match earns: experience for the placing and the kills, and the sacs carried.</summary>
public sealed class Rewards
{
    public readonly int positionExperience;
    public readonly int killsExperience;
    public readonly int sacs;

    /// <summary>Everything doubles while the reward boost runs.</summary>
    public Rewards(int posExp, int killsExp, int sacos, bool boostActive, EngineLog? log = null)
    {
        int factor = boostActive ? 2 : 1;
        positionExperience = posExp * factor;
        killsExperience = killsExp * factor;
        sacs = sacos * factor;
        if (boostActive) log?.Debug("Aplicado x2");
    }

    public int GetTotalExp() => positionExperience + killsExperience;
}
