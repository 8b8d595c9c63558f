using System.Numerics;
using Precinct.Engine.Input;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// Play by keyboard. A letter presses its HUD button (B build, S staff, C city map and back,
/// M daily goals and cold cases, I items), and only where a tap on that button would reach it:
/// while a screen or a dialog covers the HUD, or in build mode, the letter does nothing, except
/// that the letter that opened the top screen closes it again. The arrows pan the view while held,
/// + and − zoom it, Enter answers a dialog with its first button (yes, continue, keep playing),
/// F1 or ? shows the keys, F8 mutes and unmutes. Over an ad or a payment sheet only the mute key
/// counts (Escape is handled by <see cref="BackKey"/>).
/// </summary>
public sealed class KeyboardControls : SceneObject
{
    /// <summary>Screen pixels a second the view moves while an arrow is held.</summary>
    public const float PanSpeed = 900f;

    /// <summary>How much one press of + or − zooms.</summary>
    public const float ZoomStep = 1.25f;

    private readonly Hud hud;
    private readonly ViewController?[] openedBy = new ViewController?[(int)Key.Slash + 1];

    public KeyboardControls(Hud hud)
        : base("KeyboardControls")
    {
        this.hud = hud;
    }

    /// <summary>The keys and what they do, as the keys screen lists them.</summary>
    public static readonly (string key, string what)[] Table =
    {
        ("B", "Build a room"),
        ("S", "Staff"),
        ("C", "City map and back"),
        ("M", "Daily goals and cold cases"),
        ("I", "Items"),
        ("Arrows", "Move the view"),
        ("+ / −", "Zoom in and out"),
        ("Enter", "Yes or continue in a dialog"),
        ("Esc", "Back: close the top screen"),
        ("F1 or ?", "Show these keys"),
        ("F8", "Sound off and on"),
        ("F11", "Full screen and back"),
    };

    protected override void Update()
    {
        var g = hud.gameController;
        if (g is null)
        {
            return;
        }

        var input = stage!.Input;
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Length; i++)
        {
            Press(g, keys[i]);
        }

        Pan(g, input);
    }

    private void Press(GameController g, Key key)
    {
        if (key == Key.F8)
        {
            ToggleMute(g);
            return;
        }

        if (hud.overlayLayer.IsBlocking)
        {
            return;
        }

        var navigation = g.navigationController;
        switch (key)
        {
            case Key.Enter:
                if (navigation.Top is GeneralDialogVC dialog)
                {
                    (dialog.yesButton.activeSelf ? dialog.yesButton : dialog.continueButton).Click();
                }

                break;
            case Key.F1:
            case Key.Slash:
                if (ReferenceEquals(navigation.Top, hud.keysOverlay))
                {
                    hud.keysOverlay.OnBackPressed();
                }
                else
                {
                    navigation.PresentViewController(hud.keysOverlay);
                }

                break;
            case Key.B:
                PressHudButton(g, key, hud.buildButton);
                break;
            case Key.S:
                PressHudButton(g, key, hud.staffButton);
                break;
            case Key.M:
                PressHudButton(g, key, hud.dailyMissionsButton);
                break;
            case Key.I:
                PressHudButton(g, key, hud.inventoryButton);
                break;
            case Key.C:
                PressHudButton(g, key, g.mapNode.activeSelf ? hud.backToStationButton : hud.mapButton);
                break;
            case Key.Plus:
            case Key.Minus:
                if (WorldFree(g))
                {
                    g.mainCamera.ZoomAt(stage!.ScreenSize * 0.5f, key == Key.Plus ? ZoomStep : 1f / ZoomStep);
                }

                break;
        }
    }

    /// <summary>Presses the button as a tap on its centre would: only if the tap would reach it. The same key closes the screen it opened.</summary>
    private void PressHudButton(GameController g, Key key, UIButton button)
    {
        var navigation = g.navigationController;
        var top = navigation.Top;
        if (top is not null)
        {
            if (ReferenceEquals(top, openedBy[(int)key]))
            {
                top.OnBackPressed();
            }

            return;
        }

        if (!button.activeInHierarchy || !button.interactable || !Reaches(stage!.HitTestUI(button.ScreenCenter), button))
        {
            return;
        }

        button.Click();
        openedBy[(int)key] = navigation.Top;
    }

    private static bool Reaches(SceneObject? hit, UIButton button)
    {
        for (var o = hit; o is not null; o = o.parent)
        {
            if (ReferenceEquals(o, button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The view moves while an arrow is held (and for the frame of a press).</summary>
    private void Pan(GameController g, InputState input)
    {
        float x = Axis(input, Key.Right, Key.Left);
        float y = Axis(input, Key.Down, Key.Up);
        if ((x == 0f && y == 0f) || !WorldFree(g))
        {
            return;
        }

        float step = PanSpeed * stage!.DeltaTime;
        // A drag moves the world with the pointer; an arrow moves the view, so the world goes the other way.
        g.mainCamera.PanByScreenDelta(new Vector2(-x * step, -y * step));
    }

    private static float Axis(InputState input, Key plus, Key minus) =>
        (Down(input, plus) ? 1f : 0f) - (Down(input, minus) ? 1f : 0f);

    private static bool Down(InputState input, Key key) => input.IsHeld(key) || input.WasPressed(key);

    /// <summary>The world takes the keys while no screen, dialog or overlay covers it, as it takes a drag.</summary>
    private bool WorldFree(GameController g) => g.navigationController.Top is null && !hud.overlayLayer.IsBlocking;

    private static void ToggleMute(GameController g)
    {
        var preferences = g.settingsController.preferences;
        preferences.muted = !preferences.muted;
        preferences.Save(g.stage!.Context.Storage);
    }
}
