using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The game-wide event hub: one registered instance carrying nine multicast callback lists. Raisers and
/// listeners only know the hub. Adding appends a handler, removing takes away the most recently added equal
/// one, raising calls the handlers in the order added; a raise works on the list as it was when it began, so
/// changes made meanwhile take effect from the next raise. Raisers check a list for null (no listeners) first.
/// <para>The first hub is kept across scene loads; a later one destroys its own object.</para>
/// </summary>
public sealed class EventManager : Component
{
    public static EventManager? Instance;

    public GameStartEvent? OnLevelStart;
    public MapChangedEvent? OnMapChanged;
    public MoneySpentEvent? OnMoneySpent;
    public MoneyChangeEvent? OnMoneyChange;
    public GameWonEvent? OnLevelWon;
    public GameLoseEvent? OnLevelLose;
    public LevelAdvanceEvent? OnLevelAdvance;
    public LevelRestartEvent? OnLevelRestart;
    public TutorialOverEvent? OnTutorialOver;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Singleton.Register(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
