using System.Globalization;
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
/// The tutorial scene's driver. It marks the tutorial as done the moment it begins (so it is offered once,
/// even if left early), puts four stickmen on the tutorial map, held still, and shows two dialog pages: a
/// welcome, then the controls with the "To Battle" button locked for five seconds. The battle is free; when
/// the player's stickman is dead or at most one stickman is left, the end screen follows a second later and
/// pays the reward, once, whoever won. Its button returns to the start-up scene, which loads the gameplay scene.
/// "Skip" (or Escape) on either page leaves for the menu at once, without the battle and without the reward.
/// </summary>
public sealed class TutorialController : Component, IControlledFight
{
    public const string LoaderScene = "Loader";

    /// <summary>Coins the end screen pays.</summary>
    public const int Reward = 500;

    /// <summary>Seconds the "To Battle" button stays locked after the second page opens.</summary>
    public const int LockSeconds = 5;

    /// <summary>Seconds between two control hints popping in.</summary>
    public const float HintInterval = 0.4f;

    /// <summary>Seconds from the deciding death to the end screen.</summary>
    public const float EndDelay = 1f;

    public const int PlayerHealth = 500;
    public const int EnemyHealth = 200;

    /// <summary>Weapon levels handed out when the battle starts: the player's is well upgraded.</summary>
    public const int PlayerWeaponLevel = 4;
    public const int EnemyWeaponLevel = 0;

    // the scene builder's references, fixed from then on
    [Wiring] public SceneObject panelStart { get; internal set; } = null!;
    [Wiring] public SceneObject panelFirst { get; internal set; } = null!;
    [Wiring] public SceneObject panelSecond { get; internal set; } = null!;
    [Wiring] public SceneObject panelPost { get; internal set; } = null!;
    [Wiring] public PositionTween dialogPanel { get; internal set; } = null!;
    [Wiring] public ScaleTween dialogEndScore { get; internal set; } = null!;
    [Wiring] public Controller playerController { get; internal set; } = null!;
    [Wiring] public UISprite toBattleButton { get; internal set; } = null!;
    [Wiring] public Label lbToBattle { get; internal set; } = null!;
    [Wiring] public SceneObject[] HintToShow { get; internal set; } = Array.Empty<SceneObject>();
    [Wiring] public Template<CharacterInformation> playerPrefab { get; internal set; } = null!;
    [Wiring] public Map tutorialMap { get; internal set; } = null!;

    // its four stickmen, made as it starts and kept until the scene goes
    public CharacterInformation[] players = new CharacterInformation[4];
    public Vector4[] playerColors =
    {
        Colors.FromBytes(34, 214, 31), Colors.FromBytes(218, 55, 53), Colors.FromBytes(60, 120, 230), Colors.FromBytes(240, 170, 30),
    };

    /// <summary>
    /// The looks of the "To Battle" button while locked and once it can be pressed (scene data). Both are the
    /// game's plain button, told apart by colour, with the countdown and then "To Battle" written on it: the
    /// video-offer picture ("bt_free_video") on a button that plays no video would promise one, and the back
    /// arrow ("back") points the wrong way for going on into the battle, under a caption it would cover.
    /// </summary>
    public string lockedSprite = "bt";
    public string readySprite = "bt";
    public Vector4 lockedColor = Colors.FromBytes(80, 88, 112);
    public Vector4 readyColor = Colors.FromBytes(255, 160, 30);

    private Button? toBattleTouch;
    private bool leaving;

    /// <summary>The battle is under way (the stickmen were thawed).</summary>
    public bool BattleStarted { get; private set; }

    /// <summary>The end of the battle has been scheduled; later deaths change nothing.</summary>
    public bool BattleDecided { get; private set; }

    /// <summary>The reward has been paid.</summary>
    public bool RewardPaid { get; private set; }

    /// <summary>The "To Battle" button takes presses (the five seconds are over).</summary>
    public bool CanStartBattle => toBattleTouch.Exists() && toBattleTouch.Interactable;

    public int AlivePlayers => CharacterInformation.CountAlive(players);

