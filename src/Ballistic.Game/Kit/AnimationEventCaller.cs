using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Relays animation events to actions wired in the scene.</summary>
public sealed class AnimationEventCaller : Component
{
    public SceneEvent Event = new();
    public SceneEvent BossAnimationEvent = new();

    public void CallEvent()
    {
        Debug.Log("Event invoked");
        Event.Invoke();
    }

    public void BossEvent()
    {
        Debug.Log("Boss event");
        BossAnimationEvent.Invoke();
    }
}
