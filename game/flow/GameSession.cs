using Tessera.Audio;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Play;
using Tessera.Screens;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>
/// Everything one running game keeps between frames, owned by its world: the
/// controllers of the screens, the stage tables, input, sound, services. A
/// world makes one when it boots, so a second world (a test, a stage check on
/// another thread) never sees this one's state. Each concern below resets its
/// own state in one place.
/// </summary>
public sealed class GameSession(World world)
{
    public World World => world;

    // Stage play.

    /// <summary>The play screen's controller, and with it the state of stage play: the start scene makes it and enters it here, and it lives as long as the world.</summary>
    public StagePlay Play
    {
        get => play ?? throw new InvalidOperationException("this world's start scene has no play controller");
        internal set => play = value;
    }

    StagePlay? play;

    // The main controller and the flow between screens.

    /// <summary>The main controller of the start scene, which lives as long as the world; it enters itself when it is created.</summary>
    public MainController Main
    {
        get => main ?? throw new InvalidOperationException("the start scene's main controller has not been created yet");
        set => main = value;
    }

    MainController? main;

    /// <summary>The saved progress: the main controller loads it when it is created, play and the screens save it.</summary>
    public SavedProgress Progress => field ??= new(this);

    /// <summary>Which screen is shown and the change to the next; the main controller makes it with the screens.</summary>
    public ScreenFlow Flow { get => field ?? throw NotCreated(nameof(ScreenFlow)); internal set; }

    /// <summary>What each ad moment shows; the main controller makes it with the centre-ad overlay.</summary>
    public AdPacing AdPacing { get => field ?? throw NotCreated(nameof(AdPacing)); internal set; }

    /// <summary>The player's volumes and keys, from the desktop settings file.</summary>
    public PlayerSettings PlayerSettings { get; } = new(world);

    // Input, sound, the title and map screens.
    public Pointer Pointer { get; } = new(world.Clock);
    public KeyMoves KeyMoves { get; } = new();
    public ControlBindings KeyBindings { get; } = new();
    public Controls Controls => field ??= new(world.Input, KeyBindings);
    public ControlsText ControlsText => field ??= new(KeyBindings);
    public SoundChannels Sound { get; } = new();
    public KeyControls Keyboard { get => field ?? throw NotCreated(nameof(KeyControls)); internal set; }
    public BootScreen Boot { get => field ?? throw NotCreated(nameof(BootScreen)); internal set; }
    public TitleScreen Title { get => field ?? throw NotCreated(nameof(TitleScreen)); internal set; }
    public MapScreen Map { get => field ?? throw NotCreated(nameof(MapScreen)); internal set; }

    /// <summary>A controller of the start scene asked for before the scene created it (or in a scene without it).</summary>
    static InvalidOperationException NotCreated(string controller) => new($"{controller} is not created in this world");

    // The stage tables and the content download.
    public GameData DataTable { get; } = new();
    public DataTableDownload Download { get; } = new();
    public ContentRequest ContentRequests { get; } = new();
    public RemoteSettingsCopy RemoteSettings { get; } = new();

    // The outside services.
    public ServiceClients Services { get; } = new(world);

    // The medium rectangles of the two ad networks.
    public AdRectangles PrimaryRectangles => field ??= new(Services.Primary, AdUnits.Rectangle);
    public AdRectangles SecondaryRectangles => field ??= new(Services.Secondary, AdUnits.SecondaryLocation);

    // The service wrappers below live as long as the world; each enters itself when the world creates it.
    public PrimaryBanner Banner { get => field ?? throw NotCreated(nameof(PrimaryBanner)); internal set; }
    public PrimaryInterstitial Interstitial { get => field ?? throw NotCreated(nameof(PrimaryInterstitial)); internal set; }
    public AttributionTracker Attribution { get => field ?? throw NotCreated(nameof(AttributionTracker)); internal set; }
    public LoggingAttribution LoggingAttribution { get => field ?? throw NotCreated(nameof(LoggingAttribution)); internal set; }
    public PictureShare PictureShare { get => field ?? throw NotCreated(nameof(PictureShare)); internal set; }
    public ReminderNotifications Notifications { get => field ?? throw NotCreated(nameof(ReminderNotifications)); internal set; }
    public RemoteConfig RemoteConfig { get => field ?? throw NotCreated(nameof(RemoteConfig)); internal set; }
}
