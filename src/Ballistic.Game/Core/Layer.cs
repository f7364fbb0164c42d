namespace Ballistic.Game;

/// <summary>
/// Physics layer names the game code moves objects between. The field scene gives them their indices and the
/// collision matrix; code looks the index up by name.
/// </summary>
public static class Layer
{
    /// <summary>A ball in play.</summary>
    public const string BALL = "Ball";

    /// <summary>A ball still falling inside its pipe: it meets only the bounce point.</summary>
    public const string BALL_BOUNCE_POINT = "BallBouncePoint";

    /// <summary>A gun standing on the field.</summary>
    public const string TURRET = "Turret";

    /// <summary>A gun being carried.</summary>
    public const string DEFAULT = "Default";

    /// <summary>The index of a named layer, 0 ("Default") when the scene did not define it.</summary>
    public static int Index(string name)
    {
        int i = Ballistic.Engine.PhysicsLayers.NameToLayer(name);
        return i < 0 ? 0 : i;
    }
}
