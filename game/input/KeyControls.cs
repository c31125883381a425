using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Content.Scene;

namespace Tessera.Input;

/// <summary>
/// Keyboard and gamepad controls. In play (the Menu button within reach, no
/// popup over it) the walk keys walk the character and the jump key jumps it
/// (see <see cref="KeyMoves"/>), the menu key or Start presses the Menu
/// button, and Tab puts the focus on the play screen's buttons for Enter.
/// Everywhere else the arrows, the d-pad and the stick move the focus between
/// the buttons within reach (see <see cref="ButtonFocus"/>), Enter, Space or
/// South press the focused one, and on the map Left and Right (the walk keys,
/// the shoulders) press the paging buttons. Escape or East presses the close
/// button of what is open, else the Menu button in play and Quit on the title
/// (which asks). A button is pressed as itself, in the frame of the key,
/// under the same guard of a newly shown overlay as a click.
/// </summary>
public sealed class KeyControls : Component
{
    /// <summary>Close buttons that Escape presses, the front-most one first; the Menu button when none is open.</summary>
    static readonly string[] EscapeButtons =
    [
        GameButton.Close.ObjectName(), GameButton.AdClose.ObjectName(), GameButton.ReviewClose.ObjectName(),
        Services.Ads.AdLayers.InterstitialCloseButton,
    ];

    static readonly string MenuButton = GameButton.Menu.ObjectName();

    /// <summary>While true (a settings row waits for its new key) the keys and the pad are left to whoever asked.</summary>
    public bool KeysCaptured { get; set; }

    Controls controls = null!;
    Pointer pointer = null!;
    KeyMoves moves = null!;
    ButtonFocus? focus;
    /// <summary>In play, whether Tab has put the focus on the play screen's buttons (until the next walk or jump).</summary>
    bool playFocus;

    public ButtonFocus Focus => focus!;

    public override void OnCreate() => this.Session.Keyboard = this;

    public override void OnBegin()
    {
        controls = this.Session.Controls;
        pointer = this.Session.Pointer;
        moves = this.Session.KeyMoves;
        focus = new ButtonFocus(World.Require(StartSceneNames.FocusRingPath));
    }

    public override void OnFrame()
    {
        controls.Update();
        // A mouse player has no ring and no keys to act on: nothing to look for.
        if (controls.LastDevice == InputDevice.Mouse && !moves.Walking)
        {
            moves.Set(0, false);
            focus!.Show(false);
            return;
        }
        focus!.Collect();
        // The play screen with nothing over it: its Menu button is within reach.
        var inPlay = focus.Has(MenuButton);
        if (!inPlay) playFocus = false;
        var (walk, jump) = KeysCaptured ? (0, false) : Act(inPlay);
        moves.Set(walk, jump);
        focus.Show(controls.LastDevice != InputDevice.Mouse && (!inPlay || playFocus));
    }

    /// <summary>Presses what the keys press this frame; in play, gives the walk and the jump.</summary>
    (int Walk, bool Jump) Act(bool inPlay)
    {
        if (this.Session.Controls.BackPressed()) Press(FrontMost(EscapeButtons) ?? (inPlay ? FrontMost(MenuButton) : focus!.Find(GameButton.Quit.ObjectName())));
        else if (inPlay) return ActInPlay();
        else if (this.Session.Controls.TabStep() is var tab and not 0) focus!.Step(tab);
        else if (PageButton() is { } page) Press(page);
        else if (controls.NavigateStep() is var step && step != Vector2.Zero) focus!.Move(step);
        else if (this.Session.Controls.ConfirmPressed()) Press(focus!.Current);
        return (0, false);
    }

    (int Walk, bool Jump) ActInPlay()
    {
        if (controls.MenuPressed())
        {
            Press(FrontMost(MenuButton));
        }
        else if (this.Session.Controls.TabStep() is var tab and not 0)
        {
            if (playFocus) focus!.Step(tab);
            playFocus = true;
        }
        else if (playFocus && this.Session.Controls.EnterPressed())
        {
            Press(focus!.Current);
        }
        else
        {
            var (walk, jump) = (controls.WalkDirection(), controls.JumpPressed());
            // Walking held in one way goes on until that way is let go, whatever else is held.
            if (moves.Walking && controls.WalkHeld(moves.Walk)) walk = moves.Walk;
            if (walk != 0 || jump) playFocus = false;
            return (walk, jump);
        }
        return (0, false);
    }

    /// <summary>
    /// A page back or on where the screen has paging buttons within reach (the
    /// map): the shoulders, the walk keys, and there Left and Right (arrows,
    /// d-pad, stick) too, instead of moving the focus sideways.
    /// </summary>
    HitArea2D? PageButton()
    {
        var (left, right) = (focus!.Find(GameButton.Left.ObjectName()), focus.Find(GameButton.Right.ObjectName()));
        if (left == null || right == null) return null;
        var page = controls.PageStep();
        if (page == 0) page = (int)controls.NavigateStep().X;
        return page switch
        {
            < 0 => left,
            > 0 => right,
            _ => null,
        };
    }

    void Press(HitArea2D? button)
    {
        if (button != null) pointer.Press(button);
    }

    /// <summary>The live button of one of the names drawn in front of the others (highest sorting order, then the last added).</summary>
    HitArea2D? FrontMost(params string[] names)
    {
        HitArea2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var area in this.Session.World.ComponentsOf<HitArea2D>())
        {
            if (Array.IndexOf(names, area.GameObject.Name) < 0) continue;
            var order = area.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (best != null && order < bestOrder) continue;
            best = area;
            bestOrder = order;
        }
        return best;
    }
}
