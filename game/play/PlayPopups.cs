using Tessera.Content.Scene;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>The play screen's five popups, the one list of them.</summary>
public sealed class PlayPopups
{
    public PlayPopup Menu { get; } = new(ScreenNames.Play.ConfigPopup);
    public PlayPopup ReviewCheck { get; } = new(ScreenNames.Play.ReviewCheckPopup);
    public PlayPopup MoveCheck { get; } = new(ScreenNames.Play.MovePopup);
    public PlayPopup Hint { get; } = new(ScreenNames.Play.HintPopup);
    public PlayPopup Congratulations { get; } = new(ScreenNames.Play.CongratulationsPopup);

    // An array, not a list behind an interface: looking for the open one every frame makes no garbage.
    readonly PlayPopup[] all;

    public PlayPopups() => all = [Menu, ReviewCheck, MoveCheck, Hint, Congratulations];

    /// <summary>All of them, in the order a frame looks for the open one: the first open one is handled, the others wait.</summary>
    public IReadOnlyList<PlayPopup> All => all;

    /// <summary>The first open popup in the order of <see cref="All"/>; null when none is open.</summary>
    public PlayPopup? FirstOpen()
    {
        foreach (var popup in all)
            if (popup.IsOpen) return popup;
        return null;
    }

    /// <summary>Finds every popup on a play screen just made, all closed.</summary>
    public void Attach(SceneObject screenRoot)
    {
        foreach (var popup in all) popup.Attach(screenRoot);
    }
}
