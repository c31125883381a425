using Tessera.Audio;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Audio;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Screens;
using Tessera.Services;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// The start scene: the controllers under "System/", the sound channels, the
/// two cameras and the picture holders under "StagePictures/".
/// </summary>
public static class StartScene
{
    public static void Build(World world)
    {
        var t = world.Templates;
        Overlays.Register(t);
        Screens.Register(t, world.Options.ContentFolder);
        PlayTemplates.Register(t);

        var content = world.Options.ContentFolder;
        var system = Node(StartSceneNames.System);
        system.With(
            Controller(new MainController
            {
                FadeTemplate = t.Get(TemplateNames.Fade),
                CentreAdTemplate = t.Get(TemplateNames.CentreAd),
                ReviewSelectTemplate = t.Get(TemplateNames.ReviewSelect),
                ReviewStarTemplate = t.Get(TemplateNames.ReviewStar),
                NetworkNoticeTemplate = t.Get(TemplateNames.NetworkNotice),
                SettingsTemplate = t.Get(TemplateNames.Settings),
            }),
            Controller(new BootScreen()),
            Controller(new TitleScreen()),
            Controller(world.Session.Play = PlayTemplates.Controller(t)),
            Controller(new MapScreen()),
            Controller(world.Session.Download),
            Controller(world.Session.DataTable),
            Controller(new KeyControls()),
            FocusRing(),
            Controller(new TouchInput()),
            Controller(new SoundSetup
            {
                MusicClips = Clips(content, 8, "bgm0"),
                EffectClips = Clips(content, 24, "se0", "se1", "se2", "se3"),
            }),
            Channel(StartSceneNames.MusicChannel), Channel(StartSceneNames.EffectChannel0), Channel(StartSceneNames.EffectChannel1), Channel(StartSceneNames.EffectChannel2), Channel(StartSceneNames.FixedEffectChannel),
            UiCamera(),
            StageCamera());
        world.AddRoot(system);
        world.AddRoot(Node(StartSceneNames.StagePictures).With(Holder(StartSceneNames.MapPicture), Holder(StartSceneNames.DataPicture)));
        foreach (var wrapper in OutsideServices(world.Session)) world.AddRoot(wrapper);
    }

    /// <summary>The wrappers of outside services, each on a top-level object named after its class; each enters itself in the session, where the game reaches it.</summary>
    static SceneObject[] OutsideServices(GameSession session) =>
    [
        Controller(new PrimaryBanner()),
        Controller(new PrimaryInterstitial()),
        Controller(new AttributionTracker()),
        Controller(new LoggingAttribution()),
        Controller(new PictureShare()),
        Controller(new ReminderNotifications()),
        Controller(new RemoteConfig()),
        Controller(session.RemoteSettings),
    ];

    static SceneObject Controller<T>(T component) where T : Component
    {
        var o = Node(typeof(T).Name);
        o.AddComponent(component);
        return o;
    }

    static SceneObject Channel(string name)
    {
        var o = Node(name);
        o.AddComponent(new AudioChannel());
        return o;
    }

    static SoundClip?[] Clips(string contentFolder, int slots, params string[] names)
    {
        var clips = new SoundClip?[slots];
        for (var i = 0; i < names.Length; i++)
            clips[i] = new SoundClip(names[i], Path.Combine(contentFolder, "sounds", names[i] + ".wav"));
        return clips;
    }

    /// <summary>The user-interface camera: orthographic, 10 units high, drawn over the stage camera; widened on narrower screens.</summary>
    static SceneObject UiCamera()
    {
        var o = Node(StartSceneNames.UiCamera, 0, 0, -10);
        o.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5, Depth = 1, ClearsScreen = false });
        o.AddComponent(new UiCameraWidening());
        return o;
    }

    /// <summary>What unrevealed cells show: near black, darker than the darkest revealed wall, yet not quite the black of the bars.</summary>
    static readonly Color StageBackground = Color.Hex("05060A");

    /// <summary>The stage camera: perspective, placed by play; the whole of a window wider than 9:16, bars above and below a narrower one.</summary>
    static SceneObject StageCamera()
    {
        var o = Node(StartSceneNames.StageCamera, 0, 0, 990);
        o.AddComponent(new Camera { FieldOfViewDegrees = 60, Depth = 0, Background = StageBackground });
        o.AddComponent(new StageCameraViewport());
        return o;
    }

    /// <summary>A holder object that shows one picture; play and the map read pixels back from it.</summary>
    static SceneObject Holder(string name)
    {
        var o = Node(name);
        o.AddComponent(new SpriteRenderer { Enabled = false });
        return o;
    }
}