    protected internal override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        StartTutorial();
    }

    public void StartTutorial()
    {
        PersistenData.TutorialCompleted = true;
        SpawnStickmans();
        panelStart.SetActive(true);
        dialogPanel.Owner.SetActive(true);
        // off screen until it slides in
        dialogPanel.Sample(0f);
        Invoke("ShowDialog", 0.5f, ShowDialog);
        panelPost.SetActive(false);
        panelFirst.SetActive(true);
        panelSecond.SetActive(false);
        toBattleTouch = toBattleButton.GetComponent<Button>();
    }

    /// <summary>Slides the dialog box in again from its start.</summary>
    public void ShowDialog()
    {
        dialogPanel.ResetToBeginning();
        dialogPanel.PlayForward();
    }

    // ---------------------------------------------------------------- the stickmen

    CharacterInformation[] IControlledFight.Stickmen => players;

    // the tutorial's power-ups are free, and it shows no stock
    bool IControlledFight.SpendsPowerUpStock => false;

    void IControlledFight.PowerUpUsed() { }

    /// <summary>
    /// The four stickmen as in a match, except: colours from <see cref="playerColors"/>, the catalog's first
    /// outfit on all four, the enemies' opponent logic always on, each on its spawn point of the tutorial map
    /// at once, health 500 for the player and 200 for each enemy, and all four frozen until the battle.
    /// </summary>
    public void SpawnStickmans()
    {
        players = new CharacterInformation[4];
        var scene = Owner.Scene!;
        for (int i = 0; i < players.Length; i++)
        {
            var p = playerPrefab.Clone(scene, Vector3.Zero, Quaternion.Identity);
            players[i] = p;
            p.characterHealth.OnStickmanDie += OnStickmanDie;
            p.SetColor(i < playerColors.Length ? playerColors[i] : Colors.White);
        }
        for (int i = 0; i < players.Length; i++) SetCharacterLayer(players[i].Owner, 9 + i);
        playerController.SetControl(players[0], this);
        for (int i = 0; i < players.Length; i++)
        {
            var health = players[i].characterHealth;
            health.SetHealthBar(i == 0 ? 1f : 0.75f, i == 0 ? Game.PlayerBarColor : Game.EnemyBarColor);
        }

        var playerAi = players[0].GetComponent<AIController>();
        if (playerAi != null) playerAi.Enabled = false;
        for (int i = 1; i < players.Length; i++)
        {
            var ai = players[i].GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = true;
            ai.RegisterEnemies(players);
        }
        var playerHealth = players[0].characterHealth;
        playerHealth.damageReduceMultiplier = 0.75f;

        // the outfit first: its health modifier applies to the respawn below
        var storage = Storage.instance;
        if (storage.Exists() && storage.outfits.Count > 0)
            for (int i = 0; i < players.Length; i++) players[i].SetOutFit(storage.outfits[0]);

        for (int i = 0; i < players.Length; i++)
        {
            if (i < tutorialMap.spawnPosition.Length)
                players[i].Owner.Position = tutorialMap.spawnPosition[i].Position;
            var health = players[i].characterHealth;
            health.Respawn(i == 0 ? PlayerHealth : EnemyHealth);
            // held still through the dialog pages: nobody fights, falls or dies before "To Battle"
            players[i].Freeze(false);
        }
    }

    public void SetCharacterLayer(SceneObject obj, int layer) => ArenaSetup.SetCharacterLayer(obj, layer);

    /// <summary>
    /// Clones catalog weapon <paramref name="weaponID"/> at <paramref name="position"/> into the holder's hands,
    /// or loose and spinning without one; the tutorial keeps no list of its weapons. None when the catalog has no such weapon.
    /// </summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        var storage = Storage.instance;
        var template = storage.Exists() ? storage.GetWeaponTemplate(weaponID) : null;
        if (template == null) return null;
        var weapon = Weapon.Spawn(template, Owner.Scene!, holder, position, forcePick, level);
        return weapon;
    }

    // ---------------------------------------------------------------- the pages

    /// <summary>The first page's button: the controls appear, the hints pop in one by one, the button counts down.</summary>
    public void ShowSecondPanel()
    {
        playerController.Owner.SetActive(true);
        ShowDialog();
        panelFirst.SetActive(false);
        panelSecond.SetActive(true);
        foreach (var hint in HintToShow)
            hint.SetActive(true);
        // Enter on this page is for the battle button, not for the "Skip" above it, which comes first in reading order
        if (toBattleTouch.Exists() && toBattleTouch.Owner.GetComponentInParent<FocusScope>() is { } scope) scope.DefaultButton = toBattleTouch;
        StartSequence(coroHints());
        StartSequence(coroButton());
    }

    private IEnumerator<Wait> coroHints()
    {
        foreach (var hint in HintToShow)
        {
            var tween = hint.GetComponent<ScaleTween>();
            if (tween != null) tween.ResetToBeginning();
        }
        foreach (var hint in HintToShow)
        {
            var tween = hint.GetComponent<ScaleTween>();
            if (tween != null) tween.PlayForward();
            yield return Wait.ForSeconds(HintInterval);
        }
    }

    private IEnumerator<Wait> coroButton()
    {
        SetButton(lockedSprite, lockedColor, false);
        for (int left = LockSeconds; left >= 1; left--)
        {
            lbToBattle.Text = Texts.Format("Continue... {0}", left.ToString(CultureInfo.InvariantCulture));
            yield return Wait.ForSeconds(1f);
        }
        lbToBattle.Text = Texts.Get("To Battle");
        SetButton(readySprite, readyColor, true);
    }

    private void SetButton(string sprite, Vector4 color, bool tappable)
    {
        toBattleButton.SpriteName = sprite;
        toBattleButton.Color = color;
        if (toBattleTouch.Exists())
        {
            toBattleTouch.Interactable = tappable;
            toBattleTouch.Color = color;
        }
    }

    /// <summary>The second page's button: the dialog goes, the controls switch on, the stickmen thaw and get weapons.</summary>
    public void ToBattle()
    {
        if (BattleStarted) return;
        BattleStarted = true;
        foreach (var hint in HintToShow)
            hint.SetActive(false);
        dialogPanel.Owner.SetActive(false);
        panelFirst.SetActive(false);
        panelSecond.SetActive(false);
        playerController.ShowController();
        for (int i = 0; i < players.Length; i++)
            players[i].DeFreeze();

        var storage = Storage.instance;
        int count = storage.Exists() ? storage.weapons.Count : 0;
        if (count == 0) return;
        for (int i = 0; i < players.Length; i++)
        {
            int id = storage!.weapons[Engine.Random.Range(0, count)].id;
            SpawnWeapon(id, players[i], Vector3.Zero, true, i == 0 ? PlayerWeaponLevel : EnemyWeaponLevel);
        }
    }

    // ---------------------------------------------------------------- the end

    /// <summary>The first death after which the player is dead or at most one stickman stands ends the battle a second later.</summary>
    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (BattleDecided) return;
        bool playerDead = !players[0].isAlive;
        if (!playerDead && AlivePlayers > 1) return;
        BattleDecided = true;
        Invoke("EndBattle", EndDelay, EndBattle);
    }

    /// <summary>Shows the end screen and pays the reward; a second call pays nothing.</summary>
    public void EndBattle()
    {
        if (RewardPaid) return;
        RewardPaid = true;
        var analytics = Engine.FindObjectOfType<AnalyticsManager>();
        if (analytics.Exists()) analytics.LogTutorialCompleted();
        playerController.HideController(true);
        panelStart.SetActive(false);
        panelPost.SetActive(true);
        PersistenData.AddCoins(Reward);
        dialogEndScore.ResetToBeginning();
        dialogEndScore.PlayForward();
    }

    /// <summary>
    /// "Skip" or Escape on a page: straight to the menu. The tutorial stays done (it was marked when it began)
    /// and pays nothing, since its reward is for the battle; once the battle runs the pages are gone.
    /// </summary>
    public void SkipTutorial()
    {
        if (BattleStarted) return;
        Log.Info("tutorial skipped from its pages");
        CompleteTutorial();
    }

    /// <summary>The end screen's button: back to the start-up scene, which then loads the gameplay scene.</summary>
    public void CompleteTutorial()
    {
        if (leaving) return;
        leaving = true;
        try
        {
            Engine.LoadSceneAsync(LoaderScene);
        }
        catch (ArgumentException e)
        {
            leaving = false;
            Log.Error("Cannot leave the tutorial: " + e.Message);
        }
    }
}
