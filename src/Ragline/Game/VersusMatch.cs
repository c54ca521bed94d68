using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Game;

/// <summary>
/// A versus match on one machine: two to four fighters, each a player on a device or a computer fighter,
/// play rounds on the maps of the settings until one has won the rounds to win. A round is won by the last
/// fighter standing; when the last ones die within <see cref="DrawWindow"/> of each other the round is a
/// draw, scores nothing and is played again; after <see cref="RoundTimeLimit"/> the fighter with the fullest
/// health bar wins it (equal bars draw). Nothing of the quick play's economy takes part: no coins, missions,
/// level points, continue offers or ads. Every human fighter's controls pass through one
/// <see cref="FighterInput"/> per slot and frame (<see cref="Inputs"/>), read from its device or handed in by a
/// <see cref="Feed"/>.
/// </summary>
public sealed class VersusMatch : Component, IControlledFight
{
    public const float RoundTimeLimit = 90f;
    public const float DrawWindow = 0.5f;

    /// <summary>Game seconds the "X wins the round!" banner stays before the next round (or the results).</summary>
    public const float BannerSeconds = 2.5f;

    /// <summary>Game seconds of each step of the countdown before a round ("Round 2", 3, 2, 1).</summary>
    public const float CountdownStep = 0.6f;

    /// <summary>Every fighter's health at the start of a round, before its outfit's share.</summary>
    public const float FighterHealth = 100f;

    /// <summary>Every fighter's fist damage: the quick play's first level, so nobody hits harder than another.</summary>
    public const float FistDamage = 15f;

    /// <summary>Seconds between weapon drops, when drops are on.</summary>
    public const float DropInterval = 18f;

    /// <summary>Computer fighters wait this long after "Fight!", so a player's first move is not already answered.</summary>
    public const float ComputerStartDelay = 0.3f;

    public enum MatchPhase { Idle, Countdown, Fighting, RoundOver, Results }

    // ---------------------------------------------------------------- scene references, set once by the scene builder

    [Wiring] public Template<CharacterInformation> stickmanPrefab { get; init; } = null!;
    public Template<Map>[] mapPrefabs { get; init; } = Array.Empty<Template<Map>>();
    [Wiring] public SceneObject[] weaponSpawns { get; init; } = Array.Empty<SceneObject>();
    [Wiring] public SpriteRenderer mapBackground { get; init; } = null!;
    public string[] bgSprites { get; init; } = Array.Empty<string>();
    [Wiring] public WeatherSelector weather { get; init; } = null!;
    [Wiring] public VersusHudUI hud { get; init; } = null!;
    [Wiring] public VersusResultsUI results { get; init; } = null!;

    /// <summary>The quick-play match, whose menu a versus match leaves to and comes back from.</summary>
    [Wiring] public Game quickPlay { get; init; } = null!;

    /// <summary>The single-player keys, switched off while versus plays so Escape pauses one match only.</summary>
    [Wiring] public Component singlePlayerKeys { get; init; } = null!;

    // ---------------------------------------------------------------- state, read by the screens, the reports and the tests

    public VersusSettings Settings { get; private set; } = new();
    public MatchPhase Phase { get; private set; } = MatchPhase.Idle;

    /// <summary>The round in play, from 1; a drawn round is played again under its number.</summary>
    public int Round { get; private set; }

    /// <summary>Rounds played, replays of drawn rounds included.</summary>
    public int RoundsPlayed { get; private set; }
    public int Draws { get; private set; }

    /// <summary>Rounds the time limit decided (a tie there is counted among the draws too).</summary>
    public int RoundsByTime { get; private set; }
    public float RoundTime { get; private set; }

    /// <summary>Rounds won by slot.</summary>
    public int[] RoundWins { get; } = new int[VersusSettings.SlotCount];

    /// <summary>The stickman of each slot; none for an empty slot.</summary>
    public CharacterInformation?[] Fighters { get; } = new CharacterInformation?[VersusSettings.SlotCount];

