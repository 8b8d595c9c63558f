using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Input;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.UI;

namespace Precinct.Game.Tutorial;

/// <summary>
/// The guided first session: a chain of dialogs, in ascending id order, each a line from the chief
/// that may grey out the window round one widget or room and moves on with a tap, a room built or
/// a mission decided. Entering and leaving a dialog can run the step built in for its id (see the
/// script part of this class). The chain and its state are saved with the game.
/// </summary>
public partial class TutorialController : SceneObject
{
    public const string PrepareLine = "Tutorial Prepare Dialog: ";
    public const string FinishedLine = "Tutorial Dialog Finished: ";
    public const string NoTargetLine = "target is null for dialog: ";

    /// <summary>Where the dialog box stands off the window's edge, and the chief beside it.</summary>
    public const float DialogEdge = 35f;
    public static readonly Vector2 AvatarTop = new(-380f, 26f), AvatarBottom = new(-380f, -26f);

    private TutorialDialog? currentDialog;
    private int noTargetLoggedFor = int.MinValue;
    private bool skipAsked;

    /// <summary>
    /// A station saved before the tutorial was part of the game (its record names no dialog): it
    /// was played without the tour and never gets it, and its record is written back as it was.
    /// </summary>
    private bool fromEarlierBuild;

    /// <summary>The dialog the saved game was left on, shown again on the first frame after the load (its step opens screens, which wait for the scene to start).</summary>
    private TutorialDialog? resumePending;

    public TutorialController(IReadOnlyList<TutorialDialog> content)
        : base("TutorialController")
    {
        for (int i = 0; i < content.Count; i++)
        {
            dialogs.Add(content[i].Copy());
        }
    }

    public GameController gameController = null!;

    /// <summary>The chain, in content order; each dialog's state is this game's own.</summary>
    public readonly List<TutorialDialog> dialogs = new();

    /// <summary>The id of the last dialog shown, -1 before any.</summary>
    public int currentId = -1;

    /// <summary>The tutorial's widgets (the scene adds them to the canvas), and the canvas they lie on.</summary>
    public TutorialView view = null!;
    public UICanvas guiRoot = null!;

    /// <summary>The city map, whose pins the mission steps point at.</summary>
    public MapView mapView = null!;

    /// <summary>A new game starts with the tutorial already done: tests and tools that play from an empty station ask for it.</summary>
    public bool completeOnNewGame;

    /// <summary>What the hole was last laid out round, or none.</summary>
    public SceneObject? ShownTarget { get; private set; }

    /// <summary>The dialog on screen, or none while the tutorial rests or is over.</summary>
    public TutorialDialog? CurrentDialog => currentDialog;

    /// <summary>Whether no dialog is left after the last one shown.</summary>
    public bool IsOver => fromEarlierBuild || (GetNextDialog() is null && currentDialog is null && resumePending is null);

    /// <summary>The last dialog of the chain, or none for an empty chain.</summary>
    public TutorialDialog? LastDialog
    {
        get
        {
            TutorialDialog? last = null;
            for (int i = 0; i < dialogs.Count; i++)
            {
                if (last is null || dialogs[i].id > last.id)
                {
                    last = dialogs[i];
                }
            }

            return last;
        }
    }

    private ILog Log => stage!.Context.Log;

    protected override void OnFirstActivate()
    {
        view.dialogButton.onClick += OnDialogClicked;
        view.middleCellButton.onClick += OnTutorialOverlayCircleClicked;
        view.skipButton.onClick += AskToSkip;
        gameController.staffController.Hired += OnHired;
        view.SetActive(currentDialog is not null);
    }

    // ----- the chain -----

    /// <summary>The first dialog in list order with the id, or none.</summary>
    public TutorialDialog? GetDialog(int id)
    {
        for (int i = 0; i < dialogs.Count; i++)
        {
            if (dialogs[i].id == id)
            {
                return dialogs[i];
            }
        }

        return null;
    }

    /// <summary>Among the dialogs after <see cref="currentId"/>, the one with the smallest id (the first in list order when ids repeat).</summary>
    public TutorialDialog? GetNextDialog()
    {
        TutorialDialog? next = null;
        for (int i = 0; i < dialogs.Count; i++)
        {
            var d = dialogs[i];
            if (d.id > currentId && (next is null || d.id < next.id))
            {
                next = d;
            }
        }

        return next;
    }

