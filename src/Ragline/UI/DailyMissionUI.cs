/*
 * Fills a fixed set of rows from the controller's missions and lets the player collect a finished
 * one. Opening the panel activates its root, then hands each row its mission and the controller; a
 * language change repeats that fill while the panel is visible. A press on a row goes back to the
 * controller with the mission's order number, and on success the row repaints only itself.
 */
using System.Globalization;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>The missions panel: one row per mission of the day. Rows beyond the missions stay hidden; missions beyond the rows are not shown (with one log line).</summary>
public sealed class DailyMissionUI : GameUI
{
    /// <summary>Run when the panel is closed; the gameplay scene goes back to its menu there.</summary>
    public ActionList OnClosed { get; } = new();
    [Wiring] public DailyMissionController controller { get; internal set; } = null!;
    [Wiring] public DailyMissionPrefab[] items { get; internal set; } = Array.Empty<DailyMissionPrefab>();
    [Wiring] public ScaleTween tweener { get; internal set; } = null!;

    private bool warnedRows;

    /// <summary>
    /// Paired with the removal in OnDestroy: the event belongs to Texts, so a handler left on it
    /// would keep calling a destroyed panel.
    /// </summary>
    protected internal override void Awake() => Texts.OnLanguageChanged += Refill;

    protected internal override void OnDestroy() => Texts.OnLanguageChanged -= Refill;

    public void ShowPanel()
    {
        Show();
        Fill();
        // Rewinding first makes the entrance play from its start each time the panel is reopened.
        tweener.ResetToBeginning();
        tweener.PlayForward();
    }

    public void HidePanel()
    {
        Hide();
        // Raised after hiding, so handlers find the panel's root already switched off.
        OnClosed.Invoke();
    }

    private void Refill()
    {
        // A closed panel can skip this, because ShowPanel fills the rows again with the current
        // language.
        if (Panel.ActiveInHierarchy) Fill();
    }

    private void Fill()
    {
        var missions = controller.todayMissions;
        if (missions.Length > items.Length && !warnedRows)
        {
            warnedRows = true;
            Log.Warning($"The missions panel has {items.Length} rows for {missions.Length} missions; the rest are not shown.");
        }
        // Runs over the rows, not the missions: with 5 rows and 3 missions, rows 0 to 2 are filled
        // and rows 3 and 4 are switched off.
        for (int i = 0; i < items.Length; i++)
        {
            var row = items[i];
            bool used = i < missions.Length;
            row.Owner.SetActive(used);
            if (used) row.SetItem(missions[i], controller);
        }
    }
}

/// <summary>One mission row: its icon, description, reward and progress, and the collect button.</summary>
public sealed class DailyMissionPrefab : Component
{
    public static readonly System.Numerics.Vector4 CollectedColor = new(0f, 1f, 0f, 1f);
    public static readonly System.Numerics.Vector4 CollectColor = Colors.FromBytes(255, 234, 0, 255);

    [Wiring] public Label missionDesc { get; internal set; } = null!;
    [Wiring] public Label missionReward { get; internal set; } = null!;
    [Wiring] public Label missionProgress { get; internal set; } = null!;
    [Wiring] public UISprite sprMission { get; internal set; } = null!;
    [Wiring] public UISprite sprButton { get; internal set; } = null!;
    public int misionOrder;
    public DailyMissionController? controller;

    public void SetItem(Mission mission, DailyMissionController c)
    {
        controller = c;
        // Kept as the key that CollectPrize later passes to the controller; it comes from the
        // mission, not from the row's position.
        misionOrder = mission.missionOrder;
        missionDesc.Text = mission.Description;
        missionReward.Text = mission.Reward.ToString(CultureInfo.InvariantCulture);
        if (!mission.IsDone)
        {
            SetPressable(false);
            missionProgress.Text = "[FF0000FF]" + Whole(mission.CurrentProgress) + "[-][ffffff]/" + Whole(mission.Amount) + "[-]";
        }
        else if (mission.Collected)
        {
            SetPressable(false);
            ShowCollected();
        }
        else
        {
            SetPressable(true);
            missionProgress.Text = Texts.Get("Collect Reward");
            missionProgress.Color = CollectColor;
        }
        // the stored kind's picture; a kind outside the seven has none to show
        int kind = mission.IntType;
        sprMission.SpriteName = Mission.IsKnown((MissionType)kind) ? "mission" + kind.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void CollectPrize()
    {
        if (!controller.Exists()) return;
        // When the controller refuses, the row stays as it was and can still be pressed.
        if (!controller.CollectPrize(misionOrder)) return;
        SetPressable(false);
        ShowCollected();
    }

    private void ShowCollected()
    {
        missionProgress.Text = Texts.Get("Collected");
        missionProgress.Color = CollectedColor;
    }

    private void SetPressable(bool on)
    {
        var b = sprButton.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 shows as 2 and 3.5 as 4.
    /// </summary>
    private static string Whole(float v) => ((int)MathF.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
