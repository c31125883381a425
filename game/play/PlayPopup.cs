using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Platform.Anim;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// One popup of the play screen: its root under the screen's root (named by a
/// <see cref="ScreenNames.Play"/> constant), whether it is open, and its clip
/// player, which slides it in with <see cref="InClip"/> and out with
/// <see cref="OutClip"/>.
/// </summary>
public sealed class PlayPopup
{
    public const string InClip = "popup_in";
    public const string OutClip = "popup_out";

    bool open;
    SceneObject? body;
    AnimationPlayer? clips;

    public PlayPopup(string root) => Root = root;

    /// <summary>The name of the popup's root under the play screen's root.</summary>
    public string Root { get; }

    public bool IsOpen => open;

    /// <summary>Finds the popup on a play screen just made: its root shown, its body hidden until it slides in, closed.</summary>
    public void Attach(SceneObject screenRoot)
    {
        var root = screenRoot.Require(Root);
        root.SetActive(true);
        body = root.Require(ScreenNames.BodyPath);
        body.SetActive(false);
        clips = root.Require(ScreenNames.Player).RequireComponent<AnimationPlayer>();
        open = false;
    }

    public void Open()
    {
        open = true;
        MainController.PlayClip(Clips, InClip);
    }

    public void Close()
    {
        open = false;
        MainController.PlayClip(Clips, OutClip);
    }

    /// <summary>Closed at once but left showing, to slide out later (under a fade, where the slide would not be seen).</summary>
    public void CloseLater() => open = false;

    /// <summary>Slides the popup out if its body still shows.</summary>
    public void SlideOutIfShown()
    {
        if (Body.ActiveSelf) MainController.PlayClip(Clips, OutClip);
    }

    SceneObject Body => body ?? throw new InvalidOperationException($"the popup {Root} is used before the play screen is made");
    AnimationPlayer Clips => clips ?? throw new InvalidOperationException($"the popup {Root} is used before the play screen is made");
}
