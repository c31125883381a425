using Tessera.Flow;
using Tessera.Screens;
using Tessera.Tests.Support;

namespace Tessera.Tests.Input;

/// <summary>
/// The whole way through the game without a mouse: title, Continue, play
/// (the hint closed, a walk, a jump), the Menu, the map, a page on, back to
/// play, the centre ad closed and on to the title, once by keys alone and once by a gamepad alone,
/// each on a fresh record, reaching at every step the same state as the same
/// way by touches.
/// </summary>
[Collection("World")]
public sealed class ControlRouteTests
{
    public enum By { Touch, Keys, Pad }

    /// <summary>One step of the route in the three ways, and what it waits for before the state is read.</summary>
    sealed record Step(string What, string Touch, string Keys, string Pad, Func<GameWorld, bool> Done);

    static bool Settled(GameWorld world, int state) => world.Main.main_state == state && world.Main.change_state == 0;

    static readonly Step[] Route =
    [
        new("continue", "tap:INPUT_BUTTON_CONTINUE", "enter", "pad:south", w => Settled(w, MainProcessCode.STATE_PLAY) && w.Session.Play.popupHint),
        new("close the hint", "tap:INPUT_BUTTON_CLOSE", "enter", "pad:south", w => !w.Session.Play.popupHint),
        new("walk right", "drag:100", "hold:right:40", "hold-pad:dpadright:40", w => w.Session.Play.walk_on == 0),
        new("jump", "tap-empty", "space", "pad:south", w => w.Session.Play.jump_on == 1),
        new("open the Menu", "tap:INPUT_BUTTON_CONFIG", "escape", "pad:start", w => w.Session.Play.popupConfig),
        new("go to the map", "tap:INPUT_BUTTON_MAP", "up up enter", "pad:dpadup pad:dpadup pad:south", w => Settled(w, MainProcessCode.STATE_MAP)),
        new("page on", "tap:INPUT_BUTTON_RIGHT", "right", "pad:rightshoulder", _ => true),
        new("back to play", "tap:INPUT_BUTTON_CLOSE", "escape", "pad:east", w => Settled(w, MainProcessCode.STATE_PLAY) && w.Session.Play.popupHint),
        new("close the hint", "tap:INPUT_BUTTON_CLOSE", "enter", "pad:south", w => !w.Session.Play.popupHint),
        new("open the Menu", "tap:INPUT_BUTTON_CONFIG", "p", "pad:start", w => w.Session.Play.popupConfig),
        // The fifth ad moment of the run holds the game with the centre ad, after its short wait.
        new("close the centre ad", "tap:INPUT_BUTTON_AD_CLOSE", "enter", "pad:east", w => !w.Main.trap_center_flag),
        new("to the title", "tap:INPUT_BUTTON_INTRO", "up enter", "pad:dpadup pad:south", w => Settled(w, MainProcessCode.STATE_INTRO)),
    ];

    static string[] Lines(string presses) => presses.Split(' ').SelectMany(p => p.Split(':') switch
    {
        ["tap", var name] => [$"tap {name}", "frames 2"],
        ["tap-empty"] => ["press 270 300", "release 270 300", "frames 2"],
        ["drag", var dx] => ["press 270 300", $"move {270 + int.Parse(dx)} 300", "frames 40", $"release {270 + int.Parse(dx)} 300", "frames 3"],
        ["hold-pad", var button, var frames] => [$"pad {button} down", $"frames {frames}", $"pad {button} up", "frames 3"],
        _ => Presses.Of(p),
    }).ToArray();

    /// <summary>What each step leaves: the screen, the open popups, the page of the map and how the character moved.</summary>
    static List<string> Walk(By by)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Frames(30);
        var play = world.Session.Play;
        var states = new List<string>();
        foreach (var step in Route)
        {
            var x = play.objectPlayerBase?.Position.X ?? 0;
            world.Run(Lines(by switch { By.Touch => step.Touch, By.Keys => step.Keys, _ => step.Pad }));
            try
            {
                world.FramesUntil(() => step.Done(world), limit: 600);
            }
            catch (InvalidOperationException)
            {
                throw new InvalidOperationException($"by {by}, \"{step.What}\" did not arrive after: {string.Join("; ", states)}");
            }
            // Let the popup clips and the wait before an ad finish, as a player would before the next press.
            world.Frames(45);
            var moved = step.What == "walk right" ? $" walked={play.objectPlayerBase!.Position.X - x > 1}" : "";
            states.Add($"{step.What}: state={world.Main.main_state} menu={play.popupConfig} hint={play.popupHint} ad={world.Main.trap_center_flag} page={world.Session.Map.select}{moved}");
        }
        return states;
    }

    [Theory]
    [InlineData(By.Keys)]
    [InlineData(By.Pad)]
    public void TheWholeRouteReachesTheSameStatesAsByTouches(By by)
    {
        var touches = Walk(By.Touch);
        Assert.Contains("walked=True", touches[2]);
        Assert.Equal(1, int.Parse(touches[6].Split("page=")[1]));
        Assert.StartsWith($"to the title: state={MainProcessCode.STATE_INTRO}", touches[^1]);
        Assert.Contains("ad=True", touches[^3]);

        Assert.Equal(touches, Walk(by));
    }
}
