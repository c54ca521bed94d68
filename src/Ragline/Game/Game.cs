using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Game;

/// <summary>
/// The match of the gameplay scene: the menu state, the start of a match, the countdown, the reaction to
/// every death, the wave transition, the end of a match, pause and resume, and the arena set-up (stickmen,
/// maps, weapon and box drops). It owns everything it creates and clears it when a match or the menu begins.
/// </summary>
public sealed class Game : Component
{
    public enum GameplayMode
    {
        QUICK_PLAY = 0,
    }

    /// <summary>Physics step of the wave transition's slow motion, and the step after it.</summary>
    public const float SlowMotionStep = 0.008333334f;
    public const float NormalStep = 0.016666668f;

    /// <summary>Spawn points above this height are lowered to it, so nobody starts in the air.</summary>
    public const float MaxSpawnHeight = 2.5f;

    public static readonly Vector4 PlayerBarColor = Colors.FromBytes(34, 214, 31);
    public static readonly Vector4 EnemyBarColor = Colors.FromBytes(218, 55, 53);

    private static readonly string[] WaveClearedTexts =
    {
        "Good!", "You got'em", "Get rekt", "Next! Please", "Too Easy", "I want more!", "Look at me!", "Master of stickman",
    };

    /// <summary>The match of the loaded gameplay scene; none outside it.</summary>
    public static Game? instance;

    // ---------------------------------------------------------------- scene data and state

    public Template<CharacterInformation>? playerPrefab;
    public Template<Map>[] mapPrefabs = Array.Empty<Template<Map>>();
    public QuickplayMode gameSession = null!;
    public CharacterInformation[] players = new CharacterInformation[4];
    public Map? playingMap;
    public Controller? playerController;
    public bool AllowComputer = true;
    public SequenceHandle? countCoro;
    public SequenceHandle? endgameCoro;
    public SequenceHandle? nextGameCoro;
    public SequenceHandle? spawnWeaponCoro;
    public SequenceHandle? SpawnExplodingBoxCoro;
    public MenuUI? menuUI;
    public IngameUI? ingameUI;
    public BackpackUI? backpackUI;
    public List<Weapon> weaponCreated = new();
    public List<Weapon> previousSpawn = new();
    public List<SceneObject> createdBox = new();
    public SceneObject[] weaponSpawns = Array.Empty<SceneObject>();
    public Vector4[] playerColors =
    {
        Colors.FromBytes(34, 214, 31), Colors.FromBytes(218, 55, 53), Colors.FromBytes(60, 120, 230), Colors.FromBytes(240, 170, 30),
    };

    /// <summary>Backdrop sprite names, indexed by a map's backgroundID; element 5 is the menu's.</summary>
    public string[] bgSprites = Array.Empty<string>();

    /// <summary>The backdrop behind the arena.</summary>
    public SpriteRenderer? mapBackground;
    public float reDropTime = 18f;
    public Template? explodingBox;
    public int FreePlayingWeaponID = -1;
    public WeatherSelector? weather;
    public float sinceSpawnBox = 5f;
    public float sinceSpawnWeapon;
    public bool allowSpawn;
    public ShopCoinUI? shopcoin;
    public MenuVisualEffectController? visualEffect;
    public DailyMissionController? dailyMission;
    public ShowDamage? damageDisplay;
    public WatchVideoContinue? watchToContinue;
    public GameplayMode playingMode = GameplayMode.QUICK_PLAY;
    public int playingLevelID = -1;
    public bool isWinQuickPlay;
    public Label? lbLevelOutMenu;
    public PositionTween? CoinTween;
    public PositionTween[] MenuButtonTween = Array.Empty<PositionTween>();
    public ScaleTween? PlayButtonTween;
    public bool alreadyShowRespawn;
    public bool callingEndGame;

    private readonly List<Bullet> bulletBuffer = new();

    // ---------------------------------------------------------------- lifecycle