    public void ShowDialog(TutorialDialog dialog)
    {
        currentDialog = dialog;
        currentId = dialog.id;
        dialog.state = TutorialDialog.TutorialDialogStateActive;
        noTargetLoggedFor = int.MinValue;
        view?.SetActive(true);
        gameController.Save();
    }

    private void PrepareAndShow(TutorialDialog dialog)
    {
        PrepareDialog(dialog);
        ShowDialog(dialog);
    }

    /// <summary>Starts the next dialog if it waits for <paramref name="trigger"/>.</summary>
    public void CheckTrigger(TutorialTrigger trigger, int value = 0)
    {
        if (currentDialog is null && resumePending is null && !fromEarlierBuild && GetNextDialog() is { } next && next.trigger == trigger)
        {
            PrepareAndShow(next);
        }
    }

    /// <summary>The next dialog follows at once when it waits for nothing; otherwise the tutorial rests.</summary>
    public void TriggerNext()
    {
        if (GetNextDialog() is { trigger: TutorialTrigger.None } next)
        {
            PrepareAndShow(next);
            return;
        }

        // Resting or over, the chain is kept as it stands: the finished dialog is not shown again on the next start.
        currentDialog = null;
        view?.SetActive(false);
        gameController.Save();
    }

    private void Finish(TutorialDialog dialog)
    {
        DialogFinished(dialog);
        dialog.state = TutorialDialog.TutorialDialogStateCompleted;
        TriggerNext();
    }

    /// <summary>The dialog box's button: ends a dialog that ends with a tap.</summary>
    public void OnDialogClicked() => TryFinishByTap();

    /// <summary>The hole's button: ends a dialog that ends with a tap.</summary>
    public void OnTutorialOverlayCircleClicked() => TryFinishByTap();

    private void TryFinishByTap()
    {
        if (currentDialog is { continueBehaviour: TutorialDialogContinueBehaviour.Click } dialog && CanFinish(dialog))
        {
            Finish(dialog);
        }
    }

    // ----- every frame -----

    protected override void Update()
    {
        if (resumePending is { } resumed)
        {
            resumePending = null;
            PrepareAndShow(resumed);
        }

        var dialog = currentDialog;
        view.SetActive(dialog is not null && !Paused);
        if (dialog is null || Paused)
        {
            return;
        }

        HoldGuidedMission(dialog);
        switch (dialog.continueBehaviour)
        {
            case TutorialDialogContinueBehaviour.WaitForRoomIsBuild:
                int roomId = RoomToWaitFor(dialog);
                var room = gameController.roomsController.GetRoom(roomId);
                if (room is null)
                {
                    Log.Warning("Tutorial dialog " + dialog.id + " waits for room " + roomId + ", which does not exist: it moves on.");
                    FinishUndrawn(dialog);
                    return;
                }

                if (room.state == Room.StateBuildId)
                {
                    FinishUndrawn(dialog);
                    return;
                }

                break;
            case TutorialDialogContinueBehaviour.WaitForMissionToFinish:
                var missions = gameController.missionController.activeMissions;
                int index = dialog.ContinueValue;
                if (index < 0 || index >= missions.Count)
                {
                    Log.Warning("Tutorial dialog " + dialog.id + " waits for map mission " + index + " of " + missions.Count + ": it moves on.");
                    FinishUndrawn(dialog);
                    return;
                }

                if (missions[index].state is MissionState.CompletedSuccess or MissionState.CompletedFailure)
                {
                    FinishUndrawn(dialog);
                    return;
                }

                break;
        }

        HandleKeys();
        if (currentDialog is { } shown)
        {
            Layout(shown);
        }
    }

    /// <summary>A dialog that ended by waiting leaves nothing on screen this frame; the next one is laid out from the next frame.</summary>
    private void FinishUndrawn(TutorialDialog dialog)
    {
        Finish(dialog);
        view.SetActive(false);
    }

