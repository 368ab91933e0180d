namespace Aquila.Game.Creatures;

/// <summary>Something a pool hands out again and again; told each time it is spawned.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}
