using System.Globalization;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// The day's missions: drawn once per calendar day (distinct kinds), kept in the preferences, advanced by
/// the match's progress reports and paid into the coins when collected. Beyond the plain flow it guards
/// against damaged or impossible data: at most seven slots (one per kind); a slot whose stored kind is
/// not one of the seven gets a fresh mission of an unused kind; a damaged "MissionDay" counts as a new day;
/// only a done, uncollected mission pays, once. Every guard writes one log line.
/// </summary>
public sealed class DailyMissionController : Component
{
    public const string MissionDayKey = "MissionDay";
    public static readonly DateTime DefaultMissionDay = new(1970, 1, 1);

    /// <summary>Missions per day, from the scene; at most <see cref="Mission.KindCount"/>.</summary>
    public int missionCount = 3;

    public Mission[] todayMissions = Array.Empty<Mission>();

    /// <summary>The reward-waiting marker; shown (and played) while a mission is done but not collected.</summary>
    public ScaleTween? tweener;

    /// <summary>How often the marker was refreshed (the menu asks shortly after it opens).</summary>
    public int checkCount;

    private readonly float[] tally = new float[Mission.KindCount];
    private GameRandom random = new(1);

    /// <summary>The date for which today's missions were drawn; 1 January 1970 when none were (or the record is damaged).</summary>
    public static DateTime MissionDay
    {
        get
        {
            if (!Preferences.Store.HasKey(MissionDayKey)) return DefaultMissionDay;
            string text = Preferences.Store.GetString(MissionDayKey, "");
            var f = StoredFields.Parse(text, 3);
            var date = f == null ? null : StoredFields.ToDate(f[2], f[1], f[0]);
            if (date != null) return date.Value;
            Log.Warning($"Preference '{MissionDayKey}' holds '{text}', not a day:month:year date; new missions are drawn.");
            return DefaultMissionDay;
        }
        set => Preferences.Store.SetString(MissionDayKey, StoredFields.Join(value.Day, value.Month, value.Year));
    }

    protected internal override void Awake()
    {
        random = new GameRandom(Engine.Random.CurrentSeed ^ 0x4D15);
        DayCheck();
    }

    /// <summary>Draws a new set when the date has moved past the stored day, else loads the stored set.</summary>
    public void DayCheck()
    {
        int count = missionCount;
        if (count > Mission.KindCount)
        {
            Log.Warning($"{count} daily missions asked for; there are only {Mission.KindCount} kinds, so {Mission.KindCount} are drawn.");
            count = Mission.KindCount;
        }
        count = Math.Max(0, count);
        var today = GameClock.Today;
        todayMissions = new Mission[count];
        if (today > MissionDay)
        {
            MissionDay = today;
            var pool = new List<MissionType>();
            for (int k = 0; k < Mission.KindCount; k++) pool.Add((MissionType)k);
            for (int i = 0; i < count; i++)
            {
                int pick = random.Range(0, pool.Count);
                todayMissions[i] = new Mission(i, pool[pick], random);
                pool.RemoveAt(pick);
            }
            return;
        }
        for (int i = 0; i < count; i++) todayMissions[i] = new Mission(i);
        RepairUnknownKinds();
    }

    // a stored kind outside the seven (a damaged file) becomes a fresh mission of a kind the day lacks
    private void RepairUnknownKinds()
    {
        for (int i = 0; i < todayMissions.Length; i++)
        {
            var m = todayMissions[i];
            if (Mission.IsKnown(m.type) && !SharesKind(i)) continue;
            var unused = new List<MissionType>();
            for (int k = 0; k < Mission.KindCount; k++)
            {
                bool taken = false;
                for (int j = 0; j < todayMissions.Length; j++)
                    if (j != i && todayMissions[j].type == (MissionType)k) taken = true;
                if (!taken) unused.Add((MissionType)k);
            }
            var kind = unused[random.Range(0, unused.Count)];
            Log.Warning($"Daily mission {i} has the stored kind {m.IntType}; it is replaced by a new {kind} mission.");
            todayMissions[i] = new Mission(i, kind, random);
        }
    }

    private bool SharesKind(int i)
    {
        for (int j = 0; j < i; j++)
            if (todayMissions[j].type == todayMissions[i].type) return true;
        return false;
    }

    /// <summary>
    /// Adds to the first mission of the kind that is not done yet (progress may pass its amount). Called every
    /// frame for running, so it allocates nothing.
    /// </summary>
    /// <summary>What a decided match counts: a win for the Win mission.</summary>
    public void CountMatch(MatchResult result)
    {
        if (result.Won) AddMissionProgress(MissionType.Win, 1f);
    }

    public void AddMissionProgress(MissionType type, float amount)
    {
        int k = (int)type;
        if ((uint)k < Mission.KindCount) tally[k] += amount;
        var missions = todayMissions;
        for (int i = 0; i < missions.Length; i++)
        {
            var m = missions[i];
            if (m.type != type || m.IsDone) continue;
            m.CurrentProgress = m.CurrentProgress + amount;
            return;
        }
    }

    /// <summary>Progress reported for a kind since this controller was created, whatever the day's missions are.</summary>
    public float GetProgress(MissionType type)
    {
        int k = (int)type;
        return (uint)k < Mission.KindCount ? tally[k] : 0f;
    }

    /// <summary>The first mission that is done and waiting to be collected, or none.</summary>
    public Mission? Waiting()
    {
        foreach (var m in todayMissions)
            if (m.IsDone && !m.Collected) return m;
        return null;
    }

    /// <summary>Shows the waiting marker while a reward waits, hides it otherwise.</summary>
    public void CheckMissions()
    {
        checkCount++;
        if (todayMissions.Length == 0 || !tweener.Exists()) return;
        if (Waiting() != null)
        {
            tweener.Owner.SetActive(true);
            tweener.PlayForward();
        }
        else
        {
            tweener.Owner.SetActive(false);
        }
    }

    /// <summary>Pays slot <paramref name="id"/> once it is done; false for a slot that is collected, not done or not there.</summary>
    public bool CollectPrize(int id)
    {
        if ((uint)id >= (uint)todayMissions.Length) return false;
        var m = todayMissions[id];
        if (m.Collected) return false;
        if (!m.IsDone)
        {
            Log.Warning($"Daily mission {id} is not done ({m.CurrentProgress.ToString(CultureInfo.InvariantCulture)} of {m.Amount.ToString(CultureInfo.InvariantCulture)}); nothing is paid.");
            return false;
        }
        PersistenData.AddCoins(m.Reward);
        m.Collected = true;
        CheckMissions();
        return true;
    }
}