    /// <summary>Enter or Space ends a tap dialog as its visible button would (Escape goes through <see cref="OnBackPressed"/>).</summary>
    private void HandleKeys()
    {
        var input = stage!.Input;
        if (gameController.navigationController.Top is GeneralDialogVC)
        {
            return;
        }

        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            TryFinishByTap();
        }
    }

    /// <summary>
    /// A shop opened from a not-enough dialog (a hire short of coins) comes under the tutorial's
    /// layer: the tutorial steps aside until it closes, so the player can buy or leave.
    /// </summary>
    private bool Paused => gameController.navigationController.Top is Monetisation.ShopVC;

    /// <summary>The back key while a dialog shows: true when the tutorial took it (nothing below may close or cancel).</summary>
    public bool OnBackPressed()
    {
        if (currentDialog is not { } dialog || Paused || gameController.navigationController.Top is GeneralDialogVC)
        {
            return false;
        }

        if (view.skipButton.activeSelf && CanSkip(dialog))
        {
            AskToSkip();
        }

        return true;
    }

    /// <summary>Lays the dialog box, the chief, the arrow and the grey overlay out for this frame.</summary>
    private void Layout(TutorialDialog dialog)
    {
        bool hasText = dialog.dialog.Length > 0;
        view.dialogRoot.SetActive(hasText);
        view.avatarRoot.SetActive(hasText);
        if (!ReferenceEquals(view.dialogLabel.text, dialog.dialog))
        {
            view.dialogLabel.text = dialog.dialog;
        }

        if (dialog.avatar.Length > 0)
        {
            view.avatarImage.Sprite = dialog.avatar;
        }

        bool target = dialog.hasHighlightTarget;
        bool noArrow = dialog.arrowAngle == -1;
        bool tap = dialog.continueBehaviour == TutorialDialogContinueBehaviour.Click;
        view.continueLabel.SetActive((!target || noArrow) && tap);
        view.dialogButton.SetActive(!target || noArrow);
        view.skipButton.SetActive(CanSkip(dialog));
        view.arrow.SetActive(!noArrow && target && tap);
        view.middleCellButton.SetActive(target && !noArrow);

        ShownTarget = null;
        if (!target)
        {
            view.LayoutFilled();
            PlaceDialog(dialog.dialogPosition, default);
            return;
        }

        var found = dialog.highlightTarget ?? GetCustomHighlightTarget(dialog);
        if (found is null)
        {
            if (noTargetLoggedFor != dialog.id)
            {
                noTargetLoggedFor = dialog.id;
                Log.Info(NoTargetLine + dialog.id);
            }

            return;
        }

        ShownTarget = found;
        var centre = guiRoot.ScreenToCanvas(ScreenPointOf(found));
        float side = dialog.targetSize;
        view.LayoutHole(centre, side, gap: true);
        view.LayoutArrow(centre, side, dialog.arrowAngle);
        PlaceDialog(dialog.dialogPosition, view.Hole);
    }

    /// <summary>
    /// The target's point on the screen: a widget's centre, or a scene object's position through
    /// the world camera. Both are turned into canvas units with the canvas's own scale on each
    /// axis, so the hole stays on its target at any window shape.
    /// </summary>
    public Vector2 ScreenPointOf(SceneObject target) =>
        target is UIObject ui ? ui.ScreenCenter : stage!.WorldCamera.WorldToScreenPoint(target.WorldPosition);

    /// <summary>Top or Bottom as the row asks; the other edge instead when the box would cover the hole.</summary>
    private void PlaceDialog(TutorialDialogPosition position, RectF hole)
    {
        if (position == TutorialDialogPosition.None)
        {
            return;
        }

        var size = guiRoot.RectSize;
        bool top = position == TutorialDialogPosition.Top;
        if (hole.width > 0f && Covers(top, hole, size))
        {
            top = !top;
        }

        var box = view.dialogRoot;
        var avatar = view.avatarRoot;
        float y = top ? 1f : 0f;
        box.anchorMin = box.anchorMax = box.pivot = new Vector2(0.5f, y);
        box.anchoredPosition = new Vector2(TutorialView.DialogX, top ? -DialogEdge : DialogEdge);
        avatar.anchorMin = avatar.anchorMax = avatar.pivot = new Vector2(0.5f, y);
        avatar.anchoredPosition = top ? AvatarTop : AvatarBottom;
        // At the top the chief's place reaches above the window; her picture hangs inside it, so
        // her cap is not cut off (at the bottom the bust's flat edge may stand on the window's).
        view.avatarImage.anchoredPosition = new Vector2(0f, top ? -(AvatarTop.Y + 6f) : 0f);
    }

    /// <summary>Whether the box at that edge (with the chief beside it) would overlap the hole.</summary>
    private static bool Covers(bool top, RectF hole, Vector2 canvas)
    {
        float boxBottom = top ? canvas.Y - DialogEdge - TutorialView.DialogHeight : DialogEdge;
        float boxTop = boxBottom + TutorialView.DialogHeight;
        float left = canvas.X * 0.5f + AvatarTop.X - 105f, right = canvas.X * 0.5f + TutorialView.DialogX + TutorialView.DialogWidth * 0.5f;
        return hole.x < right && hole.xMax > left && hole.y < boxTop && hole.yMax > boxBottom;
    }

    // ----- skipping -----

    public const string SkipTitle = "SKIP TUTORIAL";
    /// <summary>The skip question, naming this station's patrol room.</summary>
    public string SkipQuestion => "Skip the guided start? Your Reception and " + (gameController.roomsController.GetRoom(PatrolRoomId)?.getName() ?? "patrol room")
        + " will be built and two officers hired and seated, just as the tour would leave them.";

    /// <summary>The first dialog offers to skip the whole tour, once.</summary>
    private bool CanSkip(TutorialDialog dialog) => !skipAsked && dialog.continueBehaviour == TutorialDialogContinueBehaviour.Click && IsFirst(dialog);

    private bool IsFirst(TutorialDialog dialog)
    {
        for (int i = 0; i < dialogs.Count; i++)
        {
            if (dialogs[i].id < dialog.id)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Asks, through the game's general dialog, whether to skip; asked once.</summary>
    public void AskToSkip()
    {
        if (currentDialog is not { } dialog || !CanSkip(dialog))
        {
            return;
        }

        skipAsked = true;
        gameController.sfxController.PlayClick();
        var general = gameController.hudVC.generalDialogVC;
        general.Setup(gameController, SkipTitle, SkipQuestion, "Skip tutorial", "Show me around", skip =>
        {
            if (skip)
            {
                Skip();
            }
        });
        gameController.navigationController.PresentViewController(general);
    }

    // ----- save game -----

    /// <summary>The chain's state: the current id and every dialog's state, written into <paramref name="into"/> when given (the save's record of the last save).</summary>
    public TutorialControllerSaveData GetSaveData(TutorialControllerSaveData? into = null)
    {
        var record = into ?? new TutorialControllerSaveData();
        if (fromEarlierBuild)
        {
            record.currentId = -1;
            record.dialogs = SaveRecords.Sized(record.dialogs, 0);
            return record;
        }

        record.currentId = currentId;
        var list = record.dialogs = SaveRecords.Sized(record.dialogs, dialogs.Count);
        for (int i = 0; i < dialogs.Count; i++)
        {
            list[i].id = dialogs[i].id;
            list[i].state = dialogs[i].state;
        }

        return record;
    }

    /// <summary>Reads the chain's state; an interrupted dialog is prepared and shown again.</summary>
    public void LoadSaveGame(TutorialControllerSaveData? data)
    {
        currentId = -1;
        currentDialog = null;
        resumePending = null;
        skipAsked = false;
        fromEarlierBuild = data is { currentId: < 0, dialogs: null or { Count: 0 } } && dialogs.Count > 0;
        hired[0] = hired[1] = -1;
        for (int i = 0; i < dialogs.Count; i++)
        {
            dialogs[i].state = TutorialDialog.TutorialDialogStateNotStarted;
        }

        if (data is null || data.currentId < 0)
        {
            if (completeOnNewGame && !fromEarlierBuild)
            {
                CompleteChain();
            }

            return;
        }

        currentId = data.currentId;
        if (data.dialogs is { } saved)
        {
            for (int i = 0; i < saved.Count; i++)
            {
                if (saved[i] is { } entry && GetDialog(entry.id) is { } match)
                {
                    match.state = entry.state;
                }
            }
        }

        resumePending = GetDialog(currentId) is { state: TutorialDialog.TutorialDialogStateActive } resumed ? resumed : null;
    }

    /// <summary>Every dialog done, the last one current: nothing shows again.</summary>
    private void CompleteChain()
    {
        for (int i = 0; i < dialogs.Count; i++)
        {
            dialogs[i].state = TutorialDialog.TutorialDialogStateCompleted;
        }

        currentId = LastDialog?.id ?? -1;
        currentDialog = null;
        view?.SetActive(false);
    }
}
