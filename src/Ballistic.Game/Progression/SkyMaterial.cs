using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The look of one map's sky: a gradient from <see cref="top"/> to <see cref="bottom"/> behind a tinted field.</summary>
public sealed class SkyMaterial
{
    public string name = "";
    public Color top;
    public Color bottom;
    public Color field;

    public SkyMaterial() { }

    public SkyMaterial(string name, Color top, Color bottom, Color field)
    {
        this.name = name;
        this.top = top;
        this.bottom = bottom;
        this.field = field;
    }
}
