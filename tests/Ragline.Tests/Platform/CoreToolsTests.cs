/*
 * Exercises the small platform tools the game is built on: seeded random numbers, curves, label
 * markup, tweens, object transforms and buttons. The pure tools are called directly, while tweens
 * and buttons live in an engine whose frames the test runs by hand. Transforms need no engine,
 * since world poses are worked out from the chain of parents alone. Each test makes its own
 * objects, so none depends on another's order.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

public class CoreToolsTests
{
    [Fact]
    public void RandomIsSeededAndIntegerDrawsExcludeTheUpperBound()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 4);
            Assert.Equal(x, b.Range(0, 4));
            seen.Add(x);
            float f = a.Range(-1f, 1f);
            // The result is dropped, but the draw is needed: it keeps b at the same point of its
            // sequence as a, or the next integers would be compared out of step.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(x => x));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void CurveHoldsEndsAndFollowsStraightSegments()
    {
        // The curve rises from 0 to 10 and falls back, so halfway along either segment, at 0.5 and
        // 1.5, it gives 5. Times before the first key or after the last take that key's value.
        var c = Curve.Linear((0f, 0f), (1f, 10f), (2f, 0f));
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(0.5f), 3);
        Assert.Equal(10f, c.Evaluate(1f), 3);
        Assert.Equal(5f, c.Evaluate(1.5f), 3);
        Assert.Equal(0f, c.Evaluate(3f));
    }

    /// <summary>
    /// Colours nest: in the third row [-] ends the blue run and returns to green, not to the base
    /// colour. Six digits get full opacity, so 00FF00 reads as 00FF00FF. A bracket that holds no
    /// colour stays in the text, and a tag with nothing after it adds no run.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain" }, new[] { "FFFFFFFF" })]
    [InlineData("a[FF0000FF]red[-]b", new[] { "a", "red", "b" }, new[] { "FFFFFFFF", "FF0000FF", "FFFFFFFF" })]
    [InlineData("[00FF00]g[0000FFFF]b[-]g[-]", new[] { "g", "b", "g" }, new[] { "00FF00FF", "0000FFFF", "00FF00FF" })]
    [InlineData("[oops]x", new[] { "[oops]x" }, new[] { "FFFFFFFF" })]
    public void LabelMarkupSplitsColouredRuns(string text, string[] parts, string[] colors)
    {
        var runs = new List<TextRun>();
        Label.ParseMarkup(text, Colors.White, runs);
        Assert.Equal(parts, runs.Select(r => r.Text));
        Assert.Equal(colors.Select(Hex), runs.Select(r => r.Color));

        static Vector4 Hex(string h)
        {
            Colors.TryParseHex(h, out var c);
            return c;
        }
    }

    [Fact]
    public void TweensRunOnceForwardAndBackAndPingPong()
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.Add(new SceneObject("t"));
        var t = obj.AddComponent<PositionTween>();
        t.From = Vector3.Zero;
        t.To = new Vector3(0, 10, 0);
        t.Duration = 1f;
        int finished = 0;
        t.OnFinished.Add(() => finished++);
        t.ResetToBeginning();
        t.PlayForward();
        // Half of a one-second tween from 0 to 10 should be near 5; the band leaves room for whole
        // frames and the easing's shape.
        engine.RunSeconds(0.5f);
        Assert.InRange(obj.LocalPosition.Y, 4.5f, 5.5f);
        // The total is now 1.1 s against a duration of 1 s, so the value must stop exactly at the
        // end, report once and switch the tween off.
        engine.RunSeconds(0.6f);
        Assert.Equal(10f, obj.LocalPosition.Y);
        Assert.Equal(1, finished);
        Assert.False(t.Enabled);

        // The tween disabled itself at the end, so playing in reverse must also set it going
        // again, from 10 back to 0.
        t.PlayReverse();
        engine.RunSeconds(1.1f);
        Assert.Equal(0f, obj.LocalPosition.Y);

        // In 1.5 s the value climbs for one second and falls for half a second, which puts it near
        // 5 with the direction already reversed.
        t.Style = TweenStyle.PingPong;
        t.PlayForward();
        engine.RunSeconds(1.5f);
        Assert.InRange(obj.LocalPosition.Y, 4f, 6f);
        Assert.Equal(-1, t.Direction);
    }

    [Fact]
    public void TransformsComposeThroughParents()
    {
        var root = new SceneObject("root") { LocalPosition = new Vector3(0, 1, 2) };
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var child = new SceneObject("child", root) { LocalPosition = new Vector3(0, 0, 1) };
        // +z turned a quarter about x points down −y... or up: check against the rotation itself
        var expected = new Vector3(0, 1, 2) + Vector3.Transform(Vector3.UnitZ, root.LocalRotation);
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-5f);
        // Setting the world position has to be turned into a local one through the rotated parent;
        // reading it back and asking the parent for the local point check both directions.
        child.Position = new Vector3(0, 5, 5);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 5), child.Position) < 1e-4f);
        Assert.True(Vector3.Distance(child.LocalPosition, root.InverseTransformPoint(child.Position)) < 1e-4f);
    }

    // a chain read at every step (its world poses kept between reads) and the same chain built and changed alike
    // but read only at the end must agree to the bit, whatever changed above the object read
    [Theory]
    [InlineData("root moves")]
    [InlineData("middle turns")]
    [InlineData("root scales")]
    [InlineData("middle moves to another parent")]
    [InlineData("middle becomes a root")]
    [InlineData("leaf is placed in the world")]
    public void KeptWorldPosesFollowEveryChangeAboveThem(string change)
    {
        (SceneObject other, SceneObject root, SceneObject middle, SceneObject leaf) Chain()
        {
            // The uneven positions and angles keep the axes from cancelling out, so a pose kept by
            // mistake would show up as a different number.
            var other = new SceneObject("other") { LocalPosition = new Vector3(0.3f, -2f, 7f), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.2f) };
            var root = new SceneObject("root") { LocalPosition = new Vector3(0.1f, 1.7f, -3.2f), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, -0.7f, 0.3f) };
            var middle = new SceneObject("middle", root) { LocalPosition = new Vector3(0f, 0.9f, 1.1f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f) };
            var leaf = new SceneObject("leaf", middle) { LocalPosition = new Vector3(0.2f, -0.4f, 0.5f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f) };
            return (other, root, middle, leaf);
        }
        void Change((SceneObject other, SceneObject root, SceneObject middle, SceneObject leaf) c)
        {
            // Several cases are relative, so applying one twice goes further: the root moves by
            // 0.37 in y the first time and by 0.74 in all after the second.
            switch (change)
            {
                case "root moves": c.root.Position += new Vector3(0f, 0.37f, -1.3f); break;
                case "middle turns": c.middle.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f); break;
                case "root scales": c.root.LocalScale = new Vector3(1f, 1.5f, 0.75f); break;
                case "middle moves to another parent": c.middle.SetParent(c.other); break;
                case "middle becomes a root": c.middle.SetParent(null, false); break;
                case "leaf is placed in the world": c.leaf.Position = new Vector3(0f, 3.3f, 2.2f); c.leaf.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f); break;
            }
        }
        (Vector3, Quaternion, Matrix4x4, Vector3) Read(SceneObject o) => (o.Position, o.Rotation, o.WorldMatrix, o.InverseTransformPoint(new Vector3(1f, 2f, 3f)));

        var kept = Chain();
        // These reads fill the kept poses before anything changes. Without them both chains would
        // compute afresh and the comparison would prove nothing.
        Read(kept.leaf);
        Read(kept.middle);
        Change(kept);
        var fresh = Chain();
        Change(fresh);
        // Equality is exact, with no tolerance, because both chains must go through the same
        // arithmetic.
        Assert.Equal(Read(fresh.leaf), Read(kept.leaf));
        Assert.Equal(Read(fresh.middle), Read(kept.middle));
        // and again after a second change, now that the first one's poses are kept
        Change(kept);
        Change(fresh);
        Assert.Equal(Read(fresh.leaf), Read(kept.leaf));
    }

    [Fact]
    public void ButtonsTakePressesReleasesAndClicksFromTouches()
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.Add(new SceneObject("b") { LocalPosition = new Vector3(100, 0, 0) });
        var b = obj.AddComponent<Button>();
        b.Width = 50;
        b.Height = 50;
        var events = new List<string>();
        b.OnPress.Add(p => events.Add(p ? "down" : "up"));
        b.OnClick.Add(() => events.Add("click"));

        // The button is 50 wide around x = 100 in layout units, while touches are given in pixels,
        // so the point is converted before use.
        var px = engine.Screen.LayoutToPixel(new Vector2(100, 0));
        engine.Input.Touches.Add(new TouchPoint { Id = 3, Position = px, Phase = TouchPhase.Began });
        engine.RunFrame(1f / 60f);
        Assert.True(b.IsPressed);
        engine.Input.BeginFrame();
        // The same Id ties this end to the earlier press. Ending over the button gives the release
        // first and then the click.
        engine.Input.Touches.Add(new TouchPoint { Id = 3, Position = px, Phase = TouchPhase.Ended });
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "down", "up", "click" }, events);

        // a touch that starts elsewhere does nothing
        engine.Input.BeginFrame();
        engine.Input.Touches.Add(new TouchPoint { Id = 4, Position = engine.Screen.LayoutToPixel(new Vector2(-300, 0)), Phase = TouchPhase.Began });
        engine.RunFrame(1f / 60f);
        // The count is still the three events of the first touch.
        Assert.Equal(3, events.Count);
    }
}
