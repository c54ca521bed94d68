using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// What the running power-ups look like on the match screen: a golden aura about the player's stickman and the
/// seconds of immortality left, an icy tint on each stickman the freeze holds, a sweep over each running
/// power-up's button falling away with the seconds left on it; and a refused press (none in stock, too few
/// coins) shakes that button's price and sounds the refusal. The widgets are scene data, set by the builder.
/// </summary>
public sealed class PowerUpStatus : Component
{
    /// <summary>Seconds of the aura's pulse.</summary>
    public const float PulseSeconds = 0.6f;

    [Wiring] public Controller controller { get; internal set; } = null!;

    /// <summary>The refusal's sound; the tutorial has none.</summary>
    public CuePlayer? cues { get; internal set; }

    /// <summary>The aura about the player, and the seconds of immortality above its head.</summary>
    [Wiring] public UISprite aura { get; internal set; } = null!;
    [Wiring] public Label auraSeconds { get; internal set; } = null!;

    /// <summary>One icy tint per stickman the freeze may hold.</summary>
    [Wiring] public UISprite[] frostTints { get; internal set; } = Array.Empty<UISprite>();

    /// <summary>
    /// Per power-up (catalog order): the sweep over its button and its seconds, and its price's shake; an entry is
    /// empty where the controls have no such button.
    /// </summary>
    public UISprite?[] timerSweeps = Array.Empty<UISprite?>();
    public Label?[] timerSeconds = Array.Empty<Label?>();
    public ShakeTween?[] priceShakes = Array.Empty<ShakeTween?>();

    /// <summary>Where the tints sit on a stickman's body, in world units above its main body.</summary>
    public float bodyLift = 0.35f;

    /// <summary>Layout units from the aura's centre up to the seconds of immortality.</summary>
    public float secondsAbove = 150f;

    private static readonly string[] SecondTexts = BuildSecondTexts();
    private Controller? listeningTo;

    protected internal override void OnEnable()
    {
        if (listeningTo == null && controller != null)
        {
            listeningTo = controller;
            controller.PowerUpRefused += Refused;
        }
    }

    protected internal override void OnDisable()
    {
        if (listeningTo != null) listeningTo.PowerUpRefused -= Refused;
        listeningTo = null;
    }

    private void Refused(int id)
    {
        if ((uint)id < (uint)priceShakes.Length && priceShakes[id].Exists()) priceShakes[id]!.Shake();
        if (cues.Exists()) cues.PlayRefuse();
    }

    protected internal override void Update()
    {
        var c = controller;
        float immortal = c.ImmortalSecondsLeft;
        float freeze = c.FreezeSecondsLeft;
        ShowTimer(Controller.ImmortalPowerUp, immortal, Controller.ImmortalSeconds);
        ShowTimer(Controller.FreezePowerUp, freeze, Controller.WorldFreezeSeconds);

        var player = c.info;
        bool aglow = immortal > 0f && player.Exists();
        aura.Owner.SetActive(aglow);
        auraSeconds.Owner.SetActive(aglow);
        if (aglow)
        {
            Place(aura.Owner, player!);
            float pulse = 0.5f + 0.5f * MathF.Sin((float)Engine.Time.RealTimeExact * 2f * MathF.PI / PulseSeconds);
            aura.Alpha = 0.55f + 0.35f * pulse;
            auraSeconds.Text = Seconds(immortal);
            Place(auraSeconds.Owner, player!);
            auraSeconds.Owner.Position += new Vector3(0f, secondsAbove, 0f);
        }

        int used = 0;
        if (freeze > 0f)
        {
            var held = c.FrozenByPowerUp;
            for (int i = 0; i < held.Count && used < frostTints.Length; i++)
            {
                var s = held[i];
                if (!s.Exists()) continue;
                frostTints[used].Owner.SetActive(true);
                Place(frostTints[used].Owner, s);
                // the tint thins out in the last second, as the freeze lets go
                frostTints[used].Alpha = Math.Clamp(freeze, 0.3f, 1f);
                used++;
            }
        }
        for (int i = used; i < frostTints.Length; i++)
            frostTints[i].Owner.SetActive(false);
    }

    private void ShowTimer(int id, float left, float total)
    {
        bool running = left > 0f;
        if ((uint)id < (uint)timerSweeps.Length && timerSweeps[id].Exists())
        {
            var sweep = timerSweeps[id]!;
            sweep.Owner.SetActive(running);
            if (running) sweep.FillAmount = Math.Clamp(left / total, 0f, 1f);
        }
        if (running && (uint)id < (uint)timerSeconds.Length && timerSeconds[id].Exists()) timerSeconds[id]!.Text = Seconds(left);
    }

    private void Place(SceneObject widget, CharacterInformation who)
    {
        var p = who.mainRig!.Position + new Vector3(0f, bodyLift, 0f);
        var at = Engine.Camera.WorldToLayout(p);
        widget.Position = new Vector3(at, 0f);
    }

    // whole seconds, rounded up, so "1" shows until the power-up ends; made once so the frames build no strings
    private static string Seconds(float left) => SecondTexts[Math.Clamp((int)MathF.Ceiling(left), 0, SecondTexts.Length - 1)];

    private static string[] BuildSecondTexts()
    {
        var texts = new string[31];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
