/*
 * Draws the fortune wheel, plays a spin whose outcome is already settled, and hands the prize to
 * the rewards screen. Pressing Spin asks FortuneWheelController.Spin for a result; the fields set
 * there feed AngleAt, which SpinAnimation samples once a frame until Land and then FinishSpin.
 * FinishSpin is the single exit from a spin, reached from the end of the animation, from the back
 * key, or from Update after the screen was covered. Two routines share the light images, so one is
 * stopped before the other starts. While isSpinning is set, Update leaves the buttons as the spin
 * set them.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Monetisation;

/// <summary>
/// The fortune wheel: eight slots on a wheel that turns under a pointer, a ring of lights on the
/// rim, and the spin and video buttons. The prize is drawn and paid when Spin is pressed; the
/// animation then lands on it, and the rewards screen follows. A spin cut short (the wheel covered
/// by another screen, or the back key) ends at once on the same prize.
/// </summary>
public sealed class FortuneWheelVC : ViewController
{
    public const float PanelWidth = 1040f;
    public const float PanelHeight = 640f;
    public const float WheelSize = 500f;
    public const float WindUpSeconds = 1f;
    /// <summary>
    /// Added to the drawn spinTime to give the length of the run after the wind-up. The easing in
    /// AngleAt covers that whole run, not just these seconds.
    /// </summary>
    public const float SlowDownSeconds = 2.5f;
    public const float ResultWaitSeconds = 2f;
    public const string RewardDescription = "You're fortune wheel reward!";

    private const float WindUpDegrees = 18f;
    /// <summary>
    /// Degrees per second aimed at when the run begins. It only helps choose the number of whole
    /// turns, so the real speed differs somewhat.
    /// </summary>
    private const float FastSpeed = 600f;
    private const int RunningLights = 15;

    private readonly UIImage panel;
    private readonly UIObject wheelNode;
    private readonly UIObject lightsNode;
    /// <summary>
    /// Seconds added up in Update, spins included; it sets the phase of the idle light pulse.
    /// </summary>
    private float idleTime;
    /// <summary>
    /// These four fields describe the current run for AngleAt: seconds since the press, the angle
    /// at the press, the degrees to run back, and the seconds that takes without the wind-up.
    /// OnSpinButtonPressed sets them together.
    /// </summary>
    private float spinElapsed;
    private float spinStartAngle;
    private float spinDistance;
    private float spinDuration;
    /// <summary>
    /// The screen's own hold on the drawn spin, from the press until FinishSpin; Land reads it
    /// while the controller still has the same spin pending.
    /// </summary>
    private WheelSpin? spin;
    private Routine? lightRoutine;
    private Routine? spinRoutine;
    private string? shownRegenTime;
    private string? shownRvText;
    /// <summary>
    /// Set in OnAppeared and used up by the next Update, which then calls FinishSpin.
    /// </summary>
    private bool finishWhenShown;

    public FortuneWheelVC()
        : base("FortuneWheelVC", "FortuneWheel")
    {
        panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight), ImageType.Sliced);
        var header = Ui.Label(panel, "HeaderText", "FORTUNE WHEEL", Ui.Top, new Vector2(0f, -16f), new Vector2(620f, 52f), 38f, Rgba.White, bold: true);
        header.outlineWidth = 2f;
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(PanelWidth - 36f, PanelHeight - 100f), ImageType.Sliced);

        // The click sound is switched off here because OnCloseButtonPressed plays it itself.
        closeButton = AddCloseButton(panel, "FortuneWheelCloseButton", OnCloseButtonPressed, playsClickSound: false);

        // The wheel on the left of the panel: rim and lights stay still, the inner node turns.
        wheelNode = Ui.Box(body, "Wheel", Ui.Left, new Vector2(WheelSize / 2f + 20f, 0f), new Vector2(WheelSize, WheelSize));
        wheelNode.pivot = Ui.Center;
        Ui.Decor(wheelNode, "Rim", "wheel/rim", Ui.Center, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        // Only this node is rotated during a spin. The slots are added to it later, while hub and
        // pointer belong to wheelNode and so stay still.
        wheelInnerNode = Ui.Box(wheelNode, "WheelInner", Ui.Center, Vector2.Zero, new Vector2(WheelSize - 56f, WheelSize - 56f));
        wheelInnerNode.pivot = Ui.Center;
        Ui.Decor(wheelInnerNode, "Wedges", "wheel/wedges", Ui.Center, Vector2.Zero, new Vector2(WheelSize - 48f, WheelSize - 48f));
        lightsNode = Ui.Box(wheelNode, "Lights", Ui.Center, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        Ui.Decor(wheelNode, "Hub", "wheel/hub", Ui.Center, Vector2.Zero, new Vector2(92f, 92f));
        Ui.Decor(wheelNode, "Pointer", "wheel/pointer", Ui.Top, new Vector2(0f, 34f), new Vector2(64f, 80f));

        // The buttons and timers on the right.
        var side = Ui.Box(body, "Side", Ui.Right, new Vector2(-240f, 0f), new Vector2(420f, PanelHeight - 130f));
        side.pivot = Ui.Center;
        regenTimeStaticLabel = Ui.Label(side, "RegenTimeStaticLabel", "Free spin:", Ui.Top, new Vector2(0f, -20f), new Vector2(400f, 36f), 28f, Palette.Ink, bold: true);
        regenTimeLabel = Ui.Label(side, "RegenTimeLabel", "", Ui.Top, new Vector2(0f, -60f), new Vector2(400f, 44f), 34f, Palette.GoldInk, bold: true);
        spinButton = Ui.TextButton(side, "SpinButton", "ui/button_green", "Spin Wheel!", Ui.Top, new Vector2(0f, -116f), new Vector2(320f, 96f), 34f);
        // Relies on TextButton putting its label first among the children; with another order the
        // cast would throw. The video button below depends on the same thing.
        spinButtonLabel = (UILabel)spinButton.Children[0];
        spinButton.onClick += OnSpinButtonPressed;
        rvStaticLabel = Ui.Label(side, "RvStaticLabel", "Watch a video for an extra spin", Ui.Top, new Vector2(0f, -240f), new Vector2(400f, 60f), 24f, Palette.Ink, bold: true);
        rvStaticLabel.wrap = true;
        rvButton = Ui.TextButton(side, "RvButton", "ui/button_blue", "Not Available", Ui.Top, new Vector2(0f, -306f), new Vector2(320f, 86f), 30f);
        rvButtonLabel = (UILabel)rvButton.Children[0];
        rvButton.onClick += OnRvButtonPressed;
        // Takes the same place as rvStaticLabel. The two are not shown together, because an earned
        // video spin makes a spin available and that hides the other label.
        rvAvailableStaticLabel = Ui.Label(side, "RvAvailableStaticLabel", "Extra spin earned!", Ui.Top, new Vector2(0f, -240f), new Vector2(400f, 36f), 28f, Palette.GreenInk, bold: true);
        rvAvailableLabel = Ui.Label(side, "RvAvailableLabel", "It waits for you", Ui.Top, new Vector2(0f, -280f), new Vector2(400f, 36f), 24f, Palette.Ink);
        var info = Ui.Label(side, "InfoLabel", "A free spin every 16 hours: coins, diamonds, energy or equipment for the station.", Ui.Bottom, new Vector2(0f, 16f), new Vector2(380f, 70f), 22f, Palette.Ink);
        info.wrap = true;
    }

    /// <summary>
    /// Must be set before the screen is opened: OnFirstActivate reads the wheel's table through it.
    /// Update does nothing while it is null.
    /// </summary>
    public GameController gameController = null!;

    public readonly UIObject wheelInnerNode;
    /// <summary>
    /// In the order of the controller's slots, so WheelSpin.slotIndex can index it directly. Empty
    /// until OnFirstActivate has run.
    /// </summary>
    public readonly List<FortuneWheelSlotView> slots = new();
    public readonly List<UIImage> lights = new();
    public readonly UIButton closeButton;
    public readonly UIButton spinButton;
    public readonly UIButton rvButton;
    public readonly UILabel spinButtonLabel;
    public readonly UILabel regenTimeStaticLabel;
    public readonly UILabel regenTimeLabel;
    public readonly UILabel rvStaticLabel;
    public readonly UILabel rvButtonLabel;
    public readonly UILabel rvAvailableLabel;
    public readonly UILabel rvAvailableStaticLabel;

    /// <summary>How fast the wheel turns, in degrees per second (counter-clockwise positive).</summary>
    public float wheelVelocity { get; private set; }

    /// <summary>
    /// True from the press until FinishSpin, so it also covers the two-second wait on the result
    /// and any time the wheel spends covered.
    /// </summary>
    public bool isSpinning { get; private set; }

    public void Open() => gameController.navigationController.PresentViewController(this);

    /// <summary>Builds the slots and the lights from the wheel's table, once.</summary>
    protected override void OnFirstActivate()
    {
        var wheel = gameController.fortuneWheelController;
        // Half the size of wheelInnerNode: (500 − 56) / 2 = 222.
        float radius = (WheelSize - 56f) / 2f;
        for (int i = 0; i < wheel.slots.Count; i++)
        {
            var slot = wheel.slots[i];
            // An item without a template falls back to a plain white picture.
            string icon = slot.type == FortuneWheelObjectType.ITEM
                ? gameController.inventoryController.GetItemTemplate(slot.id)?.icon ?? "ui/white"
                : gameController.walletController.GetCurrency(slot.id).icon;
            var view = wheelInnerNode.AddChild(new FortuneWheelSlotView("Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), icon, NumUtil.Format(slot.amount), radius));
            // Negative is clockwise, so slot 2 sits at −90°, to the right. Turning the wheel by
            // +90° brings it under the pointer, which is why the controller computes finalAngle as
            // index × 45 plus an offset. Changing the sign or the step here would make the wheel
            // stop on the wrong prize.
            view.localRotation = -45f * i;
            slots.Add(view);
        }

        int count = wheel.lightCount;
        float lightRadius = WheelSize / 2f - 13f;
        for (int i = 0; i < count; i++)
        {
            // In order around the ring, clockwise from the pointer.
            float a = MathF.PI * 2f * i / count;
            // Sine for x and cosine for y put light 0 at the top; with four lights they would sit
            // at top, right, bottom and left.
            var at = new Vector2(MathF.Sin(a) * lightRadius, MathF.Cos(a) * lightRadius);
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The unlit bulb stays visible; only the glow placed over it is kept in the list and
            // switched.
            Ui.Decor(lightsNode, "Bulb" + n, "wheel/light_off", Ui.Center, at, new Vector2(18f, 18f));
            var light = Ui.Decor(lightsNode, "Light" + n, "wheel/light", Ui.Center, at, new Vector2(34f, 34f));
            lights.Add(light);
        }

        SwitchLightsOff();
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        wheelVelocity = 0f;
        // Coming back from a covering screen skips this reset, so a bounce under way is not cut
        // off.
        if (newlyPresented)
        {
            SwitchLightsOff();
            for (int i = 0; i < slots.Count; i++)
            {
                slots[i].StopBounce();
            }
        }
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        // Everything is stopped first, so that a light routine left from before cannot write to
        // the same images as the new one.
        StopAllRoutines();
        lightRoutine = StartRoutine(IdleLights());
        spinRoutine = null;
        // A spin cut short while the wheel was covered ends now, on the prize it already paid.
        finishWhenShown = isSpinning || gameController.fortuneWheelController.pendingSpin is not null;
    }

    protected override void OnDisable()
    {
        // Only the routine handles are dropped. isSpinning and spin are kept, so OnAppeared can
        // tell that a spin still has to be finished.
        base.OnDisable();
        lightRoutine = null;
        spinRoutine = null;
    }

    /// <summary>The back key during a spin finishes it at once; otherwise it closes the wheel.</summary>
    public override void OnBackPressed()
    {
        if (isSpinning)
        {
            FinishSpin();
            return;
        }

        base.OnBackPressed();
    }

    protected override void Update()
    {
        if (gameController is null)
        {
            return;
        }

        if (finishWhenShown)
        {
            finishWhenShown = false;
            FinishSpin();
        }

        idleTime += stage?.DeltaTime ?? 0f;
        var wheel = gameController.fortuneWheelController;
        bool dailyAvailable = wheel.IsDailySpinAvailable();
        // The free spin needs a remaining time below zero, so at exactly zero a time is still
        // shown.
        string regen = dailyAvailable ? "Available" : NumUtil.FormatRemainingTime(wheel.GetDailySpinTimeRemaining());
        // Compares instances, not text: the literal is the same object each frame, and an equal
        // but new string only causes a harmless rewrite of the label.
        if (!ReferenceEquals(regen, shownRegenTime))
        {
            shownRegenTime = regen;
            regenTimeLabel.text = regen;
        }

        bool videoLoaded = gameController.adController.IsRewardedVideoLoaded;
        bool videoAvailable = wheel.IsVideoAvailable();
        // Three cases: ready to watch, loaded but still inside the interval (the time left), or no
        // video loaded. In the last case the button is hidden further down.
        string rv = videoAvailable ? "Watch Ad" : videoLoaded ? NumUtil.FormatRemainingTime(wheel.GetVideoSpinTimeRemaining()) : "Not Available";
        if (!ReferenceEquals(rv, shownRvText))
        {
            shownRvText = rv;
            rvButtonLabel.text = rv;
        }

        // The code below would otherwise bring back the labels hidden for the spin and overwrite
        // "Spinning!".
        if (isSpinning)
        {
            return;
        }

        bool spinAvailable = wheel.IsSpinAvailable();
        regenTimeStaticLabel.SetActive(true);
        regenTimeLabel.SetActive(true);
        spinButtonLabel.text = spinAvailable ? "Spin Wheel!" : "Not Available";
        spinButton.SetActive(spinAvailable);
        rvStaticLabel.SetActive(videoLoaded && !spinAvailable);
        rvButton.SetActive(videoLoaded && !dailyAvailable && !wheel.didWatchVideoForSpin);
        rvButton.interactable = videoAvailable;
        rvAvailableLabel.SetActive(wheel.didWatchVideoForSpin);
        rvAvailableStaticLabel.SetActive(wheel.didWatchVideoForSpin);
    }

    private void OnSpinButtonPressed()
    {
        gameController.analyticsController.Track("FortuneWheelSpinPressed");
        // Draws, pays and saves in one call; what follows is display only. Null means nothing was
        // used or paid, so the screen is left as it is.
        var drawn = gameController.fortuneWheelController.Spin();
        if (drawn is null)
        {
            return;
        }

        spin = drawn;
        isSpinning = true;
        rvAvailableLabel.SetActive(false);
        rvAvailableStaticLabel.SetActive(false);
        regenTimeStaticLabel.SetActive(false);
        regenTimeLabel.SetActive(false);
        rvStaticLabel.SetActive(false);
        // FinishSpin brings this button back; until then the back key is the way to cut the spin
        // short.
        closeButton.SetActive(false);
        rvButton.SetActive(false);
        // The spin button stays in view, unpressable, saying what the wheel is doing.
        spinButton.interactable = false;
        spinButtonLabel.text = "Spinning!";

        // The wheel winds up forwards, then runs backwards a whole number of turns and slows to a stop on the drawn slot.
        spinStartAngle = FortuneWheelController.Mod360(wheelInnerNode.localRotation);
        spinDuration = drawn.spinTime + SlowDownSeconds;
        float afterWindUp = spinStartAngle + WindUpDegrees;
        // Degrees to run back from the end of the wind-up to the final angle. Starting at 0° with
        // a final angle of 100°, this is Mod360(18 − 100) = 278.
        float back = FortuneWheelController.Mod360(afterWindUp - drawn.finalAngle);
        // The cubic easing starts at three times its average speed, so FastSpeed × duration / 3 is
        // the distance that would start at FastSpeed. A duration of 6.5 s gives 1083°, or 3.01
        // turns, rounded to 3.
        int turns = Math.Max(2, (int)MathF.Round(FastSpeed * spinDuration / 3f / 360f));
        // Whole turns do not change where the wheel stops: 278 + 1080 = 1358, and 18 − 1358 =
        // −1340, which Mod360 turns into 100.
        spinDistance = back + 360f * turns;
        spinElapsed = 0f;

        StopAllRoutines();
        lightRoutine = StartRoutine(RotatingLights());
        spinRoutine = StartRoutine(SpinAnimation());
    }

    /// <summary>The wheel's angle <paramref name="t"/> seconds into the spin: a wind-up, then a fast run that eases to a stop.</summary>
    public float AngleAt(float t)
    {
        if (t < WindUpSeconds)
        {
            float u = t / WindUpSeconds;
            return spinStartAngle + WindUpDegrees * u * u;
        }

        // Held at 1, so any time past the end gives the resting angle.
        float v = MathF.Min(1f, (t - WindUpSeconds) / spinDuration);
        float left = 1f - v;
        // Cubic ease-out: halfway through the run, 1 − 0.5³ = 87.5 % of the distance is already
        // covered.
        return spinStartAngle + WindUpDegrees - spinDistance * (1f - left * left * left);
    }

    private IEnumerator<Wait> SpinAnimation()
    {
        float total = WindUpSeconds + spinDuration;
        float previous = AngleAt(0f);
        while (spinElapsed < total)
        {
            float dt = stage?.DeltaTime ?? 0f;
            // Clamped to the total, so a long last frame still samples the exact end of the run.
            spinElapsed = MathF.Min(total, spinElapsed + dt);
            float angle = AngleAt(spinElapsed);
            // Positive in the wind-up and negative in the run back; RotatingLights picks its pace
            // from the sign. A frame without elapsed time gives 0 instead of a division by zero.
            wheelVelocity = dt > 0f ? (angle - previous) / dt : 0f;
            previous = angle;
            wheelInnerNode.localRotation = FortuneWheelController.Mod360(angle);
            yield return Wait.NextFrame;
        }

        Land();
        yield return Wait.ForSeconds(ResultWaitSeconds);
        // Cleared before the call, or FinishSpin would stop the routine it is running in and land,
        // with its bounce, a second time.
        spinRoutine = null;
        FinishSpin();
    }

    /// <summary>The wheel comes to rest on the drawn slot, which bounces; the lights go back to idle.</summary>
    private void Land()
    {
        wheelVelocity = 0f;
        if (spin is { } s)
        {
            // Sets the exact angle. When a spin is cut short, this is where the wheel jumps to its
            // prize.
            wheelInnerNode.localRotation = s.finalAngle;
            slots[s.slotIndex].Bounce();
        }

        StopRoutine(lightRoutine);
        lightRoutine = StartRoutine(IdleLights());
    }

    /// <summary>Ends the spin where it stands: on the drawn slot, the close button back, and the rewards screen with the prize.</summary>
    private void FinishSpin()
    {
        // The animation is still running or waiting on its result, as after the back key. After a
        // covered screen the handle is already null, so there is no bounce.
        if (spinRoutine is not null)
        {
            StopRoutine(spinRoutine);
            spinRoutine = null;
            Land();
        }

        var wheel = gameController.fortuneWheelController;
        // Taking the spin clears it in the controller, which refuses to draw another while one is
        // pending.
        var paid = wheel.TakePendingSpin() ?? spin;
        if (paid is not null)
        {
            // Needed when Land was skipped above; otherwise it repeats the same angle.
            wheelInnerNode.localRotation = paid.finalAngle;
        }

        // Reset before the null check below, so the buttons come back even when there is no prize
        // to show.
        spin = null;
        isSpinning = false;
        wheelVelocity = 0f;
        closeButton.SetActive(true);
        spinButton.interactable = true;
        if (paid is null)
        {
            return;
        }

        var rewards = gameController.hudVC.rewardsVC;
        var slot = paid.slot;
        // Shows amountPaid and not slot.amount, because for an item it is what AddUpToMax
        // reported.
        var line = slot.type == FortuneWheelObjectType.ITEM
            ? new RewardLine(RewardLine.ItemType, slot.id, paid.amountPaid)
            : new RewardLine(RewardLine.CurrencyType, slot.id, paid.amountPaid);
        rewards.SetupForBundle(new[] { line }, RewardDescription);
        gameController.navigationController.PresentViewController(rewards);
    }

    /// <summary>Events of the video watched for a spin; the ad controller sends the started and finished ones itself.</summary>
    public const string VideoEventPrefix = "FortuneWheelRewardedVideo";

    /// <summary>
    /// A video for a spin: the ad controller plays it and hands back the attempt's own result, so
    /// the earned spin is kept (and saved) even if the wheel was covered meanwhile.
    /// </summary>
    private void OnRvButtonPressed()
    {
        var wheel = gameController.fortuneWheelController;
        // Checked again at the press, since the button shows the state of the last Update. The
        // earned spin is a single flag, so a second video before using it would add nothing.
        if (!wheel.IsVideoAvailable() || wheel.didWatchVideoForSpin)
        {
            return;
        }

        gameController.adController.ShowRewardedVideo(VideoEventPrefix, result =>
        {
            if (result.rewarded)
            {
                wheel.GrantVideoSpin();
            }
            else
            {
                // Sent for every result without a reward, whatever the cause.
                gameController.analyticsController.Track(VideoEventPrefix + "Canceled");
            }
        });
    }

    private void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        CloseFromButton();
    }

    private void SwitchLightsOff()
    {
        for (int i = 0; i < lights.Count; i++)
        {
            lights[i].SetActive(false);
        }
    }

    private IEnumerator<Wait> IdleLights()
    {
        while (true)
        {
            // Pulses between 0 and half opacity, one pulse about every 1.6 seconds (π / 2).
            float alpha = MathF.Abs(MathF.Sin(2f * idleTime)) * 0.5f;
            var tint = Rgba.White.WithAlpha(alpha);
            for (int i = 0; i < lights.Count; i++)
            {
                // Needed each time the idle pulse takes over, as the running lights leave most of
                // the ring switched off.
                lights[i].SetActive(true);
                lights[i].color = tint;
            }

            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> RotatingLights()
    {
        int count = lights.Count;
        // Without lights p would start at −1 and the loop would keep waking for nothing.
        if (count == 0)
        {
            yield break;
        }

        int p = count - 1;
        while (true)
        {
            SwitchLightsOff();
            // The second limit keeps a ring of fewer than 15 lights from visiting the same light
            // twice.
            for (int k = 0; k < RunningLights && k < count; k++)
            {
                // The remainder of a negative number is negative in C#, hence the added count:
                // with 20 lights, p = 3 and k = 5, −2 becomes 18.
                int index = ((p - k) % count + count) % count;
                lights[index].SetActive(true);
                // Opacity grows with k, from 0 at p to 14/15 at the far end. As p counts down,
                // that bright end leads and the light behind it fades.
                lights[index].color = Rgba.White.WithAlpha((float)k / RunningLights);
            }

            // Slow steps while the wheel winds up, fast ones once it runs back or stands still.
            yield return Wait.ForSeconds(wheelVelocity > 0f ? 0.2f : 0.05f);
            p = p == 0 ? count - 1 : p - 1;
        }
    }
}

/// <summary>One slot on the wheel: its picture near the rim, its amount below, and a bounce when it wins.</summary>
public sealed class FortuneWheelSlotView : UIObject
{
    private const float BounceSeconds = 0.6f;
    /// <summary>
    /// Seconds of bounce left; zero means at rest.
    /// </summary>
    private float bounceLeft;

    public FortuneWheelSlotView(string name, string icon, string amount, float radius)
        : base(name)
    {
        anchorMin = anchorMax = Ui.Center;
        pivot = Ui.Center;
        // A square as wide as the turning wheel and centred on its hub, so rotating the view
        // carries picture and amount around the rim.
        sizeDelta = new Vector2(2f * radius, 2f * radius);
        itemImage = Ui.Decor(this, name + "Image", icon, Ui.Center, new Vector2(0f, radius * 0.66f), new Vector2(70f, 70f), preserveAspect: true);
        amountLabel = Ui.Label(this, name + "AmountLabel", amount, Ui.Center, new Vector2(0f, radius * 0.36f), new Vector2(110f, 34f), 28f, Rgba.White, bold: true);
        amountLabel.outlineWidth = 2f;
        amountLabel.raycastTarget = false;
    }

    public readonly UIImage itemImage;
    public readonly UILabel amountLabel;

    public bool isBouncing => bounceLeft > 0f;

    /// <summary>The winning slot jumps; with motion reduced it stays still under the pointer.</summary>
    public void Bounce() => bounceLeft = stage?.ReduceMotion == true ? 0f : BounceSeconds;

    public void StopBounce()
    {
        bounceLeft = 0f;
        // Update no longer touches the scale once bounceLeft is zero, so a bounce stopped midway
        // has to be undone here.
        localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (bounceLeft <= 0f)
        {
            return;
        }

        // Held at zero so the last frame has u = 1, where the sine is practically 0 and the scale
        // returns to 1.
        bounceLeft = MathF.Max(0f, bounceLeft - (stage?.DeltaTime ?? 0f));
        float u = 1f - bounceLeft / BounceSeconds;
        // One swell that weakens as it goes: halfway, 1 + 0.25 × 1 × 0.75 gives a scale of about
        // 1.19.
        float s = 1f + 0.25f * MathF.Sin(MathF.PI * u) * (1f - u * 0.5f);
        localScale = new Vector3(s, s, 1f);
    }
}
