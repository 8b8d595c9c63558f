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

    public void PresentViewController(ViewController viewController, bool animated = true)
    {
        Top?.Hide(false);
        grayBackground.SetActive(true);
        stack.Add(viewController);
        viewController.navigation = this;
        viewController.Show(animated, true);
        analytics?.TrackScreenView(viewController.name);
    }

    public void ReplaceTopViewController(ViewController viewController)
    {
        if (stack.Count > 0)
        {
            stack[^1].Hide(false);
            stack.RemoveAt(stack.Count - 1);
        }

        stack.Add(viewController);
        viewController.navigation = this;
        viewController.Show(true, true);
        analytics?.TrackScreenView(viewController.name);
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
