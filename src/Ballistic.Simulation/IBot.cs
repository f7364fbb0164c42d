namespace Ballistic.Simulation;

/// <summary>
/// A player: looks at the game through a <see cref="GameView"/> and acts only through the pointer.
/// <see cref="Decide"/> is called while the pointer is idle, a few times a second; it may queue one gesture.
/// </summary>
public interface IBot
{
    string Name { get; }

    /// <summary>The bot watches rewarded ads it is offered (and finishes them).</summary>
    bool WatchesAds { get; }

    void Decide(GameView view, PointerScript pointer);
}
