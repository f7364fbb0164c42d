using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The registration rule of the long-lived managers.</summary>
public static class Singleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the single instance, kept across scene loads, unless another live instance
    /// holds the place: then this copy destroys its own object. True when <paramref name="self"/> holds it.
    /// </summary>
    public static bool Register<T>(ref T? instance, T self) where T : Component
    {
        if (instance is not null && EngineObject.Exists(instance) && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
