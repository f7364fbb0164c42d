namespace Ballistic.Engine;

/// <summary>
/// A list of actions wired in the scene (an animation event, a sensor's report). <see cref="Invoke"/> runs them
/// in the order added; a failing action is logged and the rest still run. Changes during a run apply next time.
/// </summary>
public sealed class SceneEvent
{
    private Action[] _actions = Array.Empty<Action>();

    public int Count => _actions.Length;

    public void AddListener(Action action) => _actions = [.. _actions, action];

    public void RemoveListener(Action action)
    {
        int i = Array.IndexOf(_actions, action);
        if (i < 0) return;
        var next = new Action[_actions.Length - 1];
        Array.Copy(_actions, 0, next, 0, i);
        Array.Copy(_actions, i + 1, next, i, _actions.Length - i - 1);
        _actions = next;
    }

    public void RemoveAllListeners() => _actions = Array.Empty<Action>();

    public void Invoke()
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            try { actions[i](); }
            catch (Exception e) { Debug.LogError(e); }
        }
    }
}
