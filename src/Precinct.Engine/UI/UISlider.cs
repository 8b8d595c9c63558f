using System.Numerics;
using Precinct.Engine.Core;

namespace Precinct.Engine.UI;

/// <summary>
/// A track with a handle that picks a whole number between two ends, on steps: pressing the track
/// puts the handle under the pointer, dragging moves it, and the value follows the handle. The
/// part of the track up to the handle shows as the fill.
/// </summary>
public class UISlider : UIImage
{
    private int value;

    public UISlider(string name, string? trackSprite, int minValue, int maxValue, int step)
        : base(name, trackSprite)
    {
        if (maxValue <= minValue || step <= 0)
        {
            throw new ArgumentException("A slider needs a range and a positive step.");
        }

        this.minValue = minValue;
        this.maxValue = maxValue;
        this.step = step;
        value = minValue;
    }

    public readonly int minValue;
    public readonly int maxValue;
    public readonly int step;

    public bool interactable = true;

    /// <summary>Stretched from the track's left end to the handle.</summary>
    public UIObject? fill;

    /// <summary>Sits on the track at the value.</summary>
    public UIObject? handle;

    /// <summary>Raised when the player moves the value (never for the same value twice in a row).</summary>
    public event Action<int>? onValueChanged;

    /// <summary>Raised when the player lets go of the slider.</summary>
    public event Action? onReleased;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Fraction => (value - minValue) / (float)(maxValue - minValue);

    /// <summary>Changes the value without telling the listeners (when a screen shows what is stored).</summary>
    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>The nearest step to a value, inside the ends.</summary>
    public int Snap(int v) => Math.Clamp(minValue + (int)MathF.Round((v - minValue) / (float)step, MidpointRounding.AwayFromZero) * step, minValue, maxValue);

    /// <summary>The pointer is held on the slider at this screen point: the value becomes the step under it.</summary>
    public void DragTo(Vector2 screenPoint)
    {
        if (!interactable || !ScreenMatrix.TryInvert(out var toLocal))
        {
            return;
        }

        var rect = LocalRectangle;
        float t = rect.width <= 0f ? 0f : Math.Clamp((toLocal.Transform(screenPoint).X - rect.x) / rect.width, 0f, 1f);
        Set(Snap(minValue + (int)MathF.Round(t * (maxValue - minValue))), true);
    }

    internal void Release() => onReleased?.Invoke();

    private void Set(int v, bool notify)
    {
        v = Snap(v);
        bool changed = v != value;
        value = v;
        Place();
        if (changed && notify)
        {
            onValueChanged?.Invoke(v);
        }
    }

    private void Place()
    {
        float f = Fraction;
        if (fill is not null)
        {
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = new Vector2(f, 1f);
            fill.sizeDelta = Vector2.Zero;
            fill.anchoredPosition = Vector2.Zero;
            fill.pivot = new Vector2(0f, 0.5f);
        }

        if (handle is not null)
        {
            handle.anchorMin = handle.anchorMax = new Vector2(f, 0.5f);
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnFirstActivate() => Place();

    protected override Rgba CurrentTint => interactable ? color : color.Multiply(UIButton.DisabledTint);
}
