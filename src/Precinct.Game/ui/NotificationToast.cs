using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// A notification that falls due while the player looks at the game: a strip under the HUD's top
/// bar with its title and text, which fades in, stays a few seconds and fades out. Several due
/// together come one after another. Each frame it hands the scheduler the window's focus, so
/// what falls due in the background becomes a desktop popup instead.
/// </summary>
public sealed class NotificationToast : UIObject, INotificationSurface
{
    public const float FadeSeconds = 0.35f;
    public const float ShownSeconds = 4f;

    /// <summary>Toasts waiting their turn; more than this many at once and the oldest waiting ones are dropped.</summary>
    public const int MaxWaiting = 8;

    private readonly LocalNotificationScheduler scheduler;
    private readonly (string title, string text)[] waiting = new (string, string)[MaxWaiting];
    private int firstWaiting;
    private int waitingCount;
    private float shownFor = -1f;

    public NotificationToast(LocalNotificationScheduler scheduler)
        : base("NotificationToast")
    {
        this.scheduler = scheduler;
        Stretch();
        strip = Ui.Decor(this, "NotificationStrip", "ui/button_blue", Ui.Top, new Vector2(0f, -164f), new Vector2(700f, 96f), ImageType.Sliced);
        Ui.Decor(strip, "NotificationIcon", "icon/bell", Ui.Left, new Vector2(14f, 0f), new Vector2(64f, 64f), preserveAspect: true);
        titleText = Ui.Label(strip, "NotificationTitle", "", Ui.TopLeft, new Vector2(90f, -8f), new Vector2(590f, 38f), 26f, Palette.Gold, TextAlignment.Left, bold: true);
        titleText.outlineWidth = 1.5f;
        bodyText = Ui.Label(strip, "NotificationText", "", Ui.TopLeft, new Vector2(90f, -46f), new Vector2(590f, 40f), 22f, Rgba.White, TextAlignment.Left);
        bodyText.outlineWidth = 1.2f;
        // Names are shown as typed: a '<' in an officer's name is no colour tag.
        titleText.richText = false;
        bodyText.richText = false;
        strip.SetActive(false);
    }

    public readonly UIImage strip;
    public readonly UILabel titleText;
    public readonly UILabel bodyText;

    /// <summary>The toast on screen now, or none.</summary>
    public bool IsShowing => shownFor >= 0f;

    public void Show(string title, string text)
    {
        if (waitingCount == MaxWaiting)
        {
            firstWaiting = (firstWaiting + 1) % MaxWaiting;
            waitingCount--;
        }

        waiting[(firstWaiting + waitingCount) % MaxWaiting] = (title, text);
        waitingCount++;
    }

    protected override void Update()
    {
        scheduler.DeliverDue(stage!.HasFocus, this);
        if (shownFor < 0f && waitingCount > 0)
        {
            (titleText.text, bodyText.text) = waiting[firstWaiting];
            waiting[firstWaiting] = default;
            firstWaiting = (firstWaiting + 1) % MaxWaiting;
            waitingCount--;
            shownFor = 0f;
            strip.SetActive(true);
        }

        if (shownFor < 0f)
        {
            return;
        }

        shownFor += stage.DeltaTime;
        float total = ShownSeconds + 2f * FadeSeconds;
        if (shownFor >= total)
        {
            shownFor = -1f;
            strip.SetActive(false);
            return;
        }

        strip.alpha = Math.Clamp(MathF.Min(shownFor, total - shownFor) / FadeSeconds, 0f, 1f);
    }
}
