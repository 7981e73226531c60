
namespace Gunfray.Core;

/// <summary>
/// Everything the player has earned. Arrays handed out are the record's own. The shape of the per-skin
/// tables follows the current skin catalogue, whatever shape a stored record had.
/// </summary>
public sealed class PlayerData
{
    /// <summary>Skins 0 to 3 of every model come with the game.</summary>
    public const int FreeSkins = 4;

    public static readonly int MapCount = Enum.GetValues<MAPS>().Length;

    int experience;
    int[] modelSkin;
    bool[][] skinsOwned;
    bool[] mapsOwned;
    int usingModel;
    int sacs;
    readonly bool[][] newSkins;
    int totalKills;
    int allVsAllWins;
    int royaleWins;

    public event Action? onSacsChange;
    public event Action<int, int>? onUnlockSkin;
    public event Action? onNewSkinChange;

    /// <summary>Raised when a purchase must be stored at once; the owner of the records saves.</summary>
    public event Action? onSaveRequested;

    /// <summary>Where the unlock sounds go, asked when one plays; set by the owner of the records.</summary>
    public Func<IProgressSounds?>? soundsProvider { get; set; }

    /// <summary>A new player for a catalogue with these skin counts per model.</summary>
    public PlayerData(int[] skinCounts)
    {
        modelSkin = new int[skinCounts.Length];
        skinsOwned = NewPlayerOwnership(skinCounts);
        newSkins = EmptyMatrix(skinCounts);
        mapsOwned = new bool[MapCount];
        mapsOwned[0] = true;
    }

    /// <summary>
    /// Restores a stored record. A record written for another catalogue (more or fewer models or skins,
    /// more or fewer maps) keeps what fits; entries it lacks take the new-player defaults, extra ones are
    /// dropped, and a chosen skin or model that no longer exists falls back to the first.
    /// </summary>
    public PlayerData(SerializablePlayerData pData, int[] skinCounts)
    {
        experience = pData.exp;
        sacs = pData.sacs;
        totalKills = pData.tk;
        allVsAllWins = pData.avaw;
        royaleWins = pData.rw;

        modelSkin = new int[skinCounts.Length];
        var storedSkins = pData.modelSkin ?? [];
        for (int m = 0; m < modelSkin.Length && m < storedSkins.Length; m++)
            modelSkin[m] = storedSkins[m] >= 0 && storedSkins[m] < skinCounts[m] ? storedSkins[m] : 0;

        skinsOwned = NewPlayerOwnership(skinCounts);
        var stored = pData.skinsOwned?.ToMatrix();
        if (stored != null)
        {
            for (int m = 0; m < skinsOwned.Length && m < stored.Length; m++)
            {
                var row = stored[m];
                for (int j = 0; j < skinsOwned[m].Length && j < row.Length; j++) skinsOwned[m][j] = row[j];
            }
        }

        usingModel = pData.usingModel >= 0 && pData.usingModel < skinCounts.Length ? pData.usingModel : 0;
        newSkins = EmptyMatrix(skinCounts);

        mapsOwned = new bool[MapCount];
        mapsOwned[0] = true;
        if (pData.mo != null)
            for (int i = 0; i < mapsOwned.Length && i < pData.mo.Length; i++) mapsOwned[i] = pData.mo[i];
    }

    static bool[][] NewPlayerOwnership(int[] skinCounts)
    {
        var m = EmptyMatrix(skinCounts);
        foreach (var row in m)
            for (int i = 0; i < row.Length && i < FreeSkins; i++) row[i] = true;
        return m;
    }

    static bool[][] EmptyMatrix(int[] skinCounts) => skinCounts.Select(n => new bool[n]).ToArray();

    IProgressSounds? Sounds => soundsProvider?.Invoke();

    public int GetExperience() => experience;

    public void AddExperience(int amount) => experience += amount;

    /// <summary>Experience at which <paramref name="level"/> is reached: 100 × level².</summary>
    public static float NeededExp(float level) => 100f * level * level;

    /// <summary>The level, with the progress towards the next one as its fraction.</summary>
    public float GetLevel()
    {
        float e = experience;
        float b = 1;
        while (NeededExp(b) <= e) b++;
        float c = b - 1;
        return c + (e - NeededExp(c)) / (NeededExp(b) - NeededExp(c));
    }

    public static int ExperienceForRoyalePos(int v) => ExperienceForPosition(v);

    public static int ExperienceForAllVsAllPos(int v) => ExperienceForPosition(v);

    static int ExperienceForPosition(int v) => v switch
    {
        1 => 100,
        2 => 80,
        3 => 60,
        _ => 10,
    };

    public static int ExperienceForKills(int v) => 10 * v;

    /// <summary>Credits a match's winnings; the caller's flow saves later.</summary>
    public void ApplyRewards(Rewards rew)
    {
        experience += rew.positionExperience + rew.killsExperience;
        AddSacs(rew.sacs);
    }

    public int GetSacs() => sacs;

    public void AddSacs(int amount)
    {
        Sounds?.PlayGetSacSFX();
        sacs += amount;
        onSacsChange?.Invoke();
    }

    /// <summary>Spends sacs if the balance covers them; false (and nothing happens) otherwise.</summary>
    public bool SubstractSac(int amount)
    {
        if (sacs < amount) return false;
        Sounds?.PlaySpendSack();
        sacs -= amount;
        onSacsChange?.Invoke();
        return true;
    }

    public int GetUsingModel() => usingModel;

    public void SetUsingModel(int i) => usingModel = i;

    public int GetSkinForModel(int i) => modelSkin[i];

    public int GetSkinForModelUsing() => modelSkin[usingModel];

    public void SetSkinForModel(int model, int skin) => modelSkin[model] = skin;

    public int[] GetModelsSkins() => modelSkin;

    public bool[][] GetSkinsOwned() => skinsOwned;

    public bool HasSkin(int modelDisplayed, int i) => skinsOwned[modelDisplayed][i];

    /// <summary>Subscribers of <see cref="onUnlockSkin"/> already see the skin owned; then the game saves.</summary>
    public void UnlockSkin(int m, int i)
    {
        Sounds?.PlayUnlockSkinSFX();
        skinsOwned[m][i] = true;
        onUnlockSkin?.Invoke(m, i);
        onSaveRequested?.Invoke();
    }

    public bool[] GetMapsOwned() => mapsOwned;

    public bool IsMapUnlocked(MAPS map) => mapsOwned[(int)map];

    public void UnlockMap(int i)
    {
        mapsOwned[i] = true;
        onSaveRequested?.Invoke();
    }

    public bool IsNewSkin(int model, int index) => newSkins[model][index];

    public void SetNewSkin(int model, int index, bool b)
    {
        newSkins[model][index] = b;
        onNewSkinChange?.Invoke();
    }

    public bool AnyNewSkin() => newSkins.Any(row => row.Any(b => b));

    public int GetTotalKills() => totalKills;

    public int GetAllVsAllWins() => allVsAllWins;

    public int GetRoyaleWins() => royaleWins;

    public void AddTotalKills(int amount) => totalKills += amount;

    public void AddVsWin() => allVsAllWins++;

    public void AddRoyaleWin() => royaleWins++;
}
