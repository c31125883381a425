using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Services.Ads;

/// <summary>
/// A banner or medium rectangle of the house-ad network: a top-level scene
/// object drawn while the view is shown and its picture has arrived, on the
/// bottom edge or in the middle of the interface, at the ad's size. A click
/// opens the ad's address in the browser.
/// </summary>
sealed class HouseAdView : IAdView
{
    readonly HouseAdNetwork network;
    readonly Dictionary<string, string> about;
    readonly SceneObject root;
    readonly SpriteRenderer sprite;
    HouseAd? ad;
    bool shown;
    readonly AdPictureFit fit;

    public HouseAdView(HouseAdNetwork network, string adUnit, AdFormat format, AdSize size, AdPlacement placement)
    {
        this.network = network;
        fit = new AdPictureFit(network.World.Clock, keepShape: false);
        Format = format;
        Placement = placement;
        about = new Dictionary<string, string>
        {
            ["unit"] = adUnit,
            ["format"] = format.ToString().ToLowerInvariant(),
            ["placement"] = placement.ToString().ToLowerInvariant(),
        };
        root = new SceneObject($"{network.Service}-{about["format"]}-{about["placement"]}");
        var units = new Vector2(size.Width, size.Height) / AdLayers.PixelsPerUnit;
        sprite = root.AddComponent(new SpriteRenderer
        {
            Size = units,
            SortingOrder = placement == AdPlacement.Centre ? AdLayers.CentreOrder : AdLayers.BottomOrder,
            PixelPerfect = false,
        });
        Area = root.AddComponent(new HitArea2D { Size = units });
        root.AddComponent(new Behaviour(this));
        root.SetActive(false);
        network.World.AddRoot(root);
    }

    public AdFormat Format { get; }
    public AdPlacement Placement { get; }
    public HitArea2D Area { get; }

    public void Load()
    {
        if (root.IsDestroyed) return;
        network.Record("request", about);
        var behaviour = root.GetComponent<Behaviour>()!;
        behaviour.StartTask(network.Fetch(behaviour.Session, Format, AdLayers.WindowPixels(network.World, sprite.Size), keepShape: false, Arrived));
    }

    void Arrived(HouseAd next)
    {
        ad?.Picture.Retire();
        ad = next;
        sprite.Picture = next.Picture;
        fit.Arrived(next.ReadAt);
        network.Record("loaded", With("picture", next.Name));
        Refresh();
    }

    public void Show()
    {
        if (root.IsDestroyed) return;
        shown = true;
        network.Record("show", With("picture", ad?.Name ?? ""));
        Refresh();
    }

    public void Hide()
    {
        if (root.IsDestroyed) return;
        shown = false;
        network.Record("hide", about);
        Refresh();
    }

    public void Destroy()
    {
        if (root.IsDestroyed) return;
        network.Record("destroy", about);
        ad?.Picture.Retire();
        network.World.Destroy(root);
    }

    void Refresh()
    {
        var was = root.ActiveSelf;
        root.SetActive(shown && ad != null);
        if (!root.ActiveSelf) return;
        var behaviour = root.GetComponent<Behaviour>()!;
        if (!was) behaviour.Tap.Appeared();
        behaviour.Place();
    }

    /// <summary>The same ad, its picture read again for the window's new size.</summary>
    void Replace(Platform.Images.Picture picture)
    {
        ad!.Picture.Retire();
        ad = ad with { Picture = picture };
        sprite.Picture = picture;
    }

    void Click()
    {
        if (ad == null) return;
        network.Record("click", With("address", ad.Address ?? ""));
        if (ad.Address != null) Browser.Open(root.GetComponent<Behaviour>()!, ad.Address, network.Service);
    }

    Dictionary<string, string> With(string key, string value) => new(about) { [key] = value };

    /// <summary>Keeps the view on its edge of the interface (which widens on narrow windows) and takes its clicks.</summary>
    sealed class Behaviour(HouseAdView view) : Component
    {
        Camera? camera;

        public AdTap Tap { get; } = new(view.network.World);

        public override void OnFrameLate()
        {
            if (!Place()) return;
            if (view.fit.Step(view.ad, AdLayers.WindowPixels(World, view.sprite.Size)) is { } again) view.Replace(again);
            if (Tap.Sample(camera, this.Session.Pointer, view.Area) != null) view.Click();
        }

        /// <summary>False when there is no interface camera to place the view by.</summary>
        public bool Place()
        {
            camera ??= AdTap.UiCamera(World);
            if (camera == null) return false;
            var centre = camera.GameObject.Position;
            var y = view.Placement == AdPlacement.Bottom ? centre.Y - camera.OrthographicSize + view.Area.Size.Y / 2 : centre.Y;
            view.root.LocalPosition = new Vector3(centre.X, y, 0);
            return true;
        }
    }
}