    /// <summary>This frame's input of each human slot (nothing for the others).</summary>
    public FighterInput[] Inputs { get; } = new FighterInput[VersusSettings.SlotCount];

    /// <summary>When set, the human fighters' inputs come from here instead of their devices.</summary>
    public IFighterInputFeed? Feed { get; set; }

    /// <summary>Raised for every human slot each frame its input is read, with the input (a recording listens).</summary>
    public event Action<int, FighterInput>? InputRead;

    /// <summary>Raised once per match, as its results show.</summary>
    public event Action<VersusMatch>? MatchEnded;

    /// <summary>The slot that took the match; -1 before the end.</summary>
    public int Winner { get; private set; } = -1;

    /// <summary>The slot that won the last round; -1 for a draw.</summary>
    public int LastRoundWinner { get; private set; } = -1;

    /// <summary>Game seconds of every round played, in order.</summary>
    public IReadOnlyList<float> RoundSeconds => roundSeconds;

    /// <summary>Each slot's figures over the match; none for an empty slot.</summary>
    public VersusFigures?[] Figures { get; } = new VersusFigures?[VersusSettings.SlotCount];

    /// <summary>The maps of the rounds played as (id, name), in order (a drawn round's replay is not counted again).</summary>
    public IReadOnlyList<(int id, string name)> MapsPlayed => mapsPlayed;

    /// <summary>Raised as each round's map is built, for tools that follow the match.</summary>
    public event Action<Map>? MapBuilt;

    public bool Paused { get; private set; }

    /// <summary>Who paused, as the pause screen says it; empty while playing.</summary>
    public string PausedBy { get; private set; } = "";

    /// <summary>The gamepad whose loss paused the match; -1 for none.</summary>
    public int DisconnectedPad { get; private set; } = -1;

    public Map? PlayingMap => playingMap;

    public bool InMatch => Phase != MatchPhase.Idle;

    CharacterInformation[] IControlledFight.Stickmen => stickmen;
    bool IControlledFight.SpendsPowerUpStock => false;
    void IControlledFight.PowerUpUsed() { }

    private CharacterInformation[] stickmen = Array.Empty<CharacterInformation>();
    private readonly int[] slotOf = new int[VersusSettings.SlotCount];
    // the controls it made for each player's slot (none for a computer's), removed only as the match is cleared
    private readonly Controller?[] controllers = new Controller?[VersusSettings.SlotCount];
    private readonly FighterInputApplier[] appliers = new FighterInputApplier[VersusSettings.SlotCount];
    private readonly bool[] computer = new bool[VersusSettings.SlotCount];
    private readonly List<float> roundSeconds = new();
    private readonly List<(int id, string name)> mapsPlayed = new();
    private readonly List<Template<Map>> deck = new();
    private readonly List<Weapon> weapons = new();
    private readonly List<Weapon> lastDrop = new();
    private readonly List<Bullet> bulletBuffer = new();
    private readonly List<Component> hazardBuffer = new();
    private int deckIndex;
    private int spawnTurn;
    private Map? playingMap;
    private SequenceHandle? flow;
    private float settleAt = -1f;
    private float sinceDrop;
    private Action<CharacterInformation, CharacterInformation?>? deathHandler;

    private IMatchTape? Tape => Engine.FrameTap as IMatchTape;

    public VersusMatch()
    {
        for (int i = 0; i < appliers.Length; i++) appliers[i] = new FighterInputApplier();
    }

    // ---------------------------------------------------------------- the match

    /// <summary>The maps the settings allow, in the order of the map list; every map when the choice names none.</summary>
    public List<Template<Map>> MapsFor(VersusSettings settings)
    {
        var list = new List<Template<Map>>();
        foreach (var t in mapPrefabs)
        {
            var m = t.Prototype;
            bool take = settings.MapMode switch
            {
                VersusMapMode.Group => m.RotationGroup == settings.MapGroup,
                VersusMapMode.Map => m.id == settings.MapId,
                _ => true,
            };
            if (take) list.Add(t);
        }
        if (list.Count == 0) list.AddRange(mapPrefabs);
        return list;
    }

