namespace Ballistic.Engine;

/// <summary>
/// Something drawn over the whole game (a full-screen ad) that takes the pointer for itself while it shows:
/// the UI and the game then see no presses.
/// </summary>
public interface IPointerCapture
{
    bool CapturesPointer { get; }
}
