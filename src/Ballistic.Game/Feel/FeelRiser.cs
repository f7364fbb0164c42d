using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>One pooled label that rises off a button and fades (the amount a purchase spent).</summary>
internal sealed class FeelRiser
{
    public Text text = null!;
    public Vector2 from;
    public float start = float.NegativeInfinity;
    public Color colour = Color.white;
}
