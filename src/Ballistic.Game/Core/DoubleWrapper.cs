namespace Ballistic.Game;

/// <summary>A list of weights ({"data":[...]}), index = gun level.</summary>
public sealed class DoubleWrapper
{
    public double[] data = [];
}
