/*
 * Boots the whole game at a given window size and reads back the stage camera's viewport and the
 * interface camera's orthographic size. The window size comes from the boot arguments or, for a
 * resize, from writing the backend's screen width and height, after which one frame runs before
 * the cameras are read. Expected values are worked from width over height, measured against 9:16
 * for the stage camera and 0.5633803 for the interface camera. The text order test needs only a
 * booted world and hangs its own label on a new root object.
 */
using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Screens;
using Tessera.Tests.Support;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Tests.Screens;

/// <summary>
/// The two cameras of the real game on screens of several shapes: the stage
/// camera filling windows of 9:16 and wider, kept to 9:16 with bars above and
/// below on narrower ones, the user-interface camera widened on narrow
/// screens, both following a resize; and the text order component.
/// </summary>
public sealed class CameraShapeTests
{
    /// <summary>
    /// Absorbs float rounding: 0.5633803 is 640 / 1136 cut to seven places, so computed sizes need
    /// not match to the last bit.
    /// </summary>
    const float Tolerance = 1e-5f;

    static Camera StageCamera(GameWorld w) => w.World.Find("System/Stage Camera")!.RequireComponent<Camera>();
    static Camera UiCamera(GameWorld w) => w.World.Find("System/UI Camera")!.RequireComponent<Camera>();

    /// <summary>
    /// Only 1080 x 2160 is narrower than 9:16. A 9:16 view 1080 wide is 1920 high, which leaves 240
    /// pixels: a bar of 120 / 2160 = 1/18 below, the same above, and a view of 1920 / 2160 = 8/9.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1, 1)]
    [InlineData(540, 960, 0, 0, 1, 1)]
    [InlineData(1080, 2160, 0, 1f / 18, 1, 8f / 9)]
    [InlineData(1536, 2048, 0, 0, 1, 1)]
    [InlineData(1280, 800, 0, 0, 1, 1)]
    [InlineData(1920, 1080, 0, 0, 1, 1)]
    public void TheStageCameraFillsWindowsOfNineBySixteenAndWiderWithBarsAboveAndBelowNarrowerOnes(int width, int height, float x, float y, float w, float h)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        AssertViewport(new ViewportRect(x, y, w, h), StageCamera(world).Viewport);
    }

    /// <summary>
    /// The size stays 5 from an aspect of 0.5633803 upwards. Below it the size grows as the aspect
    /// shrinks, which keeps the visible width at about 5.63 units. Even 1080 x 1920, at 0.5625,
    /// falls just under the limit.
    /// </summary>
    [Theory]
    [InlineData(720, 1600, 5 * 0.5633803f / 0.45f)]
    [InlineData(1080, 1920, 5 * 0.5633803f / 0.5625f)]
    [InlineData(1536, 2048, 5)]
    [InlineData(640, 1136, 5)]
    public void TheInterfaceCameraWidensOnNarrowScreens(int width, int height, float size)
    {
        using var world = GameWorld.Boot(width: width, height: height);
        Assert.Equal(size, UiCamera(world).OrthographicSize, Tolerance);
    }

    /// <summary>
    /// Plain figures check the ratio that the other tests share, so a wrong 0.5633803 would show
    /// here: 5 * 0.5633803 / 0.45 is about 6.26.
    /// </summary>
    [Fact]
    public void TheFiguresOfNarrowScreensAreAboutWhatTheyShouldBe()
    {
        using var narrow = GameWorld.Boot(width: 720, height: 1600);
        Assert.Equal(6.26f, UiCamera(narrow).OrthographicSize, 0.005f);
        using var tall = GameWorld.Boot(width: 1080, height: 1920);
        Assert.Equal(5.008f, UiCamera(tall).OrthographicSize, 0.0005f);
    }

    [Fact]
    public void BothCamerasFollowAResize()
    {
        using var world = GameWorld.Boot(width: 1536, height: 2048);
        world.Backend.ScreenWidth = 1080;
        world.Backend.ScreenHeight = 2160;
        world.Frames(1);
        AssertViewport(new ViewportRect(0, 1f / 18, 1, 8f / 9), StageCamera(world).Viewport);
        Assert.Equal(5 * 0.5633803f / 0.5f, UiCamera(world).OrthographicSize, Tolerance);

        // Going back to the wide shape shows that the bars and the widening are undone, not only
        // applied.
        world.Backend.ScreenWidth = 1536;
        world.Backend.ScreenHeight = 2048;
        world.Frames(1);
        AssertViewport(ViewportRect.Full, StageCamera(world).Viewport);
        Assert.Equal(5, UiCamera(world).OrthographicSize, Tolerance);
    }

    /// <summary>
    /// The continue button (3 units wide) after the window is resized to 720 x
    /// 1600: the widened view puts its right edge 192 pixels right of the
    /// centre, where an unwidened one would put it at 240.
    /// </summary>
    [Theory]
    [InlineData(545, true)]
    [InlineData(575, false)]
    public void ButtonsFollowTheInterfaceCameraAfterAResize(int x, bool hits)
    {
        using var world = GameWorld.Boot();
        world.ToTitle();
        world.Backend.ScreenWidth = 720;
        world.Backend.ScreenHeight = 1600;
        world.Frames(1);
        var button = world.World.Find("titleScreen/anim/base/ContinueButton")!;
        // The height is taken through the camera after the resize frame, so only x decides the
        // hit. The right edge lies at 360 + 192 = 552, between the two cases; unwidened it would
        // be at 600 and 575 would hit too.
        var y = UiCamera(world).WorldToScreenPoint(button.Position, 720, 1600).Y;

        world.Run($"press {x} {y:0}", $"release {x} {y:0}");

        Assert.Equal(hits ? GameScreen.Play : GameScreen.None, world.Flow.Next);
    }

    [Fact]
    public void TheTextOrderIsAppliedEveryFrame()
    {
        using var world = GameWorld.Boot();
        var holder = new SceneObject("caption");
        var label = holder.AddComponent(new TextLabel { Text = "hint", SortingOrder = 0 });
        var order = holder.AddComponent(new LabelSortingOrder { SortingOrder = 7 });
        world.World.AddRoot(holder);
        world.Frames(1);
        Assert.Equal(7, label.SortingOrder);

        // The label is set away from its component, so the next frame must overwrite the 3 with
        // the component's new value; applying the order once on adding would fail here.
        label.SortingOrder = 3;
        order.SortingOrder = 250;
        world.Frames(1);
        Assert.Equal(250, label.SortingOrder);
    }

    static void AssertViewport(ViewportRect expected, ViewportRect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }
}
