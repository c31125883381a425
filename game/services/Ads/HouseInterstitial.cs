/*
 * Shows a full-window ad built once in the constructor as a small scene tree, which is then only
 * switched on and off. Load starts a fetch that ends in Arrived, which stores the ad and marks it
 * loaded; Show turns the tree on only then. While the tree is active, the nested Behaviour lays it
 * out each frame, swaps in a picture read again for a new window size, and turns taps into Close
 * or Click. Close clears the loaded mark, so another Load must arrive before the next Show has an
 * effect.
 */
using System.Numerics;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Services.Ads;

/// <summary>
/// The house-ad interstitial: its portrait picture over a dark cover of the
/// whole window, fitted to the interface, with a close button in the top-right
/// corner. The cover catches every touch meant for the game below. A click on
/// the picture opens its address; the close button ends the ad and raises
/// <see cref="Closed"/> (on the main thread: it is seen by a hook). An
/// interstitial is shown once; after its close it counts as not loaded.
/// </summary>
sealed class HouseInterstitial : IInterstitialAd
{
    /// <summary>
    /// Button size and gap to the window's corner, in the camera's units and not in pixels.
    /// </summary>
    const float CloseSize = 0.6f;
    const float CloseMargin = 0.15f;
    static readonly Color Cover = new(0.02f, 0.02f, 0.04f, 0.94f);
    static readonly Color CloseFace = new(0.1f, 0.1f, 0.12f, 0.9f);

    readonly HouseAdNetwork network;
    readonly Dictionary<string, string> about;
    readonly SceneObject root;
    readonly SpriteRenderer picture;
    readonly HitArea2D pictureArea;
    readonly HitArea2D closeArea;
    HouseAd? ad;
    readonly AdPictureFit fit;

    public HouseInterstitial(HouseAdNetwork network, string adUnit)
    {
        this.network = network;
        fit = new AdPictureFit(network.World.Clock, keepShape: true);
        about = new Dictionary<string, string> { ["unit"] = adUnit, ["format"] = "interstitial" };
        root = new SceneObject($"{network.Service}-interstitial");

        var cover = new SceneObject("cover");
        // The size is fixed, unlike the picture's: it hides the game as long as the interface is
        // at most 60 units each way. Sorting orders rise by one from cover to picture, button and
        // cross.
        cover.AddComponent(new SpriteRenderer { Size = new Vector2(60, 60), Fill = Cover, SortingOrder = AdLayers.InterstitialOrder });
        cover.AddComponent(new HitArea2D { Size = new Vector2(60, 60) });

        var pictureObject = new SceneObject($"{network.Service}-interstitial-picture");
        picture = pictureObject.AddComponent(new SpriteRenderer { SortingOrder = AdLayers.InterstitialOrder + 1, PixelPerfect = false });
        // No size is given here; Layout sets it together with the picture's, so the clickable area
        // matches what is drawn.
        pictureArea = pictureObject.AddComponent(new HitArea2D());

        var close = new SceneObject(AdLayers.InterstitialCloseButton);
        close.AddComponent(new SpriteRenderer
        {
            Size = new Vector2(CloseSize, CloseSize),
            Shape = SpriteShape.Circle,
            Fill = CloseFace,
            SortingOrder = AdLayers.InterstitialOrder + 2,
        });
        closeArea = close.AddComponent(new HitArea2D { Size = new Vector2(CloseSize, CloseSize) });
        var cross = new SceneObject("caption");
        cross.AddComponent(new TextLabel { Text = "×", FontSize = CloseSize * 0.8f, SortingOrder = AdLayers.InterstitialOrder + 3 });
        close.AddChild(cross);

        root.AddChild(cover);
        root.AddChild(pictureObject);
        root.AddChild(close);
        root.AddComponent(new Behaviour(this));
        root.SetActive(false);
        network.World.AddRoot(root);
    }

    public event Action? Closed;

    public bool IsLoaded { get; private set; }

    bool Showing => root.ActiveSelf && !root.IsDestroyed;

    public void Load()
    {
        if (root.IsDestroyed) return;
        network.Record("request", about);
        var behaviour = root.GetComponent<Behaviour>()!;
        behaviour.StartTask(network.Fetch(behaviour.Session, AdFormat.Interstitial, WindowSize(network.World), keepShape: true, Arrived));
    }

