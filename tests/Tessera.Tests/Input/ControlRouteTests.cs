using Tessera.Flow;
using Tessera.Tests.Support;

namespace Tessera.Tests.Input;

/// <summary>
/// The whole way through the game without a mouse: title, Continue, play
/// (the hint closed, a walk, a jump), the Menu, the map, a page on, back to
/// play, the centre ad closed and on to the title, once by keys alone and once by a gamepad alone,
/// each on a fresh record, reaching at every step the same state as the same
/// way by touches.
/// </summary>
public sealed class ControlRouteTests
{
    public enum By { Touch, Keys, Pad }

    /// <summary>One step of the route in the three ways, and what it waits for before the state is read.</summary>
    sealed record RouteStep(string What, string Touch, string Keys, string Pad, Func<GameWorld, bool> Done);

    static bool Settled(GameWorld world, GameScreen screen) => world.Flow.Current == screen && world.Flow.Next == GameScreen.None;

    static readonly RouteStep[] Route =
    [
        new("continue", "tap:ContinueButton", "enter", "pad:south", w => Settled(w, GameScreen.Play) && w.Session.Play.Popups.Hint.IsOpen),
        new("close the hint", "tap:CloseButton", "enter", "pad:south", w => !w.Session.Play.Popups.Hint.IsOpen),
        new("walk right", "drag:100", "hold:right:40", "hold-pad:dpadright:40", w => !w.Session.Play.Walk.IsOn),
        new("jump", "tap-empty", "space", "pad:south", w => w.Session.Play.Jump.IsOn),
        new("open the Menu", "tap:MenuButton", "escape", "pad:start", w => w.Session.Play.Popups.Menu.IsOpen),
        new("go to the map", "tap:MapButton", "up up enter", "pad:dpadup pad:dpadup pad:south", w => Settled(w, GameScreen.Map)),
        new("page on", "tap:RightButton", "right", "pad:rightshoulder", _ => true),
        // The shipped table paces the hints: none comes back with the return from the map.
        new("back to play", "tap:CloseButton", "escape", "pad:east", w => Settled(w, GameScreen.Play) && !w.Session.Play.Popups.Hint.IsOpen),
        new("open the Menu", "tap:MenuButton", "p", "pad:start", w => w.Session.Play.Popups.Menu.IsOpen),
        // The fourth ad moment of the run holds the game with the centre ad, after its short wait.
        new("close the centre ad", "tap:AdCloseButton", "enter", "pad:east", w => !w.Ads.CentreAdOpen),
        new("to the title", "tap:TitleButton", "up enter", "pad:dpadup pad:south", w => Settled(w, GameScreen.Title)),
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
    static List<string> RouteBy(By by)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Frames(30);
        // A cycle of four moments from its start: the hint, the Menu, the map, then the Menu again is a centre moment.
        world.Session.DataTable.CentreAdEvery = 4;
        world.StartAdCycleAtZero();
        var play = world.Session.Play;
        var states = new List<string>();
        foreach (var step in Route)
        {
            var x = play.Character?.Position.X ?? 0;
            world.Run(Lines(by switch { By.Touch => step.Touch, By.Keys => step.Keys, _ => step.Pad }));
            try
            {
                world.FramesUntil(() => step.Done(world), limit: 600);
            }
            catch (InvalidOperationException)
            {
                throw new InvalidOperationException($"by {by}, \"{step.What}\" did not arrive after: {string.Join("; ", states)}");
            }
            // Let the popup clips, the wait before an ad and its first moments pass, as a player would before the next press.
            world.Frames(72);
            var moved = step.What == "walk right" ? $" walked={play.Character!.Position.X - x > 1}" : "";
            states.Add($"{step.What}: state={world.Flow.Current} menu={play.Popups.Menu.IsOpen} hint={play.Popups.Hint.IsOpen} ad={world.Ads.CentreAdOpen} page={world.Session.Map.ShownStage}{moved}");
        }
        return states;
    }

    [Theory]
    [InlineData(By.Keys)]
    [InlineData(By.Pad)]
    public void TheWholeRouteReachesTheSameStatesAsByTouches(By by)
    {
        var touches = RouteBy(By.Touch);
        Assert.Contains("walked=True", touches[2]);
        Assert.Equal(1, int.Parse(touches[6].Split("page=")[1]));
        Assert.StartsWith($"to the title: state={GameScreen.Title}", touches[^1]);
        Assert.Contains("ad=True", touches[^3]);

        Assert.Equal(touches, RouteBy(by));
    }
}
