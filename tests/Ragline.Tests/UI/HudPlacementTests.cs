/*
 * Checks where the match screen puts its controls, bars and panels, and how focus moves by
 * keyboard. The tests start a match, the pre-game panel or the tutorial through MatchFixture, move
 * stickmen or send input, then compare layout rectangles and visibility. Layout coordinates have
 * their origin at the centre of the reference screen with Y pointing up, while world positions use
 * Z for the horizontal and Y for the vertical. The camera converts between the two, and PlaceAt
 * and World wrap that for the tests.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The match screen on a desktop (no touch): what it puts where, so that the fight stays in sight.</summary>
public class HudPlacementTests
{
    private const float HalfW = ScreenInfo.ReferenceWidth / 2f, HalfH = ScreenInfo.ReferenceHeight / 2f;

    // held still with its main part at a layout point (or a world point)
    private static void PlaceAt(MatchFixture m, CharacterInformation who, Vector3 world)
    {
        who.Freeze(false);
        who.ResetPose();
        // The main part does not sit at the owner's origin. The gap is measured after the pose is
        // reset and subtracted from the target, so that the main part itself, and not the owner,
        // lands on the given point.
        var offset = who.mainRig!.Position - who.Owner.Position;
        who.Owner.Position = world - offset;
        m.Engine.RunFrame(MatchFixture.Frame);
    }

    /// <summary>
    /// The fight takes place in the plane X = 0, so the depth that the conversion yields is
    /// replaced by 0.
    /// </summary>
    private static Vector3 World(MatchFixture m, Vector2 layout) => m.Engine.Camera.LayoutToWorld(layout) with { X = 0f };

    /// <summary>
    /// X and Y are the left and lower edges of the rectangle, so the far edges come from adding its
    /// size. Touching the border still counts as inside.
    /// </summary>
    private static bool Inside((float X, float Y, float W, float H) r) =>
        r.X >= -HalfW && r.X + r.W <= HalfW && r.Y >= -HalfH && r.Y + r.H <= HalfH;

    [Fact]
    public void OnTheDesktopThePowerUpsDockAlongTheTopAndFadeWhileAStickmanIsUnderThem()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        m.StartFighting();
        // the weapons that drop in at the start fall from up there: past them
        m.Engine.RunSeconds(3f);
        var heal = ControlPanel.PowerUpButton(m.Game.playerController!, 0)!;
        var look = heal.Owner.GetComponent<UISprite>()!;
        // above every map's floor: the strip along the top, inside the view
        Assert.True(heal.LayoutRect.Y > 200f, $"the heal button stands at {heal.LayoutRect}");
        Assert.True(Inside(heal.LayoutRect));
        for (int i = 0; i < ControlPanel.PowerUpNames.Length; i++)
            Assert.True(Inside(ControlPanel.PowerUpButton(m.Game.playerController!, i)!.LayoutRect));
        Assert.Equal(1f, look.Alpha);

        // An enemy is used on purpose: the buttons give way to any stickman under them, not just
        // the player's own.
        var enemy = m.Game.players[1];
        PlaceAt(m, enemy, World(m, heal.LayoutPosition));
        // The fade takes time, so a second is run before the value is compared, here and after the
        // enemy has left.
        m.Engine.RunSeconds(1f);
        Assert.Equal(HudClearance.FadedAlpha, look.Alpha, 2);
        Assert.True(look.IsVisible);                                  // faint, yet still there to press

        // A point in the lower middle of the view, well away from a strip that lies above 200.
        PlaceAt(m, enemy, World(m, new Vector2(0f, -150f)));
        m.Engine.RunSeconds(1f);
        Assert.Equal(1f, look.Alpha);
    }

    [Fact]
    public void EveryHealthBarStaysInsideTheViewAndThePlayersMarkerWaitsAtTheEdgeWhileItIsOut()
    {
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        m.StartFighting();
        var marker = m.Engine.FindObjectOfType<PlayerMarker>()!;
        var player = m.Player;
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(marker.arrow!.Owner.ActiveSelf);
        Assert.False(marker.AtEdge);
        var head = m.Engine.Camera.WorldToLayout(player.mainRig!.Position);
        Assert.True(marker.arrow.LayoutPosition.Y > head.Y, "the marker is above the player");
        // The marker takes the player's own colour but is fully opaque whatever alpha that colour
        // has.
        Assert.Equal(player.characterRenderer!.baseColor with { W = 1f }, marker.arrow.Color);

        // at the right edge of the view: the health bar stops inside it
        var camera = m.Engine.Camera;
        // World Z falls towards the right of the screen, so the right edge is the camera's Z minus
        // its half width. The body stands 0.05 inside that edge, where a bar centred on it would
        // stick out.
        PlaceAt(m, m.Game.players[2], new Vector3(0f, 0f, camera.Position.Z - camera.HalfWidth + 0.05f));
        m.Engine.RunFrame(MatchFixture.Frame);
        foreach (var bar in m.Game.players[2].characterHealth!.hpGroup!.GetComponentsInChildren<Ragline.Platform.Rendering.SpriteRenderer>())
        {
            var p = camera.WorldToLayout(bar.Owner.Position);
            float half = bar.Owner.LossyScale.Z * 30f;
            // The right end of the bar, its centre plus half its width, is what could leave the
            // view here.
            Assert.InRange(p.X + half, -HalfW, HalfW);
        }

        // thrown above the view's top: the arrow waits inside the top edge, pointing up
        PlaceAt(m, player, new Vector3(0f, camera.Position.Y + camera.HalfHeight + 3f, 0f));
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.True(marker.AtEdge);
        var at = marker.arrow.LayoutPosition;
        // Within 60 units of the top edge. The player is 3 world units above the view, so the
        // marker cannot simply be following it.
        Assert.InRange(at.Y, HalfH - 60f, HalfH);
        Assert.InRange(at.X, -HalfW, HalfW);
        // The unrotated arrow points down. Turning that direction by its rotation gives where it
        // points now, and a Y above 0.9 means within about 26 degrees of straight up.
        var down = Vector3.Transform(-Vector3.UnitY, marker.arrow.Owner.Rotation);
        Assert.True(down.Y > 0.9f, $"the arrow points along {down}, not up");
        var bars = player.characterHealth!.hpGroup!;
        Assert.InRange(camera.WorldToLayout(bars.Position).Y, -HalfH, HalfH);
    }

    [Fact]
    public void TheBackpackOpensAsAStripAlongTheBottomAndClosesWhenThePlayerDiesBeforeTheOffer()
    {
        using var m = new MatchFixture(level: 4, adFill: 1.0);
        PersistenData.SetWeaponLevel(0, 1);
        // Level 0 already counts as owned, so these two calls give the player two weapons, which
        // the width limit below relies on.
        PersistenData.SetWeaponLevel(2, 0);
        m.StartFighting();
        var backpack = m.Game.backpackUI!;
        m.Tap(KeyBindings.Get(KeyAction.Backpack));
        Assert.True(backpack.show);
        var strip = backpack.panel!.FindChild("Window")!.GetComponent<Panel>()!.LayoutRect;
        // the floors, pits and platforms stay in sight: the strip keeps to the sky under the top row, as wide as
        // its two weapons need
        Assert.True(strip.Y >= 140f, $"the open backpack reaches down to {strip.Y}");
        Assert.True(Inside(strip));
        Assert.True(strip.W <= 600f, $"the strip is {strip.W} wide for two weapons");
        Assert.True(m.Player.isAlive);

        m.Kill(m.Player, null);
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.False(backpack.show);
        Assert.False(backpack.panel.ActiveSelf);
        Assert.True(m.Engine.RunUntil(() => m.Game.watchToContinue!.IsOpen, 120));
        // Checked again once the offer to continue is up, since the backpack must not come back
        // over it.
        Assert.False(backpack.panel.ActiveSelf);
    }

    [Fact]
    public void ThePreGameKeysWalkThroughTheOwnedWeaponsToTheStartButton()
    {
        using var m = new MatchFixture();
        // The weapons are granted before the panel opens so that its list includes them. With the
        // row for no weapon that makes three rows, for weapon 1 at level 0 and weapon 3 at level
        // 2.
        PersistenData.SetWeaponLevel(1, 0);
        PersistenData.SetWeaponLevel(3, 2);
        m.OpenPreGame();
        var ui = m.Game.ingameUI!;
        Assert.True(ui.panelPregame!.ActiveSelf);
        var rows = ui.currentListing!;
        Assert.Equal(3, rows.Count);
        var navigator = m.Engine.Ui.Navigator;
        Assert.Equal(rows[0].GetComponent<Button>(), navigator.Focused);       // "No Weapon" first

        m.Tap(Key.Down);
        Assert.Equal(rows[1].GetComponent<Button>(), navigator.Focused);
        m.Tap(Key.Down);
        Assert.Equal(rows[2].GetComponent<Button>(), navigator.Focused);
        // Enter chooses the weapon and leaves the focus on its row, so one more step down reaches
        // the start button.
        m.Tap(Key.Enter);
        Assert.Equal(3, PersistenData.UsingWeapon);
        m.Tap(Key.Down);
        Assert.Equal(m.Engine.ActiveScene.Find(HudScreens.StartName)!.GetComponent<Button>(), navigator.Focused);
        m.Tap(Key.Enter);
        // The match needs a moment to begin; by then the player has control and holds the weapon
        // chosen above.
        m.Engine.RunSeconds(2.8f);
        Assert.True(m.Game.playerController!.canControl);
        Assert.Equal(3, m.Player.GetComponent<CharacterFighting>()!.weapon!.id);
    }

    [Fact]
    public void TheTutorialsTouchButtonsFollowTheAutoRuleAsInAMatch()
    {
        using var m = new MatchFixture();
        m.Engine.LoadScene(GameScenes.Tutorial);
        m.Engine.RunFrames(2);
        var tutorial = m.Engine.FindObjectOfType<Ragline.Game.TutorialController>()!;
        m.Engine.ActiveScene.Find(TutorialScene.NextName)!.GetComponent<Button>()!.Click();
        // Waits a little longer than the tutorial's lock before the second button is clicked.
        m.Engine.RunSeconds(Ragline.Game.TutorialController.LockSeconds + 0.2f);
        m.Engine.ActiveScene.Find(TutorialScene.ToBattleName)!.GetComponent<Button>()!.Click();
        m.Engine.RunSeconds(0.5f);
        var controls = m.Engine.FindObjectOfType<OnScreenControls>()!;
        var jump = tutorial.playerController!.Owner.FindChild(ControlPanel.JumpName)!;
        Assert.Equal(OnScreenControlsMode.Auto, ControlsOption.Mode);
        Assert.False(jump.ActiveSelf);                                         // keys only so far: no touch buttons
        Assert.False(controls.Shown);

        // In the automatic mode the latest kind of input decides. This one touch brings the
        // buttons up, and the key press at the end hides them again.
        m.Engine.Input.Touches.Add(new TouchPoint { Id = 3, Position = new Vector2(100f, 100f), Phase = TouchPhase.Began });
        m.Engine.RunFrame(MatchFixture.Frame);
        m.Engine.Input.BeginFrame();
        Assert.True(jump.ActiveSelf);
        m.Tap(Key.A);
        Assert.False(jump.ActiveSelf);
    }
}