    /// <summary>
    /// Starts a match with <paramref name="settings"/>: at least two slots must be taken. Returns false,
    /// changing nothing, otherwise.
    /// </summary>
    public bool StartMatch(VersusSettings settings)
    {
        if (settings.FighterCount < 2 || stickmanPrefab == null)
        {
            Log.Warning($"a versus match needs at least two fighters; {settings.FighterCount} were given");
            return false;
        }
        // a match begins at the top of the next frame on an arena cleared now (as quick play's does), the same
        // moment whoever asks, so a replay can begin it again from the very state it began from
        PrepareStart();
        Engine.Post(() =>
        {
            if (!Destroyed) BeginMatch(settings);
        });
        return true;
    }

    /// <summary>What asking for a match does in the frame before it begins: the last match and quick play's arena go.</summary>
    public void PrepareStart()
    {
        Clear();
        quickPlay.EnterVersus();
    }

    /// <summary>The start of a match, at the top of its frame (see <see cref="StartMatch"/>).</summary>
    public void BeginMatch(VersusSettings settings)
    {
        // a match still recorded is over: the new one replaces it
        if (InMatch) Tape?.MatchEnded(Engine, new MatchEnd(false, true, 0, 0));
        Tape?.VersusStarting(this, settings);
        Clear();
        Settings = settings;
        Phase = MatchPhase.Countdown;
        Winner = -1;
        LastRoundWinner = -1;
        Round = 1;
        RoundsPlayed = 0;
        Draws = 0;
        RoundsByTime = 0;
        Array.Clear(RoundWins);
        Array.Clear(RoundWinsBySpawn);
        roundSeconds.Clear();
        mapsPlayed.Clear();
        quickPlay.EnterVersus();
        singlePlayerKeys.Enabled = false;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = Game.NormalStep;

        deck.Clear();
        deck.AddRange(MapsFor(settings));
        Shuffle(deck);
        deckIndex = 0;

        SpawnFighters();
        spawnTurn = Engine.Random.Range(0, stickmen.Length);
        hud.Show();
        for (int s = 0; s < Fighters.Length; s++)
        {
            if (Fighters[s] == null) hud.HideFighter(s);
            else hud.SetFighter(s, NameOf(s), ColorOf(s), computer[s]);
            hud.SetWins(s, 0, settings.RoundsToWin);
        }
        hud.ShowPause(null);
        results.Hide();
        flow = StartSequence(CoroRound(true));
    }

    /// <summary>The same fighters and rules again from the first round.</summary>
    public void Rematch()
    {
        var settings = Settings;
        // a fighter handed to the computer after its pad was lost stays with the computer
        for (int s = 0; s < settings.Slots.Length; s++)
            if (computer[s] && settings.Slots[s].Kind == VersusSlotKind.Human)
                settings = settings.WithSlot(s, settings.Slots[s] with { Kind = VersusSlotKind.Computer });
        StartMatch(settings);
    }

    /// <summary>Ends the match wherever it stands and goes back to the menu.</summary>
    public void LeaveToMenu()
    {
        if (InMatch && Phase != MatchPhase.Results) Tape?.MatchEnded(Engine, new MatchEnd(false, true, RoundsPlayed, 0));
        Clear();
        Phase = MatchPhase.Idle;
        hud.Hide();
        results.Hide();
        singlePlayerKeys.Enabled = true;
        quickPlay.LoadMenu(false);
    }

    /// <summary>The name a fighter goes by: its colour's ("Red").</summary>
    public string NameOf(int slot) => Texts.Get(VersusSettings.Colors[ColorIndex(slot)].Name);

    // the log is read by maintainers in one language
    private string EnglishName(int slot) => VersusSettings.Colors[ColorIndex(slot)].Name;

    public Vector4 ColorOf(int slot) => VersusSettings.Colors[ColorIndex(slot)].Color;

    public bool IsComputer(int slot) => computer[slot];

    private int ColorIndex(int slot) => Math.Clamp(Settings.Slots[slot].Color, 0, VersusSettings.Colors.Length - 1);

