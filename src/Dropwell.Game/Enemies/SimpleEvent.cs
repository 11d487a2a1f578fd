namespace Dropwell.Game.Enemies;

/// <summary>An event without arguments.</summary>
public sealed class SimpleEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action callback) => listeners.Add(callback);
    public void RemoveListener(Action callback) => listeners.Remove(callback);
    public int ListenerCount => listeners.Count;

    /// <summary>Forgets every listener (an enemy whose object is reused starts with none).</summary>
    public void Clear() => listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}
