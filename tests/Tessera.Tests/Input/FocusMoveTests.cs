/*
 * Drives the booted game with scripted presses and checks what the arrows and the gamepad's
 * shoulders do to focus, screen and map page. The focus test opens one screen, then for each table
 * row puts the focus on the row's button by Tab, presses an arrow and notes where the focus lands.
 * The shoulder test walks by gamepad to the title, play or map and compares a snapshot taken
 * before the press with one taken after. Every case boots its own world, so no focus or page
 * carries over from another.
 */
using Tessera.Flow;
using Tessera.Tests.Support;

namespace Tessera.Tests.Input;

/// <summary>
/// The arrows on the title, the Menu and the settings, from every button: the
/// focus goes to the nearest button whose centre lies within 45 degrees of
/// the arrow's way, and stays ("-") where none does.
/// </summary>
public class FocusMoveTests
{
    /// <summary>Each row: the button that has the focus, then where Up, Right, Down and Left take it.</summary>
    const string Title = """
        PrivacyButton          -               SettingsButton         ContinueButton         -
        SettingsButton         -               SoundOnButton          ContinueButton         PrivacyButton
        SoundOnButton          -               -                      ContinueButton         SettingsButton
        ContinueButton         SettingsButton  -                      NewGameButton          -
        NewGameButton          ContinueButton  QuitButton             RateButton             -
        RateButton             NewGameButton   ShareButton            RecommendedGame1Button -
        ShareButton            NewGameButton   QuitButton             RecommendedGame3Button RateButton
        QuitButton             ContinueButton  -                      RecommendedGame4Button RecommendedGame3Button
        RecommendedGame0Button RateButton      RecommendedGame1Button -                      -
        RecommendedGame1Button RateButton      RecommendedGame2Button -                      RecommendedGame0Button
        RecommendedGame2Button RateButton      RecommendedGame3Button -                      RecommendedGame1Button
        RecommendedGame3Button ShareButton     RecommendedGame4Button -                      RecommendedGame2Button
        RecommendedGame4Button QuitButton      -                      -                      RecommendedGame3Button
        """;

    /// <summary>
    /// The buttons stand in one column, so Left and Right find nothing and the focus does not go
    /// round from the last button to the first.
    /// </summary>
    const string Menu = """
        SoundOnButton          -               -                      SettingsButton         -
        SettingsButton         SoundOnButton   -                      MapButton              -
        MapButton              SettingsButton  -                      TitleButton            -
        TitleButton            MapButton       -                      CloseButton            -
        CloseButton            TitleButton     -                      -                      -
        """;

    /// <summary>
    /// A move need not be undone by its opposite: Down from EffectsUpButton gives
    /// WalkLeftKeyButton, but Up from there gives FullScreenButton.
    /// </summary>
    const string Settings = """
        MusicDownButton        -                 MusicUpButton        EffectsDownButton      -
        MusicUpButton          -                 -                    EffectsUpButton        MusicDownButton
        EffectsDownButton      MusicDownButton   EffectsUpButton      FullScreenButton       -
        EffectsUpButton        MusicUpButton     -                    WalkLeftKeyButton      EffectsDownButton
        FullScreenButton       EffectsDownButton EffectsUpButton      WalkLeftKeyButton      -
        WalkLeftKeyButton      FullScreenButton  -                    WalkRightKeyButton     -
        WalkRightKeyButton     WalkLeftKeyButton -                    JumpKeyButton          -
        JumpKeyButton          WalkRightKeyButton -                   MenuKeyButton          -
        MenuKeyButton          JumpKeyButton     -                    DefaultsButton         -
        DefaultsButton         MenuKeyButton     CloseButton          -                      -
        CloseButton            MenuKeyButton     -                    -                      DefaultsButton
        """;

    /// <summary>
    /// The order must match the table's columns, as Arrows[a] is checked against cells[a + 1].
    /// </summary>
    static readonly string[] Arrows = ["up", "right", "down", "left"];

