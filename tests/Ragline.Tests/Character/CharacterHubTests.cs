/*
 * Checks the state a stickman's hub keeps: frozen bodies, the immortality wait and whether it
 * stands on ground or touches a wall. The first tests use a complete stickman from `Spawn`. The
 * sensor tests use the bare hub from `SensorRig` and hand its one sensor contacts built by
 * `Touch`, so no real collision is needed. The sensor sorts a contact when it receives it, and the
 * hub takes the result over in its own ground check, so a contact must be delivered before the
 * frame or check that reads it.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Tests.Data;
using Ragline.Tests.Game;

namespace Ragline.Tests.Character;

public sealed class CharacterHubTests : IDisposable
{
    private readonly PreferenceScope prefs = new();
    private readonly Engine engine = new(3);

    public CharacterHubTests()
    {
        // The sensor tests count steps by running frames of 1/60 s; with another step length, one
        // frame would no longer be one step without contact.
        engine.Time.FixedDeltaTime = 1f / 60f; // one physics step per frame
    }

    public void Dispose() => prefs.Dispose();

    private CharacterInformation Spawn()
    {
        var info = TestStickman.Template().Clone(engine.ActiveScene, Vector3.Zero, Quaternion.Identity);
        info.characterHealth!.Respawn(100f);
        return info;
    }

    /// <summary>
    /// The argument of `Freeze` decides about the colliders: false switches them off along with the
    /// motion, true keeps them on while the bodies are held.
    /// </summary>
    [Fact]
    public void FreezeHoldsEveryBodyAndDeFreezeReleasesIt()
    {
        var info = Spawn();
        var body = info.rigidbodies.Single();
        var collider = body.GetComponent<Collider>()!;

        info.Freeze(false);
        Assert.True(info.freeze && body.IsKinematic);
        Assert.False(collider.Enabled);

        info.DeFreeze();
        Assert.False(info.freeze || body.IsKinematic);
        Assert.True(collider.Enabled);

        // The colliders were switched on again by `DeFreeze`, so this shows that `Freeze(true)`
        // leaves them alone.
        info.Freeze(true);
        Assert.True(body.IsKinematic && collider.Enabled);
    }

    [Fact]
    public void FreezeSkipsBodiesThatAreGone()
    {
        var info = Spawn();
        // The body is destroyed before either call, so both have to pass over it without throwing
        // and still update the flag.
        engine.DestroyImmediate(info.rigidbodies[0].Owner);
        info.Freeze(false);
        info.DeFreeze();
        Assert.False(info.freeze);
    }

    [Fact]
    public void ImmortalityRestartsItsWaitOnEveryCall()
    {
        var info = Spawn();
        var health = info.characterHealth!;
        info.Immortal(5f);
        engine.RunSeconds(3f);
        info.Immortal(5f);
        // Now 7 s have passed since the first call and 4 s since the second. Had the first wait of
        // 5 s kept running, damage would be possible again; the second ends 5 s after its own
        // call, within the next 1.2 s.
        engine.RunSeconds(4f);
        Assert.False(health.CanTakeDamage);
        engine.RunSeconds(1.2f);
        Assert.True(health.CanTakeDamage);
    }

    // a hub with one ground sensor, touching a "Ground" object with a chosen normal
    private (CharacterInformation info, PartCheckCollision sensor) SensorRig()
    {
        var root = new SceneObject("Stickman");
        var info = root.AddComponent<CharacterInformation>();
        info.headTransform = new SceneObject("Head", root) { LocalPosition = new Vector3(0f, 2f, 0f) };
        // the hub's own references: a body that touches nothing, and hands and a health that wait for a fight
        var chest = new SceneObject("Chest", root).AddComponent<RigidBody>();
        // A kinematic body does not fall, so the rig stays in place while frames run.
        chest.IsKinematic = true;
        info.mainRig = chest;
        info.characterHealth = root.AddComponent<CharacterHealth>();
        root.AddComponent<CharacterFighting>();
        var foot = new SceneObject("Foot", root);
        var sensor = foot.AddComponent<PartCheckCollision>();
        engine.ActiveScene.Add(root);
        // One frame lets the new components start up before a test sets their fields or sends
        // contacts.
        engine.RunFrame(1f / 60f);
        return (info, sensor);
    }

    /// <summary>
    /// The normal leans from straight up towards +Z: 0 degrees gives (0, 1, 0) and 90 gives (0, 0,
    /// 1). The point is fixed, and the tests expect it back as the landing position.
    /// </summary>
    private static Contact Touch(float angleFromUp, string tag = "Ground")
    {
        var other = new SceneObject("Other") { Tag = tag }.AddComponent<BoxCollider>();
        float a = angleFromUp * MathF.PI / 180f;
        var contact = new Contact { OtherCollider = other, PointCount = 1 };
        contact.Set(0, new Vector3(0f, 0.1f, 0.5f), new Vector3(0f, MathF.Cos(a), MathF.Sin(a)));
        return contact;
    }

    /// <summary>
    /// The angles bracket the limits: ground ends between 75 and 80 degrees, walls end between 95
    /// and 100, and anything steeper counts as neither.
    /// </summary>
    [Theory]
    [InlineData(0f, "Ground", true, false)]
    [InlineData(75f, "Ground", true, false)]
    [InlineData(80f, "Ground", false, true)] // a wall
    [InlineData(95f, "Ground", false, true)]
    [InlineData(100f, "Ground", false, false)] // a ceiling
    [InlineData(0f, "Untagged", false, false)]
    public void GroundSensorSortsContactsByTheirNormal(float angle, string tag, bool grounded, bool wall)
    {
        var (info, sensor) = SensorRig();
        // A value other than zero makes the reset by a wall contact visible.
        info.sinceWall = 1f;
        sensor.OnContactStay(Touch(angle, tag));
        Assert.Equal(grounded, sensor.isGrounded);
        Assert.Equal(wall, info.sinceWall == 0f);
        Assert.Equal(wall, info.wallNormal != Vector3.Zero);
    }

    [Fact]
    public void SensorStaysGroundedForOneStepWithoutContact()
    {
        var (info, sensor) = SensorRig();
        // The hub ignores ground shortly after a jump, so the last jump is put a second back.
        info.sinceJumped = 1f;
        sensor.OnContactBegin(Touch(0f));
        engine.RunFrame(1f / 60f);
        Assert.True(sensor.isGrounded);
        Assert.True(info.isGrounded);
        Assert.Equal(new Vector3(0f, 0.1f, 0.5f), info.landPosition);
        Assert.Equal(0f, info.sinceGrounded);

        // The contact came before the first frame, which still counts as grounded; this second
        // frame without a new contact ends it, and the time since ground starts to grow.
        engine.RunFrame(1f / 60f);
        Assert.False(sensor.isGrounded);
        Assert.False(info.isGrounded);
        Assert.True(info.sinceGrounded > 0f);
    }

    [Fact]
    public void NoGroundCountsRightAfterAJump()
    {
        var (info, sensor) = SensorRig();
        info.sinceJumped = 0f;
        sensor.OnContactStay(Touch(0f));
        // The check is called directly, because a frame would advance `sinceJumped` from 0. The
        // landing position is recorded even though the ground does not count.
        info.CheckIfGrounded();
        Assert.False(info.isGrounded);
        Assert.Equal(new Vector3(0f, 0.1f, 0.5f), info.landPosition);
    }
}
