namespace Ballistic.Engine;

/// <summary>A scene load in progress; done at the end of the frame in which the new scene was built.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool isDone { get; internal set; }

    public float progress => isDone ? 1f : 0.9f;

    /// <summary>Runs once when the load is done.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
