using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>How a ball is painted: its body, the darker rim around it and the colour of its value text.</summary>
public sealed class BallMaterial
{
    public string name;
    public Color color;
    public Color rimColor;
    public Color textColor;

    public BallMaterial(string name, Color color, Color rimColor, Color textColor)
    {
        this.name = name;
        this.color = color;
        this.rimColor = rimColor;
        this.textColor = textColor;
    }

    public override string ToString() => name;
}
