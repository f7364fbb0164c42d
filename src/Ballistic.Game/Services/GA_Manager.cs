/*
 * Forwards the hub's level start, lose and won events to the analytics service as progression
 * steps. Awake decides whether this copy is the registered one; Start relies on that answer, so a
 * duplicate neither initialises the service nor subscribes. OnDestroy undoes the subscriptions.
 */
using System.Globalization;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Reports level progression to the game-analytics service: "Level" + the level the hub's event carries.
/// Registered when created; the first is kept across scene loads, a later copy destroys itself.
/// </summary>
public sealed class GA_Manager : Component
{
    public static GA_Manager? Instance;

    private bool _isDuplicate;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very hub it subscribed to, whatever
    /// EventManager.Instance holds by then.
    /// </summary>
    private EventManager? _hub;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake() => _isDuplicate = !Singleton.Register(ref Instance, this);

    protected override void Start()
    {
        if (_isDuplicate) return;
        Analytics.GameAnalyticsInitialize();
        _hub = EventManager.Instance;
        // Without a hub at this moment the service is initialised but no level events are heard;
        // Start does not look again.
        if (_hub is null) return;
        _hub.OnLevelStart += LevelStartEvent;
        _hub.OnLevelLose += LevelFailEvent;
        _hub.OnLevelWon += LevelCompleteEvent;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null)
        {
            _hub.OnLevelStart -= LevelStartEvent;
            _hub.OnLevelLose -= LevelFailEvent;
            _hub.OnLevelWon -= LevelCompleteEvent;
        }
        // A duplicate being destroyed must not clear the registered instance.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void LevelStartEvent(int level) => Analytics.GameAnalyticsProgression(ProgressionStatus.Start, Progression(level));

    public void LevelFailEvent(int level) => Analytics.GameAnalyticsProgression(ProgressionStatus.Fail, Progression(level));

    public void LevelCompleteEvent(int level) => Analytics.GameAnalyticsProgression(ProgressionStatus.Complete, Progression(level));

    private static string Progression(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);
}
