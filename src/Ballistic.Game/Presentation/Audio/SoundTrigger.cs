namespace Ballistic.Game;

/// <summary>The interface sounds of the game.</summary>
public enum SoundTrigger
{
    Switch = 0,
}
