using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The pre-game part of the match screen: the choice of the weapon to start with ("No Weapon" first, then the
/// owned weapons in catalogue order) and the free weapon trial for a video. It works on the references the
/// scene builder gave <see cref="IngameUI"/>.
/// </summary>
internal sealed class PreGamePanel
{
    private readonly IngameUI hud;

    public PreGamePanel(IngameUI hud)
    {
        this.hud = hud;
    }

    private Engine Engine => hud.Engine;

    public void ShowSelectWeapon()
    {
        bool built = LoadOwnedWeaponList();
        hud.panelSelectWeapon.SetActive(built);
        if (!built)
        {
            hud.trialPanel.SetActive(false);
            hud.StartPlayGame();
            return;
        }
        hud.selectWeaponTweener.ResetToBeginning();
        hud.selectWeaponTweener.PlayForward();
        ShowTryFreeWeapon();
        // the keys start on the list's first row ("No Weapon"), so Down walks through the owned weapons and then
        // reaches the start button, in the order the panel reads
        var listing = hud.currentListing;
        if (listing is { Count: > 0 } && listing[0].Exists() && listing[0].GetComponent<Button>() is { } first)
            Engine.Ui.Navigator.Focus(first);
    }

    /// <summary>Fills the list with "No Weapon" and the owned weapons in catalogue order; false (and no list) when none is owned.</summary>
    public bool LoadOwnedWeaponList()
    {
        var storage = Storage.instance;
        if (!storage.Exists()) return false;
        var weapons = storage.weapons;
        bool any = false;
        foreach (var w in weapons)
        {
            if (PersistenData.GetWeaponLevel(w.id) < 0) continue;
            any = true;
            break;
        }
        if (!any) return false;
        hud.currentListing ??= new List<SelectWeaponPrefab>();
        ClearList();
        AddRow(null);
        foreach (var w in weapons)
            if (PersistenData.GetWeaponLevel(w.id) >= 0) AddRow(w);
        hud.Invoke("ResetPositionList", IngameUI.ListLayoutDelay, ResetPositionList);
        // laid out at once too, so the first frame already shows the rows in place
        ResetPositionList();
        return true;
    }

    private void AddRow(Weapon? weapon)
    {
        var row = hud.selectWeaponPrefab.Clone(hud.Owner.Scene!, Vector3.Zero, Quaternion.Identity, hud.grid.Owner);
        row.SetItem(weapon, hud);
        hud.currentListing!.Add(row);
        if (row.GetComponent<Button>() is { } b) hud.scrView.AttachDrag(b);
    }

    public void ResetPositionList()
    {
        var grid = hud.grid;
        var scrView = hud.scrView;
        grid.Reposition();
        scrView.ContentHeight = grid.ContentHeight;
        scrView.ResetPosition();
    }

    /// <summary>Destroys the rows of the list; each pre-game panel builds a fresh one.</summary>
    public void ClearList()
    {
        var currentListing = hud.currentListing;
        if (currentListing == null) return;
        foreach (var row in currentListing)
            if (row.Exists()) Engine.Destroy(row.Owner);
        currentListing.Clear();
    }

    /// <summary>A row was pressed: that weapon (or none) becomes the one to start with.</summary>
    public void UseWeapon(int weaponID)
    {
        PersistenData.UseWeapon(weaponID);
        var currentListing = hud.currentListing;
        if (currentListing == null) return;
        foreach (var row in currentListing)
            if (row.Exists()) row.ShowUsing();
    }

    // The free weapon trial: a random weapon of the catalogue for one match, at the trial level the match
    // gives it, for watching a video. It is offered on the pre-game panel only while a video is ready.
    private void ShowTryFreeWeapon()
    {
        var g = hud.Match;
        if (g.Alive()) g.FreePlayingWeaponID = -1;
        hud.showingFreeWeapon = null;
        var storage = Storage.instance;
        var ads = hud.Ads;
        bool offer = storage.Exists() && storage.weapons.Count > 0 && ads.Exists() && ads.IsRewardedReady();
        if (offer)
        {
            var weapons = storage!.weapons;
            var shown = weapons[Engine.Random.Range(0, weapons.Count)];
            hud.showingFreeWeapon = shown;
            hud.sprWeapon.SpriteName = shown.sprName;
            hud.lbTrialWeapon.Text = Texts.Get(shown.itemName);
        }
        hud.trialPanel.SetActive(offer);
    }

    /// <summary>The trial's button: a video, and when it was watched the match starts with the weapon.</summary>
    public void TryFreeWeaponAndStart()
    {
        var weapon = hud.showingFreeWeapon;
        var ads = hud.Ads;
        if (weapon == null || !ads.Exists()) return;
        var done = new ActionList();
        done.Add(() =>
        {
            // the pre-game panel may have closed while the video played
            if (!hud.panelPregame.ActiveSelf) return;
            var g = hud.Match;
            if (g.Alive()) g.FreePlayingWeaponID = weapon.id;
            hud.StartPlayGame();
        });
        ads.ShowRewarded(done, null);
    }
}
