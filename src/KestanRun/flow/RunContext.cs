using KestanRun.Cameras;
using KestanRun.Content;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Input;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Services;
using KestanRun.Services.Audio;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// The run's services, one set per scene: the composition root fills it as it builds the scene,
/// and a component reads what it uses from its own scene's context instead of a global. A service
/// that wakes outside the composition root (a test's partial scene) enters itself here as it wakes.
/// </summary>
public sealed class RunContext
{
    public GameController? Controller { get; set; }
    public PlayerProfile? Profile { get; set; }
    public RunEvents? Events { get; set; }
    public PlayerRunner? Player { get; set; }
    public TrackBuilder? Builder { get; set; }
    public EnvironmentSetManager? Sets { get; set; }
    public EnvironmentSetSwitcher? Switcher { get; set; }
    public BonusItemProtoData? BonusItems { get; set; }
    public GameCamera? Camera { get; set; }
    public ChaseCamera? ChaseCamera { get; set; }
    public ScreenManager? Screens { get; set; }
    public ResurrectMenu? Offer { get; set; }
    public GameActions? Actions { get; set; }
    public TouchInput? Touch { get; set; }
    public SkyboxMaterials? Sky { get; set; }
    public EnemyRewards? EnemyRewards { get; set; }
    public ServiceObject? Services { get; set; }
    /// <summary>The game server's request queue; null in a scene without one.</summary>
    public NetAgent? Net { get; set; }
    /// <summary>The server check-in: weekly challenges, the version gate, news and leaderboards.</summary>
    public ServerCheckIn? CheckIn { get; set; }
    /// <summary>The news line's source.</summary>
    public NewsFeed? News { get; set; }
    /// <summary>This player on the server: registration, team, progress posts and leaderboards.</summary>
    public ServerPlayer? ServerPlayer { get; set; }
    /// <summary>The friends the server knows for this player, for the in-run friend marker.</summary>
    public ProfileService? ProfileService { get; set; }
    /// <summary>The friends passed and the online places gained by the last run.</summary>
    public RunStandings? Standings { get; set; }
    /// <summary>The platform's browser opener the host handed in; null where there is none.</summary>
    public Func<string, bool>? OpenLink { get; set; }

    /// <summary>The game's sound; every sound plays through it.</summary>
    public AudioManager? Audio { get; set; }

    /// <summary>The context of a scene, made empty the first time the scene is asked.</summary>
    public static RunContext Of(Scene scene) => scene.Services.GetOrAdd(static () => new RunContext());

    /// <summary>The context of the scene a component lives in.</summary>
    public static RunContext Of(Component component) => Of(component.gameObject.Scene);
}