    protected internal override void Awake()
    {
        instance = this;
        var pool = new Map[mapPrefabs.Length];
        for (int i = 0; i < mapPrefabs.Length; i++) pool[i] = mapPrefabs[i].Prototype;
        gameSession = new QuickplayMode(pool, Engine.Random);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        players = new CharacterInformation[4];
        weaponCreated = new List<Weapon>();
        previousSpawn = new List<Weapon>();
        createdBox = new List<SceneObject>();
        if (shopcoin.Exists()) shopcoin.ShowCoinTopRight(true);
    }

    protected internal override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        // the first outfit is always owned
        PersistenData.SetOutfitLevel(0, 0);
        LoadMenu(true);
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (!input.HasKeyboard) return;
        if (input.WasKeyPressed(Key.H)) DevKillEnemies();
        if (input.WasKeyPressed(Key.O)) DevGiveWeapon();
    }

    protected internal override void OnDestroy()
    {
        gameSession.OnLevelPointChange -= ShowLevelProgress;
        foreach (var p in players)
            if (p.Exists() && p.characterHealth.Exists()) p.characterHealth.OnStickmanDie -= OnStickmanDie;
        if (instance == this) instance = null;
    }

    // developer key: clears the wave at once, credited to the player
    private void DevKillEnemies()
    {
        var player = players[0];
        for (int i = 1; i < players.Length; i++)
        {
            var p = players[i];
            if (p.Exists() && p.characterHealth.Exists()) p.characterHealth.TakeDamage(10000f, player, false);
        }
    }

    // developer key: a random catalog weapon straight into the player's hands
    private void DevGiveWeapon()
    {
        var player = Player;
        var storage = Storage.instance;
        if (player == null || !storage.Exists() || storage.weaponTemplates.Count == 0) return;
        SpawnWeapon(Engine.Random.Range(0, storage.weaponTemplates.Count), player, Vector3.Zero, true, 10);
    }

    /// <summary>The number of this match's stickmen that are alive.</summary>
    public int AlivePlayers => CharacterInformation.CountAlive(players);

    private CharacterInformation? Player => players[0].Exists() ? players[0] : null;

    // ---------------------------------------------------------------- menu

    /// <summary>Enters the menu: clears the arena and shows the menu screen and its backdrop.</summary>
    public void LoadMenu(bool start)
    {
        if (lbLevelOutMenu.Exists()) lbLevelOutMenu.Text = "Level " + (gameSession.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowBlur(false);
        ShowBackdrop(5);
        if (shopcoin.Exists()) shopcoin.ShowCoinTopRight(true);
        StopAllSequences();
        ClearOlds();
        if (menuUI.Exists()) menuUI.Show();
        if (ingameUI.Exists()) ingameUI.Hide();
        if (visualEffect.Exists()) visualEffect.ShowVisualMenu(start);
        Invoke("CheckMissions", 0.1f, CheckMissions);
        ShowMenuButtons(start);
    }

    private void CheckMissions()
    {
        if (dailyMission.Exists()) dailyMission.CheckMissions();
    }

    public void ShowMenuButtons(bool start) => StartSequence(ShowBtns(start));

    private IEnumerator<Wait> ShowBtns(bool start)
    {
        if (CoinTween.Exists())
        {
            CoinTween.ResetToBeginning();
            CoinTween.PlayForward();
        }
        foreach (var t in MenuButtonTween)
        {
            if (!t.Exists()) continue;
            var here = t.Owner.LocalPosition;
            t.From = here - new Vector3(0f, 200f, 0f);
            t.To = here;
            t.Duration = 0.5f;
            t.ResetToBeginning();
        }
        if (PlayButtonTween.Exists()) PlayButtonTween.ResetToBeginning();
        if (start) yield return Wait.ForRealSeconds(1f);
        foreach (var t in MenuButtonTween)
        {
            yield return Wait.ForRealSeconds(0.1f);
            if (t.Exists()) t.PlayForward();
        }
        yield return Wait.ForRealSeconds(0.1f);
        if (PlayButtonTween.Exists()) PlayButtonTween.PlayForward();
    }

    /// <summary>Destroys this match's stickmen, weapons, boxes and map; entries already gone are skipped.</summary>
    public void ClearOlds()
    {
        for (int i = 0; i < players.Length; i++)
            if (players[i].Exists()) Engine.Destroy(players[i].Owner);
        DestroyWeapons();
        foreach (var box in createdBox)
            if (box.Exists()) Engine.Destroy(box);
        createdBox.Clear();
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = null;
    }

    private void StopAllSequences()
    {
        Engine.Sequences.StopAll(this);
        countCoro = endgameCoro = nextGameCoro = spawnWeaponCoro = SpawnExplodingBoxCoro = null;
    }

    public void ShowBlur(bool show) => Engine.Camera.Blur = show;

    private void ShowBackdrop(int index)
    {
        if (mapBackground.Exists() && (uint)index < (uint)bgSprites.Length) mapBackground.SpriteName = bgSprites[index];
    }

    // ---------------------------------------------------------------- match start

    public void LoadGameplay(GameplayMode mode, int levelID)
    {
        ShowBlur(true);
        playingLevelID = levelID;
        playingMode = mode;
        if (visualEffect.Exists()) visualEffect.Hide();
        if (menuUI.Exists()) menuUI.Hide();
        if (ingameUI.Exists()) ingameUI.Show();
        StartNewGame();
    }

    public void StartNewGame()
    {
        isWinQuickPlay = false;
        callingEndGame = false;
        FillBackpack();
        if (playerController.Exists()) playerController.Owner.SetActive(true);
        if (shopcoin.Exists()) shopcoin.ShowCoinTopRight(false);
        ClearOlds();
        StopAllSequences();
        if (ingameUI.Exists()) ingameUI.ShowPreGame();
        SpawnPlayers();
        gameSession.ResetSessionData();
        CreateSession();
        PlacePlayersOnSpawns();
        if (ingameUI.Exists()) ingameUI.ShowPowerUpCount();
        spawnWeaponCoro = StartSequence(coroSpawnWeapon(reDropTime));
        allowSpawn = false;
        if (watchToContinue.Exists()) watchToContinue.HidePanel();
        if (ingameUI.Exists())
        {
            // the bar starts at 0 of 100 whatever the target; the real target arrives with the first counted death
            ingameUI.ShowProgress(0f, 100f);
            ingameUI.ShowPlayingInfo(gameSession.Level, OutfitName(PersistenData.UsingOutfit));
        }
        var player = Player;
        if (player != null && player.characterHealth.Exists() && ingameUI.Exists())
        {
            player.characterHealth.OnHealthChange += ingameUI.ShowHealthUI;
            ingameUI.ShowHealthUI(1f, 1f);
        }
    }

    private static string OutfitName(int id)
    {
        var storage = Storage.instance;
        return storage.Exists() && (uint)id < (uint)storage.outfits.Count ? storage.outfits[id].name : "";
    }

    // the owned weapons, in catalog order, are what the backpack offers
    private void FillBackpack()
    {
        if (!backpackUI.Exists()) return;
        backpackUI.backPackWeapons.Clear();
        var storage = Storage.instance;
        if (storage.Exists())
        {
            foreach (var w in storage.weapons)
                if (PersistenData.GetWeaponLevel(w.id) >= 0) backpackUI.backPackWeapons.Add(w.id);
        }
        backpackUI.SetBackPackButtons();
    }

    private void PlacePlayersOnSpawns()
    {
        if (!playingMap.Exists()) return;
        for (int i = 0; i < players.Length && i < playingMap.spawnPosition.Length; i++)
        {
            var p = players[i];
            var point = playingMap.spawnPosition[i];
            if (p.Exists() && point.Exists()) p.Owner.Position = point.Position;
        }
    }

    /// <summary>Prepares one wave: health for the level, the opponents' waiting time, no control yet, the wave's map.</summary>
    public void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < players.Length; i++)
        {
            var ai = players[i].Exists() ? players[i].GetComponent<AIController>() : null;
            if (ai == null) continue;
            ai.startDelay = 2f;
            ai.ResetTarget();
        }
        if (playerController.Exists())
        {
            playerController.canControl = false;
            playerController.holdAttack = false;
        }
        SpawnMap(gameSession.currentMapID);
        alreadyShowRespawn = false;
    }

    public void TouchToStartGame()
    {
        if (ingameUI.Exists()) ingameUI.ShowInplay();
        StopSequence(countCoro);
        countCoro = StartSequence(coroCount(0.75f));
    }

    private IEnumerator<Wait> coroCount(float waitTime)
    {
        ShowTime("3", 0.5f);
        yield return Wait.ForSeconds(waitTime);
        ShowTime("2", 0.5f);
        yield return Wait.ForSeconds(waitTime);
        ShowTime("1", 0.5f);
        yield return Wait.ForSeconds(waitTime);
        ShowTime("Fight!", 0.5f);
        yield return Wait.ForSeconds(0.5f);
        AfterCount();
        ShowTime("", 0.5f);
        countCoro = null;
    }

    private void ShowTime(string text, float duration)
    {
        if (ingameUI.Exists()) ingameUI.ShowTime(text, duration);
    }

    /// <summary>The countdown is over: the stickmen thaw, start weapons are handed out and the drops begin.</summary>
    public void AfterCount()
    {
        foreach (var p in players)
            if (p.Exists()) p.DeFreeze();
        GiveStartWeapons();
        if (playerController.Exists()) playerController.ShowController();
        allowSpawn = true;
        sinceSpawnWeapon = 0f;
        if (Engine.Random.Range(0, 100) < 15)
        {
            sinceSpawnBox = 5f;
            StopSequence(SpawnExplodingBoxCoro);
            SpawnExplodingBoxCoro = StartSequence(coroSpawnExplodingBox(1.5f));
        }
    }

    // ---------------------------------------------------------------- deaths and waves

    /// <summary>Subscribed to every stickman's death; <paramref name="attacker"/> is the one credited, or none.</summary>
    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (callingEndGame) return;
        var player = Player;
        if (attacker != null && attacker != caller && attacker == player && dailyMission.Exists())
            dailyMission.AddMissionProgress(MissionType.Kill, 1f);
        if (playingMode != GameplayMode.QUICK_PLAY) return;
        if (caller == player)
        {
            Invoke("ShowCallRespawn", 0.5f, ShowCallRespawn);
            return;
        }
        // enemy deaths after the player's own death earn nothing
        if (player == null || !player.isAlive) return;
        gameSession.EnemyDie(attacker != null && attacker == player);
        if (AlivePlayers > 1) return;
        if (gameSession.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
        }
        else
        {
            StopSequence(nextGameCoro);
            nextGameCoro = StartSequence(coroNextWave());
        }
    }

    /// <summary>
    /// Decides on the offer to continue after the player's death. The offer needs a rewarded video ready, and
    /// the game has no video service yet, so the level is lost at once.
    /// </summary>
    public void ShowCallRespawn()
    {
        EndGame();
    }

    private IEnumerator<Wait> coroNextWave()
    {
        StopSequence(SpawnExplodingBoxCoro);
        SpawnExplodingBoxCoro = null;
        DestroyBoxes();
        ShowTime(WaveClearedTexts[Engine.Random.Range(0, WaveClearedTexts.Length)], 0.5f);

        // slow motion: half the time scale and half the physics step at once, so physics stays smooth
        Engine.Time.TimeScale = 0.5f;
        Engine.Time.FixedDeltaTime = SlowMotionStep;
        var player = Player;
        if (player != null) player.waves += 1;
        allowSpawn = false;
        yield return Wait.ForRealSeconds(1f);
        // a pause during the slow motion holds it: resuming sets the time scale, the step follows here
        while (Engine.Time.TimeScale == 0f) yield return Wait.NextFrame;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = NormalStep;

        // a shot still in flight may have killed the player during the slow motion: that match is lost
        // (its death handling ends it), and the next wave must not revive the player behind the result
        if (player == null || !player.isAlive || callingEndGame)
        {
            nextGameCoro = null;
            yield break;
        }

        DestroyProjectiles();
        foreach (var p in players)
        {
            if (!p.Exists()) continue;
            p.DropWeapon();
            p.Freeze(false);
        }
        DestroyWeapons();
        ShowTime("", 0.5f);

        gameSession.NextMap();
        CreateSession();
        SlideMapIn();
        SlidePlayersToSpawns();
        yield return Wait.ForSeconds(0.8f);
        if (playingMap.Exists()) playingMap.DoneTween();

        FillBackpack();
        StopSequence(countCoro);
        // later waves count down at once, without the pre-game panel
        countCoro = StartSequence(coroCount(0.75f));
        nextGameCoro = null;
    }

    /// <summary>Where a map slides in from, and where it comes to rest.</summary>
    public static readonly Vector3 MapSlideStart = new(0f, 0f, -100f);
    public static readonly Vector3 MapRest = Vector3.Zero;

    private void SlideMapIn()
    {
        if (!playingMap.Exists()) return;
        playingMap.PrepareToTween();
        playingMap.Owner.Position = MapSlideStart;
        var tween = playingMap.tweener;
        if (tween.Exists())
        {
            tween.From = MapSlideStart;
            tween.To = MapRest;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        else
        {
            playingMap.Owner.Position = MapRest;
        }
    }

    // the map is still at its slide start when the stickmen set off: each is aimed at where its spawn point
    // will be once the map rests, or they would all land beside the arena
    private void SlidePlayersToSpawns()
    {
        if (!playingMap.Exists()) return;
        var mapShift = MapRest - playingMap.Owner.Position;
        for (int i = 0; i < players.Length && i < playingMap.spawnPosition.Length; i++)
        {
            var p = players[i];
            var point = playingMap.spawnPosition[i];
            if (!p.Exists() || !point.Exists()) continue;
            var offset = p.mainRig.Exists() ? p.mainRig.Owner.LocalPosition : Vector3.Zero;
            var target = point.Position + mapShift - offset;
            var tween = p.tweener;
            if (tween.Exists())
            {
                tween.From = p.Owner.Position;
                tween.To = target;
                tween.ResetToBeginning();
                tween.PlayForward();
            }
            else
            {
                p.Owner.Position = target;
            }
        }
    }

    /// <summary>Ends the match; the result follows 2.5 s later.</summary>
    public void EndGame()
    {
        foreach (var p in players)
            if (p.Exists()) p.DeFreeze();
        if (isWinQuickPlay)
        {
            if (dailyMission.Exists()) dailyMission.AddMissionProgress(MissionType.Win, 1f);
            ShowTime("Level Competed!", 2f);
        }
        else
        {
            ShowTime("Level Failed!", 1.5f);
        }
        var player = Player;
        var step = player != null ? player.GetComponent<CharacterStep>() : null;
        if (step.Exists()) step.StopRunAnimation();
        StopSequence(endgameCoro);
        endgameCoro = StartSequence(coroEndgame());
    }

    private IEnumerator<Wait> coroEndgame()
    {
        callingEndGame = true;
        StopSequence(SpawnExplodingBoxCoro);
        StopSequence(spawnWeaponCoro);
        SpawnExplodingBoxCoro = spawnWeaponCoro = null;
        DestroyProjectiles();
        if (playerController.Exists()) playerController.Owner.SetActive(false);
        yield return Wait.ForSeconds(2.5f);
        ShowTime("", 0.5f);
        if (ingameUI.Exists()) ingameUI.ShowPostGame(gameSession.Level, isWinQuickPlay);
        if (isWinQuickPlay)
        {
            gameSession.Level += 1;
            var analytics = Engine.FindObjectOfType<AnalyticsManager>();
            if (analytics.Exists()) analytics.LogLevel(gameSession.Level);
        }
        if (shopcoin.Exists()) shopcoin.ShowCoinTopRight(true);
        callingEndGame = false;
        endgameCoro = null;
    }

    public void PauseGame()
    {
        Engine.Time.TimeScale = 0f;
        if (playerController.Exists()) playerController.HideController(true);
    }

    public void ResumeGame()
    {
        Engine.Time.TimeScale = 1f;
        if (playerController.Exists()) playerController.ShowController();
    }

    public void ShowLevelProgress(float current, float target)
    {
        if (ingameUI.Exists()) ingameUI.ShowProgress(current, target);
    }

    private void DestroyProjectiles()
    {
        bulletBuffer.Clear();
        Engine.FindObjectsOfType(bulletBuffer, true);
        foreach (var b in bulletBuffer) Engine.Destroy(b.Owner);
        bulletBuffer.Clear();
    }

    private void DestroyWeapons()
    {
        foreach (var w in weaponCreated)
            if (w.Exists()) Engine.Destroy(w.Owner);
        weaponCreated.Clear();
        previousSpawn.Clear();
    }

    private void DestroyBoxes()
    {
        foreach (var box in createdBox)
            if (box.Exists()) Engine.Destroy(box);
        createdBox.Clear();
    }

    // ---------------------------------------------------------------- arena set-up

    /// <summary>Creates the four stickmen of a match; index 0 is the player's.</summary>
    public void SpawnPlayers()
    {
        if (playerPrefab == null)
        {
            Log.Warning("The match has no stickman template; no stickmen are spawned.");
            return;
        }
        var scene = Owner.Scene!;
        for (int i = 0; i < players.Length; i++)
        {
            var p = playerPrefab.Clone(scene, Vector3.Zero, Quaternion.Identity);
            players[i] = p;
            if (p.characterHealth.Exists()) p.characterHealth.OnStickmanDie += OnStickmanDie;
            p.Owner.Name = i == 0 ? "You" : "Enemy " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var color = i < playerColors.Length ? playerColors[i] : Colors.White;
            p.SetColor(color);
            if (ingameUI.Exists())
            {
                if (i < ingameUI.sprHealthBar.Count && ingameUI.sprHealthBar[i].Exists())
                    ingameUI.sprHealthBar[i].Color = color.WithAlpha(160f / 255f);
                if (i < ingameUI.lbName.Count && ingameUI.lbName[i].Exists())
                    ingameUI.lbName[i].Color = color;
            }
        }
        for (int i = 0; i < players.Length; i++) SetCharacterLayer(players[i].Owner, 9 + i);
        if (playerController.Exists()) playerController.SetControl(players[0], this);

        for (int i = 0; i < players.Length; i++)
        {
            var health = players[i].characterHealth;
            if (health.Exists()) health.SetHealthBar(i == 0 ? 1f : 0.75f, i == 0 ? PlayerBarColor : EnemyBarColor);
        }

        var playerAi = players[0].GetComponent<AIController>();
        if (playerAi != null) playerAi.Enabled = false;
        for (int i = 1; i < players.Length; i++)
        {
            var ai = players[i].GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = AllowComputer;
            ai.RegisterEnemies(players);
        }

        // the player's stickman takes three quarters of every hit
        var playerHealth = players[0].characterHealth;
        if (playerHealth.Exists()) playerHealth.damageReduceMultiplier = 0.75f;

        // held still until the countdown is over (AfterCount thaws them), like every later wave
        for (int i = 0; i < players.Length; i++) players[i].Freeze(false);

        // enemies may wear outfits the player has not bought
        var storage = Storage.instance;
        if (storage.Exists() && storage.outfits.Count > 0)
        {
            int usingOutfit = PersistenData.UsingOutfit;
            if ((uint)usingOutfit < (uint)storage.outfits.Count) players[0].SetOutFit(storage.outfits[usingOutfit]);
            for (int i = 1; i < players.Length; i++)
                players[i].SetOutFit(storage.outfits[Engine.Random.Range(0, storage.outfits.Count)]);
        }
    }

    /// <summary>Puts the object and all its descendants on a physics layer.</summary>
    public void SetCharacterLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) SetCharacterLayer(children[i], layer);
    }

    public void SetPlayersHealth()
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (!p.Exists() || !p.characterHealth.Exists()) continue;
            p.characterHealth.Respawn(i == 0 ? gameSession.GetPlayerHealth() : gameSession.GetLevelEnemyHealth());
        }
    }

    /// <summary>Builds the map of the coming wave (the one <see cref="QuickplayMode.currentMapID"/> names; the argument is not used).</summary>
    public void SpawnMap(int mapID)
    {
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = null;
        Template<Map>? template = null;
        foreach (var t in mapPrefabs)
        {
            if (t.Prototype.id != gameSession.currentMapID) continue;
            template = t;
            break;
        }
        if (template == null) return;
        playingMap = template.Clone(Owner.Scene!, Vector3.Zero, Quaternion.Identity);
        foreach (var point in playingMap.spawnPosition)
        {
            if (!point.Exists()) continue;
            var p = point.Position;
            if (p.Y > MaxSpawnHeight) point.Position = new Vector3(p.X, MaxSpawnHeight, p.Z);
        }
        ShowBackdrop(playingMap.backgroundID);
        if (weather.Exists()) weather.SetRandomWeather();
    }

    /// <summary>
    /// Clones catalog weapon <paramref name="weaponID"/> at <paramref name="position"/>: into the holder's hands
    /// when one is given, else spinning loose. None when the catalog has no such weapon.
    /// </summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        var storage = Storage.instance;
        if (!storage.Exists()) return null;
        Template<Weapon>? template = null;
        foreach (var t in storage.weaponTemplates)
        {
            if (t.Prototype.id != weaponID) continue;
            template = t;
            break;
        }
        if (template == null) return null;

        var weapon = template.Clone(Owner.Scene!, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        weapon.SetLevel(level);
        var fighting = holder.Exists() ? holder.GetComponent<CharacterFighting>() : null;
        if (fighting != null)
        {
            fighting.PickupWeapon(weapon, forcePick);
        }
        else
        {
            var body = weapon.GetComponent<RigidBody>();
            if (body.Exists()) body.AddTorque(new Vector3(1000000f, 0f, 0f), ForceMode.Acceleration);
        }
        weaponCreated.Add(weapon);
        return weapon;
    }

    // the player's trial or chosen weapon, and the enemies' by chance, all straight into their hands
    private void GiveStartWeapons()
    {
        var player = Player;
        if (player != null)
        {
            if (FreePlayingWeaponID != -1)
            {
                SpawnWeapon(FreePlayingWeaponID, player, Vector3.Zero, true, 10);
                FreePlayingWeaponID = -1;
            }
            else if (PersistenData.UsingWeapon != -1)
            {
                int id = PersistenData.UsingWeapon;
                SpawnWeapon(id, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
            }
        }
        var storage = Storage.instance;
        int catalogSize = storage.Exists() ? storage.weaponTemplates.Count : 0;
        for (int i = 1; i < players.Length; i++)
        {
            if (!players[i].Exists()) continue;
            if (Engine.Random.NextFloat() * 100f >= gameSession.GetChanceToPickWeapon()) continue;
            SpawnWeapon(Engine.Random.Range(0, catalogSize), players[i], Vector3.Zero, true, gameSession.GetPickUpWeaponLevel());
        }
    }

    private IEnumerator<Wait> coroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                DropWeapons();
            }
            sinceSpawnWeapon -= Engine.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
    }

    // unclaimed weapons of the last drop make room for the new ones; weapons picked up meanwhile stay
    private void DropWeapons()
    {
        foreach (var old in previousSpawn)
        {
            if (!old.Exists() || old.owner != null) continue;
            weaponCreated.Remove(old);
            Engine.Destroy(old.Owner);
        }
        previousSpawn.Clear();
        var storage = Storage.instance;
        int catalogSize = storage.Exists() ? storage.weaponTemplates.Count : 0;
        foreach (var point in weaponSpawns)
        {
            if (!point.Exists()) continue;
            var weapon = SpawnWeapon(Engine.Random.Range(0, catalogSize), null, point.Position, false, 0);
            if (weapon != null) previousSpawn.Add(weapon);
        }
    }

    private IEnumerator<Wait> coroSpawnExplodingBox(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                if (explodingBox != null)
                {
                    var box = explodingBox.Build();
                    box.LocalPosition = new Vector3(0f, 6f, Engine.Random.Range(-10, 10));
                    Owner.Scene!.Add(box);
                    createdBox.Add(box);
                }
            }
            sinceSpawnBox -= Engine.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
    }
}
