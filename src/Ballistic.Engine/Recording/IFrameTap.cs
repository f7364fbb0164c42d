namespace Ballistic.Engine;

/// <summary>
/// Sees what reaches a world from outside: called at the start of every frame (before time advances, with the
/// input the host fed) and for every focus and pause event. A recorder writes it down; a player overwrites the
/// frame's input and length with what was recorded.
/// </summary>
public interface IFrameTap
{
    void BeforeFrame(World world, ref float unscaledDelta);

    void ApplicationEvent(World world, RecordedHappening happening);
}