    void Arrived(HouseAd next)
    {
        // An ad that was closed stays in the field, so its picture is given up here, when the next
        // one replaces it, or in Destroy.
        ad?.Picture.Retire();
        ad = next;
        picture.Picture = next.Picture;
        fit.Arrived(next.ReadAt);
        IsLoaded = true;
        network.Record("loaded", With("picture", next.Name));
    }

    public void Show()
    {
        if (root.IsDestroyed) return;
        // The request is recorded even when nothing will be shown, then with an empty picture
        // name.
        network.Record("show", With("picture", IsLoaded ? ad!.Name : ""));
        if (!IsLoaded || Showing) return;
        root.SetActive(true);
        var behaviour = root.GetComponent<Behaviour>()!;
        behaviour.Tap.Appeared();
        // Places everything at once instead of waiting for the next OnFrameLate, as the camera or
        // window may have changed since the last layout.
        behaviour.Layout();
    }

    public void Destroy()
    {
        if (root.IsDestroyed) return;
        network.Record("destroy", about);
        ad?.Picture.Retire();
        network.World.Destroy(root);
    }

    void Close()
    {
        // The state is reset before Closed is raised, so a handler may call Load straight away and
        // sees IsLoaded as false.
        root.SetActive(false);
        IsLoaded = false;
        network.Record("close", With("picture", ad?.Name ?? ""));
        Closed?.Invoke();
    }

    void Click()
    {
        network.Record("click", With("address", ad?.Address ?? ""));
        if (ad?.Address != null) Browser.Open(root.GetComponent<Behaviour>()!, ad.Address, network.Service);
    }

    /// <summary>
    /// Works on a copy, so the shared details never pick up a key from one event.
    /// </summary>
    Dictionary<string, string> With(string key, string value) => new(about) { [key] = value };

    /// <summary>The window's size in pixels, at least one each way: the interstitial is read to fill it.</summary>
    static (int Width, int Height) WindowSize(World world) => (Math.Max(1, world.Backend.ScreenWidth), Math.Max(1, world.Backend.ScreenHeight));

    /// <summary>Fits the picture and the close button to the interface every frame and takes the clicks.</summary>
    sealed class Behaviour(HouseInterstitial ad) : Component
    {
        Camera? camera;

        public AdTap Tap { get; } = new(ad.network.World);

        public override void OnFrameLate()
        {
            if (!Layout()) return;
            if (ad.fit.Step(ad.ad, WindowSize(World)) is { } again)
            {
                ad.ad!.Picture.Retire();
                ad.ad = ad.ad with { Picture = again };
                ad.picture.Picture = again;
                // The new picture may have other dimensions, so the sizes are worked out again
                // before the tap is tested.
                Layout();
            }
            var clicked = Tap.Sample(camera, this.Session.Pointer, ad.closeArea, ad.pictureArea);
            // A tap on neither area, such as on the bare cover, does nothing.
            if (clicked == ad.closeArea) ad.Close();
            else if (clicked == ad.pictureArea) ad.Click();
        }

        /// <summary>False when there is no interface camera to fit to.</summary>
        public bool Layout()
        {
            // Looked up again each frame until one is found, then kept.
            camera ??= AdTap.UiCamera(World);
            if (camera == null) return false;
            var centre = camera.GameObject.Position;
            ad.root.LocalPosition = new Vector3(centre.X, centre.Y, 0);
            // OrthographicSize is half the visible height. With 5 and a 1920x1080 window, height
            // is 10 and width 17.78.
            var height = camera.OrthographicSize * 2;
            var width = height * World.Backend.ScreenWidth / Math.Max(1, World.Backend.ScreenHeight);
            if (ad.picture.Picture is { } p)
            {
                // The smaller ratio keeps the whole picture visible: 1080x1920 in 17.78 by 10
                // units gives 10 / 1920, so it is drawn 5.625 by 10.
                var scale = Math.Min(width / p.Width, height / p.Height);
                ad.picture.Size = new Vector2(p.Width, p.Height) * scale;
                ad.pictureArea.Size = ad.picture.Size;
            }
            // Positions are those of the button's centre, hence the half size: at 17.78 by 10 it
            // sits at about (8.44, 4.55) from the middle.
            ad.closeArea.GameObject.LocalPosition = new Vector3(
                width / 2 - CloseSize / 2 - CloseMargin, height / 2 - CloseSize / 2 - CloseMargin, 0);
            return true;
        }
    }
}
