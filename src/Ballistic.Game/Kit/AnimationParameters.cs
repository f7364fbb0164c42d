namespace Ballistic.Game;

/// <summary>Animator parameters by name: each member's name is the parameter's name.</summary>
public enum AnimationParameters
{
    Default = 0,
    Running = 1,
    Speed = 2,
    Cheer = 3,
}
