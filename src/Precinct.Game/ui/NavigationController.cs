using Precinct.Engine.Scene;

namespace Precinct.Game.UI;

/// <summary>
/// The stack of open screens. Only the top one is shown; a grey backdrop sits behind the
/// stack while any screen is open.
/// </summary>
public sealed class NavigationController : SceneObject
{
    private readonly List<ViewController> stack = new();

    public NavigationController(SceneObject grayBackground)
        : base("NavigationController")
    {
        this.grayBackground = grayBackground;
        grayBackground.SetActive(false);
    }

    public readonly SceneObject grayBackground;

    /// <summary>Where screen views are reported: the screen that comes to the top, or "Main" when none is left.</summary>
    public Online.AnalyticsController? analytics;

    protected override void OnStart() => analytics?.TrackScreenView("Main");

    public IReadOnlyList<ViewController> Stack => stack;

    public ViewController? Top => stack.Count > 0 ? stack[^1] : null;

    /// <summary>
    /// Puts the screen on top. A screen is on the stack once at most: presented again while on top
    /// (a dialog set up anew) it shows its new contents in place, and presented while further down
    /// it moves up, since one screen in two places would come back when the top one closes.
    /// </summary>
    public void PresentViewController(ViewController viewController, bool animated = true)
    {
        if (ReferenceEquals(Top, viewController))
        {
            viewController.Show(false, false);
            return;
        }

        Top?.Hide(false);
        PutOnTop(viewController, animated);
    }

    public void ReplaceTopViewController(ViewController viewController)
    {
        if (stack.Count > 0)
        {
            stack[^1].Hide(false);
            stack.RemoveAt(stack.Count - 1);
        }

        PutOnTop(viewController, true);
    }

    /// <summary>Moves the screen to the top of the stack (taking it from further down if it is there) and shows it newly presented.</summary>
    private void PutOnTop(ViewController viewController, bool animated)
    {
        stack.Remove(viewController);
        grayBackground.SetActive(true);
        stack.Add(viewController);
        viewController.navigation = this;
        viewController.Show(animated, true);
        analytics?.TrackScreenView(viewController.name);
    }

    /// <summary>The back key goes to the top screen, which closes or cancels as its own button would. False when no screen is open.</summary>
    public bool OnBackPressed()
    {
        if (Top is not { } top)
        {
            return false;
        }

        top.OnBackPressed();
        return true;
    }

    public void PopTopMostViewController()
    {
        if (stack.Count > 0)
        {
            stack[^1].Hide(false);
            stack.RemoveAt(stack.Count - 1);
        }

        if (stack.Count == 0)
        {
            grayBackground.SetActive(false);
            analytics?.TrackScreenView("Main");
        }
        else
        {
            // The screen shown again may close everything at once (a mission whose time ran out
            // while a dialog covered it); then "Main" is already reported.
            var top = stack[^1];
            top.Show(true, false);
            if (stack.Count > 0 && ReferenceEquals(stack[^1], top))
            {
                analytics?.TrackScreenView(top.name);
            }
        }
    }

    public void PopAllViewController()
    {
        for (int i = 0; i < stack.Count; i++)
        {
            stack[i].Hide(false);
        }

        stack.Clear();
        grayBackground.SetActive(false);
        analytics?.TrackScreenView("Main");
    }
}