    [Theory]
    [InlineData("title")]
    [InlineData("menu")]
    [InlineData("settings")]
    public void EachArrowTakesTheFocusToTheNearestButtonWithin45DegreesOrLeavesIt(string screen)
    {
        using var world = GameWorld.Boot();
        // An open centre ad holds the game and would take the presses, so its cycle is made long
        // before the title is reached.
        world.Session.DataTable.CentreAdEvery = 1000;
        world.ToTitle();
        var table = screen switch { "title" => Title, "menu" => Menu, _ => Settings };
        // Both ways start from the title, so ToTitle has to come first; the title's own table
        // needs no further step.
        if (screen == "menu") OpenMenu(world);
        if (screen == "settings") world.Run("tap SettingsButton", "frames 5");
        var focus = world.Session.Keyboard.Focus;

        // All moves are gathered and compared once at the end. Each entry names its button and
        // arrow, such as "MapButton up SettingsButton", so a difference tells which move went
        // wrong.
        var expected = new List<string>();
        var got = new List<string>();
        foreach (var row in table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Empty pieces are dropped, so the padding between columns is free, but a row needs
            // five cells: the button and its four targets.
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var a = 0; a < Arrows.Length; a++)
            {
                // The arrow before may have moved the focus, so it is put back for each of the
                // four.
                FocusOn(world, cells[0]);
                world.Run(Presses.Of(Arrows[a]));
                var now = focus.Current!.GameObject.Name;
                expected.Add($"{cells[0]} {Arrows[a]} {cells[a + 1]}");
                // A focus that stayed is written "-" to match the table, which does not repeat the
                // button's own name.
                got.Add($"{cells[0]} {Arrows[a]} {(now == cells[0] ? "-" : now)}");
            }
        }
        Assert.Equal(expected, got);
    }

    /// <summary>Play with the hint closed, then the Menu open.</summary>
    static void OpenMenu(GameWorld world)
    {
        // The hint opens some time after play is reached, so it is awaited before it is closed;
        // MenuButton is tapped only after that. The frames after each tap give the popups time to
        // change.
        world.Run("tap ContinueButton");
        world.Until(GameScreen.Play);
        world.FramesUntil(() => world.Session.Play.Popups.Hint.IsOpen);
        world.PassOverlayGuard();
        world.Run("tap CloseButton", "frames 12", "tap MenuButton", "frames 20");
        // A missed tap fails here and not later as a table full of wrong moves.
        Assert.True(world.Session.Play.Popups.Menu.IsOpen);
    }

    /// <summary>Tab round the buttons until <paramref name="name"/> has the focus.</summary>
    static void FocusOn(GameWorld world, string name)
    {
        // The loop presses Tab at most once more than there are buttons, which leaves a press to
        // spare when nothing has the focus yet: 14 for 13 buttons. No press is made if the button
        // already has it, and an unknown name ends in the assertion, not in an endless loop.
        var focus = world.Session.Keyboard.Focus;
        for (var i = 0; i <= focus.Buttons.Count && focus.Current?.GameObject.Name != name; i++) world.Run(Presses.Of("tab"));
        Assert.Equal(name, focus.Current?.GameObject.Name);
    }
}

/// <summary>The shoulders page the map, and do nothing on the title or in play: no jump, no walk, no move of the focus.</summary>
public class ShoulderTests
{
    [Theory]
    [InlineData("title", "rightshoulder")]
    [InlineData("title", "leftshoulder")]
    [InlineData("play", "rightshoulder")]
    [InlineData("play", "leftshoulder")]
    [InlineData("map", "rightshoulder")]
    [InlineData("map", "leftshoulder")]
    public void TheShouldersPageTheMapAlone(string screen, string shoulder)
    {
        using var world = GameWorld.Boot();
        world.Session.DataTable.CentreAdEvery = 1000;
        world.ToTitle();
        world.Run("pad connect", "frames 2");
        var play = world.Session.Play;
        // The screens build on each other: the map is reached through play. The first south
        // continues from the title and the second closes the hint, so it must wait until the hint
        // is open.
        if (screen != "title")
        {
            world.Run(Presses.Of("pad:south"));
            world.Until(GameScreen.Play);
            world.FramesUntil(() => play.Popups.Hint.IsOpen);
            world.PassOverlayGuard();
            world.Run(Presses.Of("pad:south"));
            world.Run("frames 30");
        }
        if (screen == "map")
        {
            // Start opens the Menu. Two steps up then go from CloseButton by TitleButton to
            // MapButton, as in the Menu table above, and south presses it.
            world.Run(Presses.Of("pad:start pad:dpadup pad:dpadup pad:south"));
            world.Until(GameScreen.Map);
        }
        // West, which has no use, makes the pad the device last used, so the focus is there to watch.
        world.Run([.. Presses.Of("pad:west"), "frames 5"]);
        // Name and Position are read through ?. because there may be no focus or no character; a
        // null must then stay null after the press.
        var before = (world.Flow.Current, world.Session.Map.ShownStage, world.Session.Keyboard.Focus.Current?.GameObject.Name, play.Character?.Position);

        // The 30 frames give an unwanted walk or screen change time to show before the second
        // snapshot.
        world.Run([.. Presses.Of("pad:" + shoulder), "frames 30"]);

        var after = (world.Flow.Current, world.Session.Map.ShownStage, world.Session.Keyboard.Focus.Current?.GameObject.Name, play.Character?.Position);
        // The map is expected to open on page 0: a step right gives 1, and a step left goes round
        // to 7. On the other screens the page must stay what it was.
        var page = screen == "map" ? (shoulder == "rightshoulder" ? 1 : 7) : before.ShownStage;
        // Only the page is replaced in the old snapshot, so even on the map the screen, the focus
        // and the character's position must be unchanged.
        Assert.Equal(before with { ShownStage = page }, after);
        // The jump is not part of the snapshot and is checked by itself.
        Assert.False(play.Jump.IsOn);
    }
}
