using System.Numerics;
using Precinct.Engine.UI;

namespace Precinct.Engine.Tests.UI;

/// <summary>The interface scale on the canvas: a smaller one everywhere, a larger one only while the canvas keeps its minimum room.</summary>
public class CanvasScaleTests
{
    [Theory]
    [InlineData(1334, 750, 1f, 1f)]
    [InlineData(1334, 750, 0.8f, 0.8f)]
    [InlineData(1920, 1080, 0.8f, 0.8f)]
    [InlineData(1334, 750, 1.5f, 1.5f)] // the largest size still leaves the minimum canvas
    [InlineData(1920, 1080, 1.5f, 1.5f)]
    [InlineData(1920, 1080, 1.2f, 1.2f)]
    [InlineData(2560, 1080, 1.5f, 1.5f)]
    [InlineData(800, 600, 0.8f, 0.8f)]
    [InlineData(800, 600, 1.5f, 1.5f)]
    [InlineData(1334, 750, 2f, 1.5152f)] // beyond it the canvas keeps its minimum height
    [InlineData(1024, 768, 2f, 1.5159f)] // or its minimum width
    public void The_scale_is_the_fit_times_the_interface_scale_as_far_as_the_minimum_canvas_allows(int width, int height, float uiScale, float ofFit)
    {
        float expected = MathF.Min(width / UICanvas.ReferenceWidth, height / UICanvas.ReferenceHeight) * ofFit;
        var canvas = new UICanvas();
        canvas.SetScreenSize(width, height);
        canvas.SetUiScale(uiScale);
        Assert.Equal(expected, canvas.Scale, 3);
        Assert.Equal(new Vector2(width / expected, height / expected).X, canvas.RectSize.X, 1);
        Assert.True(canvas.RectSize.X >= UICanvas.MinimumWidth - 0.5f && canvas.RectSize.Y >= UICanvas.MinimumHeight - 0.5f);

        // A resize keeps the interface scale.
        canvas.SetScreenSize(width * 2, height * 2);
        Assert.Equal(expected * 2f, canvas.Scale, 3);
    }
}
