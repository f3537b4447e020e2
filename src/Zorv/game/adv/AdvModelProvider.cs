namespace Zorv.Game.Adv;

/// <summary>Models by id; the first model added under an id keeps it.</summary>
public sealed class AdvModelProvider<T>
{
    private readonly Dictionary<int, T> dic = [];

    public void Add(int key, T value) => dic.TryAdd(key, value);

    /// <summary>The model under the id, which must be present (<see cref="Contains"/>).</summary>
    public T Get(int key) => dic[key];

    public bool Contains(int key) => dic.ContainsKey(key);
}
