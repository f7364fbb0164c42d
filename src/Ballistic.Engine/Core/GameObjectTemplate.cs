namespace Ballistic.Engine;

/// <summary>
/// An object template: a named factory that builds a fresh, fully set-up object each time.
/// The object is built in the active scene, active unless the factory deactivates it.
/// </summary>
public sealed class GameObjectTemplate
{
    private readonly Func<GameObject> _factory;

    public GameObjectTemplate(string name, Func<GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    public GameObject Build() => _factory();

    public override string ToString() => Name;
}
