using Precinct.Engine.Core;

namespace Precinct.Engine.UI;

/// <summary>A picture that can be clicked: press and release on it without dragging away.</summary>
public class UIButton : UIImage
{
    public static readonly Rgba PressedTint = new(0.82f, 0.82f, 0.86f, 1f);
    public static readonly Rgba DisabledTint = new(0.62f, 0.62f, 0.66f, 0.85f);

    public UIButton(string name = "Button", string? sprite = null)
        : base(name, sprite)
    {
    }

    public bool interactable = true;

    /// <summary>Raised once per click, after the stage's own click notice (which plays the click sound).</summary>
    public event Action? onClick;

    public bool isPressed { get; internal set; }

    /// <summary>Whether the stage reports this button's clicks as clicks (for the click sound); a toggle or a silent hit area turns it off.</summary>
    public bool playsClickSound = true;

    protected override Rgba CurrentTint
    {
        get
        {
            if (!interactable)
            {
                return color.Multiply(DisabledTint);
            }

            return isPressed ? color.Multiply(PressedTint) : color;
        }
    }

    /// <summary>Clicks the button as the pointer would, if it can be clicked.</summary>
    public void Click()
    {
        if (!interactable || !activeInHierarchy)
        {
            return;
        }

        stage?.NotifyClick(this);
        OnClick();
        onClick?.Invoke();
    }

    protected virtual void OnClick()
    {
    }

    public void RemoveAllListeners() => onClick = null;
}
