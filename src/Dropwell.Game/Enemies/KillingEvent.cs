namespace Dropwell.Game.Enemies;

/// <summary>An event that hands its listeners the enemy that was killed.</summary>
public sealed class KillingEvent
{
    readonly List<Action<EnemyController>> listeners = new();

    public void AddListener(Action<EnemyController> callback) => listeners.Add(callback);
    public void RemoveListener(Action<EnemyController> callback) => listeners.Remove(callback);
    public int ListenerCount => listeners.Count;

    /// <summary>Forgets every listener (an enemy whose object is reused starts with none).</summary>
    public void Clear() => listeners.Clear();

    public void Invoke(EnemyController victim)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](victim);
    }
}
