/*
 * Checks the event hub: that one instance stays registered, that it outlives scene loads, and that
 * its events follow the rules of C# delegate lists. The events are invoked from outside the hub,
 * through the same members that listeners subscribe to. Each test builds its hub inside a headless
 * host, which is disposed afterwards.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps each level it receives, so a test can tell a missed event from one delivered twice.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<int> Levels = new();
        public void OnLevelStart(int level) => Levels.Add(level);
    }

    private static EventManager NewHub() => new GameObject("EventManager").AddComponent<EventManager>();

    [Fact]
    public void FirstHubRegistersAndASecondDestroysItself()
    {
        var first = NewHub();
        var listener = new GameObject("l").AddComponent<Listener>();
        first.OnLevelStart += listener.OnLevelStart;
        var second = NewHub();
        // The second hub is checked after a frame has run, and the event raised below shows that
        // the first kept its subscriber.
        _host.Step();
        Assert.Same(first, EventManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        EventManager.Instance!.OnLevelStart?.Invoke(3);
        Assert.Equal([3], listener.Levels);
    }

    [Fact]
    public void HubSurvivesSceneLoads()
    {
        SceneManager.RegisterScene("Dev", () => { });
        var hub = NewHub();
        SceneManager.LoadScene("Dev");
        Assert.False(hub.IsDestroyed);
        Assert.Same(hub, EventManager.Instance);
    }

    [Fact]
    public void AddRemoveAndRaiseFollowTheListRules()
    {
        var hub = NewHub();
        var log = new List<string>();
        MoneyChangeEvent a = () => log.Add("a");
        MoneyChangeEvent b = () => log.Add("b");
        Assert.Null(hub.OnMoneyChange);
        hub.OnMoneyChange -= a;
        Assert.Null(hub.OnMoneyChange);
        hub.OnMoneyChange += a;
        hub.OnMoneyChange += b;
        hub.OnMoneyChange += a;
        hub.OnMoneyChange?.Invoke();
        Assert.Equal(["a", "b", "a"], log);
        log.Clear();
        // Removing a handler takes out its last occurrence, so a, b, a becomes a, b. Removing from
        // an empty event, as above, leaves it null.
        hub.OnMoneyChange -= a;
        hub.OnMoneyChange?.Invoke();
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void ChangesDuringARaiseTakeEffectFromTheNextRaise()
    {
        var hub = NewHub();
        var log = new List<string>();
        TutorialOverEvent late = () => log.Add("late");
        // Assigned null first so that the lambda can refer to its own variable when it
        // unsubscribes.
        TutorialOverEvent first = null!;
        first = () =>
        {
            log.Add("first");
            hub.OnTutorialOver -= first;
            hub.OnTutorialOver += late;
        };
        hub.OnTutorialOver += first;
        // Delegates are immutable, so this call runs the list as it stood at the start. The
        // handler's changes build a new list, which the next call uses.
        hub.OnTutorialOver?.Invoke();
        Assert.Equal(["first"], log);
        hub.OnTutorialOver?.Invoke();
        Assert.Equal(["first", "late"], log);
    }

    [Fact]
    public void ARecreatedListenerThatUnsubscribedGetsEachEventOnce()
    {
        var hub = NewHub();
        var old = new GameObject("l").AddComponent<Listener>();
        hub.OnLevelStart += old.OnLevelStart;
        // Without this line the old listener would also receive level 1.
        hub.OnLevelStart -= old.OnLevelStart;
        var fresh = new GameObject("l").AddComponent<Listener>();
        hub.OnLevelStart += fresh.OnLevelStart;
        hub.OnLevelStart?.Invoke(1);
        Assert.Empty(old.Levels);
        Assert.Equal([1], fresh.Levels);
    }
}
