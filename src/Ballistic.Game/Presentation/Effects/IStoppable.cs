namespace Ballistic.Game;

/// <summary>Something that plays for a while and reports once when it has stopped.</summary>
public interface IStoppable
{
    event Action? OnStopped;
}
