using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Control;
using Ragline.Data;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Control;

/// <summary>
/// A controller with its on-screen panel and a few bare stickmen: a hub and its siblings on the root, one
/// kinematic main body (so nothing falls) and an aim helper. The owners are detached: they only hold the
/// stickman array and the mission tally, as the controller reads them.
/// </summary>
internal sealed class ControllerFixture
{
    public readonly Engine Engine = new();
    public readonly Controller Controller;
    public readonly TutorialController Tutorial;
    public readonly Ragline.Game.Game Game;
    public readonly DailyMissionController Missions;

    public ControllerFixture()
    {
        var ctl = new SceneObject("Controller");
        Controller = ctl.AddComponent<Controller>();
        ControlPanel.Build(Controller);
        Engine.ActiveScene.Add(ctl);

        Tutorial = new SceneObject("Tutorial").AddComponent<TutorialController>();
        Missions = new SceneObject("Missions").AddComponent<DailyMissionController>();
        Game = new SceneObject("Game").AddComponent(new Ragline.Game.Game { dailyMission = Missions });
    }

    /// <summary>Four stickmen on the floor line; index 0 is the player, linked in the given owner.</summary>
    public CharacterInformation[] Match(bool inGame, params float[] zs)
    {
        var players = new CharacterInformation[zs.Length];
        for (int i = 0; i < zs.Length; i++) players[i] = AddStickman(new Vector3(0f, 0f, zs[i]));
        if (inGame)
        {
            Game.AdoptStickmen(players);
            Controller.SetControl(players[0], Game);
        }
        else
        {
            Tutorial.players = players;
            Controller.SetControl(players[0], Tutorial);
        }
        Controller.ShowController();
        return players;
    }

    public CharacterInformation AddStickman(Vector3 at)
    {
        var root = new SceneObject("Stickman") { LocalPosition = at };
        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var fighting = root.AddComponent<CharacterFighting>();
        root.AddComponent<CharacterMovement>();
        root.AddComponent<CharacterRotation>();
        root.AddComponent<CharacterStep>();
        health.info = info;
        health.fighting = fighting;
        info.characterHealth = health;

        var body = new SceneObject("Body", root) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var rig = body.AddComponent<RigidBody>();
        rig.IsKinematic = true;
        rig.UseGravity = false;
        body.AddComponent<SphereCollider>().Radius = 0.2f;
        info.mainRig = rig;

        var aimObj = new SceneObject("Aim", root) { LocalPosition = new Vector3(0f, 1.2f, 0f) };
        var aim = aimObj.AddComponent<AimHelper>();
        aim.aimTarget = new SceneObject("AimTarget", aimObj);
        aim.aimPosition = new SceneObject("AimAnchor", aimObj) { LocalPosition = new Vector3(0f, 0.1f, 0f) };

        Engine.ActiveScene.Add(root);
        health.Respawn(100f);
        info.isAlive = true;
        return info;
    }

    /// <summary>Puts a detached weapon with <paramref name="ammo"/> shots in the stickman's hand.</summary>
    public static Weapon Arm(CharacterInformation who, int ammo)
    {
        var weapon = new SceneObject("Gun").AddComponent<Weapon>();
        weapon.currentAmmo = ammo;
        who.GetComponent<CharacterFighting>()!.weapon = weapon;
        return weapon;
    }
}
