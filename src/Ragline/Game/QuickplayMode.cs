using Ragline.Platform;

namespace Ragline.Game;

/// <summary>
/// Quick-play progression: the level index, the difficulty that grows with it, the points of the current
/// match and the rotation of map groups. A plain object owned by the match for the life of its scene.
/// </summary>
public sealed class QuickplayMode
{
    public const string LevelKey = "QuickPlayLevel";
    public const string LastPlayedGroupKey = "LastPlayedGroup";

    /// <summary>One map template as a (group, map id) pair.</summary>
    public readonly record struct LevelData(int groupID, int levelID);

    public readonly float startPoint;
    public readonly float killReward;
    public readonly float assistReward;
    public readonly float enemyBaseHP;
    public readonly float playerBaseHP;
    public readonly float stickmanBaseDamage;
    public float currentLevelPoint;
    public int currentMapID;
    public readonly List<int> playingGroup = new();
    public readonly List<LevelData> levelByGroup = new();

    private readonly GameRandom random;
    private readonly List<int> candidates = new();

    /// <summary>Raised with the points and the level's target whenever the points change through <see cref="CurrentLevelPoint"/>.</summary>
    public event Action<float, float>? OnLevelPointChange;

    public QuickplayMode(Map[] pool, GameRandom? random = null)
    {
        startPoint = 100f;
        killReward = 100f;
        assistReward = 40f;
        enemyBaseHP = 80f;
        playerBaseHP = 120f;
        stickmanBaseDamage = 15f;
        this.random = random ?? Engine.Current?.Random ?? new GameRandom();
        foreach (var map in pool)
        {
            if (map == null) continue;
            if (!playingGroup.Contains(map.RotationGroup)) playingGroup.Add(map.RotationGroup);
            levelByGroup.Add(new LevelData(map.RotationGroup, map.id));
        }
    }

    /// <summary>The order of the group cycle, which the next match's shuffle starts from: part of what a match starts from.</summary>
    public int[] GroupOrder
    {
        get => playingGroup.ToArray();
        set
        {
            playingGroup.Clear();
            playingGroup.AddRange(value);
        }
    }

    /// <summary>
    /// The last level index: the target grows by 5 % a level and would pass the largest float near index
    /// 1770, so the game stops at 999 ("Level 1000"), where every figure is far inside it (a target of 1.5e23
    /// points, hand damage of 5.9e9).
    /// </summary>
    public const int MaxLevel = 999;

    /// <summary>Zero-based index of the level being played, 0 to <see cref="MaxLevel"/>; screens show it plus one.</summary>
    public int Level
    {
        get => Preferences.Store.GetIntWithin(LevelKey, 0, 0, MaxLevel);
        set => Preferences.Store.SetInt(LevelKey, Math.Clamp(value, 0, MaxLevel));
    }

    /// <summary>Group of the last map chosen, kept across matches and launches; -1 before the first choice.</summary>
    public int LastPlayedGroup
    {
        get => Preferences.Store.GetInt(LastPlayedGroupKey, -1);
        set => Preferences.Store.SetInt(LastPlayedGroupKey, value);
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    public float GetLevelTarget() => startPoint * MathF.Pow(1.05f, Level);
    public float GetPlayerHealth() => playerBaseHP * MathF.Pow(1.01f, Level);
    public float GetLevelEnemyHealth() => enemyBaseHP * MathF.Pow(1.01f, Level);
    public float GetStickmanBaseHandDamage() => stickmanBaseDamage * MathF.Pow(1.02f, Level);

    /// <summary>Percent chance that an enemy starts a wave with a weapon; uncapped, so it reaches 100 at level index 200.</summary>
    public float GetChanceToPickWeapon() => Level * 0.5f;

    public int GetPickUpWeaponLevel() => (int)MathF.Round(Level * 0.2f, MidpointRounding.ToEven);

    /// <summary>A counted enemy death: a kill by the player's stickman earns more than any other death.</summary>
    public void EnemyDie(bool kill) => CurrentLevelPoint = currentLevelPoint + (kill ? killReward : assistReward);

    public bool IsCompleted() => currentLevelPoint >= GetLevelTarget();

    /// <summary>Prepares a new match: no points (without an event), a fresh group cycle and its first map.</summary>
    public void ResetSessionData()
    {
        currentLevelPoint = 0f;
        Shuffle(playingGroup);
        if (playingGroup.Count > 0 && playingGroup[0] == LastPlayedGroup)
        {
            int first = playingGroup[0];
            playingGroup.RemoveAt(0);
            playingGroup.Add(first);
        }
        currentMapID = GetNextMap();
    }

    /// <summary>Takes the next group of the cycle and draws one of its maps; -1 when there are no maps.</summary>
    public int GetNextMap()
    {
        if (playingGroup.Count == 0)
        {
            Log.Warning("No map templates: a match cannot be prepared.");
            return -1;
        }
        int group = playingGroup[0];
        LastPlayedGroup = group;
        playingGroup.RemoveAt(0);
        playingGroup.Add(group);

        candidates.Clear();
        foreach (var entry in levelByGroup)
            if (entry.groupID == group) candidates.Add(entry.levelID);
        return candidates[random.Range(0, candidates.Count)];
    }

    public void NextMap() => currentMapID = GetNextMap();

    // every element gets a fresh random 128-bit key and the list is ordered by the keys
    private void Shuffle(List<int> list)
    {
        var keyed = new (UInt128 key, int value)[list.Count];
        for (int i = 0; i < keyed.Length; i++)
            keyed[i] = (new UInt128(random.NextULong(), random.NextULong()), list[i]);
        Array.Sort(keyed, (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Length; i++) list[i] = keyed[i].value;
    }
}