    private void SpawnFighters()
    {
        var scene = Owner.Scene!;
        var list = new List<CharacterInformation>();
        var storage = Storage.instance;
        deathHandler ??= OnFighterDied;
        for (int s = 0; s < VersusSettings.SlotCount; s++)
        {
            var slot = Settings.Slots[s];
            computer[s] = slot.Kind == VersusSlotKind.Computer;
            if (!slot.Taken) continue;
            var p = stickmanPrefab!.Clone(scene, Vector3.Zero, Quaternion.Identity);
            p.Owner.Name = NameOf(s);
            p.SetColor(ColorOf(s));
            ArenaSetup.SetCharacterLayer(p.Owner, 9 + s);
            if (storage.Exists() && storage.GetOutfit(slot.Outfit) is { } outfit) p.SetOutFit(outfit);
            p.characterHealth.OnStickmanDie += deathHandler;
            p.characterHealth.SetHealthBar(0.75f, ColorOf(s));
            p.handDamage = FistDamage;
            Fighters[s] = p;
            slotOf[list.Count] = s;
            list.Add(p);
        }
        stickmen = list.ToArray();
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null) continue;
            Figures[s] = new VersusFigures(p);
            var ai = p.GetComponent<AIController>();
            if (ai != null)
            {
                ai.RegisterEnemies(stickmen);
                ai.level = Math.Clamp(Settings.Slots[s].Strength, 0, VersusSettings.MaxStrength);
                ai.Enabled = computer[s];
            }
            if (!computer[s])
            {
                var obj = new SceneObject("Versus controls " + (s + 1).ToString(CultureInfo.InvariantCulture), Owner);
                var c = obj.AddComponent<Controller>();
                c.SetControl(p, this);
                c.HideController(false);
                controllers[s] = c;
            }
        }
    }

    /// <summary>Hands the fighter of a slot to a computer controller at the match's computer strength (a player who left, a pad that is gone).</summary>
    public void HandToComputer(int slot)
    {
        var p = Fighters[slot];
        if (p == null || computer[slot]) return;
        computer[slot] = true;
        var c = controllers[slot];
        if (c != null)
        {
            appliers[slot].Release(c);
            c.HideController(false);
        }
        var ai = p.GetComponent<AIController>();
        if (ai != null)
        {
            ai.level = Settings.ComputerStrength;
            ai.RegisterEnemies(stickmen);
            ai.Enabled = true;
        }
        hud.SetFighter(slot, NameOf(slot), ColorOf(slot), true);
    }

    // ---------------------------------------------------------------- rounds

    private IEnumerator<Wait> CoroRound(bool newMap)
    {
        Phase = MatchPhase.Countdown;
        RoundTime = 0f;
        settleAt = -1f;
        LastRoundWinner = -1;
        ClearWeapons();
        if (newMap || !playingMap.Exists()) BuildMap(deck[deckIndex++ % deck.Count]);
        PlaceFighters();
        for (int s = 0; s < Fighters.Length; s++)
            if (Fighters[s] != null) hud.SetHealth(s, 1f);
        hud.ShowClock(RoundTimeLimit);
        Banner(Texts.Format("Round {0}", Round));
        yield return Wait.ForSeconds(CountdownStep * 2f);
        Banner("3");
        yield return Wait.ForSeconds(CountdownStep);
        Banner("2");
        yield return Wait.ForSeconds(CountdownStep);
        Banner("1");
        yield return Wait.ForSeconds(CountdownStep);
        Banner(Texts.Get("Fight!"));
        Fight();
        yield return Wait.ForSeconds(CountdownStep);
        if (Phase == MatchPhase.Fighting) Banner("");
        flow = null;
    }

    private void Fight()
    {
        Phase = MatchPhase.Fighting;
        foreach (var p in stickmen) p.DeFreeze();
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null) continue;
            var ai = p.GetComponent<AIController>();
            if (ai != null && computer[s])
            {
                ai.ResetTarget();
                ai.startDelay = ComputerStartDelay;
            }
            if (!computer[s] && controllers[s] is { } own) own.ShowController();
        }
        sinceDrop = 0f;
    }

    private void BuildMap(Template<Map> template)
    {
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = template.Clone(Owner.Scene!, Vector3.Zero, Quaternion.Identity);
        foreach (var point in playingMap.spawnPosition)
        {
            var at = point.Position;
            if (at.Y > Game.MaxSpawnHeight) point.Position = new Vector3(at.X, Game.MaxSpawnHeight, at.Z);
        }
        if (!Settings.Hazards) DisableHazards(playingMap);
        mapsPlayed.Add((playingMap.id, playingMap.mapName));
        MapBuilt?.Invoke(playingMap);
        if ((uint)playingMap.backgroundID < (uint)bgSprites.Length) mapBackground.SpriteName = bgSprites[playingMap.backgroundID];
        weather.SetRandomWeather(playingMap.suitedWeather);
    }

    // saws and laser turrets leave the map, spikes and rails stop hurting, planks hold, bomb crates are taken away
    private void DisableHazards(Map map)
    {
        hazardBuffer.Clear();
        map.Owner.GetComponentsInChildren(hazardBuffer, true);
        foreach (var c in hazardBuffer)
        {
            switch (c)
            {
                case Saw or LaserTurret:
                    TopChild(map, c.Owner).SetActive(false);
                    break;
                case TouchMeAndTakeDamage or UnstablePlatf:
                    c.Enabled = false;
                    break;
                case BombCrate:
                    Engine.Destroy(TopChild(map, c.Owner));
                    break;
            }
        }
        hazardBuffer.Clear();
    }

    // the map's own child that holds the object: a hazard is built as one piece under the map's root
    private static SceneObject TopChild(Map map, SceneObject obj)
    {
        while (obj.Parent != null && obj.Parent != map.Owner) obj = obj.Parent;
        return obj;
    }

    /// <summary>Rounds won by the spawn point the winner started on (a map's points differ: the headless report judges them by this).</summary>
    public int[] RoundWinsBySpawn { get; } = new int[VersusSettings.SlotCount];

    /// <summary>The spawn point each slot starts the round in play on.</summary>
    public int[] SpawnOf { get; } = new int[VersusSettings.SlotCount];

    /// <summary>
    /// The spawn point of the <paramref name="fighter"/>-th fighter (in slot order) in the round with
    /// <paramref name="roundsPlayed"/> rounds before it. The points turn by one each round: a map's spawn points
    /// are not equally good (the outer, raised ones win more rounds than the inner ones), so a fixed point per slot
    /// would hand one seat the match; turning them gives every seat every point in turn. The turn starts at a point
    /// drawn for each match (<paramref name="roundsPlayed"/> counts from it), or the seat that starts on the best point
    /// would keep it for the first and third rounds of every match.
    /// </summary>
    public static int SpawnPoint(int fighter, int fighters, int roundsPlayed) => (fighter + roundsPlayed) % Math.Max(1, fighters);

    private void PlaceFighters()
    {
        int k = 0;
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null) continue;
            int spawn = SpawnPoint(k++, stickmen.Length, RoundsPlayed + spawnTurn);
            SpawnOf[s] = spawn;
            p.DropWeapon();
            p.Freeze(false);
            p.ResetPose();
            p.characterHealth.Respawn(FighterHealth);
            p.handDamage = FistDamage;
            if (controllers[s] is { } own)
            {
                appliers[s].Release(own);
                own.HideController(false);
            }
            if (playingMap.Exists() && spawn < playingMap.spawnPosition.Length)
                p.Owner.Position = ArenaSetup.StartPosition(playingMap, playingMap.spawnPosition[spawn], p, Vector3.Zero);
        }
    }

    private void OnFighterDied(CharacterInformation who, CharacterInformation? by)
    {
        if (Phase != MatchPhase.Fighting) return;
        if (settleAt < 0f) settleAt = RoundTime + DrawWindow;
        // the settling time runs from the death that left one standing; a later death within it is a draw
        if (CharacterInformation.CountAlive(stickmen) > 1) settleAt = -1f;
    }

    protected internal override void Update()
    {
        if (Phase == MatchPhase.Idle) return;
        var input = Engine.Input;
        UpdatePause(input);
        if (Paused) return;
        ReadInputs(input);
        ShowHealth();
        if (Phase != MatchPhase.Fighting) return;
        RoundTime += Engine.Time.DeltaTime;
        hud.ShowClock(MathF.Max(0f, RoundTimeLimit - RoundTime));
        if (Settings.WeaponDrops) TickDrops();
        Decide();
    }

    /// <summary>Settles the round when it is decided: one left after the draw window, none left, or the time limit.</summary>
    private void Decide()
    {
        int alive = CharacterInformation.CountAlive(stickmen);
        if (alive == 0)
        {
            EndRound(-1);
            return;
        }
        if (alive == 1)
        {
            if (settleAt < 0f) settleAt = RoundTime + DrawWindow;
            if (RoundTime >= settleAt) EndRound(AliveSlot());
            return;
        }
        if (RoundTime >= RoundTimeLimit)
        {
            RoundsByTime++;
            EndRound(HealthiestSlot());
        }
    }

    private int AliveSlot()
    {
        for (int s = 0; s < Fighters.Length; s++)
            if (Fighters[s] is { isAlive: true }) return s;
        return -1;
    }

    /// <summary>The living fighter with the fullest health bar, or -1 when two share the fullest (a draw).</summary>
    public int HealthiestSlot()
    {
        int best = -1;
        float bestShare = -1f;
        bool tie = false;
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null || !p.isAlive) continue;
            var h = p.characterHealth;
            float share = h.maxHealth > 0f ? h.currentHealth / h.maxHealth : 0f;
            if (MathF.Abs(share - bestShare) < 1e-4f) tie = true;
            else if (share > bestShare)
            {
                best = s;
                bestShare = share;
                tie = false;
            }
        }
        return tie ? -1 : best;
    }

    private void EndRound(int winner)
    {
        Phase = MatchPhase.RoundOver;
        LastRoundWinner = winner;
        RoundsPlayed++;
        roundSeconds.Add(RoundTime);
        for (int s = 0; s < controllers.Length; s++)
        {
            var c = controllers[s];
            if (c == null) continue;
            appliers[s].Release(c);
            c.HideController(false);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"versus: round {Round} after {RoundTime:0.0} s: {(winner < 0 ? "a draw, played again" : EnglishName(winner) + " (slot " + (winner + 1) + ") wins it")}"));
        if (winner < 0)
        {
            Draws++;
            Banner(Texts.Get("Draw! The round is played again."));
        }
        else
        {
            RoundWins[winner]++;
            RoundWinsBySpawn[SpawnOf[winner]]++;
            hud.SetWins(winner, RoundWins[winner], Settings.RoundsToWin);
            Banner(Texts.Format("{0} wins the round!", NameOf(winner)));
        }
        flow = StartSequence(CoroAfterRound(winner));
    }

    private IEnumerator<Wait> CoroAfterRound(int winner)
    {
        yield return Wait.ForSeconds(BannerSeconds);
        foreach (var p in stickmen)
        {
            var ai = p.GetComponent<AIController>();
            if (ai != null) ai.ResetTarget();
        }
        if (winner >= 0 && RoundWins[winner] >= Settings.RoundsToWin)
        {
            flow = null;
            ShowResults(winner);
            yield break;
        }
        if (winner >= 0) Round++;
        // a drawn round is played again on its map; a decided one moves on to the next map
        flow = StartSequence(CoroRound(winner >= 0));
    }

    private void ShowResults(int winner)
    {
        Phase = MatchPhase.Results;
        Winner = winner;
        Banner("");
        ClearWeapons();
        foreach (var p in stickmen) p.Freeze(true);
        hud.Hide();
        results.Show();
        results.SetTitle(Texts.Format("{0} wins the match!", NameOf(winner)), ColorOf(winner));
        int row = 0;
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null) continue;
            var f = Figures[s];
            string name = computer[s] ? NameOf(s) + " (" + Texts.Get("CPU") + ")" : NameOf(s);
            results.SetRow(row++, name, ColorOf(s), RoundWins[s], f?.Kills ?? 0, f?.DamageDealt ?? 0f, f?.Falls ?? 0, f?.HazardDeaths ?? 0);
        }
        results.HideRowsFrom(row);
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogVersusMatch(stickmen.Length);
        Log.Info($"versus: {EnglishName(winner)} (slot {winner + 1}) wins {RoundWins[winner]} of {RoundsPlayed} rounds, {Draws} drawn");
        Tape?.MatchEnded(Engine, new MatchEnd(winner >= 0, false, RoundsPlayed, winner >= 0 && Figures[winner] is { } won ? won.Kills : 0, winner));
        // the replay is written now: the table may offer it
        results.OfferReplay();
        MatchEnded?.Invoke(this);
    }

    private void Banner(string text)
    {
        hud.ShowBanner(text);
    }

    private void ShowHealth()
    {
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p == null) continue;
            var h = p.characterHealth;
            hud.SetHealth(s, p.isAlive && h.maxHealth > 0f ? h.currentHealth / h.maxHealth : 0f);
        }
    }

    // ---------------------------------------------------------------- input and pause

    private void ReadInputs(InputState input)
    {
        for (int s = 0; s < Fighters.Length; s++)
        {
            var c = controllers[s];
            if (Fighters[s] == null || computer[s] || c == null)
            {
                Inputs[s] = FighterInput.None;
                continue;
            }
            var now = Feed != null ? Feed.Next(s) : VersusDevices.Read(input, Settings.Slots[s].Device);
            Inputs[s] = now;
            InputRead?.Invoke(s, now);
            appliers[s].Apply(c, now);
        }
    }

    private void UpdatePause(InputState input)
    {
        if (Phase is MatchPhase.Results) return;
        if (!Paused)
        {
            for (int s = 0; s < Fighters.Length; s++)
            {
                var device = Settings.Slots[s].Device;
                if (Fighters[s] == null || computer[s] || device.Kind != VersusDeviceKind.Gamepad) continue;
                if (VersusDevices.Pad(input, device) is { Connected: false })
                {
                    DisconnectedPad = device.Pad;
                    Pause(Texts.Format("Gamepad {0} disconnected", device.Pad + 1));
                    return;
                }
            }
            if (VersusDevices.PausePressed(input, out var who))
            {
                input.ConsumeKey(Key.Escape);
                Pause(PauserName(who));
            }
            else if (input.FocusLost)
            {
                Pause(Texts.Get("The window lost its focus"));
            }
            return;
        }
        if (DisconnectedPad >= 0)
        {
            // the lost pad plugged in again: play on where it stopped
            if (input.Pads[DisconnectedPad].Connected) Resume();
            return;
        }
        if (VersusDevices.PausePressed(input, out _))
        {
            input.ConsumeKey(Key.Escape);
            Resume();
        }
    }

    private string PauserName(VersusDevice who)
    {
        if (who.Kind == VersusDeviceKind.None) return Texts.Get("Paused from the keyboard");
        for (int s = 0; s < Fighters.Length; s++)
            if (Fighters[s] != null && !computer[s] && Settings.Slots[s].Device == who)
                return Texts.Format("{0} paused", NameOf(s) + " (" + who.Shown + ")");
        return Texts.Format("{0} paused", who.Shown);
    }

    /// <summary>Stops the match for everyone; <paramref name="who"/> is what the pause screen says.</summary>
    public void Pause(string who)
    {
        if (Paused || Phase is MatchPhase.Idle or MatchPhase.Results) return;
        Paused = true;
        PausedBy = who;
        Engine.Time.TimeScale = 0f;
        for (int s = 0; s < controllers.Length; s++)
            if (controllers[s] is { } own) appliers[s].Release(own);
        hud.ShowPause(who);
    }

    /// <summary>
    /// Plays on. Pressed while a gamepad is missing, its fighter goes to a computer controller first, so the
    /// match never waits for a pad that is not coming back.
    /// </summary>
    public void Resume()
    {
        if (!Paused) return;
        if (DisconnectedPad >= 0 && !Engine.Input.Pads[DisconnectedPad].Connected)
        {
            for (int s = 0; s < Fighters.Length; s++)
            {
                var d = Settings.Slots[s].Device;
                if (Fighters[s] != null && !computer[s] && d.Kind == VersusDeviceKind.Gamepad && d.Pad == DisconnectedPad) HandToComputer(s);
            }
        }
        DisconnectedPad = -1;
        Paused = false;
        PausedBy = "";
        Engine.Time.TimeScale = 1f;
        hud.ShowPause(null);
    }

    // ---------------------------------------------------------------- weapons

    private void TickDrops()
    {
        sinceDrop -= Engine.Time.DeltaTime;
        if (sinceDrop > 0f) return;
        sinceDrop = DropInterval;
        var storage = Storage.instance;
        if (!storage.Exists() || storage.weaponTemplates.Count == 0) return;
        // unclaimed weapons of the last drop make room for the new ones
        foreach (var old in lastDrop)
        {
            if (!old.Exists() || old.owner != null) continue;
            weapons.Remove(old);
            Engine.Destroy(old.Owner);
        }
        lastDrop.Clear();
        // a map with drop points of its own drops there, as in quick play; the others at the arena's points
        if (playingMap.Exists() && playingMap.dropPoints.Length > 0)
        {
            foreach (var at in playingMap.dropPoints) DropWeapon(storage, at);
            return;
        }
        foreach (var point in weaponSpawns)
            DropWeapon(storage, point.Position);
    }

    private void DropWeapon(Storage storage, Vector3 at)
    {
        var template = storage.GetWeaponTemplate(Engine.Random.Range(0, storage.weaponTemplates.Count));
        if (template == null) return;
        var w = Weapon.Spawn(template, Owner.Scene!, null, at, false, 0);
        weapons.Add(w);
        lastDrop.Add(w);
    }

    private void ClearWeapons()
    {
        foreach (var p in stickmen)
            p.DropWeapon();
        foreach (var w in weapons)
            if (w.Exists()) Engine.Destroy(w.Owner);
        weapons.Clear();
        lastDrop.Clear();
        bulletBuffer.Clear();
        Engine.FindObjectsOfType(bulletBuffer, true);
        foreach (var b in bulletBuffer) b.Despawn();
        bulletBuffer.Clear();
    }

    // ---------------------------------------------------------------- clearing

    private void Clear()
    {
        StopSequence(flow);
        flow = null;
        if (Paused)
        {
            Paused = false;
            PausedBy = "";
            DisconnectedPad = -1;
            Engine.Time.TimeScale = 1f;
        }
        ClearWeapons();
        for (int s = 0; s < Fighters.Length; s++)
        {
            var p = Fighters[s];
            if (p != null)
            {
                if (deathHandler != null) p.characterHealth.OnStickmanDie -= deathHandler;
                Engine.Destroy(p.Owner);
            }
            Fighters[s] = null;
            Figures[s] = null;
            if (controllers[s] is { } own) Engine.Destroy(own.Owner);
            controllers[s] = null;
            appliers[s] = new FighterInputApplier();
            Inputs[s] = FighterInput.None;
        }
        stickmen = Array.Empty<CharacterInformation>();
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = null;
        weather.Clear();
    }

    protected internal override void OnDestroy()
    {
        StopSequence(flow);
    }

    // every element gets a fresh random key and the list is ordered by the keys
    private void Shuffle(List<Template<Map>> list)
    {
        var keyed = new (ulong key, Template<Map> value)[list.Count];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (Engine.Random.NextULong(), list[i]);
        Array.Sort(keyed, (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Length; i++) list[i] = keyed[i].value;
    }
}
