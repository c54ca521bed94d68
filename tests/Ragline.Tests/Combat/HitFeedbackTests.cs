/*
 * Checks the numbers that ShowDamage puts on the screen and the single live instance of
 * CameraShakeController. The number tests add a display to a fresh engine, trigger a hit or call
 * Show directly, and then read the Label on the display's child objects, running time on where
 * movement matters. Positions are in reference units of a 1280 by 720 screen with its origin at
 * the centre. The shake test depends on a static Instance, so it destroys its last controller
 * before it ends.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Tests.Combat;

/// <summary>Damage numbers and the camera-shake service.</summary>
public class HitFeedbackTests
{
    /// <summary>
    /// The offset from the centre is scaled to the reference size: (1440 - 960) × 1280 / 1920 =
    /// 320. With 1081 rows the centre is 1081 / 2 = 540 in whole pixels, so 541 is one pixel up, or
    /// 720 / 1081 units.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960f, 540f, 0f, 0f)]
    [InlineData(1920, 1080, 1440f, 810f, 320f, 180f)]
    [InlineData(1920, 1081, 960f, 540f, 0f, 0f)]             // the centre is taken at 540, not 540.5
    [InlineData(1920, 1081, 960f, 541f, 0f, 720f / 1081f)]
    [InlineData(1280, 720, 0f, 0f, -640f, -360f)]
    public void AScreenPointIsPlacedInReferenceUnitsAboutTheWholePixelCentre(int w, int h, float sx, float sy, float x, float y)
    {
        var p = ShowDamage.ToReference(new Vector2(sx, sy), w, h);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    private static (Engine engine, ShowDamage display) Display()
    {
        var engine = new Engine(5);
        var display = new SceneObject("Damage").AddComponent<ShowDamage>();
        engine.ActiveScene.Add(display.Owner);
        return (engine, display);
    }

    /// <summary>
    /// Destroyed numbers are skipped, and every remaining child is expected to carry a Label.
    /// </summary>
    private static List<Label> Numbers(ShowDamage display) =>
        display.Owner.Children.Where(c => !c.Destroyed).Select(c => c.GetComponent<Label>()!).ToList();

    [Theory]
    [InlineData(13.5f, false, "-14", 30f)]   // halves go to the even neighbour
    [InlineData(12.5f, false, "-12", 30f)]
    [InlineData(40f, true, "-40", 50f)]
    public void AHitShowsItsRoundedAmountWhiteOrAsALargerYellowHeadshot(float damage, bool head, string text, float size)
    {
        var (engine, display) = Display();
        display.OnTakeDamage(damage, head, engine.Camera.Position + new Vector3(10f, 0f, 0f));

        var label = Assert.Single(Numbers(display));
        Assert.Equal(text, label.Text);
        Assert.Equal(size, label.FontSize);
        Assert.Equal(head ? ShowDamage.CriticalColor : ShowDamage.NormalColor, label.Color);
    }

    [Fact]
    public void ANumberDriftsUpAndSidewaysFadesAndIsGoneAfterAQuarterMoreThanItsDuration()
    {
        var (engine, display) = Display();
        // A duration of 1 makes the times below easy to read: the rise is complete by 0.8, the
        // number is invisible by 1.05, still present at 1.20 and destroyed by 1.30, which brackets
        // 1.25.
        display.duration = 1f;
        display.moveAmount = new Vector2(40f, 70f);
        display.Show(20, false, new Vector2(100f, 0f));
        var label = Assert.Single(Numbers(display));

        engine.RunSeconds(0.8f);
        var at = label.Owner.LocalPosition;
        Assert.Equal(70f, at.Y, 2);
        // The sideways drift may go either way, so the range is the start at 100 plus or minus the
        // move amount of 40.
        Assert.InRange(at.X, 60f, 140f);
        engine.RunSeconds(0.25f);
        Assert.Equal(0f, label.Alpha, 2);
        engine.RunSeconds(0.15f);
        Assert.False(label.Owner.Destroyed);
        engine.RunSeconds(0.1f);
        Assert.True(label.Owner.Destroyed);
    }

    [Theory]
    [InlineData(700f, 0f)]
    [InlineData(-700f, 0f)]
    [InlineData(0f, 400f)]
    [InlineData(0f, -400f)]
    public void ANumberAtTheScreensEdgeStaysWhollyInside(float x, float y)
    {
        var (engine, display) = Display();
        display.Show(1000, false, new Vector2(x, y));
        var label = Assert.Single(Numbers(display));
        engine.RunSeconds(0.7f);

        var p = label.Owner.LocalPosition;
        // The width is estimated at 0.6 of the font size per character. For "-1000" at size 30
        // half of it is 5 × 30 × 0.3 = 45, so x must stay within -595 and 595.
        float halfW = label.Text.Length * label.FontSize * 0.3f;
        Assert.InRange(p.X, -640f + halfW, 640f - halfW);
        Assert.InRange(p.Y, -360f + label.FontSize * 0.5f, 360f - label.FontSize * 0.5f);
    }

    [Fact]
    public void ASecondCameraShakeRemovesItselfAndTheNextTakesOverOnceTheFirstIsGone()
    {
        var engine = new Engine(1);
        var first = new SceneObject("Shake 1").AddComponent<CameraShakeController>();
        engine.ActiveScene.Add(first.Owner);
        var second = new SceneObject("Shake 2").AddComponent<CameraShakeController>();
        engine.ActiveScene.Add(second.Owner);
        engine.RunFrame(1f / 60f);
        Assert.Same(first, CameraShakeController.Instance);
        Assert.True(second.Owner.Destroyed);

        engine.DestroyImmediate(first.Owner);
        // No frame is run in between, so the instance must be cleared by the destruction itself.
        Assert.Null(CameraShakeController.Instance);
        var third = new SceneObject("Shake 3").AddComponent<CameraShakeController>();
        engine.ActiveScene.Add(third.Owner);
        engine.RunFrame(1f / 60f);
        Assert.Same(third, CameraShakeController.Instance);
        Assert.False(third.Owner.Destroyed);
        // Nothing is asserted after this: the test passes if destroying a controller with a shake
        // just added does not throw.
        third.AddShake(Vector3.UnitY);
        engine.DestroyImmediate(third.Owner);
    }
}
